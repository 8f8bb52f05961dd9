/*
 * Runs the built desktop app as a separate process and judges it by exit code, standard output and
 * standard error. Every test goes through App, which takes the display away and points HOME at the
 * test's own temporary folder. The expected version is read from the project file, so raising it
 * there needs no change here.
 */
using System.Text.RegularExpressions;

namespace TwirlIsles.Tests.Desktop;

/// <summary>
/// The app's command line as a player meets it: --version and --help answer and quit, and a malformed
/// option is a clear error with a non-zero exit, before any window opens. The app runs with no display,
/// so an attempt to open a window would end differently (exit 1, "could not start").
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string tempDir = Path.Combine(Path.GetTempPath(), "twirl-cli-" + Guid.NewGuid().ToString("N")[..8]);

    public CommandLineTests() { Directory.CreateDirectory(tempDir); }

    /// <summary>
    /// A folder that cannot be deleted for an I/O reason does not fail a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(tempDir, true); } catch (IOException) { } }

    /// <summary>
    /// A null value removes the variable. Without XDG_DATA_HOME, the user's data folder follows
    /// HOME into tempDir, where the help test looks for it. AppDll is evaluated before Run starts,
    /// so a first build does not count against the 30 seconds.
    /// </summary>
    private DesktopBuild.Outcome App(params string[] args) =>
        DesktopBuild.Run("dotnet", [DesktopBuild.AppDll, .. args],
            new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["HOME"] = tempDir, ["XDG_DATA_HOME"] = null },
            timeoutMs: 30_000);

    private static string ProjectVersion()
    {
        string project = File.ReadAllText(Path.Combine(DesktopBuild.RepoRoot, "src", "TwirlIsles.Desktop", "TwirlIsles.Desktop.csproj"));
        var m = Regex.Match(project, "<Version>([^<]+)</Version>");
        Assert.True(m.Success, "the desktop project sets no <Version>");
        return m.Groups[1].Value.Trim();
    }

    [Fact]
    public void Version_prints_the_project_files_version_and_quits()
    {
        var run = App("--version");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(ProjectVersion(), run.Output.Trim());
        Assert.Equal("", run.Error);
    }

    [Fact]
    public void Help_lists_every_option_on_one_line_with_its_meaning()
    {
        var run = App("--help");
        Assert.Equal(0, run.ExitCode);
        var lines = run.Output.Split('\n');
        string[] options = ["--width", "--height", "--fullscreen", "--settings", "--services", "--seed",
                            "--screenshot", "--frames", "--test-scene", "--leaderboard-server", "--watch", "--help", "--version"];
        foreach (string name in options)
        {
            // Allows short forms before the name, as in "  -h, --help". Two matching lines make
            // SingleOrDefault throw, so an option listed twice fails as well.
            var line = lines.SingleOrDefault(l => Regex.IsMatch(l, $@"^\s+(-\S+, )*{Regex.Escape(name)}\b"));
            Assert.True(line != null, $"--help does not list {name}:\n{run.Output}");
            Assert.Matches(@"\S\s{2,}\w", line); // the name, then its one-line description
        }
        Assert.Contains(ProjectVersion(), run.Output);
        Assert.False(Directory.Exists(Path.Combine(tempDir, ".local")), "--help touched the save folder");
    }

    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--width abc", "--width needs a whole number from 1 to 16384")]
    [InlineData("--height 0", "--height needs a whole number from 1 to 16384")]
    [InlineData("--frames -3", "--frames needs a whole number")]
    [InlineData("--seed 12x", "--seed needs a whole number")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--settings --fullscreen", "--settings")]
    [InlineData("stray", "'stray'")]
    [InlineData("--leaderboard-server http://boards.example.org", "must be an https address")]
    public void A_malformed_option_is_an_error_before_any_window(string args, string message)
    {
        string save = Path.Combine(tempDir, "save.txt");
        // The save option comes last, so the bare "--screenshot" case becomes "--screenshot
        // --settings <path>": an option name stands where its value should be.
        var run = App([.. args.Split(' '), "--settings", save]);
        // Code 2 marks a refused command line, apart from the 1 of a failed start.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        Assert.Contains("--help", run.Error);
        Assert.DoesNotContain("could not start", run.Error);
        Assert.Equal("", run.Output);
        Assert.False(File.Exists(save), "a save was written for a command line that was refused");
    }
}
