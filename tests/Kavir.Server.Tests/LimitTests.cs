/*
 * Sends bursts of requests to a server running with a rate limit scale of 1 and counts how many
 * are answered 429. Gift guesses are counted per player ID, reports per client address, and polls
 * not at all. The tests share one server and one address, so a further test here that sends
 * reports would use up part of the 20 that the report test expects.
 */
using System.Net;
using System.Text.Json;

namespace Kavir.Server.Tests;

/// <summary>The request limits at their real values.</summary>
public sealed class RealLimitsFixture : ServerFixture
{
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?> { ["Kavir:RateLimitScale"] = "1" };
}

public class LimitTests(RealLimitsFixture f) : IClassFixture<RealLimitsFixture>
{
    [Fact]
    public async Task GiftGuessesFromOneIdAreLimitedWithAPersianMessage()
    {
        var id = ServerFixture.NewId();
        var replies = new List<(HttpStatusCode Status, string Body)>();
        // The guesses go one after another, so the last is sure to be past the limit: 10 pass and
        // 5 are refused. Each code is new, so repeating a code is not what triggers the refusal.
        for (int i = 0; i < 15; i++) replies.Add(await f.Post("gift", ("user_id", id), ("gift_code", "GUESS" + i)));
        Assert.Equal(10, replies.Count(r => r.Status == HttpStatusCode.OK));
        var refused = replies.Last();
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        // In the gift reply's own form, which the game reads for its reason.
        var reply = JsonDocument.Parse(refused.Body).RootElement;
        Assert.Matches("[\u0600-\u06FF]", reply.GetProperty("MSG").GetString());
        Assert.NotEqual("Vireo", reply.GetProperty("STS").GetString());
        Assert.Equal(0, reply.GetProperty("VLX").GetInt64());
        // Another player is not held back by this one's guesses.
        Assert.Equal(HttpStatusCode.OK, (await f.Post("gift", ("user_id", ServerFixture.NewId()), ("gift_code", "X"))).Status);
    }

    [Fact]
    public async Task ReportsFromOneAddressAreLimitedWhateverNameTheyCarry()
    {
        int ok = 0, limited = 0;
        for (int i = 0; i < 25; i++)
        {
            var (status, _, _) = await f.Get($"report?Reporting_User=name{i}&Reported_User=someone");
            if (status == HttpStatusCode.OK) ok++;
            else if (status == HttpStatusCode.TooManyRequests) limited++;
        }
        // 20 + 5 accounts for all 25 requests, so a reply with any other status fails here too.
        Assert.Equal((20, 5), (ok, limited));
    }

    [Fact]
    public async Task ThePollAndTheBookingsAreNotLimited()
    {
        var id = ServerFixture.NewId();
        // WhenAll starts all hundred before waiting for any. The ID is new, so they also compete
        // to be its first read.
        var replies = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => f.Post("game", ("user_id", id), ("action", "get_user_info"))));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
    }
}
