/*
 * States the rules of course generation as checks over the tiles recorded in CourseLog. xUnit
 * builds that log once and hands it to every test here, so the tests only read it and can run in
 * any order. Index n in the log is the tile of call n, so T[n − 1] and T[n + 1] are its neighbours
 * on the course. Loops stop short of the end where a rule looks ahead, and tests of rarer pieces
 * also count them, so that a log without any cannot pass.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Course;

/// <summary>The course generator's rules, stated over a hundred thousand recycled tiles of one seeded run.</summary>
public class CourseRuleTests : IClassFixture<CourseLog>
{
    private readonly CourseLog log;
    private List<PlacedTile> T => log.Placed;

    /// <summary>
    /// xUnit makes a new instance for each test but passes in the same log, which spares running
    /// the hundred thousand calls again.
    /// </summary>
    public CourseRuleTests(CourseLog log) => this.log = log;

    private static string At(int n) => $"tile {n} of the run";

    [Fact]
    public void The_ring_stays_in_order_and_no_pooled_object_is_ever_lent_twice()
    {
        // Comes before the count because its failure lists the faults themselves; a log cut short
        // by too many faults would only show a wrong number.
        Assert.Empty(log.Faults);
        Assert.Equal(CourseLog.Tiles, T.Count);
    }

    [Fact]
    public void Heights_only_fall_by_the_course_steps_and_lanes_always_change()
    {
        for (int n = 1; n < T.Count; n++)
        {
            float drop = T[n - 1].Y - T[n].Y;
            // A positive drop leads down. The only climb allowed is out of a bridge dip: with
            // heights −7, −10, −7 the drops are 3 and then −3, and the second passes because the
            // tile before it has the bridge code.
            Assert.True(drop is 0 or 1 or 2 or 3 or 4 or 5 || (drop < 0 && T[n - 1].Code == Controls.ObstacleBridge), $"{At(n)}: step {drop}");
            Assert.True(T[n].Lane != T[n - 1].Lane, $"{At(n)}: shares lane {T[n].Lane}");
            Assert.InRange(T[n].Lane, -1, 1);
        }
    }

    [Fact]
    public void A_fourth_random_level_step_in_a_row_never_happens()
    {
        int run = 0;
        for (int n = 1; n < T.Count; n++)
        {
            // The sign tile is lifted level with the tile before it whatever its own step was.
            bool randomLevel = T[n].PlannedBefore == -99 && T[n].Y == T[n - 1].Y && T[n].Code != Controls.ObstacleSign;
            // A planned step, a change of height or a sign sets the count back to 0, so three
            // level steps give 3 and pass while a fourth gives 4 and fails.
            run = randomLevel ? run + 1 : 0;
            Assert.True(run <= 3, $"{At(n)}: {run} random level steps in a row");
        }
    }

    /// <summary>
    /// With the tile before the sign at −20, the sign tile is at −20 too and the next three are all
    /// at −25: the first is the landing and the other two are level with it.
    /// </summary>
    [Fact]
    public void A_sign_stands_level_with_the_tile_before_it_over_a_drop_of_five_and_two_level_tiles()
    {
        int signs = 0;
        for (int n = 1; n < T.Count - 3; n++)
        {
            if (T[n].Code != Controls.ObstacleSign) continue;
            signs++;
            Assert.True(T[n].Sign, $"{At(n)}: sign code without the sign");
            Assert.Equal(new Vec3(0, 1, -2), T[n].SignLocal);
            Assert.True(T[n].Y == T[n - 1].Y, $"{At(n)}: sign tile not level with the tile before it");
            Assert.True(T[n].Y - T[n + 1].Y == 5, $"{At(n)}: the cliff drops {T[n].Y - T[n + 1].Y}");
            Assert.True(T[n + 2].Y == T[n + 1].Y && T[n + 3].Y == T[n + 2].Y, $"{At(n)}: the two tiles after the cliff are not level");
            Assert.True(!T[n].Gold && T[n].Veg == Platform.VegNone, $"{At(n)}: the sign tile carries gold or vegetation");
            // Only a tree is ruled out here; debris or flowers may stand before the sign.
            Assert.True(T[n - 1].Veg != Platform.VegTree, $"{At(n)}: a tree stands before the sign");
        }
        Assert.True(signs > 100, $"only {signs} signs");
    }

    [Fact]
    public void A_bridge_spans_a_dip_of_two_to_four_and_the_course_climbs_back_to_the_height_before_it()
    {
        int bridges = 0;
        for (int n = 1; n < T.Count - 1; n++)
        {
            // n is the dip, so the bridge itself is looked for on T[n − 1].
            if (T[n].Code != Controls.ObstacleBridge) continue;
            bridges++;
            var before = T[n - 1];
            Assert.True(before.Bridge, $"{At(n)}: dip without the bridge hung on the tile before it");
            // In world space the bridge lies one unit ahead of its carrier and one above it, at
            // depth 0 whatever the carrier's lane: from x 40, y −12 it is at (41, −11, 0).
            Assert.Equal(new Vec3(before.X + 1, before.Y + 1, 0), before.BridgePosition);
            Assert.InRange(before.Y - T[n].Y, 2, 4);
            Assert.True(T[n + 1].Y == before.Y, $"{At(n)}: the tile after the dip is not back at the height before it");
            Assert.Equal(Platform.VegNone, T[n].Veg);
            if (T[n].Gold)
                Assert.True(T[n].GoldOnBridge && T[n].GoldLocal.y == 0.5f, $"{At(n)}: the dip's nugget is not on the bridge");
        }
        Assert.True(bridges > 100, $"only {bridges} bridges");
    }

    [Fact]
    public void A_water_run_flows_from_a_start_piece_over_its_tiles_to_an_end_piece()
    {
        // The −100 lets the first run pass the distance check, as no end piece comes before it.
        int runs = 0, lastEnd = -100;
        // The longest run allowed ends at s + 6 and the tile after it is read too, so s + 7 must
        // lie inside the log.
        for (int s = 0; s < T.Count - 8; s++)
        {
            if (T[s].Water != "start") continue;
            runs++;
            // An end piece leaves when its slot is recycled, 14 calls after it was placed, and
            // there is only one such piece to lend.
            Assert.True(s - lastEnd >= 14, $"{At(s)}: a run starts before the last end piece has left the course");
            Assert.Equal(Controls.ObstacleNone, T[s].Code);
            Assert.InRange(T[s].Y - T[s + 1].Y, 2, 3);

            int e = s + 1;
            while (T[e].Water is "flat" or "fall")
            {
                Assert.Equal(Controls.ObstacleWater, T[e].Code);
                float step = T[e].Y - T[e + 1].Y;
                // The piece is chosen by the step to the next tile, not by the step that led here:
                // it falls if the next tile is lower.
                Assert.Equal(step > 0 ? "fall" : "flat", T[e].Water);
                // The first middle tile is skipped, because the step down from the start piece is
                // 2 or 3 and was checked above.
                if (e > s + 1) Assert.InRange(T[e - 1].Y - T[e].Y, 0, 2);
                e++;
            }
            Assert.Equal("end", T[e].Water);
            Assert.Equal(Controls.ObstacleWater, T[e].Code);
            // A maxLength of 4 gives the start at s, middle pieces at s + 1 to s + 3 and the end
            // at s + 4, so e − s is 4.
            Assert.InRange(e - s, 4, 6); // maxLength: the start, maxLength − 1 middle pieces, the end
            Assert.True(T[e + 1].Y == T[e].Y, $"{At(e)}: the tile after the end piece is not level with it");
            lastEnd = e;
        }
        Assert.True(runs > 100, $"only {runs} water runs");
        // Holds only if the log does not end inside a run, which depends on the seed and on
        // CourseLog.Tiles.
        Assert.Equal(T.Count(t => t.Water == "start"), T.Count(t => t.Water == "end"));
    }

    [Fact]
    public void Obstacles_leave_the_two_tiles_before_them_plain()
    {
        // Each obstacle is found by its first tile: the bridge's carrier, the sign's tile or the
        // tile with the start piece. Starting at 3 keeps n − 2 inside the log.
        for (int n = 3; n < T.Count; n++)
        {
            // The water run is chosen on the tile that then gets its start piece.
            if (!T[n].Bridge && !T[n].Sign && T[n].Water != "start") continue;
            Assert.True(T[n - 1].Code == 0 && T[n - 2].Code == 0, $"{At(n)}: an obstacle right after another");
        }
    }

    [Fact]
    public void Gold_never_offers_a_chance_nugget_right_after_a_nugget_and_lies_at_depth_zero()
    {
        for (int n = 1; n < T.Count; n++)
        {
            var t = T[n];
            if (!t.Gold) continue;
            Assert.True(MathF.Abs(t.GoldWorld.z) < 1e-4f, $"{At(n)}: nugget at z {t.GoldWorld.z} on lane {t.Lane}");
            if (!t.GoldOnBridge) Assert.Equal(1.5f, t.GoldLocal.y, 4);
            // A nugget counts as chance if no streak was running before the call and it is not on
            // the bridge. Streak nuggets may follow one another.
            bool chance = !t.GoldOnBridge && t.StreakBefore == 0;
            Assert.False(chance && T[n - 1].Gold, $"{At(n)}: a chance nugget right after a nugget");
        }
    }

    [Fact]
    public void A_streak_starts_on_a_tile_without_gold_and_puts_a_nugget_on_each_of_its_three_to_six_tiles()
    {
        int streaks = 0;
        for (int n = 0; n < T.Count - 7; n++)
        {
            var t = T[n];
            // Picks the call that raised the counter from 0, which is the start of a streak.
            if (t.StreakBefore != 0 || t.StreakAfter == 0) continue;
            streaks++;
            Assert.InRange(t.StreakAfter, 3, 6);
            Assert.False(t.Gold, $"{At(n)}: the streak's first tile has gold");
            // StreakAfter is how many tiles are still to come: 4 means that n + 1 to n + 4 each
            // take a turn.
            for (int i = 1; i <= t.StreakAfter; i++)
            {
                var s = T[n + i];
                // A sign tile takes its turn without a nugget; so does a tile that finds the pool lent out.
                Assert.True(s.Gold || s.Code == Controls.ObstacleSign || s.FreeNuggetsBefore == 0, $"{At(n + i)}: streak tile without gold");
            }
        }
        Assert.True(streaks > 100, $"only {streaks} streaks");
    }

    [Fact]
    public void Vegetation_follows_the_lane_table_and_never_repeats_its_kind_on_the_next_tile()
    {
        // The offsets along local z that each kind may have in each lane. Trees have their own
        // rows; debris and flowers share the rest, and the last row is lane 1.
        float[] Allowed(int veg, int lane) => (veg, lane) switch
        {
            (Platform.VegTree, -1) => new float[] { 0, 1, 2, -2 },
            (Platform.VegTree, 0) => new float[] { -1, -2, 1, 2 },
            (Platform.VegTree, 1) => new float[] { 2, -2, -1, 0 },
            (_, -1) => new float[] { 1, 2, -2 },
            (_, 0) => new float[] { -2, 2 },
            _ => new float[] { 2, -2, -1 },
        };
        var seen = new HashSet<(int, int, float)>();
        for (int n = 1; n < T.Count; n++)
        {
            var t = T[n];
            if (t.Veg == Platform.VegNone) continue;
            Assert.Contains(t.VegLocalZ, Allowed(t.Veg, t.Lane));
            Assert.True(t.Veg != T[n - 1].Veg, $"{At(n)}: kind {t.Veg} twice in a row");
            Assert.True(t.Code != Controls.ObstacleBridge && t.Code != Controls.ObstacleSign, $"{At(n)}: vegetation on a bridge dip or sign tile");
            // A set, so each mix of kind, lane and offset counts once however often it comes up.
            seen.Add((t.Veg, t.Lane, t.VegLocalZ));
        }
        // Every entry of the lane table comes up in a long run.
        Assert.Equal(12, seen.Count(v => v.Item1 == Platform.VegTree));
        // Debris and flowers have 3 + 2 + 3 offsets over the three lanes, which makes 8; trees
        // have 4 in each, which makes 12.
        Assert.Equal(8, seen.Count(v => v.Item1 == Platform.VegDebris));
        Assert.Equal(8, seen.Count(v => v.Item1 == Platform.VegFlower));
    }

    [Fact]
    public void Parked_objects_stay_beyond_the_far_plane_of_every_camera_the_course_brings()
    {
        var park = log.Game.Hub.PoolPosition;
        float far = log.Game.Refs.MainCameraView.farClip;
        // The camera follows the character's tile in x and height, between the character-menu and the longest-jump distance.
        var cameras = new List<Vec3> { new(0, 13.5f, -6), new(0, 13.5f, -12), new(0, 2.75f, -12), new(0, 3, -9) };
        // One camera for each logged tile, so the distance is checked along the whole course and
        // not just at its start.
        foreach (var t in T) cameras.Add(new Vec3(t.X, t.Y + 1, -15));
        foreach (var cam in cameras)
            // Parked pieces reach at most three units from the park point (the waterfall's ribbon, the tiles' depth).
            Assert.True((cam - park).Length - 3 > far, $"the park is within {(cam - park).Length} of a camera at {cam}");
    }
}
