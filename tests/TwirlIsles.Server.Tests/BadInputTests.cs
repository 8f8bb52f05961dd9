/*
 * Sends malformed, oversized, unauthorised and misdirected requests to a running server and checks
 * that each is refused without leaving a trace. Each row of the case table holds one request and
 * the status and error code it must get; the two small helpers build its JSON body. The test
 * starts a server, gives it one honest run, takes a snapshot, sends the row's request, and then
 * compares a second snapshot with the first. Background work is drained before both snapshots,
 * since the comparison means something only when nothing is still pending.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace TwirlIsles.Server.Tests;

public class BadInputTests
{
    /// <summary>
    /// Arguments are raw JSON fragments pasted in unquoted, not values: "100.5" becomes a
    /// fractional number, while "\"100\"" becomes text. With none given, the replay is built from
    /// the same 100 and 1 that are claimed as score and streak, so a row that overrides one
    /// argument differs from the default in that field alone.
    /// </summary>
    static string RunBody(string replay = null, string score = "100", string streak = "1") =>
        $$"""{"replay": {{replay ?? Json(TestVerifier.Replay(100, 1))}}, "score": {{score}}, "streak": {{streak}}}""";

    /// <summary>
    /// The quotes are part of the result, so it fits straight into a body. Base64 grows the data by
    /// a third: the 200 * 1024 zero bytes of the "replay over the limit" row become 273,068
    /// characters.
    /// </summary>
    static string Json(byte[] replay) => $"\"{Convert.ToBase64String(replay)}\"";

    // (what is wrong, method, path, body, content type, with Ann's token, expected status, expected error code)
    public static TheoryData<string, string, string, string, string, bool, int, string> Cases => new()
    {
        { "no token", "POST", "/v1/runs", RunBody(), "application/json", false, 401, "unauthorized" },
        { "body not JSON", "POST", "/v1/runs", "replay=abc&score=1", "application/x-www-form-urlencoded", true, 415, "not-json" },
        { "broken JSON", "POST", "/v1/runs", "{\"replay\": \"abc\", ", "application/json", true, 400, "malformed" },
        { "JSON array", "POST", "/v1/runs", "[1,2,3]", "application/json", true, 400, "malformed" },
        { "JSON null", "POST", "/v1/runs", "null", "application/json", true, 400, "malformed" },
        { "score as text", "POST", "/v1/runs", RunBody(score: "\"100\""), "application/json", true, 400, "malformed" },
        { "score with a fraction", "POST", "/v1/runs", RunBody(score: "100.5"), "application/json", true, 400, "malformed" },
        { "score past int", "POST", "/v1/runs", RunBody(score: "99999999999"), "application/json", true, 400, "malformed" },
        { "negative score", "POST", "/v1/runs", RunBody(score: "-5"), "application/json", true, 400, "malformed" },
        { "no score", "POST", "/v1/runs", $$"""{"replay": {{Json(TestVerifier.Replay(1, 0))}}, "streak": 0}""", "application/json", true, 400, "malformed" },
        { "no streak", "POST", "/v1/runs", $$"""{"replay": {{Json(TestVerifier.Replay(1, 0))}}, "score": 1}""", "application/json", true, 400, "malformed" },
        { "score twice", "POST", "/v1/runs", $$"""{"replay": {{Json(TestVerifier.Replay(1, 0))}}, "score": 1, "score": 1, "streak": 0}""", "application/json", true, 400, "malformed" },
        { "no replay", "POST", "/v1/runs", """{"score": 1, "streak": 0}""", "application/json", true, 400, "malformed" },
        { "replay not base64", "POST", "/v1/runs", RunBody(replay: "\"not base64!!\""), "application/json", true, 400, "malformed" },
        { "replay that is not a run", "POST", "/v1/runs", RunBody(replay: Json(Encoding.ASCII.GetBytes("hello"))), "application/json", true, 422, "bad-replay" },
        { "replay over the limit", "POST", "/v1/runs", RunBody(replay: Json(new byte[200 * 1024])), "application/json", true, 413, "too-large" },
        { "body over the limit", "POST", "/v1/runs", RunBody() + new string(' ', 300 * 1024), "application/json", true, 413, "too-large" },
        { "name body over the limit", "POST", "/v1/players", $$"""{"name": "{{new string('a', 5000)}}"}""", "application/json", false, 413, "too-large" },
        { "name not text", "POST", "/v1/players", """{"name": 12}""", "application/json", false, 400, "malformed" },
        { "unknown board", "GET", "/v1/boards/gold", null, null, false, 404, "unknown-board" },
        { "board name with SQL", "GET", "/v1/boards/score';DROP%20TABLE%20players;--", null, null, false, 404, "unknown-board" },
        { "unknown period", "GET", "/v1/boards/score?period=month", null, null, false, 400, "malformed" },
        { "limit of 0", "GET", "/v1/boards/score?limit=0", null, null, false, 400, "malformed" },
        { "limit too high", "GET", "/v1/boards/score?limit=100000", null, null, false, 400, "malformed" },
        { "limit not a number", "GET", "/v1/boards/score?limit=ten", null, null, false, 400, "malformed" },
        { "around too wide", "GET", $"/v1/boards/score/players/{Guid.Empty}?around=26", null, null, false, 400, "malformed" },
        { "player id not an id", "GET", "/v1/boards/score/players/ann", null, null, false, 404, "not-ranked" },
        { "run id not a number", "GET", "/v1/runs/1%20OR%201=1", null, null, true, 404, "unknown-run" },
        { "run of nobody", "GET", "/v1/runs/999999", null, null, true, 404, "unknown-run" },
        { "no such path", "GET", "/v1/nothing", null, null, false, 404, "not-found" },
        { "wrong method", "DELETE", "/v1/boards/score", null, null, false, 405, "wrong-method" },
    };

    /// <summary>
    /// Runs once per row of Cases, whose columns are matched to the parameters by position, so both
    /// must change together.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Bad_requests_get_a_clear_error_and_change_nothing(
        string what, string method, string path, string body, string contentType, bool withToken, int status, string code)
    {
        // A new server for each row keeps one case's effects out of the next; it is disposed even
        // when an assertion fails.
        await using var server = await ServerHost.StartAsync();
        var ann = await server.RegisterAsync("Ann");
        // Gives the tables and the score board content that a bad request could disturb.
        await server.SubmitHonestAsync(ann, 50, 1);
        // Must precede the first snapshot: work left over from Ann's run would otherwise change
        // the counts later and be blamed on the request under test.
        await server.DrainAsync();
        var before = await Snapshot(server);

        var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body != null)
        {
            // StringContent starts out as text/plain with a charset, so the header is replaced to
            // send exactly the row's type. A row with a body therefore needs a content type too,
            // as Parse throws on null.
            request.Content = new StringContent(body, Encoding.UTF8);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        if (withToken) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ann.Token);
        var response = await server.Client.SendAsync(request);

        // Assert.True is used for its message, which names the row and shows the reply. The body
        // can be read again below because SendAsync buffers it by default.
        Assert.True(status == (int)response.StatusCode, $"{what}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(code, error.GetProperty("error").GetString());
        Assert.False(string.IsNullOrWhiteSpace(error.GetProperty("message").GetString()));
        // A run accepted by mistake might only show once its queued work is done, so that is
        // awaited before comparing.
        await server.DrainAsync();
        Assert.Equal(before, await Snapshot(server));
    }

    /// <summary>
    /// Joins the row counts, in fixed table order, with the raw JSON of the score entries. Counts
    /// reveal added or removed rows, and the JSON reveals an altered entry when the counts stay
    /// equal.
    /// </summary>
    static async Task<string> Snapshot(ServerHost server)
    {
        var counts = new List<long>();
        foreach (var table in new[] { "players", "runs", "verify_jobs", "board_entries" }) counts.Add(await server.CountAsync(table));
        var board = await server.GetJsonAsync("/v1/boards/score");
        return string.Join(",", counts) + " " + board.GetProperty("entries").GetRawText();
    }
}
