using System.Diagnostics;
using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Scenes;
using TwirlIsles.Game.Services;
using TwirlIsles.Tests.Services;

namespace TwirlIsles.Tests.EngineLayer;

/// <summary>
/// Every file the game reads or writes on the player's machine, met as something that is not a file, as
/// a read-only file or as Notepad writes it: no reader hangs or fills the memory, none replaces what it
/// could not read, and each says what it found.
/// </summary>
public class OddFileTests : TempFolderTests
{
    private readonly StringWriter report = new();

    public OddFileTests() : base("twirl-odd-") => Directory.CreateDirectory(dir);

    /// <summary>Each of the game's files: its name, and what the game does with it at a start and after.</summary>
    private static readonly Dictionary<string, (string file, Action<string, TextWriter> use)> Readers = new()
    {
        ["save"] = ("save.txt", (path, r) => new FileSettingsStore(path, FileOps.Default, r).SetString("stats", "5|0|0|0|2|1|1|1")),
        ["settings"] = (ServiceSettingsFile.DefaultFileName, (path, r) => ServiceSettingsFile.Load(path, r)),
        ["settings panel"] = (ServiceSettingsFile.DefaultFileName, (path, r) => ServiceSettingsFile.SaveOptions(path, new PlayerSettings { musicVolume = 0.5f }, r)),
        ["window"] = (WindowMemory.DefaultFileName, (path, r) =>
        {
            var memory = new WindowMemory(path, r);
            memory.Load();
            memory.Save();
        }),
        ["content"] = ("scene.json", (path, r) => ContentData.Load(Path.GetDirectoryName(path), r)),
    };

    public static TheoryData<string, string> NotFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var reader in Readers.Keys)
            foreach (var kind in new[] { "fifo", "/dev/zero", "folder" })
                data.Add(reader, kind);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(NotFiles))]
    public void A_file_that_is_not_one_is_refused_at_once_and_left_as_it_is(string reader, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev/zero as on Linux");
        var (file, use) = Readers[reader];
        string path = Path.Combine(dir, file);
        if (kind == "fifo") using (var mk = Process.Start("mkfifo", path)) mk.WaitForExit();
        else if (kind == "folder") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, kind);

        var run = Task.Run(() => use(path, report));
        bool done = run.Wait(TimeSpan.FromSeconds(10));
        // Frees a reader stuck opening the FIFO, so the test run can end.
        if (!done && kind == "fifo") using (File.OpenWrite(path)) { }
        Assert.True(done, $"the {reader} reader hung on a {kind}");
        Assert.Contains("not a regular file", report.ToString());
        switch (kind)
        {
            case "fifo": Assert.Equal(0, new FileInfo(path).Length); break;
            case "folder": Assert.True(Directory.Exists(path)); break;
            default: Assert.Equal(kind, new FileInfo(path).LinkTarget); break;
        }
    }

    [SkippableTheory]
    [InlineData("save")]
    [InlineData("settings panel")]
    [InlineData("window")]
    public void A_read_only_file_is_left_read_only_and_unchanged_and_that_is_reported(string reader)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var (file, use) = Readers[reader];
        string path = Path.Combine(dir, file);
        // A file of the reader's own making, then made read-only by the player.
        use(path, TextWriter.Null);
        var mode = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(path, mode);
        var before = File.ReadAllBytes(path);

        use(path, report);

        // Replacing it would have left a new file of the usual mode in its place.
        Assert.Equal(mode, File.GetUnixFileMode(path));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Contains("read-only", report.ToString());
    }

    [Fact]
    public void A_settings_file_with_a_byte_order_mark_keeps_the_players_values_when_the_panel_saves()
    {
        string path = Path.Combine(dir, ServiceSettingsFile.DefaultFileName);
        File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.Preamble, .. """{ "localProfile": { "name": "Mira" } }"""u8.ToArray()]);

        Assert.True(ServiceSettingsFile.SaveOptions(path, new PlayerSettings { musicVolume = 0.5f }, report));

        Assert.False(File.Exists(path + ".damaged"), "a sound file was taken for a damaged one");
        var s = ServiceSettingsFile.Load(path, report);
        Assert.Equal(("Mira", 0.5f), (s.profileName, s.options.musicVolume));
        Assert.Equal("", report.ToString());
    }
}
