using Npgsql;
using TwirlIsles.Server.Data;

namespace TwirlIsles.Server.Verification;

/// <summary>A run leased to one worker until <see cref="LeaseId"/>'s lease runs out.</summary>
public sealed record VerifyJob(long RunId, Guid LeaseId, int Attempts, Guid PlayerId, byte[] Replay,
    int ClaimedScore, int ClaimedStreak, DateTime SubmittedAt);

/// <summary>The outcome a worker reached for one job.</summary>
public readonly record struct Verdict(RunStatus Status, string Reason, int Score, int Streak)
{
    public static Verdict Verified(ReplayResult result) => new(RunStatus.Verified, null, result.Score, result.Streak);
    public static Verdict Rejected(string reason, ReplayResult? result = null) =>
        new(RunStatus.Rejected, reason, result?.Score ?? 0, result?.Streak ?? 0);
}

/// <summary>The verification queue in PostgreSQL. Workers on any number of machines claim rows with
/// FOR UPDATE SKIP LOCKED, so no two take the same row; each claim is a lease with a fresh id, and a result
/// is only written by the holder of the current lease, so a worker that stalled past its lease (and whose job
/// went to another) cannot enter the run a second time.</summary>
public sealed class JobQueue(NpgsqlDataSource db)
{
    public async Task<List<VerifyJob>> ClaimAsync(string worker, int batch, TimeSpan lease, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("""
            WITH free AS (
                SELECT run_id FROM verify_jobs
                WHERE lease_until IS NULL OR lease_until < now()
                ORDER BY run_id
                LIMIT @batch
                FOR UPDATE SKIP LOCKED
            )
            UPDATE verify_jobs j
            SET lease_id = gen_random_uuid(), lease_until = now() + @lease, leased_by = @worker, attempts = j.attempts + 1
            FROM free, runs r
            WHERE j.run_id = free.run_id AND r.id = j.run_id
            RETURNING j.run_id, j.lease_id, j.attempts, r.player_id, r.replay, r.claimed_score, r.claimed_streak, r.submitted_at
            """);
        cmd.Parameters.AddWithValue("batch", batch);
        cmd.Parameters.AddWithValue("lease", lease);
        cmd.Parameters.AddWithValue("worker", worker);
        var jobs = new List<VerifyJob>(batch);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            jobs.Add(new VerifyJob(reader.GetInt64(0), reader.GetGuid(1), reader.GetInt32(2), reader.GetGuid(3),
                (byte[])reader[4], reader.GetInt32(5), reader.GetInt32(6), reader.GetDateTime(7)));
        jobs.Sort((a, b) => a.RunId.CompareTo(b.RunId));
        return jobs;
    }

    /// <summary>Writes the verdict if this lease is still the job's; false (and nothing written) if it is not.</summary>
    public async Task<bool> CompleteAsync(VerifyJob job, Verdict verdict, string worker, CancellationToken ct)
    {
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);

        await using (var take = new NpgsqlCommand("DELETE FROM verify_jobs WHERE run_id = @run AND lease_id = @lease", conn, tx))
        {
            take.Parameters.AddWithValue("run", job.RunId);
            take.Parameters.AddWithValue("lease", job.LeaseId);
            if (await take.ExecuteNonQueryAsync(ct) == 0) return false;
        }

        await using (var mark = new NpgsqlCommand("""
            UPDATE runs SET status = @status, reason = @reason, verified_score = @score, verified_streak = @streak,
                            verified_at = now(), verified_by = @worker
            WHERE id = @run AND status = 0
            """, conn, tx))
        {
            mark.Parameters.AddWithValue("status", (short)verdict.Status);
            mark.Parameters.AddWithValue("reason", (object)verdict.Reason ?? DBNull.Value);
            mark.Parameters.AddWithValue("score", verdict.Score);
            mark.Parameters.AddWithValue("streak", verdict.Streak);
            mark.Parameters.AddWithValue("worker", worker);
            mark.Parameters.AddWithValue("run", job.RunId);
            if (await mark.ExecuteNonQueryAsync(ct) == 0) return false;
        }

        if (verdict.Status == RunStatus.Verified)
        {
            await using (var hold = new NpgsqlCommand("SELECT 1 FROM players WHERE id = @player FOR UPDATE", conn, tx))
            {
                hold.Parameters.AddWithValue("player", job.PlayerId);
                await hold.ExecuteNonQueryAsync(ct);
            }
            var week = Boards.WeekStart(new DateTimeOffset(DateTime.SpecifyKind(job.SubmittedAt, DateTimeKind.Utc)));
            await Enter(conn, tx, job, Board.Score, Boards.AllTime, verdict.Score, ct);
            await Enter(conn, tx, job, Board.Score, week, verdict.Score, ct);
            await Enter(conn, tx, job, Board.Streak, Boards.AllTime, verdict.Streak, ct);
            await Enter(conn, tx, job, Board.Streak, week, verdict.Streak, ct);
        }
        else if (verdict.Reason == RejectReason.Mismatch)
        {
            await using var count = new NpgsqlCommand("UPDATE players SET rejected_runs = rejected_runs + 1 WHERE id = @player", conn, tx);
            count.Parameters.AddWithValue("player", job.PlayerId);
            await count.ExecuteNonQueryAsync(ct);
        }

        await tx.CommitAsync(ct);
        return true;
    }

    /// <summary>Raises the player's entry on one board to this value if it is higher, and moves the player from
    /// the old value's count to the new one's. A run that reaches nothing, a zero, enters no board. The caller
    /// holds the player's row, so no other verdict for this player moves these rows meanwhile.</summary>
    static async Task Enter(NpgsqlConnection conn, NpgsqlTransaction tx, VerifyJob job, Board board, DateOnly period, int value, CancellationToken ct)
    {
        if (value <= 0) return;
        int? old;
        await using (var read = new NpgsqlCommand(
            "SELECT value FROM board_entries WHERE board = @board AND period_start = @period AND player_id = @player", conn, tx))
        {
            AddKey(read, board, period, job.PlayerId);
            old = await read.ExecuteScalarAsync(ct) as int?;
        }
        if (old >= value) return;

        await using (var entry = new NpgsqlCommand("""
            INSERT INTO board_entries (board, period_start, player_id, value, achieved_at, run_id)
            VALUES (@board, @period, @player, @value, @at, @run)
            ON CONFLICT (board, period_start, player_id) DO UPDATE
            SET value = EXCLUDED.value, achieved_at = EXCLUDED.achieved_at, run_id = EXCLUDED.run_id
            """, conn, tx))
        {
            AddKey(entry, board, period, job.PlayerId);
            entry.Parameters.AddWithValue("value", value);
            entry.Parameters.AddWithValue("at", job.SubmittedAt);
            entry.Parameters.AddWithValue("run", job.RunId);
            await entry.ExecuteNonQueryAsync(ct);
        }

        // The higher value's count first, then the lower's: every verdict takes these rows in the same order,
        // so two verdicts cannot wait for each other.
        await using (var up = new NpgsqlCommand("""
            INSERT INTO board_counts (board, period_start, value, players) VALUES (@board, @period, @value, 1)
            ON CONFLICT (board, period_start, value) DO UPDATE SET players = board_counts.players + 1
            """, conn, tx))
        {
            AddKey(up, board, period, job.PlayerId);
            up.Parameters.AddWithValue("value", value);
            await up.ExecuteNonQueryAsync(ct);
        }
        if (old is int previous)
        {
            await using var down = new NpgsqlCommand(
                "UPDATE board_counts SET players = players - 1 WHERE board = @board AND period_start = @period AND value = @value", conn, tx);
            AddKey(down, board, period, job.PlayerId);
            down.Parameters.AddWithValue("value", previous);
            await down.ExecuteNonQueryAsync(ct);
        }
    }

    static void AddKey(NpgsqlCommand cmd, Board board, DateOnly period, Guid player)
    {
        cmd.Parameters.AddWithValue("board", (short)board);
        cmd.Parameters.AddWithValue("period", period);
        cmd.Parameters.AddWithValue("player", player);
    }
}
