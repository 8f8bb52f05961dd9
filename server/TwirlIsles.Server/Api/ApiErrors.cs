/*
 * Builds the API's error answers, so that a handler can return one and stop. Make turns a status,
 * a code and a message into an ErrorBody sent as JSON, and the named methods fix the status and
 * code for one case each, with Clip shortening echoed input.
 */
namespace TwirlIsles.Server.Api;

public sealed record ErrorBody(string Error, string Message);

/// <summary>Every error the API answers, with its status, code and the text a developer reads.</summary>
public static class ApiErrors
{
    public static IResult Malformed(string message) => Make(StatusCodes.Status400BadRequest, "malformed", message);
    public static IResult Unauthorized() => Make(StatusCodes.Status401Unauthorized, "unauthorized", "A valid player token is needed: Authorization: Bearer <token>.");
    /// <summary>
    /// The name comes from the URL, so Clip keeps its first 32 characters: one of 40 is cut to 32
    /// and an ellipsis.
    /// </summary>
    public static IResult UnknownBoard(string board) => Make(StatusCodes.Status404NotFound, "unknown-board", $"There is no board called '{Clip(board)}'; the boards are 'score' and 'streak'.");
    /// <summary>
    /// GetRun gives this same answer for an id that is not a number and for a run the store does
    /// not find for the player.
    /// </summary>
    public static IResult UnknownRun() => Make(StatusCodes.Status404NotFound, "unknown-run", "No run of yours has that id.");
    public static IResult NotRanked() => Make(StatusCodes.Status404NotFound, "not-ranked", "The player has no verified run on this board for this period.");
    public static IResult TooLarge(int limit) => Make(StatusCodes.Status413PayloadTooLarge, "too-large", $"The request body is over {limit} bytes.");
    public static IResult NotJson() => Make(StatusCodes.Status415UnsupportedMediaType, "not-json", "Send the body as application/json.");
    public static IResult BadReplay(string why) => Make(StatusCodes.Status422UnprocessableEntity, "bad-replay", $"The replay cannot be read: {why}");
    public static IResult TooManyPending() => Make(StatusCodes.Status429TooManyRequests, RateLimitedCode, "Too many of your runs are still waiting for verification; send this one later.");

    public const string RateLimitedCode = "rate-limited";
    public const string RateLimitedMessage = "Too many requests; wait before trying again.";

    public static IResult Make(int status, string code, string message) => Results.Json(new ErrorBody(code, message), statusCode: status);

    // Outside text echoed in a message is kept short.
    static string Clip(string text) => text.Length > 32 ? text[..32] + "…" : text;
}
