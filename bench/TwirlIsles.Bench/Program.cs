using System.Diagnostics;
using System.Reflection;

namespace TwirlIsles.Bench;

/// <summary>A benchmark: measures something and reports its figures.</summary>
public interface IBench
{
    string Name { get; }
    void Run(BenchReport report);
}

/// <summary>Collects the figures of a benchmark run and prints them as a table.</summary>
public sealed class BenchReport
{
    private readonly List<(string bench, string figure, string value)> rows = new();
    public string Current = "";

    public void Add(string figure, string value) => rows.Add((Current, figure, value));

    /// <summary>Rounds each figure is measured in; its median and spread are over the rounds.</summary>
    public const int Rounds = 5;

    /// <summary>
    /// Wall time a warm-up runs at least: past the runtime's delay before it recompiles hot code with full
    /// optimisation (tiered compilation), so the rounds time the code a player's session runs.
    /// </summary>
    public static readonly TimeSpan WarmTime = TimeSpan.FromSeconds(2);

    /// <summary>Calls <paramref name="frame"/> until both the count and <see cref="WarmTime"/> have passed.</summary>
    public static void Warm(int atLeast, Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < atLeast || clock.Elapsed < WarmTime; i++) frame();
    }

    /// <summary>
    /// A per-frame action warmed past tiered compilation (or, with <paramref name="cold"/>, timed from its first
    /// call, for a state that does not last), then timed over <see cref="Rounds"/> rounds of
    /// <paramref name="frames"/> calls: the median of the rounds' medians with their spread, and the bytes.
    /// </summary>
    public void MeasureFrames(string figure, int warmup, int frames, Action frame, bool cold = false)
    {
        if (cold) for (int i = 0; i < warmup; i++) frame();
        else Warm(warmup, frame);
        var medians = new double[Rounds];
        var p99s = new double[Rounds];
        long bytes = 0;
        var times = new double[frames];
        for (int r = 0; r < Rounds; r++)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                frame();
                times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            Array.Sort(times);
            medians[r] = times[frames / 2];
            p99s[r] = times[(int)(frames * 0.99)];
        }
        string label = cold ? figure + " (cold code)" : figure;
        AddSpread(label + ": median µs/frame", medians);
        AddSpread(label + ": p99 µs/frame", p99s);
        Add(label + ": bytes/frame", (bytes / (double)(frames * Rounds)).ToString("0.##"));
    }

    /// <summary>The median of the rounds' values and their range: "1.9 (1.8-2.3, 5 rounds)".</summary>
    public void AddSpread(string figure, double[] rounds)
    {
        var sorted = rounds.OrderBy(v => v).ToArray();
        Add(figure, $"{sorted[sorted.Length / 2]:0.0} ({sorted[0]:0.0}-{sorted[^1]:0.0}, {sorted.Length} rounds)");
    }

    public void Print()
    {
        int w1 = Math.Max(5, rows.Count == 0 ? 5 : rows.Max(r => r.bench.Length));
        int w2 = Math.Max(6, rows.Count == 0 ? 6 : rows.Max(r => r.figure.Length));
        foreach (var (b, f, v) in rows) Console.WriteLine($"{b.PadRight(w1)}  {f.PadRight(w2)}  {v}");
    }
}

public static class Program
{
    /// <summary>Runs every benchmark, or those whose names contain one of the arguments.</summary>
    public static int Main(string[] args)
    {
        var report = new BenchReport();
        var benches = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t))
            .Where(b => args.Length == 0 || args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(b => b.Name);
        foreach (var b in benches)
        {
            report.Current = b.Name;
            b.Run(report);
        }
        report.Print();
        return 0;
    }
}
