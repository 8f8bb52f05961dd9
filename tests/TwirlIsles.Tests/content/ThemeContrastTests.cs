using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Art;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using TwirlIsles.Tests.Presentation;
using Xunit.Abstractions;

namespace TwirlIsles.Tests.Content;

public class ThemeContrastTests(ITestOutputHelper output)
{
    private static readonly ArtSet Art = ArtLibrary.Get();

    /// <summary>A returning player in the given theme, playing a run.</summary>
    internal static HeadlessGame InTheme(int theme, int width = 540, int height = 960)
    {
        var store = new MemorySettingsStore();
        store.SetString("stats", $"120|0|{theme * 5}|0|2|1|1|1");
        store.SetString("uc", string.Join("|", Enumerable.Range(0, 30).Select(i => i == theme * 5 || i == 0 ? "1" : "0")));
        var game = HeadlessGame.Create(seed: 4, width: width, height: height, settings: store, recordSounds: false);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && !game.Controls.freezeBtns, 3000));
        Assert.Equal(theme, game.Environment.curEnvironment);
        return game;
    }

    /// <summary>Colour distances between tile caps and the backdrop just above their back edges, over a run.</summary>
    private static List<float> CapEdges(HeadlessGame game, Rgba cap, int frames)
    {
        var d = new List<float>();
        var bot = new Bot(game, 2) { UseMenus = false };
        game.TapNode("MMStart");
        for (int f = 0; f < frames; f += 20)
        {
            bot.Step(20);
            foreach (var tile in ScreenProbe.TilesInView(game))
            {
                var r = ScreenProbe.TopOf(game, tile);
                for (float x = r.X0 + r.Width * 0.2f; x < r.X1 - r.Width * 0.2f; x += 4)
                    d.Add(Contrast.DeltaE(cap, ScreenProbe.BackdropAt(game, new Vec2(x, r.Y0 - 3))));
            }
        }
        d.Sort();
        return d;
    }

    public static TheoryData<int> Themes() => new() { 0, 1, 2, 3, 4, 5 };

    /// <summary>
    /// CIE ΔE 20 is a difference a player sees at a glance; the caps of every tile in view keep it from the
    /// backdrop behind their back edge for all but the closest tenth of the edge, over a stretch of a run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public void Tile_caps_stand_out_from_the_backdrop_behind_them(int theme)
    {
        var cap = Contrast.Swatch(Art.Themes[theme], PaletteLayout.GrassTop);
        var d = CapEdges(InTheme(theme), cap, 600);
        Assert.True(d.Count > 500, $"only {d.Count} edge samples");
        float low = d[d.Count / 10];
        output.WriteLine($"theme {theme}: cap edge ΔE, closest tenth {low:F1}, median {d[d.Count / 2]:F1}");
        Assert.True(low >= 20, $"theme {theme}: the caps come within ΔE {low:F1} of the backdrop behind them");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_theme_characters_stand_out_from_their_sky(int theme)
    {
        for (int c = theme * 5; c < theme * 5 + 5; c++)
        {
            float d = Contrast.CharacterAgainstSky(Art.Characters[c], Art.Themes[theme]);
            output.WriteLine($"character {c}: ΔE {d:F1}");
            Assert.True(d >= 16, $"character {c} comes within ΔE {d:F1} of the sky of its theme");
        }
    }
}
