/*
 * Times the replay verifier on recorded runs. For each of three jump counts, a bot first records
 * six replays, which are then verified in rotation on the calling thread while frames, run seconds
 * and passes are summed for the averages. A last loop repeatedly starts one short replay without
 * playing it on.
 */
using System.Diagnostics;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Replays;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Bench;

/// <summary>
/// What a verifying server pays: replays of runs of three lengths, each played again headless in a
/// fresh game on this one thread; replays per second, and the cost split into the fresh game and the frames.
/// </summary>
public sealed class ReplayVerifyBench : IBench
{
    public string Name => "replay-verify";

    public void Run(BenchReport report)
    {
        foreach (int jumps in new[] { 10, 40, 160 })
        {
            var replays = Record(jumps, 6);
            foreach (var r in replays) ReplayVerifier.Run(r); // warm-up
            var sw = Stopwatch.StartNew();
            int n = 0;
            long frames = 0;
            double seconds = 0;
            // Runs for at least 3 s and until each replay has had a turn, however slow the
            // machine; n % Count cycles through them, so pass 6 of six takes replay 0 again.
            while (sw.Elapsed.TotalSeconds < 3 || n < replays.Count)
            {
                var r = replays[n % replays.Count];
                var o = ReplayVerifier.Run(r);
                // A mismatch ends the benchmark, since a replay that goes another way would make
                // the timings meaningless.
                if (!o.SameRunAs(r.Claimed)) throw new InvalidOperationException("a replay did not verify: " + o.Error);
                frames += r.FrameCount;
                seconds += r.Seconds;
                n++;
            }
            double total = sw.Elapsed.TotalSeconds;
            report.Add($"runs of {jumps} jumps: mean run length s", (seconds / n).ToString("0.0"));
            report.Add($"runs of {jumps} jumps: replays verified / s (one core)", (n / total).ToString("0.0"));
            report.Add($"runs of {jumps} jumps: ms per replay", (total * 1000 / n).ToString("0.00"));
            // Divides the whole verifying time by the frames, so the cost of setting up each fresh
            // game is spread over them and weighs more on short runs.
            report.Add($"runs of {jumps} jumps: µs per replayed frame", (total * 1e6 / frames).ToString("0.0"));
            report.Add($"runs of {jumps} jumps: encoded bytes", replays.Average(r => r.Encode().Length).ToString("0"));
        }
        var start = Stopwatch.StartNew();
        int games = 0;
        var one = Record(1, 1)[0];
        while (start.Elapsed.TotalSeconds < 2)
        {
            ReplayPlayer.TryStart(one, new GameOptions(), false, out _, out _);
            games++;
        }
        report.Add("fresh game with the take-off put in: ms", (start.Elapsed.TotalMilliseconds / games).ToString("0.00"));
    }

    /// <summary>
    /// Plays one game until the recorder's event has delivered the wanted number of runs. Both
    /// seeds derive from the jump count, so each length has its own repeatable set: 40 jumps gives
    /// game seed 57 and bot seed 40.
    /// </summary>
    private static List<Replay> Record(int jumps, int count)
    {
        var settings = new Engine.MemorySettingsStore();
        settings.SetString("stats", "250|0|0|0|2|1|1|1");
        var game = HeadlessGame.Create(seed: 17 + jumps, settings: settings, recordSounds: false);
        var bot = new Bot(game, seed: jumps) { SuperJumpChance = 0.5f, CrashAfterJumps = jumps };
        var list = new List<Replay>();
        game.Session.Recorder.RunRecorded += list.Add;
        for (int i = 0; list.Count < count; i++)
        {
            bot.Step();
            // Turns a bot that no longer finishes runs into an error instead of an endless loop.
            if (i > 4_000_000) throw new InvalidOperationException("the bot stopped making runs");
        }
        return list;
    }
}
