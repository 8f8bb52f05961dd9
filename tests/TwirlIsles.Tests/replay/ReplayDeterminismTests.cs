using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Replays;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Replays;

/// <summary>
/// Runs recorded in one game and played again in another: every figure and the end-state hash agree.
/// </summary>
public class ReplayDeterminismTests
{
    /// <summary>A returning player (no guided run) with a high score of 250.</summary>
    internal static HeadlessGame Returning(int seed, int width = 540, int height = 960, float frameTime = 1f / 60f)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("stats", "250|40|0|2|2|1|1|1");
        return HeadlessGame.Create(seed: seed, width: width, height: height, frameTime: frameTime, settings: settings, recordSounds: false);
    }

    /// <summary>Plays until <paramref name="runs"/> replays have been recorded; returns them.</summary>
    internal static List<Replay> PlayRuns(HeadlessGame game, Bot bot, int runs, Func<int, float> frameTime = null)
    {
        var list = new List<Replay>();
        game.Session.Recorder.RunRecorded += list.Add;
        int frame = 0;
        while (list.Count < runs)
        {
            if (frameTime != null) game.FrameTime = frameTime(frame);
            bot.Step();
            Assert.True(++frame < runs * 20000, $"the bot stopped making runs: {list.Count} recorded, {bot.RunsStarted} started");
        }
        return list;
    }

    [Theory]
    // seed, window, frame times, runs: long sessions of short runs, through both ways into a run (play again, back to menu)
    [InlineData(5, 540, 960, false, 120)]
    [InlineData(6, 1600, 900, true, 80)]
    public void Bot_runs_of_long_sessions_replay_identically_in_fresh_games(int seed, int width, int height, bool appFrames, int runs)
    {
        var game = Returning(seed, width, height);
        var bot = new Bot(game, seed: seed + 4) { SuperJumpChance = 0.5f, RestChance = 0.2f, BackToMenuChance = 0.3f, CrashAfterJumps = 4 + seed };
        var replays = PlayRuns(game, bot, runs, appFrames ? AppFrame : null);
        foreach (var r in replays)
        {
            Assert.True(r.Claimed.Ok);
            var again = ReplayVerifier.Run(r);
            Assert.True(again.Ok, again.Error);
            Assert.Equal(r.Claimed, again);
        }
        // The runs were real: scores, streaks and gold were made, over both ways into a run.
        Assert.Contains(replays, r => r.Claimed.LongestStreak >= 2);
        Assert.Contains(replays, r => r.Claimed.Gold > 0);
    }

    /// <summary>Frame times as the window gives them: a 60 Hz screen with jitter and now and then a long frame.</summary>
    internal static float AppFrame(int frame)
    {
        uint h = (uint)frame * 2654435761u;
        h ^= h >> 15;
        float jitter = ((h & 1023) / 1023f - 0.5f) * 0.004f;
        float t = frame % 97 == 0 ? 0.05f : 1f / 60f + jitter;
        return Replay.Quantize(t);
    }

    [Theory]
    // window size, frame times (fixed 60 Hz, the window's, 144 Hz), culture of the replaying thread
    [InlineData(540, 960, "fixed", "de-DE")]
    [InlineData(1920, 1080, "app", "tr-TR")]
    [InlineData(800, 600, "144", "ar-SA")]
    [InlineData(300, 1400, "app", "")]
    public void Runs_recorded_in_one_configuration_replay_identically_in_another(int width, int height, string times, string culture)
    {
        Func<int, float> frameTime = times switch { "app" => AppFrame, "144" => _ => 1f / 144f, _ => null };
        var game = Returning(seed: width + height, width, height);
        var bot = new Bot(game, seed: width) { SuperJumpChance = 0.6f, BackToMenuChance = 0.5f, CrashAfterJumps = 12 };
        var replays = PlayRuns(game, bot, 4, frameTime);

        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            if (culture != "") System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
            foreach (var r in replays)
            {
                // Headless at the verifier's own size, from the bytes of the file...
                Assert.True(Replay.TryParse(r.Encode(), out var parsed, out string error), error);
                Assert.Equal(r.Claimed, ReplayVerifier.Run(parsed));
                // ...and watched, after the opening, in a window of another shape.
                var options = new GameOptions { ScreenWidth = height, ScreenHeight = width };
                Assert.True(ReplayPlayer.TryStart(parsed, options, forWatching: true, out var watch, out error), error);
                Assert.Equal(r.Claimed, watch.PlayToEnd());
            }
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_minute_of_play_at_the_windows_frame_times_fits_in_a_few_kilobytes()
    {
        var game = Returning(seed: 21);
        var bot = new Bot(game, seed: 4) { SuperJumpChance = 0.5f, SafetyDegrees = 25, CrashAfterJumps = 60 };
        // A window's random jitter of up to half a millisecond, which the bot's look-ahead still plays through.
        var jitter = new Random(3);
        var replay = PlayRuns(game, bot, 1, _ => Replay.Quantize(1f / 60f + (float)(jitter.NextDouble() - 0.5) * 0.001f)).Single();
        Assert.True(replay.Seconds >= 60, $"the run lasted {replay.Seconds:0.0} s");
        var bytes = replay.Encode();
        double perMinute = bytes.Length / (replay.Seconds / 60);
        Assert.True(perMinute < 4 * 1024, $"{bytes.Length} bytes for {replay.Seconds:0} s");
        Assert.Equal(replay.Claimed, ReplayVerifier.Run(bytes));
    }

    [Fact]
    public void Pausing_a_run_and_losing_the_focus_in_it_leave_its_replay_as_it_would_have_been()
    {
        Replay Run(bool pause)
        {
            var game = Returning(seed: 70);
            var bot = new Bot(game, seed: 70) { SuperJumpChance = 0.5f, CrashAfterJumps = 12 };
            Replay replay = null;
            game.Session.Recorder.RunRecorded += r => replay ??= r;
            int pauses = 0;
            while (replay == null)
            {
                bot.Step();
                // Between taps, now and then: the pause key once, the window losing its focus once.
                if (!pause || pauses == 2 || game.Hub.gameStage != GameStage.Playing || bot.PlannedTapIn < 8 || bot.JumpsThisRun < 3 + 4 * pauses) continue;
                if (pauses++ == 0) game.PressKey(Key.P);
                else game.Session.SetFocus(false);
                game.Step(90);
                Assert.True(game.Session.Paused);
                game.Session.SetFocus(true);
                game.PressKey(Key.Enter); // resume: the countdown, then play
                Assert.True(game.StepUntil(() => !game.Session.Paused, 600));
            }
            Assert.Equal(pause ? 2 : 0, pauses);
            return replay;
        }

        var still = Run(pause: false);
        var paused = Run(pause: true);
        Assert.Equal(still.Encode(), paused.Encode());
        Assert.Equal(still.Claimed, ReplayVerifier.Run(paused));
    }

    [Fact]
    public void Replays_verified_on_many_threads_at_once_each_reach_their_own_result()
    {
        // A server verifies with several workers in one process.
        var game = Returning(seed: 90);
        var bot = new Bot(game, seed: 90) { SuperJumpChance = 0.5f, CrashAfterJumps = 6 };
        var replays = PlayRuns(game, bot, 24);
        var results = new RunOutcome[replays.Count];
        Parallel.For(0, replays.Count, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => results[i] = ReplayVerifier.Run(replays[i].Encode()));
        for (int i = 0; i < replays.Count; i++) Assert.Equal(replays[i].Claimed, results[i]);
    }
}
