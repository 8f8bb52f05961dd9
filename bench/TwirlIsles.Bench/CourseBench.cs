using System.Diagnostics;
using TwirlIsles.Game.Host;

namespace TwirlIsles.Bench;

/// <summary>
/// The course generator on its own: the bytes one recycled tile allocates (none are allowed during play)
/// and the time a million recycled tiles take headless.
/// </summary>
public sealed class CourseBench : IBench
{
    public string Name => "course";

    private const int Warmup = 20_000, Measured = 200_000, Million = 1_000_000;

    public void Run(BenchReport report)
    {
        var game = HeadlessGame.Create(seed: 11, recordSounds: false);
        var c = game.Controls;
        c.tutorial = false;
        c.score = 11; // past the point where bridges, water and signs begin
        BenchReport.Warm(Warmup, c.MoveNextPlatform);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++) c.MoveNextPlatform();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Add("bytes/MoveNextPlatform", (bytes / (double)Measured).ToString("0.###"));

        // Warmed past the runtime's recompiling of hot code: every round times the steady cost.
        var rounds = new double[BenchReport.Rounds];
        for (int r = 0; r < rounds.Length; r++)
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Million; i++) c.MoveNextPlatform();
            rounds[r] = watch.Elapsed.TotalMilliseconds;
        }
        report.AddSpread("ms per million tiles", rounds);
    }
}
