/*
 * Exercises the server's money, fuel, gift, balance and credit endpoints through their replies and
 * the balances they leave. The tests share one server and its database, so each makes new player
 * ids and compares against a new player's 25000 money and 5 fuel. Several bookings depend on an
 * earlier one: a prize needs a started race that could be over, fuel needs a payment, a gift
 * payout needs a redeemed code, and a credit needs a matching donation. The tests therefore run
 * these steps in order, then repeat or skip one to show that nothing is paid twice or for nothing.
 */
using System.Net;
using System.Text.Json;

namespace Kavir.Server.Tests;

/// <summary>Money and fuel bookings: signs, limits, prizes, rewards, gift payouts.</summary>
public class BookingTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The JsonDocument is left undisposed because the returned element reads from it; with a using
    /// here, each later GetProperty would throw ObjectDisposedException.
    /// </summary>
    private static JsonElement Json(string body) => JsonDocument.Parse(body).RootElement;

    /// <summary>
    /// The ledger holds money and fuel rows together, so callers compare the count before and after
    /// a booking instead of expecting a fixed number.
    /// </summary>
    private async Task<int> LedgerRows(string id) => (await f.Server.Store.LedgerAsync(id, 100_000)).Count;

    /// <summary>
    /// Reasons that spend must come with a minus and reasons that pay must not. An unknown reason
    /// or none at all is refused here with a plus, and zero is refused too.
    /// </summary>
    [Theory]
    [InlineData("Buy Car", "100")]
    [InlineData("Up Engine", "1")]
    [InlineData("Buy Fuel", "1000")]
    [InlineData("Donate For someone", "1000")]
    [InlineData("Some Future Reason", "5")]
    [InlineData(null, "100")]
    [InlineData("Winner", "-100")]
    [InlineData("Loser", "-100")]
    [InlineData("Free Cash", "-500")]
    [InlineData("GiftCode", "-5")]
    [InlineData("Buy Car", "0")]
    public async Task A_money_booking_with_the_wrong_sign_is_refused_and_books_nothing(string? operation, string amount)
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        // Counted after the player is recorded, so the rows that creating a player writes are
        // already in the baseline and cannot be mistaken for the refused booking.
        int rows = await LedgerRows(id);
        var (status, _) = await f.BookMoney(id, amount, operation);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(25000, await f.Money(id));
        Assert.Equal(rows, await LedgerRows(id));
    }

    /// <summary>
    /// "Fuel In De" with -1 is accepted in the tank test below, so -3 shows that the size of the
    /// step is checked as well as its sign.
    /// </summary>
    [Theory]
    [InlineData("Start Game", "1")]
    [InlineData("Increase Fuel", "-1")]
    [InlineData("Fuel In De", "2")]
    [InlineData("Fuel In De", "1")]
    [InlineData("Fuel In De", "-3")]
    public async Task A_fuel_booking_with_the_wrong_sign_is_refused(string operation, string amount)
    {
        var id = ServerFixture.NewId();
        var (status, _) = await f.BookFuel(id, amount, operation);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(5, await f.Fuel(id));
    }

    /// <summary>
    /// The last two fail on size: 23 nines overflow a 64-bit integer, while -1000000000000 would
    /// fit one and is still a bad request, not the 409 of an overdraft.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("--5")]
    [InlineData("0x10")]
    [InlineData("99999999999999999999999")]
    [InlineData("-1000000000000")]
    public async Task A_malformed_amount_is_a_bad_request(string amount)
    {
        var id = ServerFixture.NewId();
        Assert.Equal(HttpStatusCode.BadRequest, (await f.BookMoney(id, amount, "Buy Car")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await f.BookFuel(id, amount, "Start Game")).Status);
        Assert.Equal(25000, await f.Money(id));
    }

    [Fact]
    public async Task A_debit_below_zero_is_409_with_a_Persian_message_and_books_nothing()
    {
        var id = ServerFixture.NewId();
        // Spending exactly everything is allowed: 25000 - 25000 = 0. The limit lies below zero, so
        // the next debit of just 1 is the first to be refused.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "-25000", "Buy Car")).Status);
        int rows = await LedgerRows(id);
        var (status, body) = await f.BookMoney(id, "-1", "Buy Hood");
        Assert.Equal(HttpStatusCode.Conflict, status);
        // Looks for one character of the Arabic block, which holds the Persian letters, so the
        // wording can change without breaking the test.
        Assert.Matches("[\u0600-\u06FF]", body);
        Assert.Equal(0, await f.Money(id));
        Assert.Equal(rows, await LedgerRows(id));
    }

    [Fact]
    public async Task A_prize_is_paid_once_per_started_race_and_capped()
    {
        var id = ServerFixture.NewId();
        // No race started: success, nothing paid.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "500", "Winner")).Status);
        Assert.Equal(25000, await f.Money(id));

        var (fs, fb) = await f.BookFuel(id, "-1", "Start Game");
        Assert.Equal(HttpStatusCode.OK, fs);
        Assert.Equal("Fuel is Decreased", Json(fb).GetProperty("ME").GetString());
        // Needed before the prize: one booked before its race could have ended pays nothing, as
        // the money loop test shows.
        await f.RaceOver(id);
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "250", "Loser")).Status);
        Assert.Equal(25250, await f.Money(id));
        // The race retries with a raised amount after a lost reply: answered, never paid twice.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "340", "Winner")).Status);
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "340", "Loser")).Status);
        // One started race carries one prize, whatever the name or amount of the retry: 25000 +
        // 250 = 25250 stays, though 340 was asked for as "Winner" and as "Loser".
        Assert.Equal(25250, await f.Money(id));

        await f.BookFuel(id, "-1", "Start Game");
        await f.RaceOver(id);
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "999999", "Loser")).Status);
        // A second race opens a second prize on top of 25250. The expected sum comes from the
        // rules themselves, the smaller of the loss cap and the general maximum, so the test
        // follows a change to either.
        Assert.Equal(25250 + Math.Min(RacePrizeRules.LossCap(null), f.Server.Rules.PrizeMax), await f.Money(id));
    }

    [Fact]
    public async Task Start_Game_with_an_empty_tank_answers_200_with_a_message_and_starts_no_race()
    {
        var id = ServerFixture.NewId();
        // Empties the tank of 5 one start at a time. Each reply must carry the exact success text,
        // because the status is 200 for a refused start as well.
        for (int i = 0; i < 5; i++)
            Assert.Equal("Fuel is Decreased", Json((await f.BookFuel(id, "-1", "Start Game")).Body).GetProperty("ME").GetString());
        await f.BookMoney(id, "100", "Winner"); // pays the fifth race
        long money = await f.Money(id);

        var (status, body) = await f.BookFuel(id, "-1", "Start Game");
        Assert.Equal(HttpStatusCode.OK, status);
        var me = Json(body).GetProperty("ME").GetString();
        Assert.NotEqual("Fuel is Decreased", me);
        Assert.Matches("[\u0600-\u06FF]", me);
        // NL is the fuel left after the booking: 0 here, and 7 in the tank test after two units
        // join the first five.
        Assert.Equal(0, Json(body).GetProperty("NL").GetInt64());
        Assert.Equal(0, await f.Fuel(id));
        await f.BookMoney(id, "100", "Winner");
        Assert.Equal(money, await f.Money(id));
    }

    [Fact]
    public async Task IncreaseFuelAddsOnlyFuelPaidForUpToTheTank()
    {
        var id = ServerFixture.NewId();
        // Nothing paid: no fuel, whatever the amount.
        var (s0, b0) = await f.BookFuel(id, "+10", "Increase Fuel");
        // Unlike a start on an empty tank, which answers 200, fuel without a payment answers 409;
        // both put their message in ME.
        Assert.Equal(HttpStatusCode.Conflict, s0);
        Assert.Matches("[\u0600-\u06FF]", Json(b0).GetProperty("ME").GetString());
        Assert.Equal(5, await f.Fuel(id));

        // Paid for two units: two come, however many are asked for, and the payment is used up.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "-2000", "Buy Fuel")).Status);
        // 2000 paid at 1000 a unit covers two units, so a request for 20 brings the tank from 5 to
        // 7 and leaves no payment for the +1 that follows.
        var (s1, b1) = await f.BookFuel(id, "+20", "Increase Fuel");
        Assert.Equal(HttpStatusCode.OK, s1);
        Assert.Equal(7, Json(b1).GetProperty("NL").GetInt64());
        Assert.Equal(HttpStatusCode.Conflict, (await f.BookFuel(id, "+1", "Increase Fuel")).Status);
        Assert.Equal((23000L, 7L), (await f.Money(id), await f.Fuel(id)));

        // The game's own purchase, one unit for 1,000, up to a full tank; a purchase the tank cannot take costs nothing.
        for (int fuel = 8; fuel <= 10; fuel++)
        {
            // The payment must come first, as the fuel booking draws on it. Three rounds take the
            // tank from 7 to 10 and the money from 23000 to 20000.
            Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "-1000", "Buy Fuel")).Status);
            Assert.Equal(HttpStatusCode.OK, (await f.BookFuel(id, "+1", "Increase Fuel")).Status);
        }
        Assert.Equal((20000L, 10L), (await f.Money(id), await f.Fuel(id)));
        // With the tank full at 10, the payment itself is refused, so the player is not charged
        // for a unit that could not be added.
        Assert.Equal(HttpStatusCode.Conflict, (await f.BookMoney(id, "-1000", "Buy Fuel")).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await f.BookFuel(id, "1", "Increase Fuel")).Status);
        // Burning a unit moves fuel alone: 10 becomes 9 and the money stays at 20000.
        Assert.Equal(HttpStatusCode.OK, (await f.BookFuel(id, "-1", "Fuel In De")).Status);
        Assert.Equal((20000L, 9L), (await f.Money(id), await f.Fuel(id)));
    }

    [Fact]
    public async Task APurchaseWhoseFuelNeverArrivedIsNotPaidTwice()
    {
        var id = ServerFixture.NewId();
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "-1000", "Buy Fuel")).Status);
        // The "Increase Fuel" was lost; the next purchase finds the unit already paid for.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "-1000", "Buy Fuel")).Status);
        // Both purchases answered OK but one was charged: 25000 - 1000 = 24000. The unit paid for
        // earlier is still waiting, so the second purchase reuses it.
        Assert.Equal(24000, await f.Money(id));
        Assert.Equal(HttpStatusCode.OK, (await f.BookFuel(id, "+1", "Increase Fuel")).Status);
        Assert.Equal(6, await f.Fuel(id));
        // The two purchases bought one unit between them; it took the tank from 5 to 6, and a
        // second request finds nothing left.
        Assert.Equal(HttpStatusCode.Conflict, (await f.BookFuel(id, "+1", "Increase Fuel")).Status);
    }

    [Fact]
    public async Task TheMoneyLoopOfFreeFuelAndHighPrizesPaysOnlyWhatTheRacesEarn()
    {
        // 100 cycles of "Increase Fuel +10, Start Game -1, Winner 999999" from a new player.
        var id = ServerFixture.NewId();
        for (int i = 0; i < 100; i++)
        {
            // The replies in this loop are ignored on purpose, since most are refusals. Nothing
            // was paid for the fuel, so the tank only falls, and the starts after the fifth find
            // it empty.
            await f.BookFuel(id, "+10", "Increase Fuel");
            await f.BookFuel(id, "-1", "Start Game");
            await f.BookMoney(id, "999999", "Winner");
        }
        // Five races on the starting fuel, none paid: each prize came before its race could have ended.
        Assert.Equal(0, await f.Fuel(id));
        Assert.Equal(25000, await f.Money(id));
        // Once the last race could be over, its "Winner" without a verified run is paid as a first attempt's loss.
        await f.RaceOver(id);
        await f.BookMoney(id, "999999", "Winner");
        Assert.Equal(25000 + RacePrizeRules.FirstLossMax(null), await f.Money(id));
    }

    [Fact]
    public async Task Free_Cash_pays_the_configured_reward_a_limited_number_of_times_an_hour()
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        // Six adverts for five payable rewards: the sixth booking still has an advert behind it,
        // so its 429 comes from the hourly limit and not from a missing view.
        await f.WatchAdverts(id, 6);
        for (int i = 1; i <= 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "+99999", "Free Cash")).Status);
            // The amount the client sends is not what is paid: each booking asks for 99999 and
            // adds 500, so the third leaves 26500.
            Assert.Equal(25000 + 500 * i, await f.Money(id));
        }
        var (status, body) = await f.BookMoney(id, "+500", "Free Cash");
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Matches("[\u0600-\u06FF]", body);
        Assert.Equal(27500, await f.Money(id));
    }

    [Fact]
    public async Task GiftCode_pays_only_a_redeemed_unpaid_code_at_its_value()
    {
        // A random code keeps this test apart from the other gift test, which adds its own code to
        // the same server.
        string code = "GIFT" + Guid.NewGuid().ToString("N")[..8];
        Assert.Equal(0, (await f.Admin("gift", "add", code, "750", "--uses", "1")).Code);
        var id = ServerFixture.NewId();
        // The amount matches the code's value, but this player has not redeemed it yet, so there
        // is nothing to pay.
        Assert.Equal(HttpStatusCode.Conflict, (await f.BookMoney(id, "+750", "GiftCode")).Status);

        var (status, body) = await f.Post("gift", ("user_id", id), ("gift_code", code));
        Assert.Equal(HttpStatusCode.OK, status);
        var g = Json(body);
        Assert.Equal("Vireo", g.GetProperty("STS").GetString());
        Assert.Equal(750, g.GetProperty("VLX").GetInt64());
        Assert.Equal(25000, await f.Money(id)); // the game books the credit itself

        // The claim of 100000 pays the code's own 750, giving 25750. It also settles the
        // redemption, so the next booking gets a 409 even with the right amount.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "+100000", "GiftCode")).Status);
        Assert.Equal(25750, await f.Money(id));
        Assert.Equal(HttpStatusCode.Conflict, (await f.BookMoney(id, "+750", "GiftCode")).Status);
        Assert.Equal(25750, await f.Money(id));

        // Used once by this player, and the one allowed use is gone for everyone else.
        var again = Json((await f.Post("gift", ("user_id", id), ("gift_code", code))).Body);
        Assert.NotEqual("Vireo", again.GetProperty("STS").GetString());
        var other = Json((await f.Post("gift", ("user_id", ServerFixture.NewId()), ("gift_code", code))).Body);
        Assert.NotEqual("Vireo", other.GetProperty("STS").GetString());
        Assert.Matches("[\u0600-\u06FF]", other.GetProperty("MSG").GetString());
        var unknown = Json((await f.Post("gift", ("user_id", id), ("gift_code", "NO-SUCH-CODE"))).Body);
        Assert.NotEqual("Vireo", unknown.GetProperty("STS").GetString());
        Assert.Equal(0, unknown.GetProperty("VLX").GetInt64());
    }

    [Fact]
    public async Task AGiftRedeemedButNotYetPaidIsAcceptedAgainUntilPaid()
    {
        string code = "GIFT" + Guid.NewGuid().ToString("N")[..8];
        await f.Admin("gift", "add", code, "600", "--uses", "1");
        var id = ServerFixture.NewId();
        // The code has a single use, yet the second round must be accepted too: the same player's
        // unpaid redemption is answered again without taking another use.
        for (int i = 0; i < 2; i++) // the "GiftCode" booking after the first acceptance was dropped
        {
            var g = Json((await f.Post("gift", ("user_id", id), ("gift_code", code))).Body);
            Assert.Equal(("Vireo", 600L), (g.GetProperty("STS").GetString(), g.GetProperty("VLX").GetInt64()));
        }
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, "+600", "GiftCode")).Status);
        // Once the booking is paid the same request answers "Used". Payment, not redemption, is
        // what closes the code for this player.
        Assert.Equal("Used", Json((await f.Post("gift", ("user_id", id), ("gift_code", code))).Body).GetProperty("STS").GetString());
        Assert.Equal(HttpStatusCode.Conflict, (await f.BookMoney(id, "+600", "GiftCode")).Status);
        Assert.Equal(25600, await f.Money(id)); // one use, paid once
    }

    [Fact]
    public async Task Balance_check_answers_1_0_or_minus_1()
    {
        var id = ServerFixture.NewId();
        await f.Record(id);
        // An amount equal to the balance counts as enough, and one more does not.
        Assert.Equal("1", (await f.Post("balance", ("user_id", id), ("amount", "25000"))).Body);
        Assert.Equal("0", (await f.Post("balance", ("user_id", id), ("amount", "25001"))).Body);
        // This id was never recorded, so the answer is -1 for an unknown player, although 1000 is
        // well below what a new player starts with.
        Assert.Equal("-1", (await f.Post("balance", ("user_id", ServerFixture.NewId()), ("amount", "1000"))).Body);
        Assert.Equal(HttpStatusCode.BadRequest, (await f.Post("balance", ("user_id", id), ("amount", "lots"))).Status);
    }

    [Fact]
    public async Task Credit_adds_money_only_against_a_matching_unconsumed_donation()
    {
        var donor = await f.RegisteredId();
        var recipient = ServerFixture.NewId();
        await f.Record(recipient);
        // The recipient's id travels inside the operation text. The later credit is matched by
        // that recipient and the amount, so both must agree with this debit.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(donor, "-1500", "Donate For " + recipient)).Status);

        // A different amount or a different recipient finds nothing.
        var (s1, b1) = await f.Post("credit", ("user_id", recipient), ("money_to_add", "2000"));
        // A credit without a donation behind it still answers 200 with a message, so the balance
        // is what proves that nothing was added.
        Assert.Equal(HttpStatusCode.OK, s1);
        Assert.Matches("[\u0600-\u06FF]", b1);
        Assert.Equal(25000, await f.Money(recipient));

        Assert.Equal(HttpStatusCode.OK, (await f.Post("credit", ("user_id", recipient), ("money_to_add", "1500"))).Status);
        // The 1500 moves and is not created: the recipient goes from 25000 to 26500, the donor
        // from 25000 to 23500, and the two still sum to 50000.
        Assert.Equal(26500, await f.Money(recipient));
        Assert.Equal(23500, await f.Money(donor));

        // The same donation pays once.
        await f.Post("credit", ("user_id", recipient), ("money_to_add", "1500"));
        Assert.Equal(26500, await f.Money(recipient));
        // A credit with no donation at all adds nothing.
        await f.Post("credit", ("user_id", donor), ("money_to_add", "1000"));
        Assert.Equal(23500, await f.Money(donor));
        Assert.Equal(HttpStatusCode.BadRequest, (await f.Post("credit", ("user_id", recipient), ("money_to_add", "-5"))).Status);
    }

    [Fact]
    public async Task A_transfer_to_an_unknown_player_is_given_back_to_the_sender()
    {
        var donor = await f.RegisteredId();
        var nobody = ServerFixture.NewId();
        await f.BookMoney(donor, "-1000", "Donate For " + nobody);
        // The debit is taken at once, even though the recipient does not exist. It is the credit
        // request below that finds no player and returns the 1000.
        Assert.Equal(24000, await f.Money(donor));
        var (status, body) = await f.Post("credit", ("user_id", nobody), ("money_to_add", "1000"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Matches("[\u0600-\u06FF]", body);
        Assert.Equal(25000, await f.Money(donor));
        // Asks the store directly, to show that the failed credit did not create the recipient on
        // the way.
        Assert.Null(await f.Server.Store.FindPlayerAsync(nobody));
    }
}
