using System.Collections.Concurrent;
using System.Text;
using TwirlIsles.Server.Verification;

namespace TwirlIsles.Server.Tests;

/// <summary>A verifier for the server's own tests, over a tiny replay of its own: "run:SCORE:STREAK:TAG".
/// It counts how often each replay was played, and a test can make a play wait.</summary>
public sealed class TestVerifier : IRunVerifier
{
    public readonly ConcurrentDictionary<string, int> Plays = new();
    /// <summary>Called before each play (on the worker's thread).</summary>
    public Action<string> BeforePlay = _ => { };

    public static byte[] Replay(int score, int streak, string tag = null) =>
        Encoding.ASCII.GetBytes($"run:{score}:{streak}:{tag ?? Guid.NewGuid().ToString("N")}");

    public string Check(ReadOnlySpan<byte> replay) => Parse(replay) is null ? "not a run" : null;

    public ReplayResult Replay(ReadOnlySpan<byte> replay, CancellationToken ct)
    {
        var parts = Parse(replay) ?? throw new BadReplayException("not a run");
        string text = Encoding.ASCII.GetString(replay);
        BeforePlay(text);
        Plays.AddOrUpdate(text, 1, (_, n) => n + 1);
        return new ReplayResult(parts.Score, parts.Streak);
    }

    static (int Score, int Streak)? Parse(ReadOnlySpan<byte> replay)
    {
        var parts = Encoding.ASCII.GetString(replay).Split(':');
        return parts.Length == 4 && parts[0] == "run" && int.TryParse(parts[1], out int score) && int.TryParse(parts[2], out int streak)
            ? (score, streak) : null;
    }
}
