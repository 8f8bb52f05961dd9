using System.Diagnostics;
using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

/// <summary>
/// The save on a player's disk as it really turns up: left half-written by a kill, unreadable, replaced by
/// something that is not a file, linked elsewhere or made read-only. None of them may cost progress,
/// crash the start or hang it.
/// </summary>
public class SaveFileFaultTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "twirl-faults-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter report = new();
    private string Save => Path.Combine(dir, "save.txt");

    public SaveFileFaultTests() { Directory.CreateDirectory(dir); }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private FileSettingsStore Open(FileOps ops = null) => new(Save, ops ?? new FileOps(), report);

    /// <summary>The bytes a store writes for one "stats" value, made in a folder of their own.</summary>
    private byte[] RecordOf(string stats)
    {
        string other = Path.Combine(dir, "maker", "save.txt");
        new FileSettingsStore(other, new FileOps(), TextWriter.Null).SetString("stats", stats);
        var bytes = File.ReadAllBytes(other);
        Directory.Delete(Path.GetDirectoryName(other), true);
        return bytes;
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs the start on another thread: a start that hangs fails the test instead of the run.</summary>
    private T Within<T>(Func<T> start, string what)
    {
        var task = Task.Run(start);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), what + " hung the start");
        return task.Result;
    }

    [Fact]
    public void A_record_left_only_in_the_temporary_file_is_promoted_and_no_later_crash_rolls_it_back()
    {
        // A kill between an older version's two renames: the newest record is only in save.txt.tmp.
        File.WriteAllBytes(Save + ".bak", RecordOf("5|0|0|0|2|1|1|1"));
        File.WriteAllBytes(Save + ".tmp", RecordOf("7005|0|0|0|2|1|1|1"));

        var store = Open();
        Assert.Equal("7005|0|0|0|2|1|1|1", store.GetString("stats", ""));
        Assert.True(File.Exists(Save), "the recovered record was not promoted to the save");

        // The power goes at every step of the next save in turn: the newest record always comes back.
        for (int crashAfter = 0; crashAfter < 6; crashAfter++)
        {
            Open(new CrashingOps(crashAfter)).SetString("stats", "7010|0|0|0|2|1|1|1");
            string back = Open().GetString("stats", "lost");
            Assert.Contains(back, new[] { "7005|0|0|0|2|1|1|1", "7010|0|0|0|2|1|1|1" });
            Open().SetString("stats", "7005|0|0|0|2|1|1|1");
        }
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_left_untouched_and_never_overwritten()
    {
        File.WriteAllBytes(Save, RecordOf("7005|0|0|0|2|1|1|1"));
        File.WriteAllBytes(Save + ".bak", RecordOf("5|0|0|0|2|1|1|1"));
        var before = File.ReadAllBytes(Save);

        var store = Open(new UnreadableOps(Save));
        store.SetString("stats", "9|0|0|0|2|1|1|1");
        store.SetString("uc", "1|1|0|0|0|0|0|0");

        Assert.Equal(before, File.ReadAllBytes(Save));
        Assert.Equal("9|0|0|0|2|1|1|1", store.GetString("stats", ""));
        Assert.Contains("save.txt", report.ToString());
        Assert.Contains("not be saved", report.ToString());
        Assert.Equal("7005|0|0|0|2|1|1|1", Open().GetString("stats", ""));
    }

    [Fact]
    public void A_save_recovered_from_its_backup_is_reported_once()
    {
        File.WriteAllBytes(Save + ".bak", RecordOf("40|0|0|0|2|1|1|1"));
        File.WriteAllText(Save, "twirl-isles-settings 1\nstats\t4X|0\t00000000\n");
        var store = Open();
        store.SetString("uc", "1|1|0|0|0|0|0|0");
        store.SetString("uc", "1|1|1|0|0|0|0|0");
        Assert.Equal("40|0|0|0|2|1|1|1", store.GetString("stats", ""));
        Assert.Single(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("backup", report.ToString());
    }

    [SkippableTheory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_save_that_is_not_a_file_is_refused_at_once_and_left_alone(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices and FIFOs as here exist on Linux");
        if (kind == "fifo") MakeFifo(Save);
        else if (kind == "folder") Directory.CreateDirectory(Save);
        else File.CreateSymbolicLink(Save, kind);
        File.WriteAllBytes(Save + ".bak", RecordOf("5|0|0|0|2|1|1|1"));
        try
        {
            var store = Within(() => Open(), kind);
            store.SetString("stats", "6|0|0|0|2|1|1|1");
            Assert.Equal("6|0|0|0|2|1|1|1", store.GetString("stats", ""));
            Assert.Contains("not a regular file", report.ToString());
            Assert.True(kind == "folder" ? Directory.Exists(Save) : !File.Exists(Save) || new FileInfo(Save).Length == 0 || kind.StartsWith("/dev"));
            if (kind.StartsWith("/dev")) Assert.Equal(kind, new FileInfo(Save).LinkTarget);
        }
        finally
        {
            // Frees a start that is stuck opening the FIFO for reading, so the test run can end.
            if (kind == "fifo" && report.ToString().Length == 0) using (File.OpenWrite(Save)) { }
        }
    }

    [SkippableFact]
    public void A_linked_save_is_written_through_to_its_target()
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need rights on Windows");
        string real = Path.Combine(dir, "synced", "real-save.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(real));
        File.WriteAllBytes(real, RecordOf("5|0|0|0|2|1|1|1"));
        File.CreateSymbolicLink(Save, real);

        Open().SetString("stats", "6|0|0|0|2|1|1|1");
        Open().SetString("stats", "7|0|0|0|2|1|1|1");

        Assert.Equal(real, new FileInfo(Save).LinkTarget);
        Assert.Equal("7|0|0|0|2|1|1|1", new FileSettingsStore(real, new FileOps(), TextWriter.Null).GetString("stats", ""));
        Assert.Equal("7|0|0|0|2|1|1|1", Open().GetString("stats", ""));
    }

    [SkippableFact]
    public void A_read_only_save_stays_read_only_and_unchanged_and_the_refusal_is_reported()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        File.WriteAllBytes(Save, RecordOf("5|0|0|0|2|1|1|1"));
        var mode = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(Save, mode);
        var before = File.ReadAllBytes(Save);

        var store = Open();
        store.SetString("stats", "6|0|0|0|2|1|1|1");
        store.SetString("stats", "7|0|0|0|2|1|1|1");

        Assert.Equal("7|0|0|0|2|1|1|1", store.GetString("stats", ""));
        Assert.Equal(mode, File.GetUnixFileMode(Save));
        Assert.Equal(before, File.ReadAllBytes(Save));
        Assert.Contains("read-only", report.ToString());
        Assert.Single(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>File operations whose reads of one file fail as a bad disk or a denied permission does.</summary>
    private sealed class UnreadableOps : FileOps
    {
        private readonly string broken;
        public UnreadableOps(string broken) { this.broken = broken; }

        public override FileReadResult Read(string path, int maxBytes) =>
            path == broken ? FileReadResult.Failed(FileReadStatus.Unreadable, "Input/output error") : base.Read(path, maxBytes);
    }
}

/// <summary>File operations that "lose power" after a number of completed steps; a torn write leaves half a file.</summary>
internal sealed class CrashingOps : FileOps
{
    private int stepsLeft;
    public CrashingOps(int steps) { stepsLeft = steps; }

    public override void WriteNew(string path, byte[] data)
    {
        if (stepsLeft-- <= 0)
        {
            base.WriteNew(path, data.AsSpan(0, data.Length / 2).ToArray());
            throw new IOException("power lost while writing");
        }
        base.WriteNew(path, data);
    }

    public override void Move(string from, string to)
    {
        if (stepsLeft-- <= 0) throw new IOException("power lost before renaming");
        base.Move(from, to);
    }
}
