/*
 * Brings the PostgreSQL schema up to the newest entry in Steps through a single call to
 * ApplyAsync. That call takes the lock, reads the highest number recorded in schema_version, then
 * walks Steps in array order, running each newer script and recording its number through Exec. All
 * of it shares one connection and transaction, so a failure in a late step also undoes the earlier
 * steps of that call.
 */
using Npgsql;

namespace TwirlIsles.Server.Data;

/// <summary>The database's schema, as numbered steps. The server applies the missing ones at start, in one
/// transaction under an advisory lock, so several servers starting together apply each step once.
/// Steps are only ever added: a step that has shipped is never edited.</summary>
public static class Migrations
{
    // Any number of our own choosing: the advisory lock that lets one starting server migrate at a time.
    const long MigrationLock = 0x7477_6972_6c01;

    /// <summary>
    /// Array order is execution order, and only the highest applied number is compared, so a new
    /// step goes last with a number above all the others; a lower one would be skipped on databases
    /// already past it. Scripts run inside a transaction, which rules out statements PostgreSQL
    /// refuses there, such as CREATE INDEX CONCURRENTLY. A step that adds derived data must also
    /// fill it from existing rows, as step 2 does for board_counts.
    /// </summary>
    public static readonly (int Version, string Sql)[] Steps =
    [
        (1, """
            CREATE TABLE players (
                id uuid PRIMARY KEY,
                token_hash bytea NOT NULL UNIQUE,
                name text NOT NULL,
                created_at timestamptz NOT NULL,
                rejected_runs integer NOT NULL DEFAULT 0
            );

            -- status: 0 waiting for verification, 1 verified, 2 rejected.
            CREATE TABLE runs (
                id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                player_id uuid NOT NULL REFERENCES players(id),
                replay bytea NOT NULL,
                replay_hash bytea NOT NULL,
                claimed_score integer NOT NULL,
                claimed_streak integer NOT NULL,
                submitted_at timestamptz NOT NULL,
                status smallint NOT NULL DEFAULT 0,
                reason text,
                verified_score integer,
                verified_streak integer,
                verified_at timestamptz,
                verified_by text,
                UNIQUE (player_id, replay_hash)
            );
            CREATE INDEX runs_pending_by_player ON runs (player_id) WHERE status = 0;

            -- The verification queue: one row per run still to replay. A worker leases rows with
            -- FOR UPDATE SKIP LOCKED; a lease that runs out (its worker died) lets another worker take the row.
            CREATE TABLE verify_jobs (
                run_id bigint PRIMARY KEY REFERENCES runs(id),
                lease_id uuid,
                lease_until timestamptz,
                leased_by text,
                attempts integer NOT NULL DEFAULT 0
            );

            -- Each player's best verified value on each board, for all time (period_start 1970-01-01) and for
            -- each week (period_start = that week's Monday).
            CREATE TABLE board_entries (
                board smallint NOT NULL,
                period_start date NOT NULL,
                player_id uuid NOT NULL REFERENCES players(id),
                value integer NOT NULL,
                achieved_at timestamptz NOT NULL,
                run_id bigint NOT NULL REFERENCES runs(id),
                PRIMARY KEY (board, period_start, player_id)
            );
            CREATE INDEX board_entries_order ON board_entries (board, period_start, value DESC, achieved_at, player_id);
            """),
        (2, """
            -- How many players hold each value on each board and period: a rank is the sum of the counts above
            -- a value (a few thousand rows at most) plus the ties reached earlier, not a count of every entry above.
            CREATE TABLE board_counts (
                board smallint NOT NULL,
                period_start date NOT NULL,
                value integer NOT NULL,
                players integer NOT NULL,
                PRIMARY KEY (board, period_start, value)
            );
            INSERT INTO board_counts (board, period_start, value, players)
            SELECT board, period_start, value, count(*) FROM board_entries GROUP BY board, period_start, value;
            """),
        (3, """
            -- Rejected runs are few: the stats endpoint counts them from this index, never from the whole table.
            CREATE INDEX runs_rejected ON runs (reason) WHERE status = 2;
            """),
    ];

    public static async Task ApplyAsync(NpgsqlDataSource db, CancellationToken ct = default)
    {
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        // Must come before the version is read: a second server waits here until the first one's
        // transaction ends, then reads the versions that one committed and finds nothing left to
        // do. This relies on the default read committed isolation, where each statement sees fresh
        // data. The lock goes with the transaction, so there is no unlock call.
        await Exec(conn, tx, "SELECT pg_advisory_xact_lock(@lock)", ct, ("lock", MigrationLock));
        await Exec(conn, tx, "CREATE TABLE IF NOT EXISTS schema_version (version integer PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())", ct);
        int current;
        // On a new database the table is empty and max is null, so coalesce gives 0 and the steps
        // run from 1.
        await using (var cmd = new NpgsqlCommand("SELECT coalesce(max(version), 0) FROM schema_version", conn, tx))
            current = Convert.ToInt32(await cmd.ExecuteScalarAsync(ct));
        foreach (var (version, sql) in Steps)
        {
            // With current at 1, step 1 is skipped while 2 and 3 run.
            if (version <= current) continue;
            await Exec(conn, tx, sql, ct);
            // Version is the primary key, so two new steps sharing a number fail here and roll the
            // whole call back.
            await Exec(conn, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", version));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Parameter names in args come without the @ they carry in the SQL; step scripts pass none.
    /// </summary>
    static async Task Exec(NpgsqlConnection conn, NpgsqlTransaction tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = new NpgsqlCommand(sql, conn, tx);
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
