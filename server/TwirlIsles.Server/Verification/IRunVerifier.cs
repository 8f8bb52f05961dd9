namespace TwirlIsles.Server.Verification;

/// <summary>What a replay really reaches when it is played again. <paramref name="AsRecorded"/> is false when
/// the replay plays to something other than the result written in it by the game that recorded it.</summary>
public readonly record struct ReplayResult(int Score, int Streak, bool AsRecorded = true);

/// <summary>The replay could not be read or played: it is not a run of this game.</summary>
public sealed class BadReplayException(string message) : Exception(message);

/// <summary>Plays submitted runs again with the game's own simulation.</summary>
public interface IRunVerifier
{
    /// <summary>A quick look at a replay when it is submitted: null if it reads as a run, else why not.
    /// Cheap enough for the API to call on every submission; the full replay is the worker's.</summary>
    string Check(ReadOnlySpan<byte> replay);

    /// <summary>Plays the run from its start to its end and reports its score and longest streak.
    /// Throws <see cref="BadReplayException"/> when the replay cannot be played.</summary>
    ReplayResult Replay(ReadOnlySpan<byte> replay, CancellationToken ct);
}
