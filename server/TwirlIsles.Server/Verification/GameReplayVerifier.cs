using TwirlIsles.Game.Replays;
using GameReplay = TwirlIsles.Game.Replays.Replay;

namespace TwirlIsles.Server.Verification;

/// <summary>Verifies runs with the game's own simulation: the replay is played headless in a fresh game,
/// exactly as the recording game played it.</summary>
public sealed class GameReplayVerifier : IRunVerifier
{
    public string Check(ReadOnlySpan<byte> replay) => GameReplay.TryParse(replay, out _, out string error) ? null : error;

    public ReplayResult Replay(ReadOnlySpan<byte> bytes, CancellationToken ct)
    {
        if (!GameReplay.TryParse(bytes, out var replay, out string error)) throw new BadReplayException(error);
        var outcome = ReplayVerifier.Run(replay);
        if (!outcome.Ok) throw new BadReplayException(outcome.Error);
        // The file also carries what the recording game reached, down to the hash of its state at the crash:
        // a replay that plays to anything else was not recorded as it claims.
        return new ReplayResult(outcome.Score, outcome.LongestStreak, AsRecorded: replay.Claimed == outcome);
    }
}
