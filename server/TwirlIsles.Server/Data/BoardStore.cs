using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Npgsql;

namespace TwirlIsles.Server.Data;

public sealed record BoardEntry(long Rank, Guid PlayerId, string Name, int Value);

public sealed record PlayerStanding(long Rank, int Value, IReadOnlyList<BoardEntry> Entries);

/// <summary>Reads the boards. A board is ordered by value, highest first; of two equal values the one reached
/// first (by the run's submission) ranks higher, and the player id settles what is left.</summary>
public sealed class BoardStore(NpgsqlDataSource db, IOptions<LeaderboardOptions> options)
{
    readonly ConcurrentDictionary<(Board, DateOnly, int), (long Until, List<BoardEntry> Entries)> tops = new();

    const string Columns = "e.player_id, p.name, e.value";
    const string OnBoard = "e.board = @board AND e.period_start = @period";

    // The entries just above a standing, nearest first: the ties reached earlier, then the higher values. Each
    // half is one short walk along board_entries_order, whatever the board's size.
    const string Above = $"""
        SELECT x.player_id, p.name, x.value FROM (
            (SELECT e.player_id, e.value, e.achieved_at FROM board_entries e
             WHERE {OnBoard} AND e.value = @v AND (e.achieved_at, e.player_id) < (@at, @player)
             ORDER BY e.achieved_at DESC, e.player_id DESC LIMIT @around)
            UNION ALL
            (SELECT e.player_id, e.value, e.achieved_at FROM board_entries e
             WHERE {OnBoard} AND e.value > @v
             ORDER BY e.value, e.achieved_at DESC, e.player_id DESC LIMIT @around)
        ) x JOIN players p ON p.id = x.player_id
        ORDER BY x.value, x.achieved_at DESC, x.player_id DESC LIMIT @around
        """;

    // The entries just below, nearest first: the ties reached later, then the lower values.
    const string Below = $"""
        SELECT x.player_id, p.name, x.value FROM (
            (SELECT e.player_id, e.value, e.achieved_at FROM board_entries e
             WHERE {OnBoard} AND e.value = @v AND (e.achieved_at, e.player_id) > (@at, @player)
             ORDER BY e.achieved_at, e.player_id LIMIT @around)
            UNION ALL
            (SELECT e.player_id, e.value, e.achieved_at FROM board_entries e
             WHERE {OnBoard} AND e.value < @v
             ORDER BY e.value DESC, e.achieved_at, e.player_id LIMIT @around)
        ) x JOIN players p ON p.id = x.player_id
        ORDER BY x.value DESC, x.achieved_at, x.player_id LIMIT @around
        """;

    // Players on higher values (from the counts) plus the ties reached earlier.
    const string Rank = $"""
        SELECT 1
            + (SELECT coalesce(sum(c.players), 0) FROM board_counts c
               WHERE c.board = @board AND c.period_start = @period AND c.value > @v)
            + (SELECT count(*) FROM board_entries e
               WHERE {OnBoard} AND e.value = @v AND (e.achieved_at, e.player_id) < (@at, @player))
        """;

    /// <summary>The first <paramref name="limit"/> entries, possibly as read up to TopCacheSeconds ago.</summary>
    public async Task<List<BoardEntry>> TopAsync(Board board, DateOnly periodStart, int limit, CancellationToken ct)
    {
        double keep = options.Value.TopCacheSeconds;
        if (keep <= 0) return await ReadTopAsync(board, periodStart, limit, ct);
        var key = (board, periodStart, limit);
        long now = System.Environment.TickCount64;
        if (tops.TryGetValue(key, out var cached) && cached.Until > now) return cached.Entries;
        var entries = await ReadTopAsync(board, periodStart, limit, ct);
        if (tops.Count > 1024) tops.Clear(); // old weeks and odd limits do not pile up
        tops[key] = (now + (long)(keep * 1000), entries);
        return entries;
    }

    async Task<List<BoardEntry>> ReadTopAsync(Board board, DateOnly periodStart, int limit, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand($"""
            SELECT {Columns} FROM board_entries e JOIN players p ON p.id = e.player_id
            WHERE {OnBoard}
            ORDER BY e.value DESC, e.achieved_at, e.player_id
            LIMIT @limit
            """);
        AddBoard(cmd, board, periodStart);
        cmd.Parameters.AddWithValue("limit", limit);
        return await ReadEntries(cmd, firstRank: 1, step: 1, ct);
    }

    /// <summary>The player's rank and value, with up to <paramref name="around"/> entries above and below;
    /// null when the player is not on this board.</summary>
    public async Task<PlayerStanding> AroundAsync(Board board, DateOnly periodStart, Guid player, int around, CancellationToken ct)
    {
        await using var conn = await db.OpenConnectionAsync(ct);
        // One snapshot for the reads, so a run verified meanwhile cannot make the ranks disagree.
        await using var tx = await conn.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, ct);

        int value;
        DateTime at;
        string name;
        await using (var own = new NpgsqlCommand(
            $"SELECT e.value, e.achieved_at, p.name FROM board_entries e JOIN players p ON p.id = e.player_id WHERE {OnBoard} AND e.player_id = @player", conn, tx))
        {
            AddBoard(own, board, periodStart);
            own.Parameters.AddWithValue("player", player);
            await using var reader = await own.ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct)) return null;
            value = reader.GetInt32(0);
            at = reader.GetDateTime(1);
            name = reader.GetString(2);
        }

        long rank;
        await using (var count = new NpgsqlCommand(Rank, conn, tx))
        {
            AddStanding(count, board, periodStart, player, value, at);
            rank = Convert.ToInt64(await count.ExecuteScalarAsync(ct));
        }

        var entries = new List<BoardEntry>(2 * around + 1);
        if (around > 0)
        {
            await using var above = new NpgsqlCommand(Above, conn, tx);
            AddStanding(above, board, periodStart, player, value, at);
            above.Parameters.AddWithValue("around", around);
            var higher = await ReadEntries(above, firstRank: rank - 1, step: -1, ct);
            higher.Reverse();
            entries.AddRange(higher);
        }

        entries.Add(new BoardEntry(rank, player, name, value));

        if (around > 0)
        {
            await using var below = new NpgsqlCommand(Below, conn, tx);
            AddStanding(below, board, periodStart, player, value, at);
            below.Parameters.AddWithValue("around", around);
            entries.AddRange(await ReadEntries(below, firstRank: rank + 1, step: 1, ct));
        }

        await tx.CommitAsync(ct);
        return new PlayerStanding(rank, value, entries);
    }

    static void AddBoard(NpgsqlCommand cmd, Board board, DateOnly periodStart)
    {
        cmd.Parameters.AddWithValue("board", (short)board);
        cmd.Parameters.AddWithValue("period", periodStart);
    }

    static void AddStanding(NpgsqlCommand cmd, Board board, DateOnly periodStart, Guid player, int value, DateTime at)
    {
        AddBoard(cmd, board, periodStart);
        cmd.Parameters.AddWithValue("player", player);
        cmd.Parameters.AddWithValue("v", value);
        cmd.Parameters.AddWithValue("at", at);
    }

    static async Task<List<BoardEntry>> ReadEntries(NpgsqlCommand cmd, long firstRank, int step, CancellationToken ct)
    {
        var list = new List<BoardEntry>();
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        long rank = firstRank;
        while (await reader.ReadAsync(ct))
        {
            list.Add(new BoardEntry(rank, reader.GetGuid(0), reader.GetString(1), reader.GetInt32(2)));
            rank += step;
        }
        return list;
    }
}
