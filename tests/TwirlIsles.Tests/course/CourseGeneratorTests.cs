/*
 * Checks single rules of the course generator on small games that each test builds for itself with
 * CourseGame.Running. A test sets the score, gold or tutorial state first, then recycles tiles
 * through Advance or AdvanceUntil, and last reads the ring's slots and the pooled objects on Hub.
 * The order matters: a tile keeps what it was given until it is recycled, so it takes a full lap
 * of 14 calls to replace what the fresh game laid. Rules that need a long run are stated in
 * CourseRuleTests.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Course;

public class CourseGeneratorTests
{
    /// <summary>
    /// The ring has 14 slots, so 0 − 2 wraps to 12 and 13 + 7 = 20 wraps to 6; a sum of exactly 14,
    /// as in 7 + 7, must give 0.
    /// </summary>
    [Theory]
    [InlineData(0, -2, 12)]
    [InlineData(0, -1, 13)]
    [InlineData(1, -2, 13)]
    [InlineData(13, 7, 6)]
    [InlineData(6, 7, 13)]
    [InlineData(7, 7, 0)]
    [InlineData(12, 2, 0)]
    [InlineData(5, 0, 5)]
    public void GetPlatform_wraps_once_around_the_ring(int tile, int offset, int expected) =>
        Assert.Equal(expected, CourseGame.Running().Controls.GetPlatform(tile, offset));

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void The_tutorial_lays_its_first_five_tiles_at_fixed_heights_and_nugget_2_only_for_a_player_without_gold(int gold, bool nugget)
    {
        var game = CourseGame.Running();
        var c = game.Controls;
        var gm = game.Hub;
        c.tutorial = true;
        c.tutorialStage = 0;
        c.score = 50;
        gm.gold = gold;

        // One call for each slot, beginning at slot 0, so slots 0 to 4 hold the first five tiles
        // of the tutorial.
        game.Advance(14);

        float[] expected = { -7, -7, -7, -7, -9 };
        for (int k = 0; k < 5; k++) Assert.Equal(expected[k], c.platform[k].tr.position.y);
        Assert.All(c.obstacle, code => Assert.Equal(Controls.ObstacleNone, code));
        Assert.All(c.platform, t => Assert.Equal(Platform.VegNone, t.vegType));
        for (int k = 1; k < 14; k++) Assert.Equal(-1, c.platform[k].hasGold);
        Assert.Equal(nugget ? 2 : -1, c.platform[0].hasGold);
        if (nugget)
        {
            var n2 = gm.goldNugget[2].tr;
            Assert.Same(c.platform[0].topPlatform, n2.Parent);
            Assert.Equal(1.5f, n2.localPosition.y, 4);
            Assert.Equal(0, n2.position.z, 4);
        }
        Assert.False(c.startTreeExists);
        Assert.Null(c.startTree.Parent);
        Assert.Equal(gm.PoolPosition, c.startTree.position);
    }

    /// <summary>
    /// A row that expects false runs through all 3000 calls, as AdvanceUntil stops early only when
    /// its condition holds. The row 11, true, −1 shows that stage −1 counts as the end of the
    /// tutorial even while the flag is still set.
    /// </summary>
    [Theory]
    [InlineData(10, false, -1, false)]
    [InlineData(11, true, 0, false)]
    [InlineData(11, true, 2, false)]
    [InlineData(11, true, -1, true)]
    [InlineData(11, false, -1, true)]
    public void Obstacles_wait_for_a_score_over_ten_and_the_end_of_the_tutorial(int score, bool tutorial, int stage, bool expected)
    {
        var game = CourseGame.Running(seed: 9);
        var c = game.Controls;
        c.score = score;
        c.tutorial = tutorial;
        c.tutorialStage = stage;
        // The water flag is asked as well, because the tile with a run's start piece keeps the
        // code ObstacleNone.
        bool any = game.AdvanceUntil(() => c.obstacle.Any(o => o != Controls.ObstacleNone) || game.Hub.water.used, 3000);
        Assert.Equal(expected, any);
    }

    [Theory]
    [InlineData(998, true)]
    [InlineData(999, false)]
    public void At_the_gold_cap_no_nugget_is_offered_and_the_gold_counters_stand_still(int gold, bool offered)
    {
        var game = CourseGame.Running();
        var c = game.Controls;
        game.Hub.gold = gold;
        game.Advance(14); // every tile recycled: the first-run nuggets and any earlier ones are gone
        int streak = c.GoldToPlace, without = c.PWithoutGold;

        Assert.All(c.platform, t => Assert.Equal(gold < 999 ? t.hasGold : -1, t.hasGold));
        bool placed = game.AdvanceUntil(() => c.platform.Any(t => t.hasGold >= 0), 2000);

        Assert.Equal(offered, placed);
        // Up to 2000 more calls have passed since the snapshot, so equal counters mean that no
        // call at the cap touched them.
        if (!offered) Assert.Equal((streak, without), (c.GoldToPlace, c.PWithoutGold));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void With_every_nugget_lent_out_a_gold_offer_changes_nothing(int circumstance)
    {
        var game = CourseGame.Running();
        var c = game.Controls;
        game.Advance(30);
        // Marks the whole pool as lent without giving the nuggets to tiles, so SpawnGold finds
        // none free.
        foreach (var g in game.Hub.goldNugget) g.isPlaced = true;
        int without = c.PWithoutGold;
        var tile = c.platform[c.PlatformToMove];
        // Cleared first, so that a value other than −1 afterwards can only come from SpawnGold.
        tile.hasGold = -1;

        c.SpawnGold(circumstance);

        Assert.Equal(without, c.PWithoutGold);
        Assert.Equal(-1, tile.hasGold);
    }

    [Fact]
    public void The_bridge_and_the_sign_come_back_from_a_collapsed_course_at_their_own_size_and_can_be_chosen_again()
    {
        var game = CourseGame.Running(seed: 3);
        var c = game.Controls;
        var gm = game.Hub;
        var park = gm.PoolPosition;

        void CollapseAndRelay(int carrier)
        {
            var tile = c.platform[carrier];
            // Read before the kill, because the collapsed tile ends up at the pool position and
            // must be laid out where it stood.
            var where = tile.tr.position;
            tile.KillPlatform();
            game.StepSeconds(0.6f);
            Assert.Equal(park, tile.tr.position);
            // What the respawn does: the tile is laid out again and every tile's obstacle is cleared.
            tile.InstaSpawnPlatform(where);
            for (int i = 0; i < c.platform.Length; i++) c.ResetObstacle(i);
        }

        Assert.True(game.AdvanceUntil(() => gm.bridgeInUse));
        int dip = Array.IndexOf(c.obstacle, Controls.ObstacleBridge);
        // The obstacle code is on the dip, but the bridge hangs on the tile before it, so that one
        // must collapse: for a dip in slot 0 it is slot 13.
        CollapseAndRelay(c.GetPlatform(dip, -1));
        Assert.False(gm.bridgeInUse);
        Assert.Null(gm.bridge.Parent);
        Assert.Equal(park, gm.bridge.position);
        Assert.Equal(Vec3.one, gm.bridge.localScale);

        Assert.True(game.AdvanceUntil(() => gm.cliff.isPlaced));
        CollapseAndRelay(gm.cliff.Platform);
        Assert.False(gm.cliff.isPlaced);
        Assert.Equal(-1, gm.cliff.Platform);
        Assert.Null(gm.cliff.tr.Parent);
        Assert.Equal(park, gm.cliff.tr.position);
        Assert.Equal(Vec3.one, gm.cliff.tr.localScale);
        Assert.All(c.obstacle, code => Assert.Equal(Controls.ObstacleNone, code));

        // Both flags must be up at the same moment, which needs each piece to be free for choosing
        // again after its collapse.
        Assert.True(game.AdvanceUntil(() => gm.cliff.isPlaced && gm.bridgeInUse));
    }
}
