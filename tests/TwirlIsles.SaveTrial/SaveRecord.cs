using TwirlIsles.Engine;

namespace TwirlIsles.SaveTrial;

/// <summary>The record the trial saves: the number, then filler that depends on it, so a mixed-up record shows.</summary>
public static class SaveRecord
{
    public const string Key = "stats";

    public static string Of(long n) => n + "|" + string.Join("|", Enumerable.Range(1, 40).Select(i => (n * i) % 997));
}

/// <summary>Stops the write of one save at one of its moments, so the trial can kill it there.</summary>
internal sealed class PausingOps : FileOps
{
    private readonly int stop, onSave;
    private int seen;
    public int Save;

    public PausingOps(int stop, int onSave)
    {
        this.stop = stop;
        this.onSave = onSave;
    }

    public override void Reached(AtomicStep step, string path)
    {
        if (Save != onSave || seen++ != stop) return;
        Console.Out.WriteLine($"paused {step}");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }
}
