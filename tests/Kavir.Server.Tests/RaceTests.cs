/*
 * Checks that the server settles a race by its own replay and pays by that result, not by the
 * player's claim. The usual path is StartRace, which takes a ticket and a unit of fuel, then
 * inputs and a slip computed locally with the same simulation, RaceOver, SendRun, and last a prize
 * booking whose effect is read from the balance. The order matters: a run or prize sent before
 * RaceOver is refused as too soon, and a prize booked without a verified win is paid as a loss.
 * The tests share one server and keep apart by using new player ids.
 */
using System.Net;
using Kavir.Server.Store;
using Kavir.Vehicles;

namespace Kavir.Server.Tests;

/// <summary>Race tickets, replayed runs and the prize paid from the verified result, over HTTP (SQLite, or PostgreSQL in CI).</summary>
public class RaceTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// One character of the Arabic block is enough, so a Persian text with digits or Latin words in
    /// it passes too.
    /// </summary>
    private static bool IsPersian(string text) => text.Any(c => c is >= '\u0600' and <= '\u06FF');

    /// <summary>A started race of car 0 and a person's run of it; the run is not sent.</summary>
    private async Task<(string Id, long Ticket, ulong Seed, List<RaceInput> Inputs, RaceSlip Slip)> Raced(int human = 1, string? id = null)
    {
        // The race is left started but not aged, so a caller must call RaceOver before it sends
        // the run or asks for a prize.
        id ??= ServerFixture.NewId();
        var (ticket, seed) = await f.StartRace(id);
        // The inputs depend on the car, the levels and the human number, not on the ticket's seed.
        // The seed enters in ClientSlip, where it settles the opponent and so who wins.
        var inputs = RaceKit.HumanInputs(RaceCatalogue.All[0], default, human);
        return (id, ticket, seed, inputs, RaceKit.ClientSlip(0, default, seed, inputs));
    }

    /// <summary>A race of car 0 whose result is the one wanted (the seed decides the opponent).</summary>
    private async Task<(string Id, long Ticket, List<RaceInput> Inputs, RaceSlip Slip)> RacedTo(bool win)
    {
        // The seed comes from the server and cannot be chosen, so races are started until one ends
        // as wanted. Each try has a new player, so the one returned has a single started race and
        // has spent a single unit of fuel.
        for (int i = 0; i < 40; i++)
        {
            var id = ServerFixture.NewId();
            var (ticket, seed) = await f.StartRace(id);
            // A winner drives as the ideal driver does; a loser as a person who is slow to shift.
            var inputs = new List<RaceInput>();
            // IdealDriver adds its inputs to the list passed in. For a loss, i also seeds the
            // human driver, so each try differs in its shifts as well as its opponent.
            if (win) IdealDriver.Drive(new RaceSimulation(RaceRules.Standard, RaceCatalogue.All[0], default, seed), inputs: inputs);
            else inputs = RaceKit.HumanInputs(RaceCatalogue.All[0], default, i);
            var slip = RaceKit.ClientSlip(0, default, seed, inputs);
            if (slip.Won == win) return (id, ticket, inputs, slip);
        }
        // Failing here keeps a test from going on with a race of the wrong result.
        throw new InvalidOperationException("no race of that result in 40 seeds");
    }

    [Fact]
    public async Task AVerifiedWinPaysTheWinAndTheServersSlipIsTheClientsToTheLastDigit()
    {
        var (id, ticket, inputs, slip) = await RacedTo(win: true);
        // Without this the run would arrive before the race could have been driven and be refused
        // as too soon.
        await f.RaceOver(id);
        var (status, body) = await f.SendRun(id, ticket, RaceInput.Format(inputs), slip.Format());
        Assert.Equal(HttpStatusCode.OK, status);
        var (word, serverSlip) = Kavir.Contract.RaceReplies.SplitRun(body);
        Assert.Equal("OK", word);
        // The slips are compared as formatted text, so a difference in any digit that is written
        // out fails the test.
        Assert.Equal(slip.Format(), serverSlip);

        long before = await f.Money(id);
        // The run is already verified as a win, so the 455 asked is paid in full.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "455", "Winner")).Status);
        Assert.Equal(before + 455, await f.Money(id));
        var run = await ((IRaceStore)f.Server.Store).RunAsync(ticket);
        Assert.Equal(SqlGameStore.RunVerified, run!.State);
        Assert.True(run.Won);
    }

    [Fact]
    public async Task AForgedWinnerIsPaidAsALoss()
    {
        // No run at all; a verified loss; a win claimed on a lost race: each pays a first attempt's loss at most.
        var noRun = await Raced();
        // The run is sent with its true slip and accepted. What is forged is only the later
        // request for a "Winner" prize.
        var (lossId, lossTicket, lossInputs, lossSlip) = await RacedTo(win: false);
        await f.RaceOver(lossId);
        Assert.Equal(HttpStatusCode.OK, (await f.SendRun(lossId, lossTicket, RaceInput.Format(lossInputs), lossSlip.Format())).Status);
        foreach (var id in new[] { noRun.Id, lossId })
        {
            await f.RaceOver(id);
            long before = await f.Money(id);
            // The most a first attempt's win asks in the car.
            var (status, body) = await f.BookMoney(id, (RacePrizeRules.WinBase(0) + 99).ToString(), "Winner");
            Assert.Equal(HttpStatusCode.OK, status);
            // The reply is the ordinary one for a paid prize and does not say that less was paid,
            // so only the balance shows the difference.
            Assert.Equal("جایزه مسابقه پرداخت شد.", body);
            Assert.Equal(before + RacePrizeRules.FirstLossMax(0), await f.Money(id));
        }
        // A Winner amount that is the loss's own base and rise is paid as that loss.
        var small = await Raced();
        await f.RaceOver(small.Id);
        long was = await f.Money(small.Id);
        // A win's base plus 37 is asked and a loss's base plus 37 is paid: the base is exchanged
        // and the rise of 37 kept. The larger rise of 99 above ended at the first loss's maximum.
        await f.BookMoney(small.Id, (RacePrizeRules.WinBase(0) + 37).ToString(), "Winner");
        Assert.Equal(was + RacePrizeRules.LossBase(0) + 37, await f.Money(small.Id));
    }

    [Fact]
    public async Task MovingOneShiftByOneStepChangesTheServersSlipExactlyAsTheClientsSimulationSays()
    {
        var (id, ticket, seed, inputs, _) = await Raced(human: 4);
        int i = inputs.FindIndex(x => x.Action == RaceAction.ShiftUp);
        var moved = inputs.ToList();
        // ToList copied the list, so inputs keeps its old steps for the comparison below. An
        // up-shift at step 90, for example, moves to 91.
        moved[i] = moved[i] with { Step = moved[i].Step + 1 };
        var movedSlip = RaceKit.ClientSlip(0, default, seed, moved);
        // This makes sure that one step really alters the slip; if both were equal, the match with
        // the server's slip would prove nothing about the moved input.
        Assert.NotEqual(RaceKit.ClientSlip(0, default, seed, inputs).Format(), movedSlip.Format());
        await f.RaceOver(id);
        var (status, body) = await f.SendRun(id, ticket, RaceInput.Format(moved), movedSlip.Format());
        // The moved run is accepted because its slip belongs to its own inputs.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(movedSlip.Format(), Kavir.Contract.RaceReplies.SplitRun(body).Slip);
    }

    [Fact]
    public async Task ASlipThatDoesNotMatchIsRefusedKeptForTheOperatorAndTheRacePaysALoss()
    {
        var (id, ticket, _, inputs, slip) = await Raced();
        await f.RaceOver(id);
        // Only the claim is changed: a win, and a finish 1.5 earlier. The inputs stay honest, so
        // the replay still arrives at the true slip.
        var forged = slip with { Won = true, Finish = slip.Finish - 1.5 };
        var (status, body) = await f.SendRun(id, ticket, RaceInput.Format(inputs), forged.Format());
        Assert.Equal(HttpStatusCode.Conflict, status);
        var (message, serverSlip) = Kavir.Contract.RaceReplies.SplitRun(body);
        Assert.True(IsPersian(message));
        // The refusal carries the server's own slip after the message, and it equals the one
        // computed from the honest inputs.
        Assert.Equal(slip.Format(), serverSlip);
        var run = await ((IRaceStore)f.Server.Store).RunAsync(ticket);
        Assert.Equal(SqlGameStore.RunMismatch, run!.State);
        // The claimed slip is stored as it was sent, so it can later be held against the replay.
        Assert.Equal(forged.Format(), run.ClientSlip);

        long before = await f.Money(id);
        // A win's base and a rise of 80: paid as the loss's base and the same rise.
        await f.BookMoney(id, (RacePrizeRules.WinBase(0) + 80).ToString(), "Winner");
        Assert.Equal(before + RacePrizeRules.LossBase(0) + 80, await f.Money(id));
        // The operator's list names the player.
        Assert.Contains((await ((IRaceStore)f.Server.Store).SuspectsAsync(5, 0.9, 1000)), s => s.UserId == id && s.Refused == 1);
    }

    [Fact]
    public async Task NoPrizeBeforeTheRaceCouldHaveEndedAndEachRacePaysOnce()
    {
        var (id, ticket, _, inputs, slip) = await Raced();
        long before = await f.Money(id);
        // Even a loss's prize has to wait, so the rule concerns the time since the start and not
        // the result.
        var (status, body) = await f.BookMoney(id, "200", "Loser");
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.True(IsPersian(body));
        // A run cannot arrive before its countdown and its own time either; it is refused and kept.
        var (runStatus, runBody) = await f.SendRun(id, ticket, RaceInput.Format(inputs), slip.Format());
        Assert.Equal(HttpStatusCode.Conflict, runStatus);
        Assert.Contains(RaceTexts.RunTooSoon, runBody);
        Assert.Equal(before, await f.Money(id));

        await f.RaceOver(id);
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "200", "Loser")).Status);
        // The second request also answers 200 but pays nothing: the balance ends at 200 more, not
        // 499. A test of the status alone would miss this.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "299", "Loser")).Status);
        Assert.Equal(before + 200, await f.Money(id));
    }

    [Fact]
    public async Task LastRoundsForgeryLoopNowPaysNothingBeyondTheLossPrize()
    {
        // "Buy Fuel" 10,000, "Increase Fuel" +10, then "Start Game" and "Winner" 1,390 as fast as the connection goes.
        var id = ServerFixture.NewId();
        await f.Record(id);
        await f.BookMoney(id, "-10000", "Buy Fuel");
        await f.BookFuel(id, "+10", "Increase Fuel");
        // The balance is read after the fuel was bought, so the 10,000 spent does not enter the
        // differences below. The fuel count sets the number of turns, so each "Start Game" has a
        // unit to spend.
        long start = await f.Money(id), fuel = await f.Fuel(id);
        int paidSoon = 0;
        for (int i = 0; i < fuel; i++)
        {
            await f.BookFuel(id, "-1", "Start Game");
            if ((await f.BookMoney(id, "1390", "Winner")).Status == HttpStatusCode.OK) paidSoon++;
        }
        Assert.Equal(0, paidSoon);
        Assert.Equal(start, await f.Money(id));
        // Waiting out the last race: paid as a first attempt's loss, not the 1,390 asked.
        await f.RaceOver(id);
        await f.BookMoney(id, "1390", "Winner");
        // No ticket was opened in this test, so the prize limits are asked for with null in place
        // of a car number.
        Assert.InRange(await f.Money(id) - start, RacePrizeRules.LossBase(null), RacePrizeRules.FirstLossMax(null));
    }

    [Fact]
    public async Task ATicketIsRefusedForACarOrLevelsTheLedgerHasNotPaidFor()
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        string code = "RACE" + Guid.NewGuid().ToString("N")[..8];
        // A new player's money would not cover the cars and upgrades below. The code must exist
        // before it is redeemed, and it is redeemed before its amount is booked.
        Assert.Equal(0, (await f.Admin("gift", "add", code, "200000", "--uses", "1")).Code);
        await f.Post("gift", ("user_id", id), ("gift_code", code));
        await f.BookMoney(id, "+200000", "GiftCode");
        var car = RaceCatalogue.All[3];
        var (status, body) = await f.Ticket(id, 3);
        Assert.Equal(HttpStatusCode.Conflict, status);
        Assert.Equal(RaceTexts.CarNotOwned, body);
        // Another car's price does not buy this one; its own does.
        await f.BookMoney(id, "-" + RaceCatalogue.All[2].Price, "Buy Car");
        // The player has now paid for car 2, so this refusal shows that the amount is matched to
        // the car asked for.
        Assert.Equal(HttpStatusCode.Conflict, (await f.Ticket(id, 3)).Status);
        await f.BookMoney(id, "-" + car.Price, "Buy Car");
        Assert.Equal(HttpStatusCode.OK, (await f.Ticket(id, 3)).Status);

        // Turbo 2 needs both its first and second level paid at their prices.
        Assert.Equal(RaceTexts.LevelsNotPaid, (await f.Ticket(id, 3, "2,0,0,0")).Body);
        await f.BookMoney(id, "-" + RaceCar.UpgradePrice(0, car.UpgradeBase, RaceCar.TurboGrowth), "Up Turbo");
        // The first argument of UpgradePrice is the level already reached: 0 prices the step to 1,
        // and 1 the step to 2. With only the first paid, "1,0,0,0" is accepted and "2,0,0,0"
        // refused, until the second payment.
        Assert.Equal(HttpStatusCode.Conflict, (await f.Ticket(id, 3, "2,0,0,0")).Status);
        Assert.Equal(HttpStatusCode.OK, (await f.Ticket(id, 3, "1,0,0,0")).Status);
        await f.BookMoney(id, "-" + RaceCar.UpgradePrice(1, car.UpgradeBase, RaceCar.TurboGrowth), "Up Turbo");
        Assert.Equal(HttpStatusCode.OK, (await f.Ticket(id, 3, "2,0,0,0")).Status);
        // A rented car races too.
        var renter = ServerFixture.NewId();
        await f.Record(renter);
        await f.BookMoney(renter, "-" + RaceCatalogue.All[1].RentPrice, "Rent Car");
        Assert.Equal(HttpStatusCode.OK, (await f.Ticket(renter, 1)).Status);
    }

    /// <summary>
    /// Each row gives a label, the car, the levels, the expected text and the status; null leaves
    /// the field out of the request. The twenty-digit car is too large for a 64-bit number and must
    /// still get the ordinary refusal. Levels go up to 5, so 6 is the first one above the top.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, HttpStatusCode> BadTickets => new()
    {
        { "no car", null, "0,0,0,0", RaceTexts.BadCar, HttpStatusCode.BadRequest },
        { "car not a number", "x", "0,0,0,0", RaceTexts.BadCar, HttpStatusCode.BadRequest },
        { "negative car", "-1", "0,0,0,0", RaceTexts.BadCar, HttpStatusCode.BadRequest },
        { "no such car", "8", "0,0,0,0", RaceTexts.BadCar, HttpStatusCode.BadRequest },
        { "huge car", "99999999999999999999", "0,0,0,0", RaceTexts.BadCar, HttpStatusCode.BadRequest },
        { "no levels", "0", null, RaceTexts.BadLevels, HttpStatusCode.BadRequest },
        { "three levels", "0", "0,0,0", RaceTexts.BadLevels, HttpStatusCode.BadRequest },
        { "negative level", "0", "0,-1,0,0", RaceTexts.BadLevels, HttpStatusCode.BadRequest },
        { "level above the top", "0", "6,0,0,0", RaceTexts.BadLevels, HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadTickets))]
    public async Task ABadTicketRequestGetsAClearRefusal(string why, string? car, string? levels, string? message, HttpStatusCode expected)
    {
        var id = ServerFixture.NewId();
        var fields = new List<(string, string)> { ("user_id", id) };
        if (car != null) fields.Add(("car", car));
        if (levels != null) fields.Add(("levels", levels));
        var (status, body) = await f.Post("race/ticket", fields.ToArray());
        // The label goes into the message, so a failure names the row it came from.
        Assert.True(expected == status, why + ": " + status);
        Assert.Equal(message, body);
    }

    /// <summary>How a bad run is sent: which field is changed, and to what.</summary>
    public static TheoryData<string, string, string, HttpStatusCode> BadRuns => new()
    {
        { "no ticket", "ticket", "<none>", HttpStatusCode.BadRequest },
        { "ticket not a number", "ticket", "abc", HttpStatusCode.BadRequest },
        { "negative ticket", "ticket", "-5", HttpStatusCode.BadRequest },
        { "huge ticket", "ticket", "999999999999999999999999", HttpStatusCode.BadRequest },
        { "no such ticket", "ticket", "987654321", HttpStatusCode.NotFound },
        { "no inputs", "inputs", "<none>", HttpStatusCode.BadRequest },
        { "garbled inputs", "inputs", "12u;13x", HttpStatusCode.BadRequest },
        { "input before the release", "inputs", "-3u,40u", HttpStatusCode.BadRequest },
        { "inputs out of order", "inputs", "120u,40u", HttpStatusCode.UnprocessableEntity },
        { "input after the race's end", "inputs", "4600u", HttpStatusCode.UnprocessableEntity },
        { "shifts closer than the gearbox allows", "inputs", "90u,93u,200u", HttpStatusCode.UnprocessableEntity },
        { "more inputs than steps", "inputs", "0n,0o,0n,0o", HttpStatusCode.UnprocessableEntity },
        { "too many inputs", "inputs", string.Join(",", Enumerable.Range(0, 401).Select(i => i * 11 + "n")), HttpStatusCode.BadRequest },
        { "huge input text", "inputs", new string('1', 5000) + "u", HttpStatusCode.BadRequest },
        { "no slip", "slip", "<none>", HttpStatusCode.BadRequest },
        { "garbled slip", "slip", "1;2;3", HttpStatusCode.BadRequest },
        { "slip with a non-number", "slip", "1;NaN;-;-;-;-;-;-;-;-", HttpStatusCode.BadRequest },
    };

    /// <summary>
    /// The statuses tell the kinds of failure apart: 400 for a field that is missing, unreadable or
    /// too long, 404 for a ticket number that does not exist, and 422 for inputs that can be read
    /// but do not fit a race, such as 120u,40u, where the steps run backwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRuns))]
    public async Task ABadRunGetsAClearPersianRefusalAndLosesNothing(string why, string field, string value, HttpStatusCode expected)
    {
        var (id, ticket, _, inputs, slip) = await Raced();
        await f.RaceOver(id);
        var fields = new Dictionary<string, string>
        {
            ["user_id"] = id, ["ticket"] = ticket.ToString(), ["inputs"] = RaceInput.Format(inputs), ["slip"] = slip.Format(),
        };
        // One field of an otherwise correct request is removed or replaced, so the refusal can
        // only come from that field.
        if (value == "<none>") fields.Remove(field); else fields[field] = value;
        var (status, body) = await f.Post("race/run", fields.Select(kv => (kv.Key, kv.Value)).ToArray());
        Assert.True(expected == status, why + ": " + status + " " + body);
        Assert.True(IsPersian(body), why + ": " + body);
        // Nothing was kept: the right run of the same ticket is still verified.
        var (ok, _) = await f.SendRun(id, ticket, RaceInput.Format(inputs), slip.Format());
        Assert.True(ok == HttpStatusCode.OK, why);
    }

    [Fact]
    public async Task AnotherPlayersUsedExpiredOrUnstartedTicketIsRefused()
    {
        var (id, ticket, _, inputs, slip) = await Raced();
        await f.RaceOver(id);
        string text = RaceInput.Format(inputs), s = slip.Format();

        // The stranger's attempt comes first on purpose: the owner's run is accepted right after
        // it, so a refused sender does not use up the ticket.
        var (other, otherBody) = await f.SendRun(ServerFixture.NewId(), ticket, text, s);
        Assert.Equal(HttpStatusCode.Forbidden, other);
        Assert.Equal(RaceTexts.NotYourTicket, otherBody);
        Assert.Equal(HttpStatusCode.OK, (await f.SendRun(id, ticket, text, s)).Status);
        // The very same run is refused the second time, so a repeated request is not answered with
        // the earlier success.
        var (used, usedBody) = await f.SendRun(id, ticket, text, s);
        Assert.Equal(HttpStatusCode.Conflict, used);
        Assert.Equal(RaceTexts.TicketUsed, usedBody);

        var late = await Raced();
        await f.RaceOver(late.Id);
        // The ticket is set one second past its lifetime, while its race is only an hour old and
        // its run is correct.
        await f.AgeTickets(late.Id, SqlGameStore.TicketLifetimeMs + 1000);
        var (expired, expiredBody) = await f.SendRun(late.Id, late.Ticket, RaceInput.Format(late.Inputs), late.Slip.Format());
        Assert.Equal(HttpStatusCode.Gone, expired);
        Assert.Equal(RaceTexts.TicketExpired, expiredBody);

        // A ticket whose race never started (no "Start Game") takes no run; a "Start Game" long after it is not its race.
        var idle = ServerFixture.NewId();
        var (_, tb) = await f.Ticket(idle);
        Assert.True(Kavir.Contract.RaceReplies.TryParseTicket(tb, out var idleTicket, out _));
        // The slip is in the proper form, with ten fields, so the answer concerns the race that
        // was not started and not the text.
        var (notStarted, nsBody) = await f.SendRun(idle, idleTicket, "", "0;-;-;-;-;-;-;-;-;-");
        Assert.Equal(HttpStatusCode.Conflict, notStarted);
        Assert.Equal(RaceTexts.NotStarted, nsBody);
        // The ticket is aged past the link window before "Start Game". The race then does not take
        // it up, and its RaceId stays 0, which stands for no race.
        await f.AgeTickets(idle, SqlGameStore.TicketLinkWindowMs + 1000);
        await f.BookFuel(idle, "-1", "Start Game");
        Assert.Equal(0, (await ((IRaceStore)f.Server.Store).TicketAsync(idleTicket))!.RaceId);
    }

    [Fact]
    public async Task AdminSuspectsFlagsTooPerfectShiftingAndRefusedRunsButNotAPerson()
    {
        var races = (IRaceStore)f.Server.Store;
        string bot = ServerFixture.NewId(), person = ServerFixture.NewId();
        // The runs are written straight to the store, past the replay, so the counts can be set
        // freely. Over three runs of 5 shifts the bot has 15 of 15 perfect and the person 3 of 15.
        foreach (var (id, perfect) in new[] { (bot, 5), (person, 1) })
            for (int i = 0; i < 3; i++)
            {
                var (ticket, _) = await f.StartRace(id);
                Assert.True(await races.StoreRunAsync(ticket, id,
                    new StoredRun(SqlGameStore.RunVerified, "10u", "0;-;-;-;-;-;-;-;-;-", "0;-;-;-;-;-;-;-;-;-", false, 15000, 5, perfect, "")));
            }
        var (code, output) = await f.Admin("suspects", "--runs", "3");
        Assert.Equal(0, code);
        Assert.Contains(bot + ": 3 runs, 3 verified, 0 refused; perfect shifts 15/15", output);
        Assert.DoesNotContain(person, output);
        // Fewer runs than asked for are not enough to call anyone too perfect.
        Assert.DoesNotContain(bot, (await f.Admin("suspects", "--runs", "4")).Output);
        // A share of 2 is answered with code 2 instead of a list.
        Assert.Equal(2, (await f.Admin("suspects", "--share", "2")).Code);
    }

    [Fact]
    public async Task ATicketOpenedJustAfterStartGameBelongsToThatRaceAndOnlyThatOne()
    {
        // As the game opens it: "Start Game" in the garage, then the ticket as the race scene loads.
        var races = (IRaceStore)f.Server.Store;
        var id = ServerFixture.NewId();
        await f.BookFuel(id, "-1", "Start Game");
        Assert.True(Kavir.Contract.RaceReplies.TryParseTicket((await f.Ticket(id)).Body, out var first, out _));
        // A RaceId other than 0 means that the ticket found the race started just before it.
        Assert.NotEqual(0, (await races.TicketAsync(first))!.RaceId);
        // A second ticket finds that race taken; one a minute after a new "Start Game" finds it too old.
        Assert.True(Kavir.Contract.RaceReplies.TryParseTicket((await f.Ticket(id)).Body, out var second, out _));
        Assert.Equal(0, (await races.TicketAsync(second))!.RaceId);
        var late = ServerFixture.NewId();
        await f.BookFuel(late, "-1", "Start Game");
        // The race is moved back to one second beyond the time in which a later ticket may still
        // join it, so the new ticket stays without a race.
        await f.Age(late, "UPDATE races SET started_at = started_at - " + (SqlGameStore.TicketAfterStartMs + 1000) + " WHERE user_id = @u");
        Assert.True(Kavir.Contract.RaceReplies.TryParseTicket((await f.Ticket(late)).Body, out var stale, out _));
        Assert.Equal(0, (await races.TicketAsync(stale))!.RaceId);
    }

    [Fact]
    public void AThousandSeededHonestRunsAreAllAccepted()
    {
        // Every car, levels from none to the top, a person's varied timing: no honest run is refused.
        int refused = 0, wins = 0;
        var reasons = new List<string>();
        for (int n = 0; n < 1000; n++)
        {
            int car = n % RaceCatalogue.All.Count;
            // The level l changes every eight runs while the others shift with n, so the four
            // levels vary in different rhythms. For n = 100, l is 12 % 6 = 0 and the levels are 0,
            // 4, 2 and 4.
            int l = n / 8 % 6;
            var levels = new UpgradeLevels(l, (l + n) % 6, (l + 2 * n) % 6, n % 6);
            // Seed and driver both follow from n, so a refused run can be repeated from the number
            // in its message.
            ulong seed = (ulong)(n * 7919 + 13);
            var inputs = RaceKit.HumanInputs(RaceCatalogue.All[car], levels, n);
            var slip = RaceKit.ClientSlip(car, levels, seed, inputs);
            var problem = RaceReplay.InputProblem(inputs);
            // An hour since the start rules out a refusal for arriving too soon, which leaves the
            // inputs and the slip to be judged.
            var replay = RaceReplay.Replay(car, levels, seed, inputs, slip, sinceStartMs: 3_600_000);
            // The inputs are checked by themselves as well as replayed, and a run counts as
            // refused if either objects. The input problem is reported first, since it says more
            // about the cause.
            if (problem != null || replay.Verdict != RunVerdict.Verified) { refused++; reasons.Add($"{n}: {problem ?? replay.Reason}"); }
            if (replay.Slip.Won) wins++;
        }
        // Five reasons are enough to see a pattern without filling the output with up to a
        // thousand.
        Assert.True(refused == 0, string.Join("; ", reasons.Take(5)));
        // Both results must occur in good number; if nearly all runs were won or lost, the test
        // would say little about the other kind.
        Assert.InRange(wins, 100, 950);
    }
}
