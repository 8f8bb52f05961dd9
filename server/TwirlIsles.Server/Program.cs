using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Npgsql;
using TwirlIsles.Server;
using TwirlIsles.Server.Api;
using TwirlIsles.Server.Data;
using TwirlIsles.Server.Verification;

// The leaderboard server. `dotnet run --project server/TwirlIsles.Server` serves the API (and runs the
// configured number of verification workers beside it); with `--worker` the process only verifies runs.
bool workerOnly = args.Contains("--worker");
var builder = WebApplication.CreateBuilder(args.Where(a => a != "--worker").ToArray());
var services = builder.Services;

services.AddOptions<LeaderboardOptions>().BindConfiguration(LeaderboardOptions.Section);
services.TryAddSingleton(TimeProvider.System);
services.AddSingleton(sp =>
{
    string connection = sp.GetRequiredService<IConfiguration>().GetConnectionString("Leaderboard")
        ?? throw new InvalidOperationException("No database: set ConnectionStrings:Leaderboard.");
    return new NpgsqlDataSourceBuilder(connection).Build();
});
services.AddSingleton<PlayerStore>();
services.AddSingleton<RunStore>();
// Board reads may go to a streaming replica (ConnectionStrings:LeaderboardReplica); everything else, and board reads
// when no replica is named, go to the primary.
services.AddSingleton(sp =>
{
    string replica = sp.GetRequiredService<IConfiguration>().GetConnectionString("LeaderboardReplica");
    var db = string.IsNullOrEmpty(replica) ? sp.GetRequiredService<NpgsqlDataSource>() : new NpgsqlDataSourceBuilder(replica).Build();
    return new BoardStore(db, sp.GetRequiredService<IOptions<LeaderboardOptions>>());
});
services.AddSingleton<JobQueue>();
services.TryAddSingleton<IRunVerifier, GameReplayVerifier>();
services.AddHostedService<VerificationWorkers>();
RateLimits.Add(services);
services.AddProblemDetails();
services.ConfigureHttpJsonOptions(json => json.SerializerOptions.PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase);
builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = 1024 * 1024);

var app = builder.Build();
var options = app.Services.GetRequiredService<IOptions<LeaderboardOptions>>().Value;

await Migrations.ApplyAsync(app.Services.GetRequiredService<NpgsqlDataSource>());

if (workerOnly)
{
    if (options.Workers < 1) options.Workers = 1;
    // The hosted workers are all this process does; it answers only /v1/health, at its own address so that it
    // never takes the API's.
    app.Urls.Clear();
    app.Urls.Add(options.WorkerHealthUrl);
}

if (options.TrustedProxies.Length > 0)
{
    var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
    foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
    app.UseForwardedHeaders(forwarded);
}
app.UseExceptionHandler(error => error.Run(async context =>
{
    context.Response.StatusCode = StatusCodes.Status500InternalServerError;
    await context.Response.WriteAsJsonAsync(new ErrorBody("server-error", "The server could not answer; try again later."));
}));
app.UseStatusCodePages(async status =>
{
    // Answers the framework makes itself (no such path, wrong method) get the same error body as ours.
    var response = status.HttpContext.Response;
    if (response.HasStarted || response.ContentLength > 0 || response.ContentType != null) return;
    string code = response.StatusCode switch { 404 => "not-found", 405 => "wrong-method", 413 => "too-large", _ => "error" };
    await response.WriteAsJsonAsync(new ErrorBody(code, $"HTTP {response.StatusCode}."));
});
app.UseRateLimiter();
Endpoints.Map(app, workerOnly);

app.Run();

/// <summary>The entry point's type, for the tests' in-memory server.</summary>
public partial class Program;
