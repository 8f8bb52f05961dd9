/*
 * Sends a token through registration, a judged run, a bad submission and a refused request, then
 * searches the log lines kept by LogSink for the token and its hash.
 */
using System.Net.Http.Headers;

namespace TwirlIsles.Server.Tests;

public class SecretTests
{
    [SkippableFact]
    public async Task No_token_reaches_a_log_line_even_at_the_most_talkative_level()
    {
        await using var server = await ServerHost.StartAsync();
        var ann = await server.RegisterAsync("Ann");
        long runId = await server.SubmitHonestAsync(ann, 120, 1);
        // Waiting for the verdict lets the worker's own log lines in before the search.
        await server.WaitForVerdictAsync(ann, runId);
        await server.SubmitAsync(ann, System.Text.Encoding.ASCII.GetBytes("junk"), 1, 0); // an error path too

        // A wrong token, close to the real one, on a request that fails.
        var wrong = new HttpRequestMessage(HttpMethod.Get, $"/v1/runs/{runId}");
        // The wrong token shares all but the first character with the real one, so the single
        // search below for that tail catches either.
        wrong.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "X" + ann.Token[1..]);
        await server.Client.SendAsync(wrong);

        Assert.NotEmpty(server.Logs.Lines); // the server did talk
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(ann.Token[1..]));
        string hashHex = Convert.ToHexString(TwirlIsles.Server.Data.PlayerStore.HashToken(ann.Token));
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(hashHex, StringComparison.OrdinalIgnoreCase));
    }
}
