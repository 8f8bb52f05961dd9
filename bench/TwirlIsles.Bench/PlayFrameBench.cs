using System.Diagnostics;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Bench;

/// <summary>
/// Steady play driven by the bot: a returning player (no guided run) bouncing on through the course.
/// Times the game's frame alone; counts the bytes of the whole loop, the bot's part included.
/// </summary>
public sealed class PlayFrameBench : IBench
{
    public string Name => "play-frame";

    public void Run(BenchReport report)
    {
        var settings = new Engine.MemorySettingsStore();
        settings.SetString("stats", "250|0|0|0|2|1|1|1");
        var game = HeadlessGame.Create(seed: 11, settings: settings, recordSounds: false);
        var bot = new Bot(game, seed: 3) { SuperJumpChance = 0.4f };
        if (!bot.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 2000))
            throw new InvalidOperationException("the bot never started a run");

        const int warmup = 1200, frames = 30000;
        var times = new double[frames];
        int measured = 0, skipped = 0, allocating = 0;
        long bytes = 0;
        for (int i = 0; i < warmup + frames * 2 && measured < frames; i++)
        {
            bool playing = game.Hub.gameStage == GameStage.Playing;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            bot.BeforeFrame();
            long t0 = Stopwatch.GetTimestamp();
            game.Step();
            long t1 = Stopwatch.GetTimestamp();
            bot.AfterFrame();
            long used = GC.GetAllocatedBytesForCurrentThread() - b0;
            // Only frames that start and end in play count: a crash and its game-over panel are not steady play.
            if (i < warmup || !playing || game.Hub.gameStage != GameStage.Playing) { skipped++; continue; }
            times[measured++] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            bytes += used;
            if (used > 0) allocating++;
        }
        Array.Sort(times, 0, measured);
        report.Add("play frames measured", measured.ToString());
        report.Add("play: median µs/frame (game logic)", times[measured / 2].ToString("0.0"));
        report.Add("play: p99 µs/frame", times[(int)(measured * 0.99)].ToString("0.0"));
        report.Add("play: bytes/frame (game and bot)", (bytes / (double)Math.Max(1, measured)).ToString("0.##"));
        // Lists that grow to their working size the first time (a node's children, say) show here once.
        report.Add("play: frames that allocated", $"{allocating} ({bytes} bytes)");
        report.Add("runs started", bot.RunsStarted.ToString());
    }
}
