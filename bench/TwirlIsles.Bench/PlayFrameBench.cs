using System.Diagnostics;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Bench;

/// <summary>
/// Whole sessions driven by the bot: a returning player bouncing on, crashing, watching the game-over
/// panel and playing again, with every run's score started past 10 000 so the readouts show numbers the
/// cached texts do not hold. Each frame is timed (the game's frame alone) and its bytes counted (the
/// whole loop, the bot's part included; the service and advert clients do nothing and keep nothing), and filed by what the player sees in it: steady play, the slow
/// motion of a crash, the crash (its first frame and the fall), the game-over panel (with the press of play
/// again), the drop-in of the next run. For each: the bytes per frame, and the frames that allocate at all
/// with the most one of them took. Played twice: as the bench's bare session, and with the runs' replays
/// kept in a folder as the desktop game keeps them (the crash frame then hands each replay over in its own
/// copy; packing and writing it happen on another thread, which these counts do not see).
/// </summary>
public sealed class PlayFrameBench : IBench
{
    public string Name => "play-frame";

    private enum Kind { Play, SlowMotion, Crash, GameOver, DropIn, Other }

    private const int FramesPerRound = 20000;
    private const int ScoreStart = 10_000;
    private const int PanelFrames = 90;

    public void Run(BenchReport report)
    {
        Measure(report, "", null);
        string folder = Path.Combine(Path.GetTempPath(), "twirl-bench-replays-" + Environment.ProcessId);
        try { Measure(report, "replays kept, ", folder); }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    private static void Measure(BenchReport report, string label, string replayFolder)
    {
        var settings = new Engine.MemorySettingsStore();
        settings.SetString("stats", "250|0|0|0|2|1|1|1");
        var game = HeadlessGame.Create(seed: 11, settings: settings, recordSounds: false, configure: o =>
        {
            o.GameServices = new QuietServices();
            o.Ads = new QuietAds();
            o.ReplayFolder = replayFolder;
        });
        var bot = new Bot(game, seed: 3) { SuperJumpChance = 0.4f, CrashAfterJumps = 60 };
        if (!bot.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 2000))
            throw new InvalidOperationException("the bot never started a run");

        int kinds = Enum.GetValues<Kind>().Length;
        var times = new List<double>[kinds];
        var bytes = new long[kinds];
        var frames = new long[kinds];
        var allocating = new long[kinds];
        var worst = new long[kinds];
        var medians = new double[kinds][];
        for (int k = 0; k < kinds; k++) { times[k] = new List<double>(FramesPerRound); medians[k] = new double[BenchReport.Rounds]; }
        int runsSeen = bot.RunsStarted;
        int maxScore = 0, panelFrames = 0;

        void Frame(bool measure)
        {
            var c = game.Controls;
            if (bot.RunsStarted != runsSeen)
            {
                runsSeen = bot.RunsStarted;
                c.score = ScoreStart;
            }
            var kind = KindOf(game);
            // The player looks at the game-over panel for a second and a half before playing again.
            panelFrames = kind == Kind.GameOver ? panelFrames + 1 : 0;
            bot.UseMenus = game.Hub.gameStage != GameStage.GameOver || panelFrames > PanelFrames;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            bot.BeforeFrame();
            long t0 = Stopwatch.GetTimestamp();
            game.Step();
            long t1 = Stopwatch.GetTimestamp();
            bot.AfterFrame();
            long used = GC.GetAllocatedBytesForCurrentThread() - b0;
            // The landing that ends a run starts the crash in its own frame: that frame is the crash's.
            if (kind == Kind.Play && game.Hub.gameStage == GameStage.GameOver) kind = Kind.Crash;
            maxScore = Math.Max(maxScore, c.score);
            if (!measure) return;
            times[(int)kind].Add((t1 - t0) * 1e6 / Stopwatch.Frequency);
            bytes[(int)kind] += used;
            frames[(int)kind]++;
            if (used > 0) allocating[(int)kind]++;
            worst[(int)kind] = Math.Max(worst[(int)kind], used);
        }

        BenchReport.Warm(1200, () => Frame(false));
        for (int r = 0; r < BenchReport.Rounds; r++)
        {
            foreach (var t in times) t.Clear();
            for (int i = 0; i < FramesPerRound; i++) Frame(true);
            for (int k = 0; k < kinds; k++)
            {
                times[k].Sort();
                medians[k][r] = times[k].Count == 0 ? double.NaN : times[k][times[k].Count / 2];
            }
        }
        for (int k = 0; k < kinds; k++)
        {
            if (frames[k] == 0) continue;
            string name = ((Kind)k).ToString();
            if (label.Length == 0) report.AddSpread($"{name}: median µs/frame (game logic)", medians[k].Where(m => !double.IsNaN(m)).ToArray());
            report.Add($"{label}{name}: bytes/frame (game and bot)", $"{bytes[k] / (double)frames[k]:0.##} over {frames[k]} frames");
            report.Add($"{label}{name}: frames allocating, most bytes in one", $"{allocating[k]}, {worst[k]}");
        }
        report.Add($"{label}runs started / highest score shown", $"{bot.RunsStarted} / {maxScore}");
    }

    private static Kind KindOf(HeadlessGame game)
    {
        var c = game.Controls;
        return game.Hub.gameStage switch
        {
            GameStage.Playing => c.Slomo < 1 ? Kind.SlowMotion : Kind.Play,
            GameStage.GameOver => c.Slomo < 1 ? Kind.SlowMotion : c.DeathState != 0 ? Kind.Crash : Kind.GameOver,
            GameStage.DropIn => Kind.DropIn,
            _ => Kind.Other,
        };
    }
}
