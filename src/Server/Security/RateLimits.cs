using System.Threading.RateLimiting;
using HordeRunner.Server.Api;
using HordeRunner.Server.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace HordeRunner.Server.Security;

/// <summary>Every request counts against its address; signed requests count against their player too.
/// Sign-ups and writes have their own, tighter buckets.</summary>
public static class RateLimits
{
    public const string Registration = "registration";
    public const string Writes = "writes";

    public static void Add(IServiceCollection services, ServerOptions o)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = async (ctx, ct) =>
            {
                ctx.HttpContext.Response.Headers.RetryAfter = "1";
                await ctx.HttpContext.Response.WriteAsJsonAsync(new { error = "too many requests; try again shortly" }, ct);
            };
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                    RateLimitPartition.GetTokenBucketLimiter(Address(http), _ => Bucket(o.requestsPerSecondPerAddress))),
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                    Requests.ClaimedPlayer(http) is string player
                        ? RateLimitPartition.GetTokenBucketLimiter("p" + player, _ => Bucket(o.requestsPerSecondPerPlayer))
                        : RateLimitPartition.GetNoLimiter("")));
            limiter.AddPolicy(Registration, http => RateLimitPartition.GetFixedWindowLimiter(Address(http), _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = o.registrationsPerMinutePerAddress,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            }));
            // Writes cost a transaction each (and a run a verification): half the player's rate.
            limiter.AddPolicy(Writes, http => RateLimitPartition.GetTokenBucketLimiter(
                "w" + (Requests.ClaimedPlayer(http) ?? Address(http)), _ => Bucket(Math.Max(1, o.requestsPerSecondPerPlayer / 2))));
        });
    }

    static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    static TokenBucketRateLimiterOptions Bucket(int perSecond) => new()
    {
        TokenLimit = perSecond * 2,
        TokensPerPeriod = perSecond,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
