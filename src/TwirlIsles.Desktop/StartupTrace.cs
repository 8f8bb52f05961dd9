using System.Globalization;

namespace TwirlIsles.Desktop;

/// <summary>
/// With <c>TWIRL_STARTUP_TRACE=1</c> in the environment the app prints when it reaches each moment of its
/// start, as Unix time in seconds on standard output (<c>startup window 1766631234.512</c>), and its peak
/// memory when it ends, so the startup benchmark can time launch to first frame, to the intro and to the
/// main menu from outside. Without the variable it prints nothing.
/// </summary>
internal static class StartupTrace
{
    public const string Variable = "TWIRL_STARTUP_TRACE";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly HashSet<string> Seen = new();

    /// <summary>Prints the moment, the first time it is reached.</summary>
    public static void Mark(string moment)
    {
        if (!On || !Seen.Add(moment)) return;
        double now = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        Console.WriteLine($"startup {moment} {now.ToString("0.000", CultureInfo.InvariantCulture)} {Status("VmRSS:")}");
    }

    /// <summary>Prints the process's peak resident memory in MB (Linux only).</summary>
    public static void PeakMemory()
    {
        if (On) Console.WriteLine($"startup peak-mb {Status("VmHWM:")}");
    }

    /// <summary>A memory figure of /proc/self/status in MB, or "?" where there is none.</summary>
    private static string Status(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(key, StringComparison.Ordinal))
                {
                    var kb = long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    return (kb / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return "?";
    }
}
