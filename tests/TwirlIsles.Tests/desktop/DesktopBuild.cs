using System.Diagnostics;

namespace TwirlIsles.Tests.Desktop;

/// <summary>
/// The desktop app built once per test run (in the configuration the tests run in), and a way to run it
/// as a player's shell would: arguments as given, output captured, a time limit.
/// </summary>
public static class DesktopBuild
{
    private static readonly Lazy<string> appDll = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The built TwirlIsles.Desktop.dll; building it the first time it is asked for.</summary>
    public static string AppDll => appDll.Value;

    public static string RepoRoot { get; } = FindRoot();

    public sealed record Outcome(int ExitCode, string Output, string Error);

    /// <summary>
    /// Runs <paramref name="program"/> with the arguments and waits for it. <paramref name="environment"/>
    /// entries set a variable, or remove it when the value is null.
    /// </summary>
    public static Outcome Run(string program, IEnumerable<string> args, IDictionary<string, string> environment = null,
                              int timeoutMs = 60_000, string workingDirectory = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        if (environment != null)
            foreach (var (key, value) in environment)
                if (value == null) psi.Environment.Remove(key); else psi.Environment[key] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(program)} did not finish within {timeoutMs / 1000} s:\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string FindRoot()
    {
        string root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "TwirlIsles.slnx"))) root = Path.GetDirectoryName(root);
        return root ?? throw new InvalidOperationException("repository root not found");
    }

    private static string Build()
    {
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string project = Path.Combine(RepoRoot, "src", "TwirlIsles.Desktop", "TwirlIsles.Desktop.csproj");
        // The test host's MSBuild settings must not leak into the nested build.
        var env = Environment.GetEnvironmentVariables().Keys.Cast<string>()
            .Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase))
            .ToDictionary(k => k, _ => (string)null);
        // No build node may outlive the build: it would hold on to whatever the test run inherited.
        env["MSBUILDDISABLENODEREUSE"] = "1";
        var built = Run("dotnet", ["build", project, "-c", config, "--nologo", "-v", "q", "-nodeReuse:false"], env, 300_000);
        string dll = Path.Combine(RepoRoot, "src", "TwirlIsles.Desktop", "bin", config, "net10.0", "TwirlIsles.Desktop.dll");
        if (built.ExitCode != 0 || !File.Exists(dll))
            throw new InvalidOperationException("the desktop app did not build:\n" + built.Output + built.Error);
        return dll;
    }
}
