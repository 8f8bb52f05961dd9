using TwirlIsles.Engine;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Course;

/// <summary>
/// The landing ray finds the surfaces the character is drawn on: a tile's box tops out at its walking
/// surface, one unit above its node, and the bridge's box holds its deck over the dip only.
/// </summary>
public class LandingSurfaceTests
{
    private static RaycastHit2D Drop(TwirlIsles.Game.Host.HeadlessGame game, float x, float fromY) =>
        game.Scene.Physics.RaycastDown(new Vec2(x, fromY), 20, game.Controls.environmentMask);

    [Fact]
    public void A_tile_is_landed_on_at_its_grass_top()
    {
        var game = CourseGame.Running();
        var tile = game.Controls.platform[7];
        var top = tile.topPlatform;
        float meshTop = top.Require<MeshView>().mesh.Vertices.Max(p => top.TransformPoint(p).y);

        var hit = Drop(game, tile.tr.position.x + 0.3f, tile.tr.position.y + 5);

        Assert.Same(tile.node, hit.node);
        Assert.Equal(tile.tr.position.y + 1, hit.point.y, 4);
        Assert.InRange(meshTop - hit.point.y, 0, 0.05f);
    }

    [Fact]
    public void Over_the_dip_the_ray_lands_on_the_bridge_deck_and_beside_it_on_the_tiles_at_either_end()
    {
        var game = CourseGame.Running(seed: 2);
        var c = game.Controls;
        var bridge = game.Hub.bridge;
        Assert.True(game.AdvanceUntil(() => game.Hub.bridgeInUse));
        game.Advance(2); // the dip tile and the tile after it come to the front
        Assert.True(game.Hub.bridgeInUse);
        int dip = Array.IndexOf(c.obstacle, Controls.ObstacleBridge);
        var before = c.platform[c.GetPlatform(dip, -1)].tr;
        var after = c.platform[c.GetPlatform(dip, 1)].tr;
        var under = c.platform[dip].tr;
        float above = before.position.y + 5;

        var onDeck = Drop(game, under.position.x, above);
        Assert.Same(bridge, onDeck.node);
        Assert.InRange(onDeck.point.y - bridge.position.y, 0, 0.1f);

        foreach (var end in new[] { before, after })
            foreach (float dx in new[] { -0.4f, 0, 0.4f })
            {
                var hit = Drop(game, end.position.x + dx, above);
                Assert.Same(end, hit.node);
                Assert.Equal(end.position.y + 1, hit.point.y, 4);
            }
    }
}
