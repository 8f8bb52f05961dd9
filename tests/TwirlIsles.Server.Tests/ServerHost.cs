using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;
using TwirlIsles.Server.Verification;

namespace TwirlIsles.Server.Tests;

public sealed record Player(Guid Id, string Token, string Name);

/// <summary>The real server in memory, over a fresh database of the real PostgreSQL, with the test verifier,
/// a clock the test sets, and every log line kept.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    /// <summary>A Wednesday: the week began on Monday 21 December.</summary>
    public static readonly DateTimeOffset Wednesday = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
    public const string AddressHeader = "X-Test-Address";

    readonly WebApplicationFactory<Program> factory;
    public HttpClient Client { get; }
    public NpgsqlDataSource Db { get; }
    public TestVerifier Verifier { get; } = new();
    public TestClock Clock { get; } = new(Wednesday);
    public LogSink Logs { get; } = new();
    public string ConnectionString { get; }

    ServerHost(string connection, IDictionary<string, string> settings, bool gameVerifier)
    {
        ConnectionString = connection;
        Db = NpgsqlDataSource.Create(connection);
        var all = new Dictionary<string, string>
        {
            ["ConnectionStrings:Leaderboard"] = connection,
            ["Leaderboard:Workers"] = "2",
            ["Leaderboard:PollSeconds"] = "0.02",
            ["Leaderboard:TopCacheSeconds"] = "0", // the tests read the boards the moment a verdict is in
        };
        foreach (var (k, v) in settings ?? new Dictionary<string, string>()) all[k] = v;

        factory = new WebApplicationFactory<Program>().WithWebHostBuilder(web =>
        {
            foreach (var (k, v) in all) web.UseSetting(k, v);
            web.ConfigureLogging(logging => logging.AddProvider(Logs).SetMinimumLevel(LogLevel.Trace));
            web.ConfigureServices(services =>
            {
                if (!gameVerifier) services.AddSingleton<IRunVerifier>(Verifier);
                services.AddSingleton<TimeProvider>(Clock);
                services.AddSingleton<IStartupFilter, TestAddressFilter>();
            });
        });
        Client = factory.CreateClient();
    }

    /// <summary>A server over a new database; with <paramref name="gameVerifier"/> its workers play replays
    /// with the game's own simulation, as in production, instead of the test verifier.</summary>
    public static async Task<ServerHost> StartAsync(IDictionary<string, string> settings = null, bool gameVerifier = false)
    {
        var cluster = PostgresCluster.Require();
        var host = new ServerHost(await cluster.CreateDatabaseAsync(), settings, gameVerifier);
        (await host.Client.GetAsync("/v1/health")).EnsureSuccessStatusCode();
        return host;
    }

    /// <summary>A handler that reaches this in-memory server, for clients that take one (the game's own).</summary>
    public HttpMessageHandler Handler() => factory.Server.CreateHandler();

    public async Task<Player> RegisterAsync(string name = "Ann", string address = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/players") { Content = JsonContent.Create(new { name }) };
        if (address != null) request.Headers.Add(AddressHeader, address);
        var response = await Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return new Player(body.GetProperty("playerId").GetGuid(), body.GetProperty("token").GetString(), body.GetProperty("name").GetString());
    }

    public Task<HttpResponseMessage> SubmitAsync(Player player, byte[] replay, int score, int streak) =>
        SendAsync(HttpMethod.Post, "/v1/runs", player, JsonContent.Create(new { replay = Convert.ToBase64String(replay), score, streak }));

    /// <summary>Submits a run whose replay reaches what it claims; its id.</summary>
    public async Task<long> SubmitHonestAsync(Player player, int score, int streak)
    {
        var response = await SubmitAsync(player, TestVerifier.Replay(score, streak), score, streak);
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("runId").GetInt64();
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, Player player = null, HttpContent content = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        if (player != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        return await Client.SendAsync(request);
    }

    public async Task<JsonElement> GetJsonAsync(string path, Player player = null)
    {
        var response = await SendAsync(HttpMethod.Get, path, player);
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>Waits for the workers to reach a verdict on the run; the run as its player sees it.</summary>
    public async Task<JsonElement> WaitForVerdictAsync(Player player, long runId)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            var run = await GetJsonAsync($"/v1/runs/{runId}", player);
            if (run.GetProperty("status").GetString() != "pending") return run;
            if (DateTime.UtcNow > until) throw new TimeoutException($"run {runId} still pending");
            await Task.Delay(20);
        }
    }

    /// <summary>Waits until no verification job is left.</summary>
    public async Task DrainAsync()
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (await CountAsync("verify_jobs") > 0)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("verification queue never emptied");
            await Task.Delay(20);
        }
    }

    public async Task<long> CountAsync(string table)
    {
        // Table names come from the tests themselves, never from outside.
        await using var cmd = Db.CreateCommand($"SELECT count(*) FROM {table}");
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await factory.DisposeAsync();
        await Db.DisposeAsync();
        await PostgresCluster.Shared.DropDatabaseAsync(ConnectionString);
    }

    /// <summary>Lets a test speak from any address (the in-memory server has none of its own).</summary>
    sealed class TestAddressFilter : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((context, then) =>
            {
                string given = context.Request.Headers[AddressHeader];
                context.Connection.RemoteIpAddress = IPAddress.Parse(string.IsNullOrEmpty(given) ? "127.0.0.1" : given);
                return then(context);
            });
            next(app);
        };
    }
}

public sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now = start;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Keeps every log line the server writes, with its arguments and exception.</summary>
public sealed class LogSink : ILoggerProvider
{
    public readonly ConcurrentQueue<string> Lines = new();
    public ILogger CreateLogger(string category) => new Logger(this, category);
    public void Dispose() { }

    sealed class Logger(LogSink sink, string category) : ILogger
    {
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => true;
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception exception, Func<TState, Exception, string> formatter)
        {
            string args = state is IEnumerable<KeyValuePair<string, object>> pairs ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}")) : "";
            sink.Lines.Enqueue($"{category} {formatter(state, exception)} {args} {exception}");
        }
    }
}
