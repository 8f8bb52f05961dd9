using System.Security.Cryptography;
using Npgsql;

namespace TwirlIsles.Server.Data;

public enum RunStatus : short { Pending = 0, Verified = 1, Rejected = 2 }

public static class RejectReason
{
    /// <summary>The replay played to another score or streak than the one claimed.</summary>
    public const string Mismatch = "mismatch";
    /// <summary>The replay could not be played at all.</summary>
    public const string BadReplay = "bad-replay";
    /// <summary>Verification kept failing (its workers died) and was given up.</summary>
    public const string Failed = "failed";
}

public sealed record RunInfo(long RunId, RunStatus Status, int Score, int Streak, string Reason);

public enum SubmitOutcome { Queued, AlreadySubmitted, TooManyPending }

/// <summary>Submitted runs and the verification queue they wait in.</summary>
public sealed class RunStore(NpgsqlDataSource db, TimeProvider clock)
{
    public async Task<(SubmitOutcome Outcome, long RunId, RunStatus Status)> SubmitAsync(
        Guid player, byte[] replay, int score, int streak, int maxPending, CancellationToken ct)
    {
        byte[] hash = SHA256.HashData(replay);
        var existing = await FindAsync(player, hash, ct);
        if (existing is { } found) return (SubmitOutcome.AlreadySubmitted, found.RunId, found.Status);

        // The run and its queue row go in together, and only while the player has room in the queue.
        await using var cmd = db.CreateCommand("""
            WITH run AS (
                INSERT INTO runs (player_id, replay, replay_hash, claimed_score, claimed_streak, submitted_at)
                SELECT @player, @replay, @hash, @score, @streak, @at
                WHERE (SELECT count(*) FROM runs WHERE player_id = @player AND status = 0) < @maxPending
                ON CONFLICT (player_id, replay_hash) DO NOTHING
                RETURNING id
            ), job AS (
                INSERT INTO verify_jobs (run_id) SELECT id FROM run
            )
            SELECT id FROM run
            """);
        cmd.Parameters.AddWithValue("player", player);
        cmd.Parameters.AddWithValue("replay", replay);
        cmd.Parameters.AddWithValue("hash", hash);
        cmd.Parameters.AddWithValue("score", score);
        cmd.Parameters.AddWithValue("streak", streak);
        cmd.Parameters.AddWithValue("at", clock.GetUtcNow().UtcDateTime);
        cmd.Parameters.AddWithValue("maxPending", (long)maxPending);
        if (await cmd.ExecuteScalarAsync(ct) is long id) return (SubmitOutcome.Queued, id, RunStatus.Pending);

        // Either the same replay arrived at the same moment from a retry, or the queue is full.
        existing = await FindAsync(player, hash, ct);
        return existing is { } raced
            ? (SubmitOutcome.AlreadySubmitted, raced.RunId, raced.Status)
            : (SubmitOutcome.TooManyPending, 0, RunStatus.Pending);
    }

    async Task<(long RunId, RunStatus Status)?> FindAsync(Guid player, byte[] hash, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("SELECT id, status FROM runs WHERE player_id = @player AND replay_hash = @hash");
        cmd.Parameters.AddWithValue("player", player);
        cmd.Parameters.AddWithValue("hash", hash);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct)) return null;
        return (reader.GetInt64(0), (RunStatus)reader.GetInt16(1));
    }

    /// <summary>One of the player's own runs, or null.</summary>
    public async Task<RunInfo> GetAsync(Guid player, long runId, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("""
            SELECT status, claimed_score, claimed_streak, reason FROM runs WHERE id = @id AND player_id = @player
            """);
        cmd.Parameters.AddWithValue("id", runId);
        cmd.Parameters.AddWithValue("player", player);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct)) return null;
        return new RunInfo(runId, (RunStatus)reader.GetInt16(0), reader.GetInt32(1), reader.GetInt32(2),
            reader.IsDBNull(3) ? null : reader.GetString(3));
    }

    /// <summary>The queue's length and the rejected runs, for the stats endpoint. Both are small whatever the
    /// number of runs (the verified ones are never counted here: that would read the whole table).</summary>
    public async Task<QueueStats> StatsAsync(CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("""
            SELECT
                (SELECT count(*) FROM verify_jobs),
                (SELECT count(*) FROM runs WHERE status = 2),
                (SELECT count(*) FROM runs WHERE status = 2 AND reason = 'mismatch')
            """);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        return new QueueStats(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    }
}

public sealed record QueueStats(long Pending, long Rejected, long Mismatches);
