using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Run;

public class JumpTests
{
    /// <summary>The spin's resting and top speeds, turns per second.</summary>
    private const float RestSpeed = 0.28f, TopSpeed = 1.9f;

    [Theory]
    [InlineData(1.9f, 4, 4.8f)]
    [InlineData(1.8051f, 4, 4.8f)]
    [InlineData(1.805f, 3, 5.06f)]
    [InlineData(1.5201f, 3, 5.06f)]
    [InlineData(1.52f, 2, 5.35f)]
    [InlineData(0.2801f, 2, 5.35f)]
    [InlineData(0.28f, 1, 5.65f)]
    [InlineData(0f, 1, 5.65f)]
    public void The_rotation_speed_at_a_landing_picks_the_jump_length_on_strict_thresholds(float speed, int tiles, float launch)
    {
        var c = HeadlessGame.Create().Controls;
        Assert.Equal((tiles, launch), c.JumpLength(speed));
    }

    [Theory]
    [InlineData(0.28f)]
    [InlineData(1.0f)]
    [InlineData(1.9f)]
    public void A_landing_is_bad_from_60_plus_the_tolerance_to_300_minus_it(float speed)
    {
        float tolerance = speed * 1.5f * 20f / 1.9f;
        (float z, bool bad)[] cases =
        {
            (0, false), (359.9f, false),
            (60 + tolerance - 0.01f, false), (60 + tolerance, true),
            (180, true),
            (300 - tolerance, true), (300 - tolerance + 0.01f, false),
        };
        foreach (var (z, bad) in cases) Assert.True(Controls.IsBadLanding(z, tolerance) == bad, $"z {z} at speed {speed}");
    }

    /// <summary>
    /// A returning player's run played by the bot with super jumps now and then: every landing is judged
    /// by its angle, the final score is the sum of the jumps' tiles and the streak bonuses, and the
    /// camera pulls back by the tiles before a super jump's extra one.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void A_run_scores_its_jumps_tiles_plus_its_streak_bonuses(int seed)
    {
        var game = Returning(seed);
        var bot = new Bot(game, seed) { SuperJumpChance = 0.6f, CrashAfterJumps = 14 };
        var log = new TakeOffLog(game);
        while (game.Hub.gameStage != GameStage.GameOver)
        {
            log.Step(bot);
            Assert.True(game.Frame < 20000, "the run never ended");
        }

        var jumps = log.TakeOffs;
        Assert.True(jumps.Count >= 10, $"only {jumps.Count} jumps");
        Assert.Contains(jumps, j => j.Super);
        Assert.Contains(jumps, j => !j.Super);
        foreach (var j in jumps)
        {
            Assert.False(Controls.IsBadLanding(j.LandingAngle, j.Tolerance), $"frame {j.Frame}: an upright landing at {j.LandingAngle}° went on");
            Assert.Equal(ZoomFor(j.Tiles - (j.Super ? 1 : 0)), j.CamTarget);
        }
        var crash = Assert.Single(log.Crashes);
        Assert.True(Controls.IsBadLanding(crash.Angle, crash.Tolerance), $"the run crashed at {crash.Angle}°");

        // The HUD pays each bonus when its popup ends, well before the next landing.
        int expected = jumps.Sum(j => j.Tiles) + jumps.Where(j => j.Super).Sum(j => j.BonusScore);
        game.StepSeconds(1f);
        Assert.Equal(expected, game.Controls.score);
        Assert.Equal(expected, game.Hub.highscore);
    }

    private static float ZoomFor(int tiles) => tiles switch { <= 1 => -12.5f, 2 => -13f, 3 => -13.5f, 4 => -14f, 5 => -14.5f, _ => -15f };

    [Fact]
    public void Without_a_tap_the_spin_settles_to_the_resting_speed_and_hops_one_tile()
    {
        var game = Returning(seed: 4);
        var bot = new Bot(game, 4) { RestChance = 1 };
        var log = new TakeOffLog(game);
        var c = game.Controls;
        int hops = 0;
        while (hops < 3)
        {
            log.Step(bot);
            Assert.True(game.Hub.gameStage != GameStage.GameOver, "the bot crashed");
            Assert.True(game.Frame < 20000, "too few hops without a tap");
            if (log.TakeOffs.Count == 0 || log.TakeOffs[^1].Frame != game.Frame) continue;
            var j = log.TakeOffs[^1];
            if (j.SpinningBefore || j.FromObstacle != 0) continue;
            Assert.Equal(0.78f, c.curRotSpeed, 3);
            // A short flight lands before the spin has settled, still above rest: two tiles.
            if (j.SpeedBefore > RestSpeed + 0.05f) Assert.Equal(2, j.Tiles);
            if (j.SpeedBefore > RestSpeed) continue;
            hops++;
            Assert.Equal(1, j.Tiles);
            float tilt = j.LandingAngle > 180 ? (360 - j.LandingAngle) / -250f : j.LandingAngle / 200f;
            Assert.Equal(5.65f + tilt, c.VelocityY, 4);
        }
    }

    [Fact]
    public void A_tap_while_a_spin_runs_changes_nothing_not_even_the_turns_counted()
    {
        var game = Returning(seed: 3);
        game.StartRun();
        RunGames.ToFirstJump(game);
        var c = game.Controls;
        game.Tap(new Vec2(100, 500));
        Assert.True(c.spinning);
        float counted = c.SpinTimer;
        game.Tap(new Vec2(300, 700), finger: 1);
        Assert.True(c.SpinTimer > counted, "the second tap restarted the count of turns");
    }

    [Fact]
    public void Super_jumps_build_a_streak_with_rising_tones_and_the_first_ordinary_jump_ends_it()
    {
        var game = Returning(seed: 6);
        var bot = new Bot(game, 6) { SuperJumps = true };
        var log = new TakeOffLog(game);
        var c = game.Controls;
        var sfx = game.Refs.GameManager.sfx;
        var trail = game.Node("Trail").Require<ParticleEmitter>();
        var superTrail = game.Node("SuperTrail").Require<ParticleEmitter>();

        // Three super jumps in a row, then one played for an ordinary landing.
        var seen = new List<(int doubleJumps, int bonus, bool superTrail, bool trail, string tone)>();
        while (seen.Count < 4)
        {
            int before = log.TakeOffs.Count;
            long frame = game.Frame + 1;
            log.Step(bot);
            Assert.True(game.Hub.gameStage != GameStage.GameOver, "the bot crashed");
            if (log.TakeOffs.Count == before) continue;
            var j = log.TakeOffs[^1];
            if (seen.Count == 0 && !j.Super) continue; // wait for the streak to begin
            var heard = game.SoundsSince(frame).ToList();
            string tone = sfx.toneClip.Select(t => t.Name).FirstOrDefault(heard.Contains);
            seen.Add((c.DoubleJumps, c.bonusScore, superTrail.isPlaying, trail.isPlaying, tone));
            bot.SuperJumps = seen.Count < 3;
        }

        Assert.Equal((1, 1, true, false), (seen[0].doubleJumps, seen[0].bonus, seen[0].superTrail, seen[0].trail));
        Assert.Equal((2, 2, true, false), (seen[1].doubleJumps, seen[1].bonus, seen[1].superTrail, seen[1].trail));
        Assert.Equal((2, 3, true, false), (seen[2].doubleJumps, seen[2].bonus, seen[2].superTrail, seen[2].trail));
        Assert.Equal((0, 0, false, true), (seen[3].doubleJumps, seen[3].bonus, seen[3].superTrail, seen[3].trail));
        Assert.Equal(new[] { sfx.toneClip[0].Name, sfx.toneClip[1].Name, sfx.toneClip[2].Name, null },
            seen.Select(s => s.tone).ToArray());
        Assert.Equal(3, c.consecutiveDoubleJumps);

        // A later, shorter streak leaves the run's best as it was.
        bot.SuperJumps = true;
        Assert.True(bot.StepUntil(() => c.DoubleJumps == 1, 3000));
        bot.SuperJumps = false;
        Assert.True(bot.StepUntil(() => c.DoubleJumps == 0, 3000));
        Assert.Equal(3, c.consecutiveDoubleJumps);
    }
}

public class BridgeAndGoldTests
{
    /// <summary>The spin's resting and top speeds, turns per second.</summary>
    private const float RestSpeed = 0.28f, TopSpeed = 1.9f;

    /// <summary>
    /// The bot plays on until it heads for the bridge spinning; a frame before that landing the spin is
    /// at full speed (as a long spin would have it). Once plainly and once as a super jump: 4 tiles for
    /// the speed, one for the bridge, one for the super jump; the camera pulls back for the tiles before
    /// the super jump's.
    /// </summary>
    [Fact]
    public void A_full_speed_take_off_from_the_bridge_covers_five_tiles_and_six_with_a_super_jump()
    {
        var game = Returning(seed: 1);
        var bot = new Bot(game, 1) { PreferLongJumps = true };
        var log = new TakeOffLog(game);
        var c = game.Controls;
        var found = new Dictionary<bool, TakeOff>();
        while (found.Count < 2)
        {
            Assert.True(game.Frame < 30000 && game.Hub.gameStage != GameStage.GameOver, $"found only {found.Count} take-offs from the bridge");
            bool toBridge = c.obstacle[c.PlatformCurrent] == Controls.ObstacleBridge;
            bot.SuperJumps = toBridge && found.ContainsKey(false);
            if (toBridge && c.spinning && bot.LandingIn == 1) c.curRotSpeed = TopSpeed;
            log.Step(bot);
            if (log.TakeOffs.Count == 0) continue;
            var j = log.TakeOffs[^1];
            if (j.Frame == game.Frame && j.FromObstacle == Controls.ObstacleBridge && j.SpeedBefore == TopSpeed)
                found.TryAdd(j.Super, j);
        }
        Assert.Equal((5, -14.5f), (found[false].Tiles, found[false].CamTarget));
        Assert.Equal((6, -14.5f), (found[true].Tiles, found[true].CamTarget));
    }

    /// <summary>
    /// A take-off from water splashes and spins faster; a tap in that flight halves the speed instead of
    /// starting the spin afresh.
    /// </summary>
    [Fact]
    public void A_water_take_off_splashes_and_a_tap_in_its_flight_halves_the_spin()
    {
        var game = Returning(seed: 2);
        var bot = new Bot(game, 2);
        var log = new TakeOffLog(game);
        var c = game.Controls;
        string splash = game.Refs.GameManager.sfx.EffectClip(Sfx.WaterJump).Name;
        while (log.TakeOffs.Count == 0 || log.TakeOffs[^1].Frame != game.Frame || log.TakeOffs[^1].FromObstacle != Controls.ObstacleWater)
        {
            Assert.True(game.Frame < 30000 && game.Hub.gameStage != GameStage.GameOver, "no take-off from water");
            log.Step(bot);
        }
        Assert.True(c.WaterJump);
        Assert.Equal("Water", game.Node("Action").Require<AnimController>().LastTrigger);
        Assert.Contains(splash, game.SoundsSince(game.Frame));
        float expected = Math.Clamp(Math.Clamp(log.TakeOffs[^1].SpeedBefore / 1.75f, RestSpeed + 0.5f, TopSpeed) * 1.43f, RestSpeed, TopSpeed);
        // The landing frame itself may have spun up a little more than the speed read before it.
        Assert.InRange(c.curRotSpeed, expected - 0.05f, expected + 0.05f);

        // The tap lands in a frame that then slows the spin a little more as it settles.
        float before = c.curRotSpeed;
        game.TouchDown(new Vec2(270, 600));
        game.Step();
        Assert.True(c.spinning);
        Assert.InRange(c.curRotSpeed, Math.Max(before * 0.5f, RestSpeed) - 0.05f, Math.Max(before * 0.5f, RestSpeed) + 0.05f);
    }

    /// <summary>
    /// A nugget is put on the tile that each jump flies over first; it is collected in flight when the
    /// character passes less than 2.2 above the tile, or at any height during a super jump.
    /// </summary>
    [Fact]
    public void Gold_on_a_tile_flown_over_is_collected_low_or_in_a_super_jump()
    {
        var game = Returning(seed: 12);
        var bot = new Bot(game, 12) { SuperJumpChance = 0.5f, PreferLongJumps = true };
        var log = new TakeOffLog(game);
        var c = game.Controls;
        var cases = new List<(bool super, float height, bool picked)>();
        Engine.SceneNode player = game.Node("Player");
        (int tile, int nugget, float x, bool super)? watched = null;
        while (cases.Count < 40 || !cases.Any(k => k.super && k.height >= 2.2f) || !cases.Any(k => !k.super && k.height >= 2.2f))
        {
            Assert.True(game.Frame < 60000, $"only {cases.Count} cases");
            log.Step(bot);
            if (game.Hub.gameStage != GameStage.Playing)
            {
                watched = null;
                continue;
            }
            if (watched is { } w && player.position.x >= w.x + 0.5f)
            {
                // The frame in which the character passes the watched tile.
                var gold = game.Hub.goldNugget[w.nugget];
                float height = player.position.y - c.platform[w.tile].tr.position.y;
                cases.Add((w.super, height, gold.BeingPicked));
                watched = null;
            }
            if (log.TakeOffs.Count == 0 || log.TakeOffs[^1].Frame != game.Frame) continue;
            var j = log.TakeOffs[^1];
            if (j.Tiles < 2) continue;
            int tile = c.GetPlatform(c.PlatformCurrent, 1 - j.Tiles);
            int nugget = c.platform[tile].hasGold;
            if (nugget < 0)
            {
                nugget = Array.FindIndex(game.Hub.goldNugget, g => !g.isPlaced);
                if (nugget < 0) continue;
                game.Hub.goldNugget[nugget].PlaceGold(tile, c.platform[tile].topPlatform, 1.5f);
                c.platform[tile].hasGold = nugget;
            }
            watched = (tile, nugget, MathF.Round(j.StartX) + 1, j.Super);
        }
        foreach (var (super, height, picked) in cases)
            Assert.True(picked == (super || height < 2.2f), $"super {super}, {height:0.00} above the tile: picked {picked}");
    }
}
