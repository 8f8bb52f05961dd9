using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using TwirlIsles.Tests.Content;

namespace TwirlIsles.Tests.Presentation;

/// <summary>The foreground strip along the bottom of the screen, against the tiles and the buttons.</summary>
public class ForegroundTests
{
    public static TheoryData<int, int, int> Cases()
    {
        var d = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (1920, 1080) })
            for (int t = 0; t < 6; t++) d.Add(t, w, h);
        return d;
    }

    /// <summary>Every button on screen, with room around it (a third of its size) that nothing may crowd.</summary>
    private static IEnumerable<(string name, ScreenBox box)> Buttons(HeadlessGame game)
    {
        foreach (var b in game.Hud.button)
        {
            if (b == null || !b.node.ActiveInHierarchy) continue;
            var r = ScreenProbe.BoxOf(game, b.node);
            yield return (b.node.Name, r.Grow(MathF.Max(r.Width, r.Height) / 3));
        }
    }

    private static void NothingBehindTheButtons(HeadlessGame game, string screen)
    {
        var buttons = Buttons(game).ToList();
        Assert.NotEmpty(buttons);
        foreach (var (name, box) in buttons)
        {
            var hits = ScreenProbe.ForegroundIn(game, box);
            Assert.True(hits.Count == 0, $"{screen}: the foreground shows behind or beside {name} {box}, at {string.Join(" ", hits.Take(3))}");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_strip_keeps_off_the_tile_caps_in_play_and_away_from_every_button(int theme, int width, int height)
    {
        var game = ThemeContrastTests.InTheme(theme, width, height);
        NothingBehindTheButtons(game, "main menu");

        game.TapNode("MMStart");
        var bot = new Bot(game, 2) { UseMenus = false, CrashAfterJumps = 8, SuperJumpChance = 0.4f };
        var strip = game.Find<ForegroundStrip>();
        int checkedTiles = 0, stripInView = 0;
        for (int f = 0; f < 60 * 30 && game.Hub.gameStage != GameStage.GameOver; f += 15)
        {
            bot.Step(15);
            if (strip.Drop < ForegroundStrip.HiddenDrop) stripInView++;
            foreach (var tile in ScreenProbe.TilesInView(game))
            {
                var hits = ScreenProbe.ForegroundAt(game, ScreenProbe.CapPoints(game, tile));
                Assert.True(hits.Count == 0, $"frame {game.Frame}: the foreground covers the cap of {tile.node.Name} at {string.Join(" ", hits.Take(3))}");
                checkedTiles++;
            }
        }
        Assert.True(checkedTiles > 50, $"only {checkedTiles} caps seen");
        // On a tall screen the tiles leave room for the strip for much of a run; a wide one brings them to the bottom edge.
        if (height > width) Assert.True(stripInView > 10, $"the strip showed in only {stripInView} of the moments looked at");
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.GameOver, 3000));
        game.StepSeconds(4);
        NothingBehindTheButtons(game, "game over");
    }
}
