namespace TwirlIsles.Server;

/// <summary>The server's settings, read from the "Leaderboard" section (appsettings.json, environment
/// variables such as Leaderboard__Workers=4, or the command line).</summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    /// <summary>Verification workers run inside this process (0: none here; run `--worker` processes instead).</summary>
    public int Workers { get; set; } = 2;
    /// <summary>Where a `--worker` process answers /v1/health (port 0: any free port).</summary>
    public string WorkerHealthUrl { get; set; } = "http://127.0.0.1:0";
    /// <summary>How long a claimed verification job stays with its worker before another may take it.</summary>
    public double LeaseSeconds { get; set; } = 30;
    /// <summary>How long an idle worker waits before asking the queue again.</summary>
    public double PollSeconds { get; set; } = 0.25;
    /// <summary>Jobs one worker claims at a time.</summary>
    public int ClaimBatch { get; set; } = 8;
    /// <summary>A job whose worker died this many times is given up as failed.</summary>
    public int MaxAttempts { get; set; } = 5;

    /// <summary>Largest replay accepted, in bytes once decoded.</summary>
    public int MaxReplayBytes { get; set; } = 192 * 1024;
    /// <summary>Runs of one player waiting for verification at once.</summary>
    public int MaxPendingPerPlayer { get; set; } = 20;

    /// <summary>How long a top-of-board answer is reused before the database is asked again (0: never reused).
    /// Every player asks for the same few tops, so a second's reuse takes most reads off the database.</summary>
    public double TopCacheSeconds { get; set; } = 1;

    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>Addresses of the load balancers in front of the server, whose X-Forwarded-For is believed.</summary>
    public string[] TrustedProxies { get; set; } = [];
}

public sealed class RateLimitOptions
{
    /// <summary>Requests one address may make per minute, over all endpoints.</summary>
    public int RequestsPerMinutePerAddress { get; set; } = 600;
    /// <summary>Players one address may register per ten minutes.</summary>
    public int RegistrationsPerTenMinutesPerAddress { get; set; } = 20;
    /// <summary>Runs one player may submit per minute.</summary>
    public int SubmissionsPerMinutePerPlayer { get; set; } = 12;
}
