/*
 * Plays whole races against a running server the way the game does: take a ticket, spend fuel,
 * finish, send inputs and slip, then book the money. One helper gives a player with a verified run
 * and another fetches that run as a challenge, and most tests build on the two. The server is
 * shared by all tests here, so each makes its own players and looks only for their rows. Refusals
 * are checked for both their status and a message in Persian.
 */
using System.Net;
using Kavir.Contract;
using Kavir.Server.Store;
using Kavir.Vehicles;

namespace Kavir.Server.Tests;

/// <summary>Racing another player's verified run over HTTP: the challenge, the ghost ticket, the replay against the
/// ghost's slip, the prize, the challenged player's notice, the boards, and bad input (SQLite, or PostgreSQL in CI).</summary>
public class GhostTests(ServerFixture f) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// One character of the Arabic block is enough, so a message may also hold digits or Latin
    /// text.
    /// </summary>
    private static bool IsPersian(string text) => text.Any(c => c is >= '\u0600' and <= '\u06FF');

    /// <summary>A player who raced car 0 once and whose run the server verified: the id, the inputs, the seed and the slip.</summary>
    private async Task<(string Id, List<RaceInput> Inputs, ulong Seed, RaceSlip Slip)> Verified(int human)
    {
        var id = await f.RegisteredId();
        var (ticket, seed) = await f.StartRace(id);
        // The inputs are made without the seed, but the slip depends on it, so it must be computed
        // with the seed the ticket gave or the server's replay would differ.
        var inputs = RaceKit.HumanInputs(RaceCatalogue.All[0], default, human);
        var slip = RaceKit.ClientSlip(0, default, seed, inputs);
        await f.RaceOver(id);
        var (status, body) = await f.SendRun(id, ticket, RaceInput.Format(inputs), slip.Format());
        Assert.True(status == HttpStatusCode.OK, body);
        // Claims the prize that fits the result, so the helper works whether this driver beat the
        // computer or not.
        Assert.Equal(HttpStatusCode.OK, (await f.BookMoney(id, slip.Won ? "1500" : "400", slip.Won ? "Winner" : "Loser")).Status);
        return (id, inputs, seed, slip);
    }

    /// <summary>
    /// Asks for the target's run and parses the reply; the reply's text is the failure message, so
    /// a refusal shows its reason.
    /// </summary>
    private async Task<GhostOpponent> Challenge(string id, string target)
    {
        var (status, body) = await f.Post("ghost/challenge", ("user_id", id), ("target", target));
        Assert.True(status == HttpStatusCode.OK, body);
        Assert.True(GhostOpponent.TryParse(body, out var ghost), body);
        return ghost;
    }

    [Fact]
    public async Task AChallengedRunIsRacedAgainstItsVerifiedSlipPaidByTheRulesAndTheOtherPlayerIsTold()
    {
        // The verified run is a human-like one, slow enough for the ideal driver to beat below.
        var a = await Verified(human: 3);
        var b = await f.RegisteredId();
        var ghost = await Challenge(b, a.Id);
        Assert.Equal((0, "0,0,0,0", a.Seed, RaceInput.Format(a.Inputs), a.Slip.Format()), (ghost.Car, ghost.Levels, ghost.Seed, ghost.Inputs, ghost.Slip));

        // The ghost replayed from what the reply carries drives exactly the slip the server verified.
        Assert.True(RaceInput.TryParse(ghost.Inputs, 400, out var ghostInputs, out _));
        // Car, levels and seed must be those of the recorded run; with any other the same inputs
        // would drive a different race.
        var replay = new GhostRace(RaceRules.Standard, ghost.Car, default, ghost.Seed, ghostInputs);
        // Stepping to the limit makes sure the ghost has finished before its slip is read.
        replay.StepTo(RaceSimulation.MaxSteps);
        Assert.Equal(a.Slip.Format(), replay.Ghost.Slip().Format());

        // B races twice: once slow (loses to the ghost), once as the ideal driver (beats it).
        foreach (bool ideal in new[] { false, true })
        {
            // Each pass needs a new ticket, and the same ghost may be raced again.
            var (status, body) = await f.Post("ghost/ticket", ("user_id", b), ("car", "0"), ("levels", "0,0,0,0"), ("ghost", ghost.Run.ToString()), ("challenge", "1"));
            Assert.True(status == HttpStatusCode.OK, body);
            Assert.True(RaceReplies.TryParseTicket(body, out long ticket, out ulong seed), body);
            Assert.Equal(HttpStatusCode.OK, (await f.BookFuel(b, "-1", "Start Game")).Status);
            var inputs = new List<RaceInput>();
            // The losing driver is the human-like one with every input 40 steps later, which keeps
            // it behind the ghost.
            if (ideal) IdealDriver.Drive(new RaceSimulation(RaceRules.Standard, RaceCatalogue.All[0], default, seed), inputs: inputs);
            else inputs = RaceKit.HumanInputs(RaceCatalogue.All[0], default, 99).Select(i => i with { Step = i.Step + 40 }).ToList();
            var own = RaceKit.ClientSlip(0, default, seed, inputs);
            // The player's own race stays as simulated; the opponent's part is replaced by the
            // ghost's finish, and the winner is decided from that.
            var slip = GhostRace.Against(own, a.Slip);
            Assert.Equal(a.Slip.Finish, slip.OpponentFinish);
            Assert.Equal(ideal, slip.Won);
            await f.RaceOver(b);

            var (rs, rb) = await f.SendRun(b, ticket, RaceInput.Format(inputs), slip.Format());
            Assert.True(rs == HttpStatusCode.OK, rb);
            // The reply repeats the slip the server worked out, so equal text means both sides
            // agree on the race and on the opponent.
            Assert.Equal(slip.Format(), RaceReplies.SplitRun(rb).Slip);

            long money = await f.Money(b);
            // Both passes claim a win of 1550. After the lost race the claim is still answered
            // 200, but what is paid is held to the loser's range, so the balance must be compared
            // and not the status alone.
            var (ps, _) = await f.BookMoney(b, "1550", "Winner");
            Assert.Equal(HttpStatusCode.OK, ps);
            long paid = await f.Money(b) - money;
            if (ideal) Assert.Equal(1550, paid);
            else Assert.InRange(paid, 0, RacePrizes.For(0).Loss + 99);

            // Rows are split by <br> and fields by *. Only rows for this player are kept, since
            // other tests share the server, and the newest is last: one after the loss, two after
            // the win.
            var notices = (await f.Get("notices")).Body.Split("<br>", StringSplitOptions.RemoveEmptyEntries).Select(n => n.Split('*'))
                .Where(n => n[0] == a.Id).ToList();
            Assert.Equal(ideal ? 2 : 1, notices.Count);
            Assert.Contains(ideal ? "و برد" : "و باخت", notices[^1][2]);
            Assert.Contains(slip.Finish.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture), notices[^1][2]);
        }
    }

    [Fact]
    public async Task ARunSentWithTheComputersSlipOnAGhostTicketIsAMismatch()
    {
        var a = await Verified(human: 5);
        var b = await f.RegisteredId();
        var ghost = await Challenge(b, a.Id);
        // The challenge field is left out here, and the ticket still opens.
        var (_, body) = await f.Post("ghost/ticket", ("user_id", b), ("car", "0"), ("levels", "0,0,0,0"), ("ghost", ghost.Run.ToString()));
        Assert.True(RaceReplies.TryParseTicket(body, out long ticket, out ulong seed), body);
        await f.BookFuel(b, "-1", "Start Game");
        await f.RaceOver(b);
        var inputs = RaceKit.HumanInputs(RaceCatalogue.All[0], default, 7);
        var computer = RaceKit.ClientSlip(0, default, seed, inputs);
        // If the computer had finished at the ghost's very time, the two slips could not be told
        // apart and the test would prove nothing.
        Assume(computer.OpponentFinish != a.Slip.Finish);
        var (status, reply) = await f.SendRun(b, ticket, RaceInput.Format(inputs), computer.Format());
        Assert.Equal(HttpStatusCode.Conflict, status);
        // The 409 carries the slip the server expected: the same drive, set against the ghost
        // instead of the computer.
        Assert.Equal(GhostRace.Against(computer, a.Slip).Format(), RaceReplies.SplitRun(reply).Slip);
    }

    [Fact]
    public async Task TheLookSentWithTheTicketIsKeptWithTheGhostAndReturnedOnlyToAGameThatReadsIt()
    {
        // The values differ from the factory look, so a look that was lost or replaced by a
        // default would show.
        var look = new CarLook("C62828FF", "", 2, 1, 3, 0, 1, 7.5f);
        var a = await f.RegisteredId();
        var (ts, tb) = await f.Post("race/ticket", ("user_id", a), ("car", "0"), ("levels", "0,0,0,0"), ("look", look.Format()));
        Assert.True(RaceReplies.TryParseTicket(tb, out long ticket, out ulong seed), tb);
        await f.BookFuel(a, "-1", "Start Game");
        var inputs = RaceKit.HumanInputs(RaceCatalogue.All[0], default, 11);
        await f.RaceOver(a);
        var (rs, rb) = await f.SendRun(a, ticket, RaceInput.Format(inputs), RaceKit.ClientSlip(0, default, seed, inputs).Format());
        Assert.True(rs == HttpStatusCode.OK, rb);

        var b = await f.RegisteredId();
        // The look comes back only when the request says looks=1.
        var (withStatus, withLook) = await f.Post("ghost/challenge", ("user_id", b), ("target", a), ("looks", "1"));
        Assert.True(withStatus == HttpStatusCode.OK, withLook);
        Assert.True(GhostOpponent.TryParse(withLook, out var ghost), withLook);
        Assert.Equal(look, ghost.Look);
        // A game from before the look reads a reply of exactly the lines it knows.
        var (_, plain) = await f.Post("ghost/challenge", ("user_id", b), ("target", a));
        // Without that field the reply must stay at nine lines, and parsing it gives a ghost whose
        // look is null.
        Assert.Equal(9, plain.Split('\n').Length);
        Assert.True(GhostOpponent.TryParse(plain, out var old) && old.Look is null, plain);

        // A run whose ticket brought no look is a ghost without one.
        var c = await Verified(human: 12);
        var (_, none) = await f.Post("ghost/challenge", ("user_id", b), ("target", c.Id), ("looks", "1"));
        Assert.True(GhostOpponent.TryParse(none, out var bare) && bare.Look is null, none);
    }

    /// <summary>
    /// A look is eight fields split by semicolons, and a colour may be empty, so most rows break
    /// just one rule of an otherwise good look.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("C62828FF;;2;1;3;0;1")]                    // a field short
    [InlineData("C62828FF;;2;1;3;0;1;5;9")]                // a field over
    [InlineData("C62828;;2;1;3;0;1;5")]                    // colour without its alpha
    [InlineData("ZZ2828FF;;2;1;3;0;1;5")]                  // not hexadecimal
    [InlineData(";;16;0;0;0;0;5")]                          // no car has that many exhausts
    [InlineData(";;-1;0;0;0;0;5")]
    [InlineData(";;0;0;0;0;0;10.5")]                        // above the garage's highest ride
    [InlineData(";;0;0;0;0;0;NaN")]
    [InlineData(";;0;0;0;0;0;5'); DROP TABLE players;--")]
    public async Task ABadLookIsRefusedOnBothTicketsAndOpensNone(string bad)
    {
        var a = await Verified(human: 13);
        var b = await f.RegisteredId();
        var ghost = await Challenge(b, a.Id);
        // The ghost ticket is tried with a real run of another player, so the look is the only
        // thing wrong with it.
        var plain = await f.Post("race/ticket", ("user_id", b), ("car", "0"), ("levels", "0,0,0,0"), ("look", bad));
        var against = await f.Post("ghost/ticket", ("user_id", b), ("car", "0"), ("levels", "0,0,0,0"), ("ghost", ghost.Run.ToString()), ("look", bad));
        foreach (var (status, body) in new[] { plain, against })
        {
            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.True(IsPersian(body), body);
        }
        // The same request with a look that reads opens its ticket.
        var (gs, gb) = await f.Post("race/ticket", ("user_id", b), ("car", "0"), ("levels", "0,0,0,0"), ("look", CarLook.Factory.Format()));
        // Shows that the refusals came from the look and not from the player, car or levels.
        Assert.True(gs == HttpStatusCode.OK, gb);
    }

    /// <summary>
    /// Fails the test instead of skipping it when the precondition does not hold.
    /// </summary>
    private static void Assume(bool condition) => Assert.True(condition, "the fixture's seed made the computer tie the ghost");

    [Fact]
    public async Task ABannedPlayersGhostDisappearsFromTheChallengeAndTheTicket()
    {
        var a = await Verified(human: 8);
        var b = await f.RegisteredId();
        // The run's id is taken before the ban, so the ticket request below shows that an id
        // already in hand stops working too.
        var ghost = await Challenge(b, a.Id);
        Assert.Equal(0, (await f.Admin("ban", a.Id)).Code);
        var (cs, cb) = await f.Post("ghost/challenge", ("user_id", b), ("target", a.Id));
        Assert.Equal(HttpStatusCode.NotFound, cs);
        Assert.True(IsPersian(cb), cb);
        var (ts, tb) = await f.Post("ghost/ticket", ("user_id", b), ("car", "0"), ("levels", "0,0,0,0"), ("ghost", ghost.Run.ToString()));
        Assert.Equal(HttpStatusCode.NotFound, ts);
        Assert.True(IsPersian(tb), tb);
        var board = (await f.Post("times", ("user_id", a.Id), ("board", "car"), ("key", "0"))).Body;
        // The board is asked for by the banned player, whose own row would end in ;1. The added
        // line break lets the check see a last row as well.
        Assert.DoesNotContain(";1\n", board + "\n");
    }

    [Fact]
    public async Task TheBoardShowsAVerifiedTimeWithThePlayersOwnRowMarked()
    {
        var a = await Verified(human: 11);
        var (status, body) = await f.Post("times", ("user_id", a.Id), ("board", "class"), ("key", "0"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(BestTimeLine.TryParseBoard(body, out long season, out var rows), body);
        Assert.Equal(Seasons.Of(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), season);
        // Only the asking player's row is marked, however many runs other tests have put on the
        // board.
        var mine = Assert.Single(rows, r => r.Mine);
        // The slip holds seconds and the board whole milliseconds, so 12.3456 is expected as
        // 12346.
        Assert.Equal(((long)Math.Round(a.Slip.Finish * 1000), 0), (mine.FinishMs, mine.Car));
        Assert.StartsWith(season + ";", (await f.Get("times/seasons")).Body);
    }

    /// <summary>
    /// Each row is a route, its fields as a flat list of name and value in turn, and the status.
    /// Values that break a rule give 400, while well-formed ones that name nothing give 404:
    /// compare ghost abc with ghost 99999999.
    /// </summary>
    public static TheoryData<string, string[], HttpStatusCode> BadRequests() => new()
    {
        { "ghost/find", ["car", "0"], HttpStatusCode.BadRequest },
        { "ghost/find", ["car", "0", "time", "-5"], HttpStatusCode.BadRequest },
        { "ghost/find", ["car", "0", "time", "99999999999"], HttpStatusCode.BadRequest },
        { "ghost/find", ["car", "9", "time", "12000"], HttpStatusCode.BadRequest },
        { "ghost/challenge", ["target", ""], HttpStatusCode.BadRequest },
        { "ghost/challenge", ["target", "nobody-at-all"], HttpStatusCode.NotFound },
        { "ghost/challenge", ["target", "x", "class", "7"], HttpStatusCode.BadRequest },
        { "ghost/ticket", ["car", "0", "levels", "0,0,0,0"], HttpStatusCode.BadRequest },
        { "ghost/ticket", ["car", "0", "levels", "0,0,0,0", "ghost", "abc"], HttpStatusCode.BadRequest },
        { "ghost/ticket", ["car", "0", "levels", "0,0,0,0", "ghost", "99999999"], HttpStatusCode.NotFound },
        { "ghost/ticket", ["car", "0", "levels", "9,9,9,9", "ghost", "1"], HttpStatusCode.BadRequest },
        { "ghost/ticket", ["car", "0", "levels", "0,0,0,0", "ghost", "1", "challenge", "yes"], HttpStatusCode.BadRequest },
        { "times", ["board", "money", "key", "0"], HttpStatusCode.BadRequest },
        { "times", ["board", "car", "key", "-1"], HttpStatusCode.BadRequest },
        { "times", ["board", "class", "key", "4"], HttpStatusCode.BadRequest },
        { "times", ["board", "car", "key", "0", "season", "99999"], HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task BadInputIsAPersian4xx(string route, string[] fields, HttpStatusCode expected)
    {
        var pairs = new List<(string, string)> { ("user_id", ServerFixture.NewId()) };
        // Takes the list two at a time, so a row needs an even number of strings.
        for (int i = 0; i < fields.Length; i += 2) pairs.Add((fields[i], fields[i + 1]));
        var (status, body) = await f.Post(route, pairs.ToArray());
        Assert.Equal(expected, status);
        Assert.True(IsPersian(body), body);
    }

    [Fact]
    public async Task OnesOwnRunAndAGhostOfAnotherClassCannotBeRaced()
    {
        var a = await Verified(human: 13);
        var b = await f.RegisteredId();
        var ghost = await Challenge(b, a.Id);
        // The ghost ran car 0. Its owner is refused with the right car, and another player with a
        // car of a different class; both are conflicts, as the requests themselves are well
        // formed.
        var cases = new (string User, string Car, HttpStatusCode Status)[]
        {
            (a.Id, "0", HttpStatusCode.Conflict),
            (b, "6", HttpStatusCode.Conflict),
        };
        foreach (var (user, car, expected) in cases)
        {
            var (status, body) = await f.Post("ghost/ticket", ("user_id", user), ("car", car), ("levels", "0,0,0,0"), ("ghost", ghost.Run.ToString()));
            Assert.Equal(expected, status);
            Assert.True(IsPersian(body), body);
        }
        var (ss, sb) = await f.Post("ghost/challenge", ("user_id", a.Id), ("target", a.Id));
        Assert.Equal(HttpStatusCode.Conflict, ss);
        Assert.True(IsPersian(sb), sb);
    }

    [Fact]
    public async Task TheAdminCommandsShowTheSeasonsAndABoardAndRefuseABadBoard()
    {
        var a = await Verified(human: 17);
        // A top of 100 leaves room for this player beside the runs of the other tests.
        var (code, output) = await f.Admin("seasons", "show", "--board", "car:0", "--top", "100");
        Assert.Equal(0, code);
        Assert.Contains(a.Id, output);
        // Rounds to whole milliseconds first, as stored times are, and then prints seconds:
        // 12.3456 becomes 12.346 s.
        Assert.Contains((Math.Round(a.Slip.Finish * 1000) / 1000).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s", output);
        (code, output) = await f.Admin("seasons", "list");
        Assert.Equal(0, code);
        Assert.Contains($"season {Seasons.Of(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())}: ", output);
        Assert.Contains("(open)", output);
        (code, output) = await f.Admin("seasons", "close");
        // Every run here belongs to the current season, so there is nothing to close, and that
        // counts as success.
        Assert.Equal((0, true), (code, output.Contains("no ended season was open")));
        foreach (var bad in new[] { "class:E", "car:8", "money" })
        {
            (code, output) = await f.Admin("seasons", "show", "--board", bad);
            // A bad board exits with 2 and names the option.
            Assert.Equal(2, code);
            Assert.Contains("--board", output);
        }
    }
}
