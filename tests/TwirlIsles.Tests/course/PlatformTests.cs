/*
 * Checks how a course tile bounces, shrinks, is recycled and gives back the gold and trees it
 * carries. Each test starts its own game, calls a method of a tile directly, and then steps frames
 * so that the timed phases advance. GrowState tells which phase the tile is in, and the scale of
 * BottomPlatform shows how far that phase has come. Frame counts assume 60 steps a second, so a
 * changed rate or phase length in the game needs new numbers here.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Course;

namespace TwirlIsles.Tests.Course;

public class PlatformTests
{
    /// <summary>
    /// Scales of BottomPlatform at rest, at the low point of a bounce and at its high point. Only y
    /// differs: 0.005 below rest, then 0.01 above it.
    /// </summary>
    private static readonly Vec3 Normal = new(2, 2, 1), Down = new(2, 1.995f, 1), Up = new(2, 2.01f, 1);

    [Fact]
    public void A_bounce_springs_down_up_and_settles_in_its_three_timed_phases()
    {
        var game = CourseGame.Running();
        var tile = game.Controls.platform[7];
        tile.BouncePlatform();

        // (phase, the scale it reaches, frames it lasts at 60 fps: 1/rate seconds plus the frame that ends it)
        var phases = new (int state, Vec3 reaches, int frames)[]
        {
            (Platform.BounceDown, Down, 3), (Platform.BounceUp, Up, 7), (Platform.Settle, Normal, 13),
        };
        foreach (var (state, reaches, frames) in phases)
        {
            int n = 0;
            Vec3 last = default;
            // The cap of 100 lets a phase that never ends fail the range check below instead of
            // hanging the run.
            while (tile.GrowState == state && n < 100)
            {
                // Read before the step, so that after the loop it holds the scale from just before
                // the frame that left the phase. Read after the step, it could already belong to
                // the next phase.
                last = tile.BottomPlatform.localScale;
                game.Step();
                n++;
            }
            Assert.Equal(reaches, last);
            Assert.InRange(n, frames, frames + 1);
        }
        Assert.Equal(Platform.Idle, tile.GrowState);
        Assert.Equal(Normal, tile.BottomPlatform.localScale);
    }

    [Fact]
    public void A_bounce_restarted_mid_bounce_goes_on_from_the_scale_it_has_reached()
    {
        var game = CourseGame.Running();
        var tile = game.Controls.platform[7];
        tile.BouncePlatform();
        Assert.True(game.StepUntil(() => tile.GrowState == Platform.BounceUp, 10));
        game.Step(3);
        float reached = tile.BottomPlatform.localScale.y;

        tile.BouncePlatform();
        game.Step();

        float next = tile.BottomPlatform.localScale.y;
        Assert.Equal(Platform.BounceDown, tile.GrowState);
        Assert.InRange(next, Down.y, reached); // heading down from where it was, not from rest
        // Amounts to next > Down.y: one frame must not jump all the way to the low point.
        Assert.True(reached - next < reached - Down.y);
    }

    [Fact]
    public void Recycling_a_springing_tile_puts_it_at_rest_size_and_its_bounce_goes_on()
    {
        var game = CourseGame.Running();
        var tile = game.Controls.platform[7];
        tile.BouncePlatform();
        Assert.True(game.StepUntil(() => tile.GrowState == Platform.BounceUp, 10));

        tile.SpawnPlatform(new Vec3(30, -4, 1));

        // No frame is stepped since the spawn, so the position and rest scale must come from the
        // call itself, while the phase stays BounceUp.
        Assert.Equal(new Vec3(30, -4, 1), tile.tr.position);
        Assert.Equal(Normal, tile.BottomPlatform.localScale);
        Assert.Equal(Platform.BounceUp, tile.GrowState);
        Assert.True(game.StepUntil(() => tile.GrowState == Platform.Idle, 40));
    }

    [Fact]
    public void A_shrunk_tile_parks_and_returns_its_gold_exactly_once_until_it_is_laid_out_again()
    {
        var game = CourseGame.Running();
        var gm = game.Hub;
        var tile = game.Controls.platform[12]; // carries first-run nugget 0
        var nugget = gm.goldNugget[0];
        // hasGold holds the index of the nugget on the tile, and -1 when there is none.
        Assert.Equal(0, tile.hasGold);
        int gold = gm.gold;

        long start = game.Frame;
        tile.KillPlatform();
        game.Step(10);
        tile.KillPlatform(); // already shrinking: not restarted
        // Ten frames have passed, so this allows 35 in all. A shrink restarted by the second call
        // would need about 41 and fail here.
        Assert.True(game.StepUntil(() => tile.tr.position == gm.PoolPosition, 25));
        Assert.InRange(game.Frame - start, 31, 32); // 0.5 s at 60 fps plus the frame that ends it
        Assert.Equal(new Vec3(1, 0.5f, 1), tile.BottomPlatform.localScale);
        Assert.False(nugget.isPlaced);
        Assert.Equal(-1, tile.hasGold);
        Assert.Equal(gold, gm.gold);

        // The nugget goes on to another tile; the shrunk tile, still ending its shrink every frame, leaves it there.
        var other = game.Controls.platform[3];
        // Nugget 0 now belongs to tile 3. If the parked tile returned its gold again, isPlaced and
        // the parent checked below would change.
        nugget.PlaceGold(3, other.topPlatform, 1.5f);
        other.hasGold = 0;
        game.Step(20);
        Assert.True(nugget.isPlaced);
        Assert.Same(other.topPlatform, nugget.tr.Parent);
        Assert.Equal(gm.PoolPosition, tile.tr.position);

        tile.InstaSpawnPlatform(new Vec3(5, -6, 0));
        game.Step();
        Assert.Equal(Platform.Idle, tile.GrowState);
        Assert.Equal(new Vec3(5, -6, 0), tile.tr.position);
        Assert.Equal(Normal, tile.BottomPlatform.localScale);
    }

    [Fact]
    public void Vegetation_comes_off_a_springing_or_shrunk_tile_at_its_own_size_and_a_dry_pool_leaves_a_tile_bare()
    {
        var game = CourseGame.Running();
        var gm = game.Hub;
        var ring = game.Controls.platform;
        foreach (var t in ring) t.ResetVegetation();
        Assert.All(gm.treeInUse, Assert.False);

        // The argument becomes the z of the tree's local position, so even tiles have their tree
        // at 2 and odd ones at -2.
        for (int i = 0; i < ring.Length; i++) ring[i].PlaceTree(i % 2 == 0 ? 2 : -2);
        int trees = gm.tree.Length;
        Assert.True(trees < ring.Length, "the test needs a pool smaller than the ring");
        for (int i = 0; i < ring.Length; i++)
        {
            // Trees go out in the order of the calls: the first tiles get one each, and the rest
            // stay bare once the pool is empty.
            Assert.Equal(i < trees ? Platform.VegTree : Platform.VegNone, ring[i].vegType);
            if (i < trees) Assert.Equal(new Vec3(0, 1, i % 2 == 0 ? 2 : -2), gm.tree[ring[i].vegTypeObj].localPosition);
        }

        ring[0].BouncePlatform();
        game.Step(2);
        ring[1].KillPlatform();
        // Both tiles are caught midway: the bounce is 22 frames old of at least 23, the shrink 20
        // of about 31.
        game.Step(20);
        // The trees are looked up before the resets, because a reset clears the index that leads
        // to them.
        var springing = gm.tree[ring[0].vegTypeObj];
        var shrunk = gm.tree[ring[1].vegTypeObj];
        ring[0].ResetVegetation();
        ring[1].ResetVegetation();
        foreach (var tree in new[] { springing, shrunk })
        {
            Assert.Null(tree.Parent);
            Assert.Equal(Vec3.one, tree.localScale);
            Assert.Equal(gm.PoolPosition, tree.position);
        }

        // A bare tile's reset only clears its record.
        var bare = ring[13];
        // A leftover index on a tile without vegetation: the reset must not take it as a reason to
        // release tree 4.
        bare.vegTypeObj = 4;
        // Cloned because the live array compared with itself would match whatever the reset did.
        bool[] before = (bool[])gm.treeInUse.Clone();
        bare.ResetVegetation();
        Assert.Equal((0, 0), (bare.vegType, bare.vegTypeObj));
        Assert.Equal(before, gm.treeInUse);
    }
}
