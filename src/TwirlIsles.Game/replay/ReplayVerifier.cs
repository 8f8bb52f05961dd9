using TwirlIsles.Game.Host;

namespace TwirlIsles.Game.Replays;

/// <summary>
/// Plays a replay again with the game's own rules, headless, in a fresh game of its own each time
/// (no window, sound device or clock), and gives what the run really reaches. Calls on different
/// threads do not meet.
/// </summary>
public static class ReplayVerifier
{
    public static RunOutcome Run(Replay replay)
    {
        if (replay == null) return RunOutcome.Failed("no replay");
        if (!ReplayPlayer.TryStart(replay, new GameOptions(), forWatching: false, out var player, out string error))
            return RunOutcome.Failed("impossible start: " + error);
        return player.PlayToEnd();
    }

    /// <summary>Parses and plays encoded replay bytes.</summary>
    public static RunOutcome Run(ReadOnlySpan<byte> bytes) =>
        Replay.TryParse(bytes, out var replay, out string error) ? Run(replay) : RunOutcome.Failed(error);
}
