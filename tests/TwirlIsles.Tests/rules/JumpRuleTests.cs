using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Rules;

/// <summary>
/// The numbers of the jump and landing, written down as the game's rules give them: a window of 60° around
/// upright widened by up to 30° with the spin (r × 1.5 × 20 / 1.9), spin-up at 1.7 and decay at 1.2 turns/s²
/// between 0.28 and 1.9 turns/s, a super jump past 1.15 turns, launches × 1.18 from the bridge and × 0.925 from
/// water (whose spin × 1.43). Each is seen where the player sees it, in a played run.
/// </summary>
public class JumpRuleTests
{
    private const float Window = 60, TopSpeed = 1.9f, RestSpeed = 0.28f;

    private static float Tilt(float z) => z > 180 ? (360 - z) / -250f : z / 200f;

    [Theory]
    [InlineData(1.9f, 30f)]
    [InlineData(0.95f, 15f)]
    [InlineData(0.28f, 4.4210526f)]
    public void The_upright_window_widens_with_the_spin_and_its_bounds_are_bad(float speed, float tolerance)
    {
        var c = HeadlessGame.Create().Controls;
        Assert.Equal(tolerance, c.LandingTolerance(speed), 4);
        (float z, bool bad)[] cases =
        {
            (0, false), (359.99f, false), (180, true),
            (Window + tolerance - 0.01f, false), (Window + tolerance, true),
            (360 - Window - tolerance, true), (360 - Window - tolerance + 0.01f, false),
        };
        foreach (var (z, bad) in cases) Assert.True(Controls.IsBadLanding(z, tolerance) == bad, $"{z}° at {speed} turns/s");
    }

    /// <summary>
    /// Landings at top speed in real runs, some upright and the last on purpose: each is judged with 30° of
    /// tolerance, goes on four tiles (five from the bridge, one more for a super jump), and leaves the spin at
    /// 1.9 / 1.75. A super jump is the landing whose spin since the tap passed 1.15 turns, and the plays come
    /// close to that threshold on both sides.
    /// </summary>
    [Fact]
    public void Top_speed_landings_are_judged_with_thirty_degrees_and_a_spin_past_1_15_turns_is_a_super_jump()
    {
        var seen = new List<StagedLanding>();
        foreach (int seed in new[] { 1, 2, 3 })
        {
            var stage = new LandingStage(seed, superChance: 0.5f);
            // A bot that lands close to the window's edge plays spins close to the threshold.
            stage.Bot.SafetyDegrees = 2;
            for (int i = 0; i < 40; i++)
            {
                var l = stage.Next(TopSpeed);
                if (l == null) break;
                seen.Add(l.Value);
                if (l.Value.Crashed) break;
            }
        }
        Assert.True(seen.Count >= 60, $"only {seen.Count} landings");
        foreach (var l in seen)
        {
            Assert.Equal(30f, l.Tolerance, 4);
            Assert.Equal(Controls.IsBadLanding(l.Angle, 30), l.Crashed);
            if (l.Crashed) continue;
            Assert.True(l.Super == l.SpinTurns > 1.15f, $"a spin of {l.SpinTurns} turns: super {l.Super}");
            int extra = (l.FromObstacle == Controls.ObstacleBridge ? 1 : 0) + (l.Super ? 1 : 0);
            Assert.Equal(4 + extra, l.Tiles);
            float after = l.FromObstacle == Controls.ObstacleWater ? TopSpeed / 1.75f * 1.43f : TopSpeed / 1.75f;
            Assert.Equal(after, l.SpeedAfter, 4);
        }
        // Plays on both sides of the threshold, within reach of it.
        Assert.Contains(seen, l => !l.Crashed && l.SpinTurns is > 1.15f and < 1.25f);
        Assert.Contains(seen, l => !l.Crashed && l.SpinTurns is > 0.9f and <= 1.15f);
    }

    /// <summary>
    /// The launch of a top-speed landing: 4.8 up, × 1.18 from the bridge or × 0.925 from water, then the tilt
    /// (a landing short of upright z/200 higher, one past it (360 − z)/250 lower) and 0.1 more for a super jump.
    /// </summary>
    [Theory]
    [InlineData(Controls.ObstacleBridge, 1.18f)]
    [InlineData(Controls.ObstacleWater, 0.925f)]
    [InlineData(Controls.ObstacleNone, 1f)]
    public void A_top_speed_launch_is_scaled_by_the_tile_it_leaves(int obstacle, float factor)
    {
        var found = new List<StagedLanding>();
        for (int seed = 1; seed <= 6 && found.Count < 2; seed++)
        {
            var stage = new LandingStage(seed, superChance: 0.3f);
            stage.Bot.PreferLongJumps = true;
            while (found.Count < 2)
            {
                var l = stage.Next(TopSpeed, o => o == obstacle);
                if (l == null || l.Value.Crashed) break;
                found.Add(l.Value);
            }
        }
        Assert.True(found.Count >= 2, $"only {found.Count} take-offs from obstacle {obstacle}");
        foreach (var l in found)
            Assert.Equal(4.8f * factor + Tilt(l.Angle) + (l.Super ? 0.1f : 0), l.Launch, 3);
    }

    /// <summary>
    /// Landings without a tap, each at a speed just beside a threshold of the jump table (strictly above
    /// 1.805 turns/s four tiles launched at 4.8, above 1.52 three at 5.06, above 0.28 two at 5.35, else one at
    /// 5.65; then the tilt), and the spin after it: the speed / 1.75, at least 0.78.
    /// </summary>
    [Theory]
    [InlineData(1.8065f, 4, 4.8f)]
    [InlineData(1.8035f, 3, 5.06f)]
    [InlineData(1.5215f, 3, 5.06f)]
    [InlineData(1.5185f, 2, 5.35f)]
    [InlineData(0.2815f, 2, 5.35f)]
    public void A_landing_speed_beside_a_threshold_picks_the_jump_beside_it(float speed, int tiles, float launch)
    {
        var stage = new LandingStage(seed: 4);
        stage.Bot.RestChance = 1;
        var landings = new List<StagedLanding>();
        while (landings.Count < 3)
        {
            var l = stage.Next(speed, o => o == Controls.ObstacleNone, spinning: false);
            Assert.True(l != null, $"only {landings.Count} landings at {speed}");
            if (l.Value.Crashed) continue;
            landings.Add(l.Value);
        }
        foreach (var l in landings)
        {
            Assert.Equal(tiles, l.Tiles);
            Assert.Equal(launch + Tilt(l.Angle), l.Launch, 3);
            Assert.Equal(Math.Max(speed / 1.75f, 0.78f), l.SpeedAfter, 3);
            Assert.Equal(speed * 1.5f * 20 / TopSpeed, l.Tolerance, 2);
        }
    }

    /// <summary>
    /// A tap spins the character up at 1.7 turns/s² (scaled by the take-off ramp and the run's pace) to at most
    /// 1.9; between a take-off and the next tap the spin decays at 1.2 turns/s² to rest at 0.28.
    /// </summary>
    [Fact]
    public void The_spin_rises_at_1_7_to_1_9_and_decays_at_1_2_to_0_28()
    {
        var game = Returning(seed: 3);
        var bot = new Bot(game, 3) { RestChance = 0.3f, PreferLongJumps = true, UseMenus = false };
        game.StartRun();
        var c = game.Controls;
        int rising = 0, falling = 0, atRest = 0;
        for (int f = 0; f < 3000 && game.Hub.gameStage == GameStage.Playing; f++)
        {
            float before = c.curRotSpeed, pace = c.Multiplier, startX = c.JumpStartX;
            bool spinning = c.spinning;
            bot.Step();
            // A landing or a tap in this frame sets the spin anew; the frames between follow the rates.
            if (c.JumpStartX != startX || c.spinning != spinning || game.Hub.gameStage != GameStage.Playing || c.tutorial) continue;
            float expected = spinning
                ? Math.Min(before + 1.7f * c.TimeSinceJump * Frame * pace, TopSpeed)
                : before > RestSpeed ? Math.Max(before - 1.2f * Frame * pace, RestSpeed) : Math.Min(before + 1.7f * Frame * pace, RestSpeed);
            Assert.Equal(expected, c.curRotSpeed, 4);
            if (expected == RestSpeed) atRest++;
            else if (spinning) rising++;
            else falling++;
        }
        // Spins in play seldom reach the top; the top-speed landings above hold it there.
        Assert.True(rising > 50 && falling > 50 && atRest > 50, $"{rising} frames rising, {falling} decaying, {atRest} at rest");
    }
}
