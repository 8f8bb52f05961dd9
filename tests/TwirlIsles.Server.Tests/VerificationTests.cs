/*
 * Follows submitted runs from the queue to a verdict and on to the boards. The first test starts a
 * server without workers and verifies the queue itself, so it can look at a run both before and
 * after its verdict. The others leave the work to the server's own workers and wait for them.
 * TestVerifier stands behind the server's workers: a replay's text states the score and streak it
 * reaches, so a forged claim is simply one that differs from that text.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace TwirlIsles.Server.Tests;

public class VerificationTests
{
    [SkippableFact]
    public async Task A_run_enters_the_boards_only_once_its_replay_reaches_the_claimed_score_and_streak()
    {
        // Zero workers keep the run pending until VerifyAll is called; otherwise the checks on the
        // waiting run would race with a verdict.
        await using var server = await ServerHost.StartAsync(new Dictionary<string, string> { ["Leaderboard:Workers"] = "0" });
        var ann = await server.RegisterAsync("Ann");
        long runId = await server.SubmitHonestAsync(ann, 420, 3);

        // Waiting in the queue: known to its player, on no board.
        var pending = await server.GetJsonAsync($"/v1/runs/{runId}", ann);
        Assert.Equal("pending", pending.GetProperty("status").GetString());
        Assert.Empty((await server.GetJsonAsync("/v1/boards/score")).GetProperty("entries").EnumerateArray());

        // One submission must leave exactly one job, so the total is 1.
        Assert.Equal(1, await VerifyAll(server));

        var run = await server.GetJsonAsync($"/v1/runs/{runId}", ann);
        Assert.Equal("verified", run.GetProperty("status").GetString());
        Assert.Equal(JsonValueKind.Null, run.GetProperty("reason").ValueKind);
        var top = (await server.GetJsonAsync("/v1/boards/score")).GetProperty("entries")[0];
        Assert.Equal(ann.Id, top.GetProperty("playerId").GetGuid());
        Assert.Equal(420, top.GetProperty("value").GetInt32());
        Assert.Equal(3, (await server.GetJsonAsync("/v1/boards/streak")).GetProperty("entries")[0].GetProperty("value").GetInt32());
    }

    // Verifies everything queued with a worker of the test's own, as a worker process elsewhere would.
    static async Task<int> VerifyAll(ServerHost server)
    {
        var worker = QueueTests.Worker(server, "elsewhere");
        // Each pass returns how many jobs it handled. The loop adds these up and ends at the first
        // pass that returns 0.
        int total = 0, done;
        while ((done = await worker.RunOnceAsync(CancellationToken.None)) > 0) total += done;
        return total;
    }

    [SkippableFact]
    public async Task A_forged_score_is_rejected_counted_and_never_shown()
    {
        await using var server = await ServerHost.StartAsync();
        var ann = await server.RegisterAsync("Ann");
        var cheat = await server.RegisterAsync("Cheat");
        // Ann's honest run puts one rightful entry on each board, so the checks below cannot pass
        // merely because the boards are empty.
        await server.SubmitHonestAsync(ann, 100, 1);

        // The replay plays to 150 with a streak of 2; the claims say otherwise.
        var forgedScore = await server.SubmitAsync(cheat, TestVerifier.Replay(150, 2), 99_999, 2);
        var forgedStreak = await server.SubmitAsync(cheat, TestVerifier.Replay(150, 2), 150, 40);
        // A 202 says only that the run was queued; the false claim comes to light when a worker
        // plays the replay.
        Assert.Equal(HttpStatusCode.Accepted, forgedScore.StatusCode);
        Assert.Equal(HttpStatusCode.Accepted, forgedStreak.StatusCode);

        foreach (var response in new[] { forgedScore, forgedStreak })
        {
            long id = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("runId").GetInt64();
            var run = await server.WaitForVerdictAsync(cheat, id);
            Assert.Equal("rejected", run.GetProperty("status").GetString());
            Assert.Equal("mismatch", run.GetProperty("reason").GetString());
        }
        // The loop above waited only for the cheat's runs. Ann's may still be queued, and the
        // boards need her verdict too.
        await server.DrainAsync();

        foreach (var board in new[] { "score", "streak" })
            foreach (var period in new[] { "all", "week" })
            {
                var entries = (await server.GetJsonAsync($"/v1/boards/{board}?period={period}")).GetProperty("entries");
                // Compares the whole list, so a second entry would fail as surely as a missing
                // one.
                Assert.Equal([ann.Id], entries.EnumerateArray().Select(e => e.GetProperty("playerId").GetGuid()));
            }
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, $"/v1/boards/score/players/{cheat.Id}")).StatusCode);

        var stats = await server.GetJsonAsync("/v1/stats");
        // One mismatch comes from the claimed score (99,999 against 150) and one from the streak
        // (40 against 2).
        Assert.Equal(2, stats.GetProperty("mismatches").GetInt64());
        Assert.Equal(2, stats.GetProperty("rejected").GetInt64());
        Assert.Equal(0, stats.GetProperty("pending").GetInt64());
        await using var cmd = server.Db.CreateCommand("SELECT rejected_runs FROM players WHERE id = @id");
        cmd.Parameters.AddWithValue("id", cheat.Id);
        Assert.Equal(2, (int)(await cmd.ExecuteScalarAsync())!);
    }

    [SkippableFact]
    public async Task Sending_the_same_run_again_gives_back_the_first_submission()
    {
        await using var server = await ServerHost.StartAsync();
        var ann = await server.RegisterAsync("Ann");
        // Replay adds a random tag on each call, so the bytes are made once and sent twice; a
        // second call would make a different run.
        var replay = TestVerifier.Replay(300, 1);

        var first = await server.SubmitAsync(ann, replay, 300, 1);
        Assert.Equal(HttpStatusCode.Accepted, first.StatusCode);
        long id = (await first.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("runId").GetInt64();
        // The verdict has to be in before the run is sent again, since the second answer is
        // expected to say "verified".
        await server.WaitForVerdictAsync(ann, id);

        var again = await server.SubmitAsync(ann, replay, 300, 1);
        // A run already known gets a 200, where a newly queued one gets a 202.
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        var body = await again.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(id, body.GetProperty("runId").GetInt64());
        Assert.Equal("verified", body.GetProperty("status").GetString());
        Assert.Equal(1, await server.CountAsync("runs"));
        // The sum over all replays is 1, so sending the run again did not have it played again.
        Assert.Equal(1, server.Verifier.Plays.Values.Sum());
    }
}
