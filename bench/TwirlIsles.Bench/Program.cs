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

    /// <summary>Median and bytes of a per-frame action run <paramref name="frames"/> times after a warm-up.</summary>
    public void MeasureFrames(string figure, int warmup, int frames, Action frame)
    {
        for (int i = 0; i < warmup; i++) frame();
        var times = new double[frames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        Add(figure + ": median µs/frame", times[frames / 2].ToString("0.0"));
        Add(figure + ": p99 µs/frame", times[(int)(frames * 0.99)].ToString("0.0"));
        Add(figure + ": bytes/frame", (bytes / (double)frames).ToString("0.##"));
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
