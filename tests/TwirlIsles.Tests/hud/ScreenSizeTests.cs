using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Services;
using TwirlIsles.Tests.Presentation;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hud;

/// <summary>
/// Every screen is as large on every window shape as in the 540×960 portrait window, measured against
/// the window's shorter side where the shape allows it: its buttons (their height on screen) and its type
/// (the height of a line). Landscape windows are measured against their height; portrait windows taller
/// than 9:16 keep the phone's fit, which holds the screens to the width.
/// </summary>
public class ScreenSizeTests
{
    /// <summary>The screens as a player reaches them, and the buttons and texts measured on each.</summary>
    private static readonly (string screen, Action<HeadlessGame> reach, string[] buttons, string[] texts)[] Screens =
    {
        ("main menu", _ => { }, new[] { "MMStart", "MMCharacter", "MMInfo" }, Array.Empty<string>()),
        ("credits", g => { g.TapNode("MMInfo"); g.StepSeconds(1); }, new[] { "CBack" }, new[] { "CText" }),
        ("character menu", g => { g.TapNode("MMCharacter"); g.StepSeconds(1); }, new[] { "CMOK", "CMLeft", "CMRight" }, new[] { "CMName" }),
        ("game over", g => { g.CrashRun(); g.ToPanel(); g.StepSeconds(1); }, new[] { "GOStart", "GOAction" }, new[] { "GOObjective", "Score" }),
        ("leaderboards card", g => { g.TapNode("MMLeaderboard"); g.StepSeconds(1); }, new[] { "OverlayCard" }, Array.Empty<string>()),
        ("settings panel", g => { g.TapNode("MMSettings"); g.StepSeconds(1); }, new[] { "OptionsRow0" }, new[] { "OptionsRow0Text", "OptionsTitle" }),
    };

    private static HeadlessGame AtShape(int width, int height, string stats = ReturningStats)
    {
        var store = Save(stats);
        var services = new ServiceSettings();
        return AtMenu(width: width, height: height, store: store, recordSounds: false, configure: o =>
        {
            o.GameServices = new LocalGameServices(store, services);
            o.Ads = new LocalAdClient(services);
            o.ServiceSettings = services;
        });
    }

    /// <summary>Each measured part's height on screen over the window's height (its width for the tall portrait shapes).</summary>
    private static Dictionary<string, float> Measure(int width, int height)
    {
        float side = height > width * 16 / 9 ? width * 16 / 9f : height;
        var sizes = new Dictionary<string, float>();
        foreach (var (screen, reach, buttons, texts) in Screens)
        {
            var game = AtShape(width, height);
            reach(game);
            foreach (var name in buttons)
            {
                var node = game.Node(name);
                Assert.True(node.ActiveInHierarchy, $"{name} is not on the {screen} at {width}×{height}");
                sizes[name] = ViewProbe.RectOf(game, node).Height / side;
            }
            foreach (var name in texts)
            {
                var node = game.Node(name);
                var label = node.Require<TextLabel>();
                sizes[name] = label.fontSize * node.lossyScale.y * ViewProbe.CameraOf(game, node).FocalPixels / side;
            }
        }
        // The guided first run's hint.
        var fresh = AtShape(width, height, stats: null);
        fresh.StartRun();
        Assert.True(fresh.StepUntil(() => fresh.Controls.TutorialPaused, 1200), "the first hint never came");
        var hint = fresh.Node("TutHint1");
        sizes["TutHint1"] = hint.Require<TextLabel>().fontSize * hint.lossyScale.y * ViewProbe.CameraOf(fresh, hint).FocalPixels / side;
        return sizes;
    }

    private static readonly Lazy<Dictionary<string, float>> Portrait = new(() => Measure(540, 960));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 2160)]
    public void Buttons_and_type_are_as_large_as_in_portrait(int width, int height)
    {
        var here = Measure(width, height);
        foreach (var (name, portrait) in Portrait.Value)
        {
            Assert.True(portrait > 0.01f, $"{name} measures {portrait:0.000} of the height in 540×960");
            Assert.True(here[name] >= portrait * 0.98f,
                $"{name} is {here[name]:0.000} of the measured side at {width}×{height}, {portrait:0.000} of the height in 540×960");
        }
    }

    /// <summary>
    /// The settings gear stands in the window's top corner on every shape: as far from the right and top
    /// edges, relative to the height, as in the portrait window; in portrait it keeps its place exactly.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_corner_button_stands_in_the_windows_corner(int width, int height)
    {
        static (float right, float top) Margins(HeadlessGame g, int w, int h)
        {
            var r = ViewProbe.RectOf(g, g.Node("MMSettings"));
            return ((w - r.Right) / h, r.Top / h);
        }
        var tall = AtShape(540, 960);
        var here = AtShape(width, height);
        var (right, top) = Margins(here, width, height);
        var (tallRight, tallTop) = Margins(tall, 540, 960);
        Assert.Equal(tallRight, right, 0.005f);
        Assert.Equal(tallTop, top, 0.005f);
        if (width == 540) Assert.Equal(2.35f, here.Node("MMSettings").localPosition.x, 4);
    }
}
