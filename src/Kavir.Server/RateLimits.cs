using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kavir.Server;

/// <summary>
/// Requests per minute that one player ID, and one client address, may make to the routes that cost the
/// server a write or a guess (gift codes, reports, board posts, registrations, transfers). A request over
/// a limit is answered 429 with a Persian message before its route runs. Limits are per instance.
/// </summary>
internal static class RateLimits
{
    /// <summary>One limited route: where the ID is read from, the two limits per minute, and whether its client reads
    /// its replies as JSON (the refusal then comes in the route's own reply form, so the player reads the reason).</summary>
    internal sealed record Rule(string Method, string Path, string IdField, bool IdInQuery, int PerId, int PerAddress, bool Json = false);

    /// <summary>The limits at scale 1 (the setting "RateLimitScale" multiplies them; 0 turns them off).</summary>
    internal static readonly Rule[] Rules =
    [
        new("POST", "/gift", "user_id", false, PerId: 10, PerAddress: 30, Json: true),
        new("GET", "/report", "Reporting_User", true, PerId: 10, PerAddress: 20),
        new("POST", "/messages", "User_Id", false, PerId: 20, PerAddress: 60),
        new("POST", "/register", "user_id", false, PerId: 10, PerAddress: 20),
        new("POST", "/credit", "user_id", false, PerId: 30, PerAddress: 60),
        new("POST", "/balance", "user_id", false, PerId: 30, PerAddress: 60),
    ];

    public static void Use(WebApplication app, GameRules rules)
    {
        if (rules.RateLimitScale <= 0) return;
        var byPath = Rules.ToDictionary(r => (r.Method, r.Path));
        // Buckets refill a sixth of the minute's allowance every 10 s; idle ones are dropped by the limiter.
        var limiter = PartitionedRateLimiter.Create<(Rule Rule, bool ById, string Key), (Rule, bool, string)>(request =>
            RateLimitPartition.GetTokenBucketLimiter(request, key =>
            {
                int perMinute = Math.Max(1, (int)Math.Ceiling((key.Item2 ? key.Item1.PerId : key.Item1.PerAddress) * rules.RateLimitScale));
                return new TokenBucketRateLimiterOptions
                {
                    TokenLimit = perMinute,
                    TokensPerPeriod = Math.Max(1, perMinute / 6),
                    ReplenishmentPeriod = TimeSpan.FromSeconds(10),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                };
            }));
        app.Lifetime.ApplicationStopped.Register(limiter.Dispose);

        app.Use(async (ctx, next) =>
        {
            if (!byPath.TryGetValue((ctx.Request.Method, ctx.Request.Path.Value ?? ""), out var rule))
            {
                await next(ctx);
                return;
            }
            string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
            string? id = await IdOf(ctx.Request, rule);
            using var byAddress = limiter.AttemptAcquire((rule, false, address));
            using var byId = id is { Length: > 0 } ? limiter.AttemptAcquire((rule, true, id)) : null;
            if (!byAddress.IsAcquired || byId is { IsAcquired: false })
            {
                ctx.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                ctx.Response.Headers.RetryAfter = "10";
                if (rule.Json)
                {
                    ctx.Response.ContentType = "application/json; charset=utf-8";
                    await ctx.Response.WriteAsync(Replies.Serialize(new { STS = "Limited", MSG = Texts.TooManyRequests, VLX = 0L }));
                }
                else
                {
                    ctx.Response.ContentType = "text/plain; charset=utf-8";
                    await ctx.Response.WriteAsync(Texts.TooManyRequests);
                }
                return;
            }
            await next(ctx);
        });
    }

    /// <summary>The player ID a request names; the form read here is the one the route reads again.</summary>
    private static async Task<string?> IdOf(HttpRequest request, Rule rule)
    {
        if (rule.IdInQuery) return request.Query.TryGetValue(rule.IdField, out var q) ? q.ToString() : null;
        if (!request.HasFormContentType) return null;
        try
        {
            var form = await request.ReadFormAsync();
            return form.TryGetValue(rule.IdField, out var v) ? v.ToString() : null;
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or IOException or InvalidOperationException)
        {
            return null; // the route answers the bad form
        }
    }
}
