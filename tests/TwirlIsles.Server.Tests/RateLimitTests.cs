/*
 * Checks the limits the server puts on requests, registrations and submitted runs. Each test
 * starts its own server with a limit lowered through its settings, uses up the allowance, and
 * checks that the next attempt is refused while another address or player still gets through.
 * Requests name their address in a header, which the filter in ServerHost turns into the
 * connection's remote address, so one client can speak for several. The two tests on players share
 * one scenario and differ in the setting that causes the refusal.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace TwirlIsles.Server.Tests;

public class RateLimitTests
{
    /// <summary>
    /// Checks the body as well as the status, so a 429 that lacks the "rate-limited" error code
    /// fails too.
    /// </summary>
    static async Task AssertRateLimited(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal("rate-limited", body.GetProperty("error").GetString());
    }

    /// <summary>
    /// RegisterAsync asserts a 201, so a call that may be refused is built here instead. A request
    /// message can be sent only once, hence a new one for each call.
    /// </summary>
    static HttpRequestMessage From(string address, HttpMethod method, string path, object body = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = body is null ? null : JsonContent.Create(body) };
        request.Headers.Add(ServerHost.AddressHeader, address);
        return request;
    }

    [SkippableFact]
    public async Task One_address_registering_in_a_flood_is_turned_away_and_others_are_not()
    {
        await using var server = await ServerHost.StartAsync(new Dictionary<string, string>
        {
            ["Leaderboard:RateLimits:RegistrationsPerTenMinutesPerAddress"] = "3",
        });
        // RegisterAsync asserts success each time, so a limit that struck before the fourth
        // attempt would fail here.
        for (int i = 0; i < 3; i++) await server.RegisterAsync($"P{i}", address: "203.0.113.7");

        var flood = await server.Client.SendAsync(From("203.0.113.7", HttpMethod.Post, "/v1/players", new { name = "P3" }));
        await AssertRateLimited(flood);
        // The header must appear once and hold whole seconds, not a date; 600 is the full
        // ten-minute window.
        Assert.True(int.Parse(flood.Headers.GetValues("Retry-After").Single()) is > 0 and <= 600);
        Assert.Equal(3, await server.CountAsync("players"));

        await server.RegisterAsync("Elsewhere", address: "198.51.100.2");
        Assert.Equal(4, await server.CountAsync("players"));
        // Reading the boards is another matter.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.SendAsync(From("203.0.113.7", HttpMethod.Get, "/v1/boards/score"))).StatusCode);
    }

    [SkippableFact]
    public async Task Any_address_has_a_ceiling_on_all_its_requests()
    {
        await using var server = await ServerHost.StartAsync(new Dictionary<string, string>
        {
            ["Leaderboard:RateLimits:RequestsPerMinutePerAddress"] = "5",
        });
        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.OK, (await server.Client.SendAsync(From("203.0.113.9", HttpMethod.Get, "/v1/boards/score"))).StatusCode);
        await AssertRateLimited(await server.Client.SendAsync(From("203.0.113.9", HttpMethod.Get, "/v1/boards/score")));
        Assert.Equal(HttpStatusCode.OK, (await server.Client.SendAsync(From("203.0.113.10", HttpMethod.Get, "/v1/boards/score"))).StatusCode);
    }

    // Ann sends two runs and is turned away at her third; Bob then sends one of his own.
    static async Task<Player> AnnFloodsAndBobSendsOne(ServerHost server)
    {
        var ann = await server.RegisterAsync("Ann");
        var bob = await server.RegisterAsync("Bob");
        await server.SubmitHonestAsync(ann, 10, 0);
        await server.SubmitHonestAsync(ann, 20, 0);
        // SubmitHonestAsync would fail on anything but a 202, so the refused run goes through
        // SubmitAsync.
        await AssertRateLimited(await server.SubmitAsync(ann, TestVerifier.Replay(30, 0), 30, 0));
        await server.SubmitHonestAsync(bob, 40, 0);
        return ann;
    }

    [SkippableFact]
    public async Task A_player_sending_runs_in_a_flood_is_turned_away_without_a_run_being_kept()
    {
        await using var server = await ServerHost.StartAsync(new Dictionary<string, string>
        {
            ["Leaderboard:RateLimits:SubmissionsPerMinutePerPlayer"] = "2",
        });
        var ann = await AnnFloodsAndBobSendsOne(server);
        // The board has Ann's best only after the workers have judged her runs, so the queue must
        // be empty before it is read.
        await server.DrainAsync();
        Assert.Equal(3, await server.CountAsync("runs"));
        // Her best is 20, from the runs of 10 and 20; a 30 would mean the refused run had counted.
        Assert.Equal(20, (await server.GetJsonAsync($"/v1/boards/score/players/{ann.Id}")).GetProperty("value").GetInt32());
    }

    [SkippableFact]
    public async Task A_player_cannot_fill_the_verification_queue()
    {
        // With no workers nothing leaves the queue, so Ann still has two runs pending when she
        // sends her third.
        await using var server = await ServerHost.StartAsync(new Dictionary<string, string>
        {
            ["Leaderboard:Workers"] = "0",
            ["Leaderboard:MaxPendingPerPlayer"] = "2",
        });
        await AnnFloodsAndBobSendsOne(server);
        Assert.Equal(3, await server.CountAsync("verify_jobs"));
    }
}
