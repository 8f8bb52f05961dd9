using Microsoft.Extensions.Options;
using Npgsql;
using TwirlIsles.Server.Data;

namespace TwirlIsles.Server.Verification;

/// <summary>One verification worker: claims jobs, replays them and writes the verdicts. Stateless apart from
/// its lease, so any number of them may run, in this process or others.</summary>
public sealed class VerificationWorker(string name, JobQueue queue, IRunVerifier verifier, LeaderboardOptions options, ILogger logger)
{
    public string Name => name;

    /// <summary>Claims one batch, verifies it and writes its verdicts together; the number of jobs it finished.</summary>
    public async Task<int> RunOnceAsync(CancellationToken ct)
    {
        var jobs = await queue.ClaimAsync(name, options.ClaimBatch, TimeSpan.FromSeconds(options.LeaseSeconds), ct);
        if (jobs.Count == 0) return 0;
        // Replaying is long CPU work: it gets a thread of its own rather than one the requests need.
        var verdicts = await Task.Factory.StartNew(() => jobs.Select(job => (job, Judge(job, ct))).ToList(),
            ct, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        int done = await queue.CompleteAsync(verdicts, name, ct);
        if (done < jobs.Count)
            logger.LogWarning("{Lost} of {Jobs} leases ran out before their verdicts; those runs are left to the workers holding them now", jobs.Count - done, jobs.Count);
        foreach (var (job, verdict) in verdicts)
            if (verdict.Status == RunStatus.Rejected) logger.LogInformation("Run {Run} rejected: {Reason}", job.RunId, verdict.Reason);
        return done;
    }

    Verdict Judge(VerifyJob job, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        // A job whose earlier workers all died on it is not tried for ever.
        if (job.Attempts > options.MaxAttempts) return Verdict.Rejected(RejectReason.Failed);
        ReplayResult result;
        try { result = verifier.Replay(job.Replay, ct); }
        catch (BadReplayException) { return Verdict.Rejected(RejectReason.BadReplay); }
        return result.AsRecorded && result.Score == job.ClaimedScore && result.Streak == job.ClaimedStreak
            ? Verdict.Verified(result)
            : Verdict.Rejected(RejectReason.Mismatch, result);
    }

    public async Task RunAsync(CancellationToken ct)
    {
        var idle = TimeSpan.FromSeconds(options.PollSeconds);
        while (!ct.IsCancellationRequested)
        {
            try
            {
                if (await RunOnceAsync(ct) == 0) await Task.Delay(idle, ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { break; }
            catch (Exception e) when (e is NpgsqlException or TimeoutException)
            {
                // The database is away: its jobs stay leased and come back when the lease runs out.
                logger.LogWarning("Verification worker {Worker}: {Message}", name, e.Message);
                try { await Task.Delay(idle * 8, ct); } catch (OperationCanceledException) { break; }
            }
        }
    }
}

/// <summary>Runs the configured number of verification workers in this process.</summary>
public sealed class VerificationWorkers(JobQueue queue, IRunVerifier verifier, IOptions<LeaderboardOptions> options,
    ILogger<VerificationWorkers> logger) : BackgroundService
{
    protected override Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var o = options.Value;
        var loops = new Task[o.Workers];
        for (int i = 0; i < loops.Length; i++)
        {
            var worker = new VerificationWorker($"{System.Environment.MachineName}/{System.Environment.ProcessId}/{i}", queue, verifier, o, logger);
            loops[i] = Task.Run(() => worker.RunAsync(stoppingToken), stoppingToken);
        }
        return Task.WhenAll(loops);
    }
}
