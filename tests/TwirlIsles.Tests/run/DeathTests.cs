/*
 * Pins what follows a crash: the pose and tumble chosen by angle, the throw, the short slow
 * motion, the collapse of the course, the record or sting, and the way back by respawn or menu.
 * Most tests let the bot crash a seeded run, through CrashedRun or CrashOn, and read the state the
 * crash frame left before stepping further, because velocity, sounds and triggers belong to that
 * frame. The later tests turn on two values of Controls: DeathState, which is 1 during the fall
 * and 0 after it, and RespawnWhenReady, which holds a choice made too early.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Run.RunGames;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Run;

public class DeathTests
{
    /// <summary>
    /// Expected tile heights by index, the tile of index i lying at x = i − 7 after a respawn, so
    /// index 7 is the tile at x 0. The two layouts differ only in the first seven tiles, which are
    /// at 1 after play again and at 0 after back to menu.
    /// </summary>
    private static readonly int[] PlayAgainHeights = { 1, 1, 1, 1, 1, 1, 1, 0, -1, -1, -3, -4, -6, -7 };
    private static readonly int[] BackToMenuHeights = { 0, 0, 0, 0, 0, 0, 0, 0, -1, -1, -3, -4, -6, -7 };

    /// <summary>
    /// The rows sit on and just beside each threshold, since the ranges are open at both ends. Die2
    /// needs 45 &lt; z &lt; 145 or 245 &lt; z &lt; 315, and the backward tumble needs 220 &lt; z
    /// &lt; 270. The two choices are independent: 230 would give Die backwards, 250 gives Die2
    /// backwards, and 300 gives Die2 forwards.
    /// </summary>
    [Theory]
    [InlineData(0f, "Die", false)]
    [InlineData(45f, "Die", false)]
    [InlineData(45.01f, "Die2", false)]
    [InlineData(144.99f, "Die2", false)]
    [InlineData(145f, "Die", false)]
    [InlineData(200f, "Die", false)]
    [InlineData(220f, "Die", false)]
    [InlineData(220.01f, "Die", true)]
    [InlineData(245f, "Die", true)]
    [InlineData(250f, "Die2", true)]
    [InlineData(269.99f, "Die2", true)]
    [InlineData(270f, "Die2", false)]
    [InlineData(300f, "Die2", false)]
    [InlineData(315f, "Die", false)]
    public void The_crash_angle_picks_the_fall_and_the_tumble(float z, string trigger, bool backwards)
    {
        Assert.Equal(trigger, Controls.CrashTrigger(z));
        Assert.Equal(backwards, Controls.TumblesBackward(z));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void A_crash_shows_the_pose_of_its_angle_and_tumbles_off(int seed)
    {
        var game = Returning(seed);
        var bot = new Bot(game, seed) { CrashAfterJumps = 2 };
        var log = new TakeOffLog(game);
        while (log.Crashes.Count == 0) log.Step(bot);
        // The angle a seed crashes at is not known beforehand, so the expected trigger and tumble
        // sign are worked out from the logged angle with the same open ranges as in the theory
        // above.
        var crash = log.Crashes[0];
        float z = crash.Angle;
        bool sideways = (z > 245 && z < 315) || (z > 45 && z < 145);
        Assert.Equal(sideways ? "Die2" : "Die", crash.Trigger);
        Assert.Equal(z > 220 && z < 270 ? -1.9f : 1.9f, crash.TumbleSpeed, 3);
        Assert.Equal(GameStage.GameOver, game.Hub.gameStage);
        Assert.True(game.Controls.freezeBtns);

        // Thrown up and forward, then out of sight once the fall is over.
        var player = game.Node("Player");
        var from = player.position;
        game.StepSeconds(0.3f);
        Assert.True(player.position.x > from.x && player.position.y > from.y);
        // With the 0.3 s before it this makes 2.5 s after the crash, enough for the fall to end;
        // the character is then parked at height 20 and DeathState is back at 0.
        game.StepSeconds(2.2f);
        Assert.Equal(new Vec3(0, 20, 0), player.position);
        Assert.Equal(0, game.Controls.DeathState);
    }

    /// <summary>
    /// A returning player's run that the bot crashes on the first landing on a tile with obstacle
    /// <paramref name="code"/> (the first landing of all for a plain tile); it ends in game stage 2 in the crash frame.
    /// </summary>
    private static HeadlessGame CrashOn(int code)
    {
        // Where an obstacle turns up depends on the seed, so seeds are tried in turn until one run
        // crashes on the wanted tile. The result is null when none of the twenty does, and callers
        // must check for it.
        for (int seed = 1; seed <= 20; seed++)
        {
            var game = Returning(seed);
            var c = game.Controls;
            var bot = new Bot(game, seed) { SuperJumpChance = 0.3f, PreferLongJumps = true };
            float end = c.JumpEndX;
            bool aimed = false;
            for (int i = 0; i < 20000 && game.Hub.gameStage != GameStage.GameOver; i++)
            {
                bot.Step();
                // A changed JumpEndX is the sign of a new take-off; in other frames
                // PlatformCurrent has nothing new to tell, so they are skipped.
                if (game.Hub.gameStage != GameStage.Playing || c.JumpEndX == end) continue;
                end = c.JumpEndX;
                // The jump that has just taken off lands on tile platformCurrent: crash there.
                if (!aimed && c.obstacle[c.PlatformCurrent] == code) { aimed = true; bot.CrashAfterJumps = 0; }
                else if (!aimed && code == Controls.ObstacleNone) return null;
            }
            // A run counts only if the bot was told to crash and did so on the wanted tile. A
            // crash before that, or on another tile, moves on to the next seed.
            if (aimed && game.Hub.gameStage == GameStage.GameOver && c.obstacle[c.PlatformCurrent] == code) return game;
        }
        return null;
    }

    [Theory]
    [InlineData(Controls.ObstacleNone, 1f, false, false, true)]
    [InlineData(Controls.ObstacleBridge, 1.25f, true, false, true)]
    [InlineData(Controls.ObstacleWater, 0.95f, false, true, false)]
    public void The_crash_tile_sways_the_bridge_splashes_the_water_or_springs(int code, float throwFactor, bool bridge, bool water, bool springs)
    {
        var game = CrashOn(code);
        Assert.NotNull(game);
        var c = game.Controls;
        var sfx = game.Hub.sfx;
        // Read before any further step, while the current frame is still the crash frame, so that
        // only the crash's own sounds are in the list.
        var sounds = game.SoundsSince(game.Frame).ToList();
        int crashTile = c.PlatformCurrent;

        // Thrown up at gravity / 2 or / 2.4 (by the whole turns a second of the spin) × 1.1, then by the tile.
        float[] thrown = { 10f / 2f * 1.1f * throwFactor, 10f / 2.4f * 1.1f * throwFactor };
        // Either value passes because the spin at the crash is not fixed. A plain tile gives 5.5
        // or about 4.58, the bridge 6.875 or about 5.73, and water 5.225 or about 4.35.
        Assert.Contains(thrown, v => Math.Abs(v - c.VelocityY) < 1e-3f);
        // The sign depends on the crash angle, so only the size is compared: 1.9 on land, 2.09
        // from water.
        Assert.Equal(water ? 1.9f * 1.1f : 1.9f, Math.Abs(c.curRotSpeed), 3);
        Assert.Equal(water ? "Water" : "Dust1", game.Node("Action").Require<AnimController>().LastTrigger);
        Assert.Equal(springs ? Platform.BounceDown : Platform.Idle, c.platform[crashTile].GrowState);
        Assert.Equal(bridge, sounds.Contains(sfx.EffectClip(Sfx.BridgeJump).Name));
        Assert.Equal(water, sounds.Contains(sfx.EffectClip(Sfx.WaterJump).Name));
        Assert.Equal(bridge, game.Hub.bridgeAnim.isPlaying);
        Assert.Equal(bridge, game.Services.Calls.Contains($"ReportProgress {game.Hub.services.achievements[0]} 100"));

        // The first ring of the collapse: the crash tile, and with the bridge both tiles it hangs between.
        Assert.True(game.StepUntil(() => c.platform[crashTile].GrowState == Platform.Shrink, 60));
        var firstRing = Enumerable.Range(0, c.platform.Length).Where(t => c.platform[t].GrowState == Platform.Shrink);
        // GetPlatform steps by an offset around the ring, so the neighbours are found even when
        // the crash tile is at an end of the array.
        var expected = bridge ? new[] { c.GetPlatform(crashTile, -1), crashTile, c.GetPlatform(crashTile, 1) } : new[] { crashTile };
        Assert.Equal(expected.OrderBy(t => t), firstRing.OrderBy(t => t));
    }

    [Fact]
    public void The_crash_slows_time_to_a_tenth_for_six_hundredths_of_game_time_then_restores_it()
    {
        var (game, _) = CrashedRun(seed: 3);
        // The task lowers the scale at the end of one frame and raises it again in a later one.
        double slowFrom = -1, slowTo = -1;
        // At a tenth of the speed a frame adds only 1/600 s of game time, so 0.06 s lasts about 36
        // frames; 200 steps leave ample room to see time restored.
        for (int i = 0; i < 200; i++)
        {
            game.Step();
            bool slow = game.Scene.Clock.TimeScale == 0.1f;
            if (slow && slowFrom < 0) slowFrom = game.Time;
            if (!slow && slowFrom > 0 && slowTo < 0) slowTo = game.Time;
        }
        Assert.True(slowFrom > 0 && slowTo > 0, "time never slowed, or stayed slow");
        // The scale can only change on a frame boundary, so the upper bound allows one slowed
        // frame, 0.1/60 s, beyond the 0.06.
        Assert.InRange(slowTo - slowFrom, 0.06 - 1e-4, 0.06 + 0.1 / 60 + 1e-4);
        Assert.Equal(1, game.Scene.Clock.TimeScale);
    }

    /// <summary>
    /// An early crash (no obstacles yet): the crash tile goes first, then the tiles on both sides of it
    /// ring by ring every 0.1 s, until the two fronts meet on the far side of the ring.
    /// </summary>
    [Fact]
    public void The_course_collapses_outward_from_the_crash_tile_in_eight_rings()
    {
        var (game, _) = CrashedRun(seed: 2, jumps: 1);
        var c = game.Controls;
        // A bridge would take three tiles in the first ring and upset the ring count, so the run
        // must still be free of obstacles.
        Assert.All(c.obstacle, o => Assert.Equal(0, o));
        int crashTile = c.PlatformCurrent;
        var started = new double[c.platform.Length];
        for (int i = 0; i < 200; i++)
        {
            game.Step();
            // Zero means not yet started, so each tile keeps the time of the first frame in which
            // it is seen shrinking.
            for (int t = 0; t < started.Length; t++)
                if (started[t] == 0 && c.platform[t].GrowState == Platform.Shrink) started[t] = game.Time;
        }
        Assert.All(started, s => Assert.True(s > 0));
        var rings = started.Select((time, tile) => (time, tile)).GroupBy(s => s.time).OrderBy(g => g.Key).ToList();
        // With 14 tiles the rings hold 1 + 6 × 2 + 1: the crash tile, six pairs, and the single
        // tile where both fronts meet.
        Assert.Equal(8, rings.Count);
        for (int ring = 0; ring < rings.Count; ring++)
        {
            // Offsets −0 and 0 name the same tile, and so do −7 and 7 on a ring of 14; without
            // Distinct the first and last rings would expect it twice.
            var expected = new[] { c.GetPlatform(crashTile, -ring), c.GetPlatform(crashTile, ring) }.Distinct().OrderBy(t => t);
            Assert.Equal(expected, rings[ring].Select(s => s.tile).OrderBy(t => t));
            if (ring > 0) Assert.InRange(rings[ring].Key - rings[ring - 1].Key, 0.1 - 1e-4, 0.1 + 1 / 60.0 + 1e-4);
        }
    }

    [Fact]
    public void A_crash_with_a_new_record_celebrates_it_and_one_without_plays_the_game_over_sting()
    {
        var sfx = Returning().Refs.GameManager.sfx;
        string record = sfx.EffectClip(Sfx.NewHighscore).Name, sting = sfx.StingClip(Sting.GameOver).Name;

        // The first field of the stats is the stored record. Twelve jumps of at least one tile
        // each beat 5, while the single jump further down cannot reach 900.
        var (best, _) = CrashedRun(seed: 4, jumps: 12, stats: "5|0|0|0|2|1|1|1");
        long crashFrame = best.Frame;
        Assert.True(best.Controls.newHighscore);
        Assert.Equal(best.Controls.score, best.Hub.highscore);
        Assert.Equal("HS", best.Node("EffectUI").Require<AnimController>().LastTrigger);
        Assert.Contains(record, best.SoundsSince(crashFrame));
        Assert.DoesNotContain(sting, best.SoundsSince(crashFrame));

        var (plain, _) = CrashedRun(seed: 4, jumps: 1, stats: "900|0|0|0|2|1|1|1");
        Assert.False(plain.Controls.newHighscore);
        Assert.Equal(900, plain.Hub.highscore);
        Assert.Contains(sting, plain.SoundsSince(plain.Frame));
        Assert.DoesNotContain(record, plain.SoundsSince(plain.Frame));
    }

    [Fact]
    public void Play_again_during_the_fall_waits_for_its_end_then_drops_a_new_character_in()
    {
        var (game, _) = CrashedRun(seed: 5, jumps: 2);
        var c = game.Controls;
        game.ToPanel();
        // Press and release are sent separately so that the release, which makes the choice, falls
        // at a known point: past 0.6 on the fall's timer but before its end at 1.
        game.TouchDown(game.ScreenPointOf(game.Node("GOStart")));
        game.Step();
        Assert.True(game.StepUntil(() => c.DeathTimer >= 0.6f, 120));
        Assert.Equal(1, c.DeathState);
        game.TouchUp(game.ScreenPointOf(game.Node("GOStart")));
        game.Step();
        Assert.True(c.RespawnWhenReady);
        Assert.Equal(GameStage.GameOver, game.Hub.gameStage);

        // The panel leaves at once; the drop-in starts in the frame after the fall has ended.
        Assert.True(game.StepUntil(() => c.DeathTimer >= 1, 200));
        Assert.Equal(GameStage.GameOver, game.Hub.gameStage);
        game.Step();
        Assert.Equal(GameStage.DropIn, game.Hub.gameStage);
        Assert.False(c.RespawnWhenReady);
        Assert.False(game.Hud.goMenu.ActiveInHierarchy);
        Assert.Equal(0, c.score);
    }

    /// <summary>A crashed run whose fall is over when the player releases <paramref name="button"/>.</summary>
    private static HeadlessGame ChooseAfterTheFall(int seed, string button)
    {
        var (game, _) = CrashedRun(seed, jumps: 2);
        game.ToPanel();
        // Waiting for DeathState 0 means the choice finds the fall already over and takes effect
        // without being held back.
        Assert.True(game.StepUntil(() => game.Controls.DeathState == 0, 200));
        game.TapNode(button);
        return game;
    }

    [Fact]
    public void Play_again_after_the_fall_respawns_at_once_and_the_drop_in_lands_on_tile_7_and_runs()
    {
        var game = ChooseAfterTheFall(seed: 6, "GOStart");
        var c = game.Controls;
        Assert.Equal(GameStage.DropIn, game.Hub.gameStage);
        for (int i = 0; i < c.platform.Length; i++)
        {
            Assert.Equal(new Vec2(i - 7, PlayAgainHeights[i]), new Vec2(c.platform[i].tr.position.x, c.platform[i].tr.position.y));
            if (i > 0) Assert.NotEqual(c.platform[i - 1].tr.position.z, c.platform[i].tr.position.z);
        }
        Assert.Null(game.Node("StartEnv").Parent);

        // Half a second high up with the camera held at 13.5, half a second down to the tile.
        var cam = game.Refs.MainCamera;
        var player = game.Node("Player");
        game.StepSeconds(0.4f);
        Assert.Equal(13.5f, cam.position.y, 3);
        Assert.InRange(player.position.y, 13.7f, 17f);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 60));
        // The drop-in ends on tile 7 at x 0 and goes straight into a two-tile jump, so the
        // character is already heading for tile 9.
        Assert.Equal((0f, 2f), (c.JumpStartX, c.JumpEndX));
        Assert.Equal(9, c.PlatformCurrent);
        Assert.False(c.freezeBtns);
        Assert.True(game.Node("Trail").Require<ParticleEmitter>().isPlaying);
        Assert.Equal(1.2f, player.position.y, 3);
    }

    [Fact]
    public void Back_to_menu_puts_the_character_to_sleep_on_the_start_tree_and_the_next_run_starts_there()
    {
        var game = ChooseAfterTheFall(seed: 7, "GOAction");
        var c = game.Controls;
        Assert.Equal(GameStage.Intro, game.Hub.gameStage);

        var player = game.Node("Player");
        Assert.Equal(new Vec3(0, 2.25f, 0), player.position);
        Assert.Equal(90f, player.eulerAngles.z, 3);
        Assert.Equal("Sleep", player.Require<AnimController>().LastTrigger);
        Assert.True(game.Node("SnoreZs").Require<ParticleEmitter>().isPlaying);
        Assert.Equal(new[] { 0.1f, -0.1f, -0.3f, -0.5f },
            new[] { "LeftHand", "RightHand", "LeftFoot", "RightFoot" }.Select(n => game.Node(n).localPosition.x));
        var tree = game.Node("StartEnv");
        // Back in the menu the start tree hangs on tile 5, whereas a respawn by play again leaves
        // it without a parent.
        Assert.Same(c.platform[5].topPlatform, tree.Parent);
        Assert.True((tree.position - new Vec3(-1, 1, 0)).Length < 1e-3f);
        for (int i = 0; i < c.platform.Length; i++) Assert.Equal(BackToMenuHeights[i], c.platform[i].tr.position.y, 3);

        game.ToMenu();
        game.StartRun();
        ToFirstJump(game);
        // A run started from the rebuilt menu must take off from x 0, which shows that nothing of
        // the crashed run's position is left over.
        Assert.Equal(0f, c.JumpStartX);
    }

    /// <summary>
    /// Should the panel's buttons ever come alive early in the fall, a choice made then still waits for
    /// the fall's end instead of taking the panel away and leaving an empty game-over screen.
    /// </summary>
    [Fact]
    public void A_choice_made_early_in_the_fall_is_not_lost()
    {
        var (game, _) = CrashedRun(seed: 8, jumps: 2);
        var c = game.Controls;
        Assert.True(game.StepUntil(() => game.Hud.goMenu.ActiveInHierarchy, 120));
        Assert.True(c.DeathTimer < 0.5f);
        // The crash froze the buttons, so the test frees them by hand to let a tap through this
        // early in the fall.
        c.freezeBtns = false;
        game.TapNode("GOStart");
        // Checked after the tap as well, because the tap may take frames of its own and the choice
        // must still count as early.
        Assert.True(c.DeathTimer <= 0.5f);
        Assert.True(c.RespawnWhenReady);
        // The held choice has to carry the game through the rest of the fall and the drop-in into
        // play with no further input.
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 400));
    }
}
