using TwirlIsles.Engine;

namespace TwirlIsles.Bench;

/// <summary>
/// What one save of the progress costs on this machine's disk: the record and its backup each written to a
/// fresh file, flushed and renamed into place, then the folder flushed. Saves happen at moments of the
/// game (the end of a run, an unlock, the sound button), never in a frame of play.
/// </summary>
public sealed class SaveBench : IBench
{
    public string Name => "save";

    public void Run(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "twirl-save-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var store = new FileSettingsStore(Path.Combine(dir, "save.txt"), FileOps.Default, TextWriter.Null);
            store.SetString("uc", string.Join("|", Enumerable.Repeat("1", 30)));
            int n = 0;
            report.MeasureFrames("one save (record + backup, flushed)", 20, 300, () => store.SetString("stats", $"{n++}|120|3|2|2|4|5|1"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
