namespace TwirlIsles.Server.Verification;

/// <summary>Stands in until the game's replay player is wired in: every replay is refused, so nothing
/// unverified ever reaches a board.</summary>
public sealed class UnavailableVerifier : IRunVerifier
{
    public string Check(ReadOnlySpan<byte> replay) => "this server cannot play replays yet";
    public ReplayResult Replay(ReadOnlySpan<byte> replay, CancellationToken ct) => throw new BadReplayException("no replay player");
}
