using System.Diagnostics;
using System.Globalization;

namespace TwirlIsles.Bench;

/// <summary>
/// How fast the real app starts in a window: launch to the first frame on screen, to the intro's first
/// step and to the main menu taking input, and the peak memory, each the median (and range) of several
/// launches. Measured from outside: the app, started with TWIRL_STARTUP_TRACE=1, prints the moments it
/// reaches. "first start" paints the art and synthesises the sound (an empty cache); "later starts" read
/// them back; "bare window" is the renderer's test scene, the floor any start stands on.
/// Needs a display (DISPLAY, e.g. a virtual X server) and builds the desktop app in Release if it must.
/// </summary>
public sealed class StartupBench : IBench
{
    private const int Runs = 5;
    private static readonly string[] Moments = { "first-frame", "intro", "menu-input" };

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Add("skipped", "no DISPLAY to open a window on");
            return;
        }
        string app = DesktopApp();
        if (app == null)
        {
            report.Add("skipped", "the desktop app could not be built");
            return;
        }
        string root = Path.Combine(Path.GetTempPath(), "twirl-startup-" + Environment.ProcessId);
        try
        {
            Measure(report, "bare window", Runs, _ => new[] { "--test-scene", "--frames", "30" });
            Measure(report, "first start", 3, i => new[] { "--frames", "240", "--settings", Path.Combine(root, "cold" + i, "save.txt") });
            string warm = Path.Combine(root, "warm", "save.txt");
            Launch(app, new[] { "--frames", "30", "--settings", warm });   // fills the cache
            Thread.Sleep(1500);                                            // the cache is written beside the game
            Measure(report, "later starts", Runs, _ => new[] { "--frames", "240", "--settings", warm });
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }

        void Measure(BenchReport r, string what, int runs, Func<int, string[]> args)
        {
            var figures = new Dictionary<string, List<double>>();
            for (int i = 0; i < runs; i++)
                foreach (var (k, v) in Launch(app, args(i)))
                    (figures.TryGetValue(k, out var l) ? l : figures[k] = new List<double>()).Add(v);
            foreach (var m in Moments.Append("peak-mb"))
            {
                if (!figures.TryGetValue(m, out var values)) continue;
                values.Sort();
                string unit = m == "peak-mb" ? "peak MB" : $"launch to {m} (s)";
                string f = m == "peak-mb" ? "0" : "0.00";
                r.Add($"{what}: {unit}", $"{values[values.Count / 2].ToString(f, CultureInfo.InvariantCulture)} " +
                                         $"(range {values[0].ToString(f, CultureInfo.InvariantCulture)}–{values[^1].ToString(f, CultureInfo.InvariantCulture)}, {values.Count} runs)");
            }
        }
    }

    /// <summary>Starts the app once; the moments it printed (seconds since launch) and its peak memory.</summary>
    private static List<(string, double)> Launch(string app, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["TWIRL_STARTUP_TRACE"] = "1";
        double launched = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var found = new List<(string, double)>();
        string line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            if (parts.Length < 3 || parts[0] != "startup") continue;
            if (!double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) continue;
            found.Add((parts[1], parts[1] == "peak-mb" ? v : v - launched));
        }
        if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
        return found;
    }

    /// <summary>The Release build of the desktop app, built first if it is not there.</summary>
    private static string DesktopApp()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TwirlIsles.slnx"))) dir = dir.Parent;
        if (dir == null) return null;
        string project = Path.Combine(dir.FullName, "src", "TwirlIsles.Desktop");
        var build = Process.Start(new ProcessStartInfo("dotnet", new[] { "build", project, "-c", "Release", "-nologo", "-v", "q" })
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        string dll = Path.Combine(project, "bin", "Release", "net10.0", "TwirlIsles.Desktop.dll");
        return build.ExitCode == 0 && File.Exists(dll) ? dll : null;
    }
}
