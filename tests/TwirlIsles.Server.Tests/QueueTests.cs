/*
 * Tests how workers share the verification queue: a worker claims jobs under a lease, replays the
 * runs and completes them with a verdict. The tests drive this by hand through
 * VerificationWorker.RunOnceAsync, or through JobQueue directly to play a worker that claims a job
 * and then vanishes. The workers meet only in the server's database and its Verifier, whose Plays
 * counts the replays of each run and whose BeforePlay hook lets a test slow or stop one.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TwirlIsles.Server.Data;
using TwirlIsles.Server.Verification;

namespace TwirlIsles.Server.Tests;

/// <summary>The verification queue with the server's own workers switched off and the test's workers
/// standing in for worker processes on other machines.</summary>
public class QueueTests
{
    static readonly Dictionary<string, string> NoWorkers = new() { ["Leaderboard:Workers"] = "0" };

    /// <summary>
    /// Every call makes a separate JobQueue, so two workers share no claims in memory, as if on
    /// different machines. RankTests uses it too.
    /// </summary>
    public static VerificationWorker Worker(ServerHost server, string name, double leaseSeconds = 30, int batch = 4) =>
        new(name, new JobQueue(server.Db), server.Verifier,
            new LeaderboardOptions { LeaseSeconds = leaseSeconds, ClaimBatch = batch }, NullLogger.Instance);

    [SkippableFact]
    public async Task Workers_running_side_by_side_never_verify_one_run_twice()
    {
        // Each of the eight players sends 240 / 8 = 30 runs with no worker running, so the limits
        // on pending runs and on submissions per minute are raised well above that.
        await using var server = await ServerHost.StartAsync(new Dictionary<string, string>(NoWorkers)
        {
            ["Leaderboard:MaxPendingPerPlayer"] = "100",
            ["Leaderboard:RateLimits:SubmissionsPerMinutePerPlayer"] = "100",
        });
        const int Runs = 240;
        var players = new List<Player>();
        for (int i = 0; i < 8; i++) players.Add(await server.RegisterAsync($"P{i}"));
        for (int i = 0; i < Runs; i++) await server.SubmitHonestAsync(players[i % players.Count], 10 + i, i % 5);

        server.Verifier.BeforePlay = _ => Thread.Sleep(1); // long enough for the workers to overlap
        var workers = Enumerable.Range(0, 8).Select(i => Worker(server, $"w{i}", batch: 3)).ToArray();
        await Task.WhenAll(workers.Select(w => Task.Run(async () =>
        {
            // RunOnceAsync returns how many jobs it handled; a worker stops at its first empty
            // claim.
            while (await w.RunOnceAsync(CancellationToken.None) > 0) { }
        })));

        // 240 runs were played, and the next line shows that none was played twice.
        Assert.Equal(Runs, server.Verifier.Plays.Count);
        Assert.All(server.Verifier.Plays.Values, plays => Assert.Equal(1, plays));
        Assert.Equal(0, await server.CountAsync("verify_jobs"));
        Assert.Equal(Runs, await server.CountAsync("runs WHERE status = 1"));
        await using var cmd = server.Db.CreateCommand("SELECT count(DISTINCT verified_by) FROM runs");
        // Had one worker done everything, the checks above would prove nothing about sharing.
        Assert.True((long)(await cmd.ExecuteScalarAsync())! > 1, "the workers never overlapped");

        // Each player's best of the 30 runs they sent: the last one, 10 + i for the largest i of theirs.
        var top = await server.GetJsonAsync("/v1/boards/score?limit=100");
        var values = top.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("value").GetInt32());
        // The last eight submissions are i = 232 to 239, one for each player, so the board reads
        // 249 down to 242.
        Assert.Equal(Enumerable.Range(Runs - 8, 8).Reverse().Select(i => 10 + i), values);
    }

    [SkippableFact]
    public async Task A_run_whose_worker_died_goes_to_another_once_the_lease_runs_out()
    {
        await using var server = await ServerHost.StartAsync(NoWorkers);
        var ann = await server.RegisterAsync("Ann");
        long runId = await server.SubmitHonestAsync(ann, 700, 4);

        // The first worker takes the job and dies before it reaches a verdict.
        var queue = new JobQueue(server.Db);
        // Claiming straight from the queue takes the lease without replaying anything. It lasts
        // one second, which the delay below outlasts by 100 ms.
        var lost = Assert.Single(await queue.ClaimAsync("dies", 4, TimeSpan.FromSeconds(1), CancellationToken.None));
        Assert.Equal(runId, lost.RunId);

        // While its lease holds, nobody else may take the job...
        var second = Worker(server, "second", leaseSeconds: 30);
        Assert.Equal(0, await second.RunOnceAsync(CancellationToken.None));

        // ...and once it runs out, the next worker does.
        await Task.Delay(1100);
        Assert.Equal(1, await second.RunOnceAsync(CancellationToken.None));
        var run = await server.GetJsonAsync($"/v1/runs/{runId}", ann);
        Assert.Equal("verified", run.GetProperty("status").GetString());

        // Should the first worker wake up after all, its verdict no longer counts: a forged one changes nothing.
        var forged = Verdict.Verified(new ReplayResult(9_999, 99));
        // The run was completed by "second" in the meantime, so the late verdict is refused and
        // neither the score nor verified_by changes.
        Assert.False(await queue.CompleteAsync(lost, forged, "dies", CancellationToken.None));
        var top = (await server.GetJsonAsync("/v1/boards/score")).GetProperty("entries");
        Assert.Equal(700, Assert.Single(top.EnumerateArray()).GetProperty("value").GetInt32());
        await using var cmd = server.Db.CreateCommand("SELECT verified_by FROM runs WHERE id = @id");
        cmd.Parameters.AddWithValue("id", runId);
        Assert.Equal("second", await cmd.ExecuteScalarAsync());
        // The only replay is the second worker's, as the first never got that far.
        Assert.Equal(1, server.Verifier.Plays.Values.Sum());
    }

    [SkippableFact]
    public async Task A_worker_killed_while_replaying_leaves_the_run_to_the_next_worker()
    {
        await using var server = await ServerHost.StartAsync(NoWorkers);
        var ann = await server.RegisterAsync("Ann");
        long runId = await server.SubmitHonestAsync(ann, 250, 2);

        // The first worker is stopped in the middle of its replay and never writes anything.
        using var kill = new CancellationTokenSource();
        // The hook replaces itself before it throws, so it stops only the first worker and the
        // next one replays normally.
        server.Verifier.BeforePlay = _ =>
        {
            server.Verifier.BeforePlay = _ => { };
            kill.Cancel();
            kill.Token.ThrowIfCancellationRequested();
        };
        var first = Worker(server, "first", leaseSeconds: 1);
        // The cancellation must escape from RunOnceAsync rather than turn into a verdict: the job
        // stays queued and the run stays pending.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => first.RunOnceAsync(kill.Token));
        Assert.Equal(1, await server.CountAsync("verify_jobs"));
        Assert.Equal("pending", (await server.GetJsonAsync($"/v1/runs/{runId}", ann)).GetProperty("status").GetString());

        await Task.Delay(1100);
        Assert.Equal(1, await Worker(server, "next").RunOnceAsync(CancellationToken.None));
        Assert.Equal("verified", (await server.GetJsonAsync($"/v1/runs/{runId}", ann)).GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task A_run_that_keeps_killing_its_workers_is_given_up_as_failed()
    {
        await using var server = await ServerHost.StartAsync(NoWorkers);
        var ann = await server.RegisterAsync("Ann");
        long runId = await server.SubmitHonestAsync(ann, 250, 2);

        var options = new LeaderboardOptions();
        var queue = new JobQueue(server.Db);
        // Each claim uses up one attempt, though nothing is replayed. The lease of 1 ms is over
        // after the 5 ms wait, which frees the job for the next claim.
        for (int i = 0; i < options.MaxAttempts; i++)
        {
            Assert.Single(await queue.ClaimAsync($"dies{i}", 1, TimeSpan.FromMilliseconds(1), CancellationToken.None));
            await Task.Delay(5);
        }

        // With the attempts used up, the worker still counts the job as handled, but it rejects
        // the run without replaying it, so Plays stays empty.
        Assert.Equal(1, await Worker(server, "last").RunOnceAsync(CancellationToken.None));
        var run = await server.GetJsonAsync($"/v1/runs/{runId}", ann);
        Assert.Equal("rejected", run.GetProperty("status").GetString());
        Assert.Equal(RejectReason.Failed, run.GetProperty("reason").GetString());
        Assert.Empty(server.Verifier.Plays);
        Assert.Equal(0, await server.CountAsync("verify_jobs"));
    }
}
