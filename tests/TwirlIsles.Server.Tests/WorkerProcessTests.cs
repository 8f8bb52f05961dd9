using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;

namespace TwirlIsles.Server.Tests;

/// <summary>Verification workers as the separate processes they are in production, killed for real.</summary>
public class WorkerProcessTests
{
    const int Batch = 10;

    static Process StartWorker(string connection, string name)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TwirlIsles.Server.dll"));
        start.ArgumentList.Add("--worker");
        foreach (var (k, v) in new[]
        {
            ("ConnectionStrings:Leaderboard", connection), ("Leaderboard:Workers", "1"), ("Leaderboard:ClaimBatch", Batch.ToString()),
            ("Leaderboard:LeaseSeconds", "2"), ("Leaderboard:PollSeconds", "0.05"), ("Logging:LogLevel:Default", "Warning"),
        })
        {
            start.ArgumentList.Add($"--{k}");
            start.ArgumentList.Add(v);
        }
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    [SkippableFact]
    public async Task A_worker_process_killed_in_the_middle_of_its_batch_leaves_the_rest_to_another_and_nothing_half_written()
    {
        await using var server = await ServerHost.StartAsync(new Dictionary<string, string> { ["Leaderboard:Workers"] = "0" }, gameVerifier: true);
        var runs = GameReplayTests.Recorded.Value;
        var players = new List<Player>();
        for (int i = 0; i < 15; i++) players.Add(await server.RegisterAsync($"K{i}", address: $"192.0.2.{i}"));
        foreach (var p in players)
            foreach (var r in runs)
            {
                server.Clock.Now = server.Clock.Now.AddSeconds(1);
                Assert.True((await server.SubmitAsync(p, r.Encode(), r.Claimed.Score, r.Claimed.LongestStreak)).IsSuccessStatusCode);
            }
        int total = players.Count * runs.Count;

        // A worker process works through the queue ten runs at a time; it is killed once its first batch is in.
        using var doomed = StartWorker(server.ConnectionString, "doomed");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (await server.CountAsync("runs WHERE status <> 0") == 0)
        {
            Assert.True(DateTime.UtcNow < until, "the worker process verified nothing");
            Assert.False(doomed.HasExited, "the worker process stopped by itself");
            await Task.Delay(5);
        }
        doomed.Kill();
        await doomed.WaitForExitAsync();
        long doneBeforeKill = await server.CountAsync("runs WHERE status <> 0");
        Assert.True(doneBeforeKill < total, "the worker finished before it could be killed");
        Assert.Equal(0, doneBeforeKill % Batch); // a batch's verdicts are written together or not at all
        Assert.Equal(total - doneBeforeKill, await server.CountAsync("verify_jobs"));

        // The next worker process picks up what the dead one had leased, once its lease has run out.
        using var next = StartWorker(server.ConnectionString, "next");
        try
        {
            await server.DrainAsync();
        }
        finally
        {
            next.Kill();
        }

        Assert.Equal(total, await server.CountAsync("runs WHERE status = 1"));
        // Each player's entries as their best run says, and the counts behind the ranks agree with the entries.
        var best = runs.Max(r => r.Claimed.Score);
        var top = (await server.GetJsonAsync("/v1/boards/score?limit=100")).GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(players.Count, top.Count);
        Assert.All(top, e => Assert.Equal(best, e.GetProperty("value").GetInt32()));
        await using var cmd = server.Db.CreateCommand("""
            SELECT count(*) FROM (
                SELECT board, period_start, value, count(*) AS n FROM board_entries GROUP BY 1, 2, 3
            ) e FULL JOIN (SELECT * FROM board_counts WHERE players <> 0) c USING (board, period_start, value)
            WHERE e.n IS DISTINCT FROM c.players
            """);
        Assert.Equal(0L, (long)(await cmd.ExecuteScalarAsync())!);
        var last = players[^1];
        var standing = await server.GetJsonAsync($"/v1/boards/score/players/{last.Id}?around=0");
        Assert.Equal(players.Count, standing.GetProperty("rank").GetInt64()); // all tied; the last to send ranks last
    }
}
