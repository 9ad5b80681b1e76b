using System.Net;

namespace Kavir.Server.Tests;

/// <summary>A server of its own with the request limits at their real values (its limiter shared with no other test class).</summary>
public sealed class RouteLimitFixture : ServerFixture
{
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?> { ["Kavir:RateLimitScale"] = "1" };
}

/// <summary>The limits belong to the routes: every spelling that reaches a limited route spends the same allowance.</summary>
public class RouteLimitTests(RouteLimitFixture f) : IClassFixture<RouteLimitFixture>
{
    public static TheoryData<string> LimitedRoutes()
    {
        var data = new TheoryData<string>();
        foreach (var rule in RateLimits.Rules) data.Add(rule.Method + " " + rule.Route);
        return data;
    }

    /// <summary>Other spellings of a route that routing sends to the same endpoint.</summary>
    private static string[] Spellings(string route) =>
        [route.ToUpperInvariant(), "/" + char.ToUpperInvariant(route[1]) + route[2..], route + "/", route.ToUpperInvariant() + "/"];

    private async Task<HttpStatusCode> Send(RateLimits.Rule rule, string path, string id)
    {
        if (rule.IdInQuery)
        {
            using var reply = await f.Http.GetAsync(path.TrimStart('/') + $"?{rule.IdField}={id}&Reported_User=someone");
            return reply.StatusCode;
        }
        // Each route gets what it reads; the limit is taken before the route looks at it.
        (string, string)[] fields = [(rule.IdField, id), ("gift_code", "GUESS"), ("amount", "1"), ("money_to_add", "1000"),
            ("username", "name" + id[^6..]), ("logo", "0"), ("login", "1"), ("User_Message", "hi"), ("advert_id", "1")];
        return (await f.Post(path.TrimStart('/'), fields)).Status;
    }

    [Theory]
    [MemberData(nameof(LimitedRoutes))]
    public async Task EverySpellingOfALimitedRouteSpendsOneAllowance(string route)
    {
        var rule = RateLimits.Rules.Single(r => r.Method + " " + r.Route == route);
        var id = ServerFixture.NewId();
        // The allowance spent under the route's own spelling (the bucket may refill a few in between).
        int accepted = 0;
        while (await Send(rule, rule.Route, id) != HttpStatusCode.TooManyRequests)
            Assert.True(++accepted <= rule.PerId + rule.PerId / 6, $"{route}: no limit after {accepted} requests");
        Assert.True(accepted >= rule.PerId, $"{route}: limited after {accepted}, below its {rule.PerId}");
        // ... is spent for every other spelling too.
        foreach (var spelling in Spellings(rule.Route))
            Assert.Equal((spelling, HttpStatusCode.TooManyRequests), (spelling, await Send(rule, spelling, id)));
    }

    [Fact]
    public async Task TheSpellingsReachTheRouteWhenUnderTheLimit()
    {
        // A route that answers under other spellings, so the test above is not passing on 404s.
        foreach (var path in new[] { "/GIFT", "/Gift", "/gift/" })
        {
            var (status, body) = await f.Post(path.TrimStart('/'), ("user_id", ServerFixture.NewId()), ("gift_code", "NOPE"));
            Assert.Equal((path, HttpStatusCode.OK), (path, status));
            Assert.Contains("\"STS\":\"Error\"", body);
        }
    }
}
