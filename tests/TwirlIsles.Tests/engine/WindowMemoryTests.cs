/*
 * Checks the path of a window placement from the reports of a running game, through WindowMemory,
 * into a small JSON file and back out at the next start. The tests either play whole starts with a
 * headless game, whose closing does the saving, or write the file by hand and call Load or Save
 * directly. A fresh WindowMemory on the same path stands for the next start. Whatever goes wrong
 * is expected as text in the shared errors writer, not as an exception.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Tests.Services;

namespace TwirlIsles.Tests.EngineLayer;

/// <summary>The window's size, position and full-screen state, kept between starts in a file beside the save.</summary>
public class WindowMemoryTests : TempFolderTests
{
    /// <summary>
    /// Shared by the memories of one test; xUnit builds a new instance for each case, so it starts
    /// empty every time.
    /// </summary>
    private readonly StringWriter errors = new();

    public WindowMemoryTests() : base("twirl-window-") { }

    private string FilePath => Path.Combine(dir, WindowMemory.DefaultFileName);

    private HeadlessGame Start(WindowMemory memory) =>
        HeadlessGame.Create(configure: o => o.WindowMemory = memory, recordSounds: false);

    [Theory]
    // On a 1920×1080 monitor at (0, 0): left where it fits; slid back in from past the right or bottom edge;
    // larger than the monitor: at its top-left corner. On a second monitor to the right, the same there.
    [InlineData(730, 120, 540, 960, 0, 0, 730, 120)]
    [InlineData(730, 120, 1600, 900, 0, 0, 320, 120)]
    [InlineData(100, 600, 1280, 720, 0, 0, 100, 360)]
    [InlineData(-50, 10, 2400, 1200, 0, 0, 0, 0)]
    [InlineData(2500, 100, 1600, 900, 1920, 0, 2240, 100)]
    public void A_window_opened_larger_than_it_was_left_is_slid_back_onto_its_monitor(int x, int y, int width, int height,
        int monitorX, int monitorY, int expectedX, int expectedY)
    {
        // The far edge sets the limit: at width 1600 the largest x is 1920 − 1600 = 320, and on
        // the second monitor 1920 + 1920 − 1600 = 2240. Only the position may change; the size is
        // kept even when it is larger than the monitor.
        var kept = new WindowPlacement(x, y, width, height, false).KeptOn(monitorX, monitorY, 1920, 1080);
        Assert.Equal(new WindowPlacement(expectedX, expectedY, width, height, false), kept);
    }

    [Fact]
    public void The_window_comes_back_as_the_player_left_it_and_leaves_full_screen_for_the_window_they_had()
    {
        var memory = new WindowMemory(FilePath, errors);
        // There is no file yet, so the default comes back, and without a complaint, as the check
        // of errors at the end shows.
        Assert.Equal(WindowPlacement.Default, memory.Load());
        var game = Start(memory);
        game.ReportWindow(100, 80, 1280, 720);
        game.Step();
        // Minimised, then full screen on a 1920×1080 monitor: neither is the window to come back to.
        game.ReportWindow(100, 80, 1, 1, minimised: true);
        // Full screen is remembered as a flag beside the last windowed placement, so the file must
        // hold 100, 80, 1280 × 720 with true, not 0, 0, 1920 × 1080.
        game.ReportWindow(0, 0, 1920, 1080, fullscreen: true);
        game.Session.Close();

        var next = new WindowMemory(FilePath, errors);
        Assert.Equal(new WindowPlacement(100, 80, 1280, 720, true), next.Load());

        // The next start leaves full screen and moves the window; the one after opens it there.
        var again = Start(next);
        again.ReportWindow(0, 0, 1920, 1080, fullscreen: true);
        // The windowed report after the full-screen one clears the flag and replaces the
        // placement.
        again.ReportWindow(300, 200, 1600, 900);
        again.Session.Close();
        Assert.Equal(new WindowPlacement(300, 200, 1600, 900, false), new WindowMemory(FilePath, errors).Load());
        Assert.Equal("", errors.ToString());
        // A leftover .tmp file would mean that a save did not finish its rename.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_start_that_never_moves_the_window_leaves_the_file_alone()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{\"x\": 5, \"y\": 6, \"width\": 800, \"height\": 600, \"fullscreen\": false}");
        var memory = new WindowMemory(FilePath, errors);
        var game = Start(memory);
        // Loading gives the memory the same placement as the report below, so there is nothing new
        // to save.
        memory.Load();
        game.ReportWindow(5, 6, 800, 600);
        // The old time is set just before closing: a rewrite by Close would stamp the file with
        // the current year.
        File.SetLastWriteTimeUtc(FilePath, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        game.Session.Close();
        Assert.Equal(2020, File.GetLastWriteTimeUtc(FilePath).Year);
    }

    /// <summary>
    /// File text, placement expected, and words the message must contain. Width and height fall
    /// back one by one, to 540 and 960, while the position counts only as a pair: an x without a y,
    /// or an x of 1e12, leaves both Unplaced. Text that is no JSON object, is cut short or is too
    /// long gives the whole default.
    /// </summary>
    public static TheoryData<string, WindowPlacement, string> Damaged => new()
    {
        { "{\"x\": 10, \"y\": 20, \"width\": \"wide\", \"height\": 700, \"fullscreen\": true}", new(10, 20, 540, 700, true), "\"width\"" },
        { "{\"x\": 10, \"y\": 20, \"width\": 99999, \"height\": 700}", new(10, 20, 540, 700, false), "\"width\"" },
        { "{\"width\": 800, \"height\": 12}", new(WindowPlacement.Unplaced, WindowPlacement.Unplaced, 800, 960, false), "\"height\"" },
        { "{\"width\": 800.5, \"height\": 600}", new(WindowPlacement.Unplaced, WindowPlacement.Unplaced, 540, 600, false), "\"width\"" },
        { "{\"x\": 10, \"width\": 800, \"height\": 600, \"fullscreen\": \"yes\"}", new(WindowPlacement.Unplaced, WindowPlacement.Unplaced, 800, 600, false), "\"fullscreen\"" },
        { "{\"x\": 1e12, \"y\": 5, \"width\": 800, \"height\": 600}", new(WindowPlacement.Unplaced, WindowPlacement.Unplaced, 800, 600, false), "\"x\"" },
        { "[1280, 720]", WindowPlacement.Default, "not a JSON object" },
        { "{\"width\": 1280, \"height\": 72", WindowPlacement.Default, "not readable JSON" },
        { "", WindowPlacement.Default, "not readable JSON" },
        { "{\"width\": 1280, \"height\": 720, \"note\": \"" + new string('a', 5000) + "\"}", WindowPlacement.Default, "too large" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_value_that_cannot_be_used_keeps_its_default_and_says_so(string text, WindowPlacement expected, string named)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, text);
        Assert.Equal(expected, new WindowMemory(FilePath, errors).Load());
        string said = errors.ToString();
        // The message has to name the file as well as the value, so that a player can find what to
        // mend.
        Assert.Contains(FilePath, said);
        Assert.Contains(named, said);
    }

    [Fact]
    public void A_file_that_cannot_be_written_keeps_the_old_one_and_says_so()
    {
        // The placement's path is taken by a folder: the rename over it fails.
        Directory.CreateDirectory(FilePath);
        var memory = new WindowMemory(FilePath, errors);
        // Gives the memory a placement that differs from the default, so that Save has something
        // to write.
        memory.Report(1, 2, 800, 600, false, false);
        Assert.False(memory.Save());
        Assert.True(Directory.Exists(FilePath));
        Assert.Contains("could not be written", errors.ToString());
        // The temporary file has to be removed even when the rename fails.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
