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
    public async Task<bool> CompleteAsync(VerifyJob job, Verdict verdict, string worker, CancellationToken ct) =>
        await CompleteAsync([(job, verdict)], worker, ct) == 1;

    /// <summary>Writes a batch of verdicts in one transaction (one commit to wait for, not one a run), each only
    /// if its lease is still the job's; the number written. The rows are taken in one order by every worker —
    /// the jobs, then the players (by id), then the counts (by board, period and value) — so two workers'
    /// batches never wait for each other in a circle.</summary>
    public async Task<int> CompleteAsync(IReadOnlyList<(VerifyJob Job, Verdict Verdict)> verdicts, string worker, CancellationToken ct)
    {
        if (verdicts.Count == 0) return 0;
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);

        var ours = new HashSet<long>();
        await using (var take = new NpgsqlCommand("""
            DELETE FROM verify_jobs j USING unnest(@runs, @leases) AS d(run_id, lease_id)
            WHERE j.run_id = d.run_id AND j.lease_id = d.lease_id
            RETURNING j.run_id
            """, conn, tx))
        {
            take.Parameters.AddWithValue("runs", verdicts.Select(v => v.Job.RunId).ToArray());
            take.Parameters.AddWithValue("leases", verdicts.Select(v => v.Job.LeaseId).ToArray());
            await using var reader = await take.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct)) ours.Add(reader.GetInt64(0));
        }
        if (ours.Count == 0) return 0;

        var mine = verdicts.Where(v => ours.Contains(v.Job.RunId)).OrderBy(v => v.Job.RunId).ToList();
        await using (var hold = new NpgsqlCommand("SELECT id FROM players WHERE id = ANY(@players) ORDER BY id FOR UPDATE", conn, tx))
        {
            hold.Parameters.AddWithValue("players", mine.Select(v => v.Job.PlayerId).Distinct().ToArray());
            await using var reader = await hold.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct)) { }
        }

        var counts = new SortedDictionary<(Board, DateOnly, int), int>();
        foreach (var (job, verdict) in mine)
        {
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
                if (await mark.ExecuteNonQueryAsync(ct) == 0) continue;
            }

            if (verdict.Status == RunStatus.Verified)
            {
                var week = Boards.WeekStart(new DateTimeOffset(DateTime.SpecifyKind(job.SubmittedAt, DateTimeKind.Utc)));
                await Enter(conn, tx, job, Board.Score, Boards.AllTime, verdict.Score, counts, ct);
                await Enter(conn, tx, job, Board.Score, week, verdict.Score, counts, ct);
                await Enter(conn, tx, job, Board.Streak, Boards.AllTime, verdict.Streak, counts, ct);
                await Enter(conn, tx, job, Board.Streak, week, verdict.Streak, counts, ct);
            }
            else if (verdict.Reason == RejectReason.Mismatch)
            {
                await using var count = new NpgsqlCommand("UPDATE players SET rejected_runs = rejected_runs + 1 WHERE id = @player", conn, tx);
                count.Parameters.AddWithValue("player", job.PlayerId);
                await count.ExecuteNonQueryAsync(ct);
            }
        }

        foreach (var ((board, period, value), change) in counts)
        {
            if (change == 0) continue;
            await using var move = new NpgsqlCommand("""
                INSERT INTO board_counts (board, period_start, value, players) VALUES (@board, @period, @value, @change)
                ON CONFLICT (board, period_start, value) DO UPDATE SET players = board_counts.players + EXCLUDED.players
                """, conn, tx);
            move.Parameters.AddWithValue("board", (short)board);
            move.Parameters.AddWithValue("period", period);
            move.Parameters.AddWithValue("value", value);
            move.Parameters.AddWithValue("change", change);
            await move.ExecuteNonQueryAsync(ct);
        }

        await tx.CommitAsync(ct);
        return ours.Count;
    }

    /// <summary>Raises the player's entry on one board to this value if it is higher, and notes the player's move
    /// from the old value's count to the new one's. A run that reaches nothing, a zero, enters no board. The
    /// caller holds the player's row, so no other verdict for this player moves these rows meanwhile.</summary>
    static async Task Enter(NpgsqlConnection conn, NpgsqlTransaction tx, VerifyJob job, Board board, DateOnly period, int value,
        SortedDictionary<(Board, DateOnly, int), int> counts, CancellationToken ct)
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

        counts[(board, period, value)] = counts.GetValueOrDefault((board, period, value)) + 1;
        if (old is int previous) counts[(board, period, previous)] = counts.GetValueOrDefault((board, period, previous)) - 1;
    }

    static void AddKey(NpgsqlCommand cmd, Board board, DateOnly period, Guid player)
    {
        cmd.Parameters.AddWithValue("board", (short)board);
        cmd.Parameters.AddWithValue("period", period);
        cmd.Parameters.AddWithValue("player", player);
    }
}
