/*
 * Checks the menu's portrait and arrows by their boxes in screen pixels, on a tall and a wide
 * screen, and the sleeping character's snore by its live particles. Layout is judged after
 * projection, so a change to the camera or the scene can break these tests as easily as one to the
 * menu.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Run;
using TwirlIsles.Tests.Presentation;
using static TwirlIsles.Tests.Characters.MenuVisit;

namespace TwirlIsles.Tests.Characters;

/// <summary>The large portrait of the browsed character and the snore of the sleeping one.</summary>
public class PortraitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_browsed_character_stands_large_and_upright_clear_of_the_arrows_and_the_texts(int width, int height)
    {
        var g = InCharacterMenu(Play.Record(gold: 0), Play.Unlocked(0), width, height);
        g.TapNode("CMRight");
        g.StepSeconds(1);
        var head = g.Node("CMPortraitHead").Require<SpriteView>();
        // The locked character's own face, in full colour.
        Assert.Same(g.Controls.charHead[1], head.sprite);
        Assert.Equal(1f, head.color.a, 2);
        // Alpha is set to 1 before comparing because the fade was checked with a tolerance above,
        // while the colour must match exactly.
        Assert.Equal(Rgba.white, head.color.WithAlpha(1));
        var box = ScreenProbe.BoxOf(g, head.node);
        // The least height is 115.2 px on the 960 px screen and 129.6 px on the 1080 px one.
        Assert.True(box.Height >= height * 0.12f, $"the portrait's head is only {box.Height:0} px tall on a {height} px screen");
        foreach (var other in new[] { "CMLeft", "CMRight", "CMOKSprite" })
            Assert.False(box.Overlaps(ScreenProbe.BoxOf(g, g.Node(other))), $"the portrait overlaps {other}");
        float nameBottom = g.ScreenPointOf(g.Node("CMCurrent")).y;
        // Screen y grows downward here, so the top of the head must have a larger y than the
        // counter's point.
        Assert.True(box.Y0 > nameBottom, "the portrait reaches up into the name and counter");

        // Leaving the menu takes the portrait away with the texts.
        g.PressKey(Key.Back);
        g.StepSeconds(1);
        Assert.Equal(0f, head.color.a, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_arrows_stand_clear_of_the_tree_crown(int width, int height)
    {
        var g = InCharacterMenu(width: width, height: height);
        // The crown: the tree's parts above its sleeping branch (top at 1.05).
        var node = g.Node("StartEnv");
        var cam = g.Refs.MainCameraView;
        // The filter works on the mesh's own coordinates, before the transform to world and
        // screen, so the height of 1.2 does not depend on where the tree stands.
        var crown = node.Require<MeshView>().mesh.Vertices.Where(v => v.y > 1.2f)
            .Select(v => cam.WorldToScreenPoint(node.TransformPoint(v))).ToList();
        // Min and Max throw on an empty list, so this reports a missing crown as a plain failure
        // first.
        Assert.NotEmpty(crown);
        var treeBox = new ScreenBox(crown.Min(p => p.x), crown.Min(p => p.y), crown.Max(p => p.x), crown.Max(p => p.y));
        foreach (var arrow in new[] { "CMLeft", "CMRight" })
        {
            var box = ScreenProbe.BoxOf(g, g.Node(arrow));
            Assert.False(box.Overlaps(treeBox), $"{arrow} {box} overlaps the crown {treeBox}");
        }
    }

    [Fact]
    public void The_snore_stops_with_its_letters_when_the_character_wakes()
    {
        var g = Play.AtMenu(Play.Record(highscore: 50), Play.Unlocked(0));
        var snore = g.Node("SnoreZs").Require<ParticleEmitter>();
        // Letters must be in the air beforehand, or the zero counts below would prove nothing.
        Assert.True(snore.AliveCount > 0);
        g.TapNode("MMStart");
        Assert.True(g.StepUntil(() => g.Controls.spinning, 120), "the run never started");
        Assert.Equal(0, snore.AliveCount);
        // The first zero shows that the living letters were removed, the second that no new ones
        // were emitted afterwards.
        g.StepSeconds(1);
        Assert.Equal(0, snore.AliveCount);
    }
}
