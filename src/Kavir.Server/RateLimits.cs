using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Kavir.Server;

/// <summary>
/// Requests per minute that one player ID, and one client address, may make to the routes that cost the
/// server a write or a guess (gift codes, reports, board posts, registrations, transfers, advert views). A
/// request over a limit is answered 429 with a Persian message before its route runs. Limits are per instance.
/// The limits belong to the mapped routes: the middleware runs after routing and looks up the route that
/// matched, so "/GIFT", "/Gift" and "/gift/" (which routing sends to the same endpoint) share one limit.
/// </summary>
internal static class RateLimits
{
    /// <summary>One limited route (its method and route pattern as mapped): where the ID is read from, the two limits
    /// per minute, and whether its client reads its replies as JSON (the refusal then comes in the route's own reply
    /// form, so the player reads the reason).</summary>
    internal sealed record Rule(string Method, string Route, string IdField, bool IdInQuery, int PerId, int PerAddress, bool Json = false);

    /// <summary>The limits at scale 1 (the setting "RateLimitScale" multiplies them; 0 turns them off).</summary>
    internal static readonly Rule[] Rules =
    [
        new("POST", Routes.Gift, FieldNames.UserId, false, PerId: 10, PerAddress: 30, Json: true),
        new("GET", Routes.Report, FieldNames.ReportingUser, true, PerId: 10, PerAddress: 20),
        new("POST", Routes.Messages, FieldNames.MessageUserId, false, PerId: 20, PerAddress: 60),
        new("POST", Routes.Register, FieldNames.UserId, false, PerId: 10, PerAddress: 20),
        new("POST", Routes.Credit, FieldNames.UserId, false, PerId: 30, PerAddress: 60),
        new("POST", Routes.Balance, FieldNames.UserId, false, PerId: 30, PerAddress: 60),
        // A view is opened when an advert is shown, a few a minute at most in play.
        new("POST", Routes.AdvertView, FieldNames.UserId, false, PerId: 10, PerAddress: 30),
        // A race takes at least 18 s from its ticket to its run; a few retries on top.
        new("POST", RaceRoutes.Ticket, FieldNames.UserId, false, PerId: 12, PerAddress: 120),
        new("POST", RaceRoutes.Run, FieldNames.UserId, false, PerId: 12, PerAddress: 120),
        // A ghost race's ticket as a race's; a challenge is looked up once before such a race.
        new("POST", GhostRoutes.Ticket, FieldNames.UserId, false, PerId: 12, PerAddress: 120),
        new("POST", GhostRoutes.Challenge, FieldNames.UserId, false, PerId: 6, PerAddress: 30),
    ];

    /// <summary>The rule of the route a request was routed to, or null when that route is not limited.</summary>
    internal static Rule? RuleOf(HttpContext ctx, IReadOnlyDictionary<(string, string), Rule> byRoute) =>
        ctx.GetEndpoint() is RouteEndpoint { RoutePattern.RawText: { } pattern }
        && byRoute.TryGetValue((ctx.Request.Method, pattern), out var rule)
            ? rule : null;

    public static void Use(WebApplication app, GameRules rules)
    {
        if (rules.RateLimitScale <= 0) return;
        IReadOnlyDictionary<(string, string), Rule> byRoute = Rules.ToDictionary(r => (r.Method, r.Route));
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

        // Runs after routing (the host calls UseRouting before this), so the matched route decides.
        // Unlimited routes (the polls) pass straight on, without a state machine of their own.
        app.Use(next => ctx => RuleOf(ctx, byRoute) is { } rule ? Limit(ctx, next, rule) : next(ctx));

        async Task Limit(HttpContext ctx, RequestDelegate next, Rule rule)
        {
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
        }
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
