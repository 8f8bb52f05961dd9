/*
 * Maps the /v1 routes of the leaderboard and handles their requests. A handler authenticates where
 * a player is needed, checks the input, calls a store and shapes the result as JSON; a failed
 * check returns an ApiErrors result at once. Submit hands a replay to the run store and answers
 * with its id and status, which the player can then follow through GetRun. The class keeps no
 * state: stores, clock and options arrive as handler parameters.
 */
using Microsoft.Extensions.Options;
using TwirlIsles.Server.Data;
using TwirlIsles.Server.Verification;

namespace TwirlIsles.Server.Api;

public sealed record RegisterRequest(string Name);
public sealed record RegisterResponse(Guid PlayerId, string Token, string Name);
/// <summary>
/// Score and Streak are nullable so that Submit can tell a missing number from 0, which is allowed.
/// </summary>
public sealed record SubmitRequest(string Replay, int? Score, int? Streak);
public sealed record SubmitResponse(long RunId, string Status);
public sealed record RunResponse(long RunId, string Status, int Score, int Streak, string Reason);
public sealed record BoardResponse(string Board, string Period, DateOnly? WeekStart, IReadOnlyList<BoardEntry> Entries);
public sealed record StandingResponse(string Board, string Period, DateOnly? WeekStart, long Rank, int Value, IReadOnlyList<BoardEntry> Entries);
public sealed record StatsResponse(long Pending, long Rejected, long Mismatches);

/// <summary>The HTTP API. Every handler checks its input in full before it touches the database, so a
/// request that gets an error changes nothing.</summary>
public static class Endpoints
{
    public const int RegisterBodyLimit = 4 * 1024;
    public const int MaxTop = 100;
    public const int DefaultTop = 10;
    public const int MaxAround = 25;
    public const int DefaultAround = 5;

    /// <summary>The API; a worker process (<paramref name="workerOnly"/>) answers only its health.</summary>
    public static void Map(WebApplication app, bool workerOnly)
    {
        var api = app.MapGroup("/v1");
        api.MapGet("/health", Health);
        if (workerOnly) return;
        api.MapPost("/players", Register).RequireRateLimiting(RateLimits.Register);
        api.MapPost("/runs", Submit).RequireRateLimiting(RateLimits.Submit);
        api.MapGet("/runs/{runId}", GetRun);
        api.MapGet("/boards/{board}", Top);
        api.MapGet("/boards/{board}/players/{playerId}", Around);
        api.MapGet("/stats", Stats);
    }

    static async Task<IResult> Register(HttpRequest request, PlayerStore players)
    {
        var (body, error) = await JsonBody.ReadAsync(request, RegisterBodyLimit, empty: new RegisterRequest(null));
        if (error != null) return error;
        var (id, token, name) = await players.RegisterAsync(body.Name, request.HttpContext.RequestAborted);
        return Results.Json(new RegisterResponse(id, token, name), statusCode: StatusCodes.Status201Created);
    }

    static async Task<IResult> Submit(HttpRequest request, PlayerStore players, RunStore runs, IRunVerifier verifier,
        IOptions<LeaderboardOptions> options)
    {
        var o = options.Value;
        var ct = request.HttpContext.RequestAborted;
        // Done before the body is read, so a caller without a valid token does not make the server
        // read and decode a replay.
        var player = await Authenticate(request, players);
        if (player is not Guid playerId) return ApiErrors.Unauthorized();

        var (body, error) = await JsonBody.ReadAsync<SubmitRequest>(request, SubmitBodyLimit(o));
        if (error != null) return error;
        if (body.Score is not int score || score < 0) return ApiErrors.Malformed("'score' must be a whole number, 0 or more.");
        if (body.Streak is not int streak || streak < 0) return ApiErrors.Malformed("'streak' must be a whole number, 0 or more.");
        if (string.IsNullOrEmpty(body.Replay)) return ApiErrors.Malformed("'replay' is missing.");
        // A first size check on the text, before the buffer is allocated. Four characters carry
        // three bytes and padding can overstate that by 2: with a limit of 100 bytes, 136
        // characters give 102 and pass, while 140 give 105 and are refused.
        if (body.Replay.Length / 4 * 3 > o.MaxReplayBytes + 2) return ApiErrors.TooLarge(o.MaxReplayBytes);
        // The 3 extra bytes cover a length that is not a multiple of 4, so the buffer is large
        // enough and a false result means bad base64, not lack of room.
        var replay = new byte[body.Replay.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(body.Replay, replay, out int length)) return ApiErrors.Malformed("'replay' is not base64.");
        // The exact check: with a limit of 100, a replay of 101 bytes also takes 136 characters
        // and passes the first one.
        if (length > o.MaxReplayBytes) return ApiErrors.TooLarge(o.MaxReplayBytes);
        Array.Resize(ref replay, length);

        // Check returns null for a replay it accepts, else the reason. It runs before SubmitAsync,
        // so a refused replay is not queued.
        string why = verifier.Check(replay);
        if (why != null) return ApiErrors.BadReplay(why);

        var (outcome, runId, status) = await runs.SubmitAsync(playerId, replay, score, streak, o.MaxPendingPerPlayer, ct);
        // 202 tells the client that the run now waits for verification, 200 that it was submitted
        // before, and the remaining outcome becomes 429.
        return outcome switch
        {
            SubmitOutcome.Queued => Results.Json(new SubmitResponse(runId, StatusName(status)), statusCode: StatusCodes.Status202Accepted),
            SubmitOutcome.AlreadySubmitted => Results.Json(new SubmitResponse(runId, StatusName(status))),
            _ => ApiErrors.TooManyPending(),
        };
    }

    static async Task<IResult> GetRun(HttpRequest request, string runId, PlayerStore players, RunStore runs)
    {
        var player = await Authenticate(request, players);
        if (player is not Guid playerId) return ApiErrors.Unauthorized();
        // NumberStyles.None takes digits alone, so a sign, a space or a number too large for long
        // is answered as an unknown run.
        if (!long.TryParse(runId, System.Globalization.NumberStyles.None, null, out long id)) return ApiErrors.UnknownRun();
        var run = await runs.GetAsync(playerId, id, request.HttpContext.RequestAborted);
        return run is null
            ? ApiErrors.UnknownRun()
            : Results.Json(new RunResponse(run.RunId, StatusName(run.Status), run.Score, run.Streak, run.Reason));
    }

    static async Task<IResult> Top(HttpRequest request, string board, BoardStore boards, TimeProvider clock)
    {
        if (!Boards.TryParseBoard(board, out var which)) return ApiErrors.UnknownBoard(board);
        if (!Boards.TryParsePeriod(request.Query["period"], out var period)) return ApiErrors.Malformed("'period' is 'all' or 'week'.");
        if (!TryCount(request.Query["limit"], DefaultTop, 1, MaxTop, out int limit)) return ApiErrors.Malformed($"'limit' is a number from 1 to {MaxTop}.");
        // Computed once and used for both the query and the reply's WeekStart, so the two agree
        // even when the week turns during the request.
        var start = Boards.PeriodStart(period, clock.GetUtcNow());
        var entries = await boards.TopAsync(which, start, limit, request.HttpContext.RequestAborted);
        return Results.Json(new BoardResponse(Boards.Name(which), Boards.Name(period), WeekOf(period, start), entries));
    }

    static async Task<IResult> Around(HttpRequest request, string board, string playerId, BoardStore boards, TimeProvider clock)
    {
        if (!Boards.TryParseBoard(board, out var which)) return ApiErrors.UnknownBoard(board);
        if (!Boards.TryParsePeriod(request.Query["period"], out var period)) return ApiErrors.Malformed("'period' is 'all' or 'week'.");
        if (!TryCount(request.Query["around"], DefaultAround, 0, MaxAround, out int around)) return ApiErrors.Malformed($"'around' is a number from 0 to {MaxAround}.");
        // An id that is no GUID cannot be on a board, so it gets the same 404 as an unranked
        // player.
        if (!Guid.TryParse(playerId, out var id)) return ApiErrors.NotRanked();
        var start = Boards.PeriodStart(period, clock.GetUtcNow());
        var standing = await boards.AroundAsync(which, start, id, around, request.HttpContext.RequestAborted);
        return standing is null
            ? ApiErrors.NotRanked()
            : Results.Json(new StandingResponse(Boards.Name(which), Boards.Name(period), WeekOf(period, start), standing.Rank, standing.Value, standing.Entries));
    }

    static async Task<IResult> Stats(HttpContext context, RunStore runs)
    {
        var s = await runs.StatsAsync(context.RequestAborted);
        return Results.Json(new StatsResponse(s.Pending, s.Rejected, s.Mismatches));
    }

    static async Task<IResult> Health(HttpContext context, Npgsql.NpgsqlDataSource db)
    {
        // A round trip to the database, so the answer is ok when both the process and its database
        // respond; a failing query throws.
        await using var cmd = db.CreateCommand("SELECT 1");
        await cmd.ExecuteScalarAsync(context.RequestAborted);
        return Results.Json(new { status = "ok" });
    }

    /// <summary>
    /// Base64 turns 3 bytes into 4 characters, and the 1024 leaves room for the rest of the JSON: a
    /// limit of 300 bytes allows a body of 1424.
    /// </summary>
    public static int SubmitBodyLimit(LeaderboardOptions o) => o.MaxReplayBytes / 3 * 4 + 1024;

    static Task<Guid?> Authenticate(HttpRequest request, PlayerStore players)
    {
        string token = BearerToken(request);
        return token is null ? Task.FromResult<Guid?>(null) : players.AuthenticateAsync(token, request.HttpContext.RequestAborted);
    }

    /// <summary>The bearer token of a request, or null: the rate limiter's key for a player.</summary>
    public static string BearerToken(HttpRequest request)
    {
        string header = request.Headers.Authorization;
        const string scheme = "Bearer ";
        return header is not null && header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    /// <summary>
    /// Empty or absent text yields the fallback. Otherwise digits alone are accepted: with a range
    /// of 1 to 100, the texts 0, 101, +5 and 5.0 all return false, and value must not be used then.
    /// </summary>
    static bool TryCount(string text, int fallback, int min, int max, out int value)
    {
        value = fallback;
        if (string.IsNullOrEmpty(text)) return true;
        return int.TryParse(text, System.Globalization.NumberStyles.None, null, out value) && value >= min && value <= max;
    }

    static DateOnly? WeekOf(Period period, DateOnly start) => period == Period.Week ? start : null;

    static string StatusName(RunStatus status) => status switch
    {
        RunStatus.Pending => "pending",
        RunStatus.Verified => "verified",
        _ => "rejected",
    };
}
