/*
 * Drives the leaderboard's HTTP endpoints over a real PostgreSQL database and checks order, ranks,
 * the window around a player, the weekly boards and which database a read goes to. Each test
 * starts a ServerHost, registers players, submits runs and reads the boards after the verdicts are
 * in, because a submitted run is only pending until a worker has judged it. The tests move the
 * host's Clock by hand, since ties and weeks both depend on the time. RankTests compares the
 * server's answers with a model kept in memory, and ReplicaTests gives the server two databases
 * that disagree.
 */
using System.Text.Json;

namespace TwirlIsles.Server.Tests;

public class BoardTests
{
    /// <summary>
    /// Keeps the server's order, so comparing the array checks the sequence as well as the
    /// contents. Board answers and single-player answers both carry "entries", so it serves for
    /// either.
    /// </summary>
    static (string Name, int Value)[] Entries(JsonElement board) =>
        board.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString(), e.GetProperty("value").GetInt32())).ToArray();

    static long[] Ranks(JsonElement board) =>
        board.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("rank").GetInt64()).ToArray();

    [SkippableFact]
    public async Task Each_board_keeps_every_players_best_in_order_with_ties_to_whoever_got_there_first()
    {
        await using var server = await ServerHost.StartAsync();
        var ann = await server.RegisterAsync("Ann");
        var bob = await server.RegisterAsync("Bob");
        var cat = await server.RegisterAsync("Cat");
        var dan = await server.RegisterAsync("Dan");

        // (player, score, streak), in the order submitted, a minute apart.
        var runs = new[] { (ann, 300, 2), (bob, 500, 1), (cat, 300, 4), (ann, 200, 6), (dan, 0, 0), (bob, 450, 3) };
        // Draining before the clock moves puts a run's submission and verdict at the same clock
        // time. Ann's 300 is thus two minutes older than Cat's, which is what decides their tie.
        foreach (var (player, score, streak) in runs)
        {
            await server.SubmitHonestAsync(player, score, streak);
            await server.DrainAsync();
            server.Clock.Now = server.Clock.Now.AddMinutes(1);
        }

        var scores = await server.GetJsonAsync("/v1/boards/score");
        Assert.Equal([("Bob", 500), ("Ann", 300), ("Cat", 300)], Entries(scores)); // Ann's 300 came first; Dan's 0 enters nothing
        // Tied players do not share a rank: Ann and Cat both have 300 and still stand second and
        // third.
        Assert.Equal([1L, 2, 3], Ranks(scores));
        Assert.Equal("all", scores.GetProperty("period").GetString());
        Assert.Equal(JsonValueKind.Null, scores.GetProperty("weekStart").ValueKind);

        var streaks = await server.GetJsonAsync("/v1/boards/streak");
        // Ann's 6 comes from her 200 run and Bob's 3 from his 450 run, neither of which improved
        // their score.
        Assert.Equal([("Ann", 6), ("Cat", 4), ("Bob", 3)], Entries(streaks)); // best streak, not the best score's streak

        Assert.Equal([("Bob", 500)], Entries(await server.GetJsonAsync("/v1/boards/score?limit=1")));
    }

    [SkippableFact]
    public async Task A_players_rank_comes_with_the_entries_around_it()
    {
        await using var server = await ServerHost.StartAsync();
        var players = new List<Player>();
        // Player i scores 100 * i and so stands at rank 13 - i. The list counts from zero:
        // players[4] is P5, at rank 8.
        for (int i = 1; i <= 12; i++)
        {
            var p = await server.RegisterAsync($"P{i}");
            players.Add(p);
            await server.SubmitHonestAsync(p, 100 * i, 0); // P12 leads with 1200
        }
        // One drain at the end is enough, as all twelve scores differ and the order of the
        // verdicts cannot change the ranks.
        await server.DrainAsync();

        var p5 = await server.GetJsonAsync($"/v1/boards/score/players/{players[4].Id}?around=2");
        Assert.Equal(8, p5.GetProperty("rank").GetInt64());
        Assert.Equal(500, p5.GetProperty("value").GetInt32());
        Assert.Equal([("P7", 700), ("P6", 600), ("P5", 500), ("P4", 400), ("P3", 300)], Entries(p5));
        // The ranks are places on the whole board, not in the window: 8 - 2 up to 8 + 2.
        Assert.Equal([6L, 7, 8, 9, 10], Ranks(p5));

        // At the ends the window is cut short, never padded.
        var top = await server.GetJsonAsync($"/v1/boards/score/players/{players[11].Id}?around=2");
        Assert.Equal([("P12", 1200), ("P11", 1100), ("P10", 1000)], Entries(top));
        var last = await server.GetJsonAsync($"/v1/boards/score/players/{players[0].Id}");
        Assert.Equal(12, last.GetProperty("rank").GetInt64());
        Assert.Equal(6, Entries(last).Length); // five above, none below

        // With around=0 the window is the player's own entry alone.
        var alone = await server.GetJsonAsync($"/v1/boards/score/players/{players[0].Id}?around=0");
        Assert.Equal([("P1", 100)], Entries(alone));

        // A registered player without a run gets a 404 that names the reason, not an empty
        // standing.
        var stranger = await server.RegisterAsync("Stranger");
        var unranked = await server.SendAsync(HttpMethod.Get, $"/v1/boards/score/players/{stranger.Id}");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, unranked.StatusCode);
        Assert.Contains("not-ranked", await unranked.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task The_weekly_boards_start_afresh_each_Monday_and_the_all_time_boards_remember()
    {
        await using var server = await ServerHost.StartAsync();
        var ann = await server.RegisterAsync("Ann");
        var bob = await server.RegisterAsync("Bob");

        // Last week (Sunday night, a minute before midnight): Ann's great run.
        server.Clock.Now = new DateTimeOffset(2026, 12, 20, 23, 59, 0, TimeSpan.Zero);
        await server.SubmitHonestAsync(ann, 900, 9);
        // Ann's run is judged while the clock still says Sunday, before the next week begins.
        await server.DrainAsync();

        // This week (Monday just after midnight, and Wednesday): smaller runs.
        server.Clock.Now = new DateTimeOffset(2026, 12, 21, 0, 1, 0, TimeSpan.Zero);
        await server.SubmitHonestAsync(bob, 400, 2);
        server.Clock.Now = ServerHost.Wednesday;
        await server.SubmitHonestAsync(ann, 300, 1);
        await server.DrainAsync();

        var week = await server.GetJsonAsync("/v1/boards/score?period=week");
        // A week is named by the date of its Monday, though the clock now stands at Wednesday.
        Assert.Equal("2026-12-21", week.GetProperty("weekStart").GetString());
        Assert.Equal([("Bob", 400), ("Ann", 300)], Entries(week));
        // Ann's 300 counts for this week but leaves her all-time 900 alone.
        Assert.Equal([("Ann", 900), ("Bob", 400)], Entries(await server.GetJsonAsync("/v1/boards/score?period=all")));
        Assert.Equal([("Bob", 2), ("Ann", 1)], Entries(await server.GetJsonAsync("/v1/boards/streak?period=week")));

        var annWeek = await server.GetJsonAsync($"/v1/boards/score/players/{ann.Id}?period=week");
        Assert.Equal(2, annWeek.GetProperty("rank").GetInt64());
        Assert.Equal(300, annWeek.GetProperty("value").GetInt32());

        // Next Monday the week's board is empty again.
        server.Clock.Now = new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero);
        // Midnight itself already belongs to the new week. No run has come in since, so the clock
        // alone decides which week is shown.
        var next = await server.GetJsonAsync("/v1/boards/score?period=week");
        Assert.Equal("2026-12-28", next.GetProperty("weekStart").GetString());
        Assert.Empty(Entries(next));
    }
}

/// <summary>
/// Plays random runs and holds the server's order, ranks and windows to those worked out
/// independently from the same runs.
/// </summary>
public class RankTests
{
    [SkippableFact]
    public async Task Ranks_and_neighbours_follow_the_board_order_through_ties_and_improvements()
    {
        // The server's own workers are off, so that the loop below can pass each verdict itself,
        // in the order of submission.
        await using var server = await ServerHost.StartAsync(new Dictionary<string, string> { ["Leaderboard:Workers"] = "0" });
        // A fixed seed makes the shuffles, skips and scores repeat from run to run.
        var random = new Random(5);
        var players = new List<Player>();
        for (int i = 0; i < 30; i++) players.Add(await server.RegisterAsync($"R{i:00}", address: $"192.0.2.{i}"));

        // Scores from a narrow range, so most of them tie; some players improve, some send a worse run later.
        var best = new Dictionary<Guid, (int Score, DateTimeOffset At)>();
        for (int round = 0; round < 3; round++)
            foreach (var p in players.OrderBy(_ => random.Next()))
            {
                // Nobody sits out the first round, so every player ends up in best and IndexOf
                // below never returns -1. Later rounds skip about one turn in three.
                if (round > 0 && random.Next(3) == 0) continue;
                // Scores run from 1 to 6, so thirty players must share six values. Zero is left
                // out because it enters no board.
                int score = 1 + random.Next(6);
                // Moving the clock before each submission gives every run a time of its own, so
                // equal scores still have one definite order.
                server.Clock.Now = server.Clock.Now.AddSeconds(1);
                await server.SubmitHonestAsync(p, score, 0);
                // Only a strictly higher score replaces the old one. A player who makes 4 and
                // later 4 again keeps the time of the first, and with it the place among the ties.
                if (!best.TryGetValue(p.Id, out var b) || score > b.Score) best[p.Id] = (score, server.Clock.Now);
                // One verdict at a time, each run judged as it came.
                await QueueTests.Worker(server, "w").RunOnceAsync(CancellationToken.None);
            }
        await server.DrainAsync();

        // The order by the rule: higher score first, of equal scores the one reached first.
        var order = best.OrderByDescending(kv => kv.Value.Score).ThenBy(kv => kv.Value.At).Select(kv => kv.Key).ToList();
        // The limit is above the thirty players, so this is the whole board.
        var top = await server.GetJsonAsync("/v1/boards/score?limit=100");
        Assert.Equal(order, top.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("playerId").GetGuid()));

        foreach (var p in players)
        {
            var standing = await server.GetJsonAsync($"/v1/boards/score/players/{p.Id}?around=3");
            int index = order.IndexOf(p.Id);
            Assert.Equal(index + 1, standing.GetProperty("rank").GetInt64());
            Assert.Equal(best[p.Id].Score, standing.GetProperty("value").GetInt32());
            // Up to three above, the player, and up to three below. Index 1 skips 0 and takes 1 -
            // 0 + 4 = 5 entries; index 28 skips 25 and asks for 7, of which only 5 are left.
            var expected = order.Skip(Math.Max(0, index - 3)).Take(index - Math.Max(0, index - 3) + 4).ToList();
            var entries = standing.GetProperty("entries").EnumerateArray().ToList();
            Assert.Equal(expected, entries.Select(e => e.GetProperty("playerId").GetGuid()));
            // Ranks start one above the number skipped: index 1 gives 1 to 5, index 28 gives 26 to
            // 30.
            Assert.Equal(entries.Select((_, k) => (long)(Math.Max(0, index - 3) + k + 1)), entries.Select(e => e.GetProperty("rank").GetInt64()));
        }
    }
}

public class ReplicaTests
{
    [SkippableFact]
    public async Task Board_reads_go_to_the_replica_when_one_is_named_and_everything_else_to_the_primary()
    {
        // The "replica" is a database of its own whose board differs from the primary's, so each answer shows
        // where it was read.
        var cluster = PostgresCluster.Require();
        string replica = await cluster.CreateDatabaseAsync();
        await using (var db = Npgsql.NpgsqlDataSource.Create(replica))
        {
            await TwirlIsles.Server.Data.Migrations.ApplyAsync(db);
            // The order matters: the run needs its player, and the board entry takes its run id
            // from the runs table. Board 1 with the period 1970-01-01 is where the all-time score
            // request below finds the 777.
            await using var cmd = db.CreateCommand("""
                INSERT INTO players (id, token_hash, name, created_at) VALUES ('00000000-0000-0000-0000-000000000001', '\x01', 'Mirror', now());
                INSERT INTO runs (player_id, replay, replay_hash, claimed_score, claimed_streak, submitted_at, status)
                VALUES ('00000000-0000-0000-0000-000000000001', '\x00', '\x00', 777, 0, now(), 1);
                INSERT INTO board_entries (board, period_start, player_id, value, achieved_at, run_id)
                SELECT 1, date '1970-01-01', player_id, 777, now(), id FROM runs;
                INSERT INTO board_counts VALUES (1, date '1970-01-01', 777, 1);
                """);
            await cmd.ExecuteNonQueryAsync();
        }

        await using var server = await ServerHost.StartAsync(new Dictionary<string, string> { ["ConnectionStrings:LeaderboardReplica"] = replica });
        var ann = await server.RegisterAsync("Ann");
        long runId = await server.SubmitHonestAsync(ann, 100, 0);
        // Ann and her run exist only in the primary. Waiting for the verdict also makes sure that
        // her board rows are written before they are counted below.
        Assert.Equal("verified", (await server.WaitForVerdictAsync(ann, runId)).GetProperty("status").GetString());

        var top = (await server.GetJsonAsync("/v1/boards/score")).GetProperty("entries");
        // Exactly one entry: Ann's verified 100 must not show, as it would if the primary had
        // answered.
        Assert.Equal("Mirror", Assert.Single(top.EnumerateArray()).GetProperty("name").GetString());
        var mirror = await server.GetJsonAsync("/v1/boards/score/players/00000000-0000-0000-0000-000000000001");
        Assert.Equal(777, mirror.GetProperty("value").GetInt32());
        Assert.Equal(2, await server.CountAsync("board_entries WHERE value = 100")); // the verdict went to the primary: all time and this week
        // The server is still up here and may hold connections to the replica, which the drop
        // closes by force.
        await cluster.DropDatabaseAsync(replica);
    }
}
