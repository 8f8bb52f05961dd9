namespace TwirlIsles.Engine;

/// <summary>
/// Failures of calls into the platform (game services, adverts, the browser, the audio device). The game
/// goes on without the call; each call that fails is reported once on its log (standard error unless told
/// otherwise), so a broken platform shows without flooding the log. Faults that only a fault of the game's
/// own code throws (a null reference, an index out of range, a bad cast) are not the platform's: they are not
/// caught, so they surface where they happen, in tests first.
/// </summary>
public sealed class PlatformFaults
{
    private readonly HashSet<string> reported = new();

    /// <summary>Where reports go.</summary>
    public TextWriter Log = Console.Error;

    /// <summary>Calls that failed and were reported, in order.</summary>
    public IReadOnlyCollection<string> Reported => reported;

    /// <summary>
    /// For a <c>catch (Exception e) when (faults.Caught("…", e))</c>: true (caught, reported once) for what a
    /// platform call can throw, false for a fault of the game's own code, which then goes on up.
    /// </summary>
    public bool Caught(string call, Exception e)
    {
        if (IsCodeFault(e)) return false;
        lock (reported)
        {
            if (!reported.Add(call)) return true;
        }
        try { Log.WriteLine($"Twirl Isles: {call} failed ({e.GetType().Name}: {e.Message}); the game goes on without it."); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        return true;
    }

    private static bool IsCodeFault(Exception e) =>
        e is NullReferenceException or IndexOutOfRangeException or InvalidCastException or ArrayTypeMismatchException;
}
