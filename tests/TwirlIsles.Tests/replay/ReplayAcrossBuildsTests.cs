using System.Globalization;
using TwirlIsles.Game.Host;
using TwirlIsles.Tests.Desktop;

namespace TwirlIsles.Tests.Replays;

/// <summary>
/// Runs recorded here (the test build, at whatever the JIT makes of it) played again in another process:
/// the replay checker built in Release, fully optimised from its first call, in a Turkish locale; and the
/// same checker compiled ahead of time, as the Linux release of the game is.
/// </summary>
public class ReplayAcrossBuildsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "twirl-across-" + Guid.NewGuid().ToString("N"));
    private static readonly string Project = Path.Combine(DesktopBuild.RepoRoot, "tools", "ReplayCheck", "ReplayCheck.csproj");

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Records eight runs of a wide window at the window's frame times into the folder; the lines the checker should print.</summary>
    private List<string> RecordRuns()
    {
        Directory.CreateDirectory(folder);
        var game = ReplayDeterminismTests.Returning(seed: 44, width: 1280, height: 720);
        var bot = new Bot(game, seed: 13) { SuperJumpChance = 0.5f, RestChance = 0.2f, BackToMenuChance = 0.4f, CrashAfterJumps = 14 };
        var runs = ReplayDeterminismTests.PlayRuns(game, bot, 8, ReplayDeterminismTests.AppFrame);
        var expected = new List<string>();
        for (int i = 0; i < runs.Count; i++)
        {
            string name = $"run{i:D2}.twrp";
            File.WriteAllBytes(Path.Combine(folder, name), runs[i].Encode());
            var c = runs[i].Claimed;
            expected.Add(string.Create(CultureInfo.InvariantCulture,
                $"{name} True {c.Score} {c.Tiles} {c.Gold} {c.LongestStreak} {c.Frames} {c.StateHash:x16}"));
        }
        return expected;
    }

    /// <summary>The test host's MSBuild settings must not leak into the nested build.</summary>
    private static Dictionary<string, string> NoMsBuild() => Environment.GetEnvironmentVariables().Keys.Cast<string>()
        .Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToDictionary(k => k, _ => (string)null);

    private static void AssertPrints(DesktopBuild.Outcome run, List<string> expected)
    {
        Assert.True(run.ExitCode == 0, run.Error);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("# optimized=True", lines[0]);
        Assert.Equal(expected, lines.Skip(1));
    }

    [Fact]
    public void Runs_recorded_in_this_build_replay_identically_in_a_release_build_in_another_process()
    {
        var expected = RecordRuns();
        var built = DesktopBuild.Run("dotnet", ["build", Project, "-c", "Release", "--nologo", "-v", "q"], NoMsBuild(), 300_000);
        Assert.True(built.ExitCode == 0, built.Output + built.Error);
        string dll = Path.Combine(DesktopBuild.RepoRoot, "tools", "ReplayCheck", "bin", "Release", "net10.0", "ReplayCheck.dll");
        var env = new Dictionary<string, string>
        {
            ["DOTNET_TieredCompilation"] = "0", ["LANG"] = "tr_TR.UTF-8", ["LC_ALL"] = "tr_TR.UTF-8",
            ["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = null,
        };
        AssertPrints(DesktopBuild.Run("dotnet", [dll, folder], env, 120_000), expected);
    }

    [Fact]
    public void Runs_recorded_in_this_build_replay_identically_compiled_ahead_of_time()
    {
        var expected = RecordRuns();
        string output = Path.Combine(folder, "aot");
        string rid = (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx-" : "linux-")
            + (System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.Arm64 ? "arm64" : "x64");
        var published = DesktopBuild.Run("dotnet", ["publish", Project, "-c", "Release", "-r", rid, "-p:PublishAot=true", "-o", output, "--nologo", "-v", "q"],
            NoMsBuild(), 600_000);
        Assert.True(published.ExitCode == 0, published.Output + published.Error);
        string exe = Path.Combine(output, OperatingSystem.IsWindows() ? "ReplayCheck.exe" : "ReplayCheck");
        AssertPrints(DesktopBuild.Run(exe, [folder], null, 120_000), expected);
    }
}
