/*
 * Checks that recorded runs replay to the result they claim. In each session a bot plays one
 * seeded headless game until the recorder's event has filled a list with 500 replays, and only
 * then are those replays run through the verifier. Counts and time add up over the sessions and
 * are reported once.
 */
using System.Diagnostics;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Replays;

namespace TwirlIsles.Bench;

/// <summary>
/// Thousands of bot runs over sessions of different window sizes and frame-time patterns, each recorded
/// and played again in a fresh game: how many did not reach the same score, tiles, gold, streak and end-state hash.
/// </summary>
public sealed class ReplaySweepBench : IBench
{
    public string Name => "replay-sweep";

    public void Run(BenchReport report)
    {
        var sessions = new (int w, int h, Func<int, float> time)[]
        {
            (540, 960, null), (1920, 1080, Jitter), (800, 600, _ => 1f / 144f), (360, 1400, Jitter), (1280, 720, _ => 1f / 30f), (1024, 1024, null),
        };
        const int runsPerSession = 500;
        int runs = 0, mismatches = 0;
        long frames = 0;
        var sw = Stopwatch.StartNew();
        for (int s = 0; s < sessions.Length; s++)
        {
            var (w, h, time) = sessions[s];
            var settings = new Engine.MemorySettingsStore();
            settings.SetString("stats", "250|40|0|2|2|1|1|1");
            var game = HeadlessGame.Create(seed: 100 + s, width: w, height: h, settings: settings, recordSounds: false);
            var bot = new Bot(game, seed: s) { SuperJumpChance = 0.5f, RestChance = 0.2f, BackToMenuChance = 0.3f, CrashAfterJumps = 3 + s * 3 };
            var list = new List<Replay>();
            game.Session.Recorder.RunRecorded += list.Add;
            for (int f = 0; list.Count < runsPerSession; f++)
            {
                // A null pattern leaves the frame time the game was created with.
                if (time != null) game.FrameTime = time(f);
                bot.Step();
            }
            foreach (var r in list)
            {
                runs++;
                frames += r.FrameCount;
                // Going through the encoded form tests the format too: a replay that fails to
                // parse counts as a mismatch and is not run.
                if (!Replay.TryParse(r.Encode(), out var parsed, out _) || !ReplayVerifier.Run(parsed).SameRunAs(r.Claimed)) mismatches++;
            }
        }
        report.Add("runs recorded and replayed", runs.ToString());
        report.Add("frames replayed", frames.ToString());
        report.Add("runs that replayed differently", mismatches.ToString());
        report.Add("seconds", sw.Elapsed.TotalSeconds.ToString("0.0"));
    }

    /// <summary>
    /// Hashes the frame number, so frame times are uneven yet repeat from one launch to the next:
    /// 1/60 s give or take 2 ms, plus 30 ms when the frame divides by 97. Frame 0 hashes to 0 and
    /// gets about 16.7 - 2 + 30 = 44.7 ms before quantizing.
    /// </summary>
    private static float Jitter(int frame)
    {
        uint x = (uint)frame * 2654435761u;
        x ^= x >> 15;
        return Replay.Quantize(1f / 60f + ((x & 1023) / 1023f - 0.5f) * 0.004f + (frame % 97 == 0 ? 0.03f : 0));
    }
}
