/*
 * Checks that FileSettingsStore keeps string settings on disk through restarts, interrupted writes
 * and damage. A restart is played by building a second store on the same path, so what it returns
 * comes from the file and not from the first store's memory. Each test works in its own temporary
 * folder, which Dispose removes.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

public class FileSettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "twirl-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "save.txt");

    public void Dispose()
    {
        // A folder that was never made is fine here, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        var a = new FileSettingsStore(FilePath);
        a.SetString("stats", "12|3|0|1|2|1|1|1");
        // The file is kept in lines, so a raw line break in a value would split its record.
        a.SetString("odd", "tab\there\nnew line \\ done");
        var b = new FileSettingsStore(FilePath);
        Assert.Equal("12|3|0|1|2|1|1|1", b.GetString("stats", ""));
        Assert.Equal("tab\there\nnew line \\ done", b.GetString("odd", ""));
        Assert.Equal("dflt", b.GetString("missing", "dflt"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_write_interrupted_at_any_point_leaves_the_old_or_the_new_record(int crashAfter)
    {
        new FileSettingsStore(FilePath).SetString("stats", "old");
        var crashing = new FileSettingsStore(FilePath, new CrashingOps(crashAfter));
        // Nothing is caught here, so a failure inside the write must not leave SetString.
        crashing.SetString("stats", "new");
        var reread = new FileSettingsStore(FilePath).GetString("stats", "lost");
        Assert.Contains(reread, new[] { "old", "new" });
    }

    [Fact]
    public void A_damaged_file_is_read_as_far_as_it_is_sound()
    {
        var s = new FileSettingsStore(FilePath);
        s.SetString("uc", "1|1|0");
        s.SetString("stats", "40|7|2|3|2|1|1|1");
        // Corrupt the "stats" line in the main file; the backup still has the version before the last write.
        var lines = File.ReadAllLines(FilePath).ToList();
        int i = lines.FindIndex(l => l.StartsWith("stats"));
        lines[i] = lines[i].Replace("40|7", "4X|7");
        File.WriteAllLines(FilePath, lines);
        var reread = new FileSettingsStore(FilePath);
        Assert.True(reread.RecoveredFromDamage);
        Assert.Equal("1|1|0", reread.GetString("uc", ""));
        // Falling back to "gone" passes too: only the altered text must not come back.
        Assert.NotEqual("4X|7|2|3|2|1|1|1", reread.GetString("stats", "gone"));
    }

    [Fact]
    public void Garbage_in_place_of_the_file_reads_as_no_settings()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(FilePath, new byte[] { 0xFF, 0x00, 0x13, 0x37, (byte)'\n', (byte)'x' });
        var s = new FileSettingsStore(FilePath);
        Assert.Equal("none", s.GetString("stats", "none"));
        // The store must still be able to write where it found nothing readable.
        s.SetString("stats", "1");
        Assert.Equal("1", new FileSettingsStore(FilePath).GetString("stats", ""));
    }
}
