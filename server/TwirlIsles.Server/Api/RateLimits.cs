using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using TwirlIsles.Server.Data;

namespace TwirlIsles.Server.Api;

/// <summary>Floods from one address or one player are turned away with 429 before they reach the database.
/// The counts live in this process: behind a balancer of N servers an address gets up to N times the limit,
/// and the database's own cap on a player's waiting runs still holds across all of them.</summary>
public static class RateLimits
{
    public const string Register = "register";
    public const string Submit = "submit";

    public static void Add(IServiceCollection services)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                Window(Address(context), Limits(context).RequestsPerMinutePerAddress, TimeSpan.FromMinutes(1)));
            limiter.AddPolicy(Register, context =>
                Window(Address(context), Limits(context).RegistrationsPerTenMinutesPerAddress, TimeSpan.FromMinutes(10)));
            limiter.AddPolicy(Submit, context =>
            {
                // Keyed by the token's hash (the token itself is never kept); without a token, by address.
                string token = Endpoints.BearerToken(context.Request);
                string key = token is null ? "address:" + Address(context) : "player:" + Convert.ToHexString(PlayerStore.HashToken(token));
                return Window(key, Limits(context).SubmissionsPerMinutePerPlayer, TimeSpan.FromMinutes(1));
            });
            limiter.OnRejected = async (rejected, ct) =>
            {
                var response = rejected.HttpContext.Response;
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                    response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await response.WriteAsJsonAsync(new ErrorBody(ApiErrors.RateLimitedCode, ApiErrors.RateLimitedMessage), ct);
            };
        });
    }

    static RateLimitPartition<string> Window(string key, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        });

    static RateLimitOptions Limits(HttpContext context) =>
        context.RequestServices.GetRequiredService<IOptions<LeaderboardOptions>>().Value.RateLimits;

    static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
