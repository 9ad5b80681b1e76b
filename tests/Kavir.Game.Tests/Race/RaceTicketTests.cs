/*
 * Checks the two ends of a race ticket's life: RaceTickets.Read sorts an HTTP reply into ticket,
 * refusal or failure, and Take gives a pending ticket to a race. Replies are built in memory and
 * Pending is set by hand, so neither test needs a server or a runtime.
 */
using Kavir.Engine.Services;
using Kavir.Game.Race;

namespace Kavir.Game.Tests.Race;

public class RaceTicketTests
{
    /// <summary>
    /// A 200 reply is a ticket only if its body reads as an id and a seed: "42;9001\n" gives 42 and
    /// 9001 despite the newline, while "0;5" fails on its id. Among the errors, 409 and 429 are
    /// refusals, but 500 is a failure even though it carries a message too.
    /// </summary>
    public static TheoryData<string, HttpOutcome, string> Replies => new()
    {
        { "ticket", HttpOutcome.Ok(200, "42;9001\n"), "ticket" },
        { "ledger refusal", HttpOutcome.HttpError(409, "این خودرو را نخریده‌ای؛ با خودرویی که داری مسابقه بده."), "refused" },
        { "too many tickets", HttpOutcome.HttpError(429, "درخواست‌های زیادی فرستادی؛ کمی صبر کن."), "refused" },
        { "server fault", HttpOutcome.HttpError(500, "خطای سرور"), "failed" },
        { "bare status", HttpOutcome.HttpError(404, "Not Found"), "failed" },
        { "no connection", HttpOutcome.Network("connection refused"), "failed" },
        { "an older server's OK", HttpOutcome.Ok(200, "Device Info Saved"), "failed" },
        { "a zero id", HttpOutcome.Ok(200, "0;5"), "failed" },
    };

    /// <summary>Only the server's own "no" in its words refuses a race; anything else lets the race go on as before.</summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void ATicketReplyIsATicketARefusalOrAFailure(string what, HttpOutcome reply, string expected)
    {
        var answer = RaceTickets.Read(reply, 2, "1,0,0,0", null);
        string got = answer.Ticket != null ? "ticket" : answer.Refused ? "refused" : "failed";
        Assert.Equal(expected, got);
        // Car and levels come from the arguments given to Read; the reply supplies only the id and
        // the seed.
        if (answer.Ticket is { } t) Assert.Equal((42L, 9001UL, 2, "1,0,0,0"), (t.Id, t.Seed, t.Car, t.Levels));
        if (answer.Refused) Assert.Equal(reply.Text, answer.Refusal);
        Assert.NotNull(what);
    }

    [Theory]
    [InlineData(2, "1,0,0,0", true)]
    [InlineData(3, "1,0,0,0", false)]   // the car changed since the garage asked
    [InlineData(2, "1,1,0,0", false)]   // so did a level
    public void TheRaceTakesTheHandedTicketOnlyForTheCarAndLevelsItWasOpenedFor(int car, string levels, bool taken)
    {
        var tickets = new RaceTickets { Pending = new RaceTicket(7, 11, 2, "1,0,0,0", null) };
        Assert.Equal(taken, tickets.Take(car, levels) != null);
        // A mismatched Take clears Pending too, so after asking with car 3 even the right car gets
        // null.
        Assert.Null(tickets.Pending);
        Assert.Null(tickets.Take(2, "1,0,0,0"));   // a ticket is handed once
    }
}
