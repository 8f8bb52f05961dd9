/*
 * Measures where the HUD stands on screen, in a headless game opened at the main menu in portrait
 * and landscape window sizes. Two tests compare the gold counter with points computed from fixed
 * offsets, one in screen pixels and one in world units. The last gathers the drawable nodes of the
 * listed screens through AllScreens and Drawn, then holds their extents to the UI camera's view.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hud;
using static TwirlIsles.Tests.Play;
using static TwirlIsles.Tests.Hud.HudPlay;

namespace TwirlIsles.Tests.Hud;

public class LayoutTests
{
    /// <summary>The screens this game draws over the course, each shown at rest.</summary>
    private static readonly string[] Screens =
        { "TitleParent", "MainMenu", "Credits", "GameOverMenu", "Score", "Bonus", "GOHighscore", "GoldIcon", "Gold", "Tutorial", "EffectUI" };

    /// <summary>
    /// Walks the tree depth first, a parent before its children. A node with a ScreenCover ends its
    /// whole branch, so what hangs below it is not measured either. Active state is not looked at:
    /// hidden nodes are returned too.
    /// </summary>
    private static IEnumerable<SceneNode> Drawn(SceneNode node)
    {
        if (node.Get<ScreenCover>() != null) yield break;
        if (node.Get<SpriteView>() != null || node.Get<TextLabel>() != null) yield return node;
        foreach (var child in node.Children)
            foreach (var n in Drawn(child)) yield return n;
    }

    private static IEnumerable<SceneNode> AllScreens(HeadlessGame game) => Screens.SelectMany(s => Drawn(game.Node(s)));

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_gold_counter_stands_where_collected_nuggets_fly_to(int width, int height)
    {
        var game = AtMenu(width: width, height: height);
        var cam = game.Refs.MainCamera.position;
        Assert.Equal(-12f, cam.z, 3);
        // The point lies on the plane z = 0, twelve units in front of the camera. The check above
        // pins that distance, because the projection of the same offset shifts with depth.
        var flightEnd = game.Refs.MainCameraView.WorldToScreenPoint(new Vec3(cam.x + 2.45f, cam.y + 2.65f, 0));
        var coin = game.ScreenPointOf(game.Node("GoldIcon"));
        // The tolerance covers the horizontal and vertical misses added together and grows with
        // the window: 2.88 pixels at a height of 960, 5.76 at 1920.
        Assert.InRange(Math.Abs(coin.x - flightEnd.x) + Math.Abs(coin.y - flightEnd.y), 0, height * 0.003f);
    }

    [Fact]
    public void The_game_over_reward_lands_on_the_gold_counter()
    {
        var game = AtMenu();
        var panel = game.Node("GameOverMenu");
        var label = panel.TransformPoint(new Vec3(2.1f, 4.4f, 0)) - game.Node("Gold").position;
        var coin = panel.TransformPoint(new Vec3(2.3f, 4.425f, 0)) - game.Node("GoldIcon").position;
        Assert.InRange(label.Length, 0, 1e-3f);
        Assert.InRange(coin.Length, 0, 1e-3f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void Every_screen_fits_the_picture_and_its_type_is_readable(int width, int height)
    {
        var game = AtMenu(width: width, height: height);
        foreach (var s in new[] { "Credits", "GameOverMenu", "Tutorial" }) game.Node(s).SetActive(true);
        var ui = game.Refs.UICam.position;
        float halfHeight = game.Refs.UICameraView.orthographicSize;
        float pictureHalfWidth = halfHeight * width / height;
        float halfWidth = Math.Min(2.95f, pictureHalfWidth);

        foreach (var node in AllScreens(game))
        {
            var p = node.position - ui;
            var scale = node.lossyScale;
            // A node with only a label has no sprite size, so zero is used and just its centre is
            // held to the bounds below.
            var size = node.Get<SpriteView>()?.DrawSize ?? Vec2.zero;
            // The layout keeps to the portrait screen's width; a corner button keeps to the window's corner.
            float side = node.Get<EdgeAnchor>() != null ? pictureHalfWidth : halfWidth;
            Assert.True(Math.Abs(p.x) + size.x * scale.x / 2 <= side + 1e-3f, $"{node.Name} reaches past the side at x {p.x:0.00}");
            Assert.True(Math.Abs(p.y) + size.y * scale.y / 2 <= halfHeight + 1e-3f, $"{node.Name} reaches past the top or bottom at y {p.y:0.00}");
            var text = node.Get<TextLabel>();
            if (text != null)
                Assert.True(text.fontSize * game.Node("UIRoot").lossyScale.y >= 0.25f, $"{node.Name} is set too small to read");
        }
        // A landscape window shows the same layout in its middle.
        var start = game.ScreenPointOf(game.Node("MMStart"));
        Assert.Equal(width / 2f, start.x, 1);
    }
}
