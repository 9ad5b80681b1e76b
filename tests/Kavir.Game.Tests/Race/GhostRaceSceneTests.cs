using Kavir.Contract;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Engine.Testing;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Engine.Rendering;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Social;
using Kavir.Game.Timing;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Race;

/// <summary>Races against another player's verified run on a real server: found or challenged by ID, replayed as the
/// opponent, named, decided against the run's verified slip; and the best-time board that shows it.</summary>
public class GhostRaceSceneTests
{
    /// <summary>The run's time is checked against the clock only where races take real time; these are driven at once.</summary>
    private static Task<TestServer> Server() => TestServer.StartAsync(new Dictionary<string, string?> { ["Kavir:RaceTimeScale"] = "0" });

    /// <summary>Player A's race: a ticket, "Start Game", a run the ideal driver drives, verified by the server.</summary>
    private static async Task<(string Id, string Name, ulong Seed, List<RaceInput> Inputs, RaceSlip Slip)> Verified(TestServer server,
        int car = 0, CarLook? look = null)
    {
        using var client = new HttpService();
        string a = "ghost-a-" + Guid.NewGuid().ToString("N")[..8];
        if (car != 0)
        {
            var bought = await GameRequests.MoneyChange(server.Addresses.Game, a, "-" + RaceCatalogue.All[car].Price, BookingReasons.BuyCar).SendAsync(client);
            Assert.True(bought.IsSuccess, bought.Text);
        }
        var ticket = await RaceRequests.Ticket(server.Addresses.RaceTicket, a, car, "0,0,0,0", look).SendAsync(client);
        Assert.True(RaceReplies.TryParseTicket(ticket.Text, out long id, out ulong seed), ticket.Text);
        await server.StartRaceAsync(a);
        var inputs = new List<RaceInput>();
        IdealDriver.Drive(new RaceSimulation(RaceRules.Standard, RaceCatalogue.All[car], default, seed), inputs: inputs);
        var slip = RaceSimulation.Run(RaceRules.Standard, RaceCatalogue.All[car], default, seed, inputs).Slip();
        var sent = await RaceRequests.Run(server.Addresses.RaceRun, a, id, RaceInput.Format(inputs), slip.Format()).SendAsync(client);
        Assert.True(sent.IsSuccess && sent.Text.StartsWith("OK"), sent.Text);
        string name = (await GameRequests.PlayerRecord(server.Addresses.Game, a).SendAsync(client)).Text.Split(';')[0];
        return (a, name, seed, inputs, slip);
    }

    /// <summary>The race scene of the runtime, driven to its prize by a player who shifts a little past the shift points.</summary>
    private static (STRCMAR Race, RaceRun Run) Drive(GameRuntime rt, TrackingHttp http, bool load = true)
    {
        if (load) rt.LoadScene(SceneNames.Race);
        var race = rt.FindObjectOfType<STRCMAR>()!;
        var run = rt.FindObjectOfType<RaceRun>()!;
        var shiftAt = ShiftPoints.For(RaceCarSetup.Build(Cars.All[0], default, new RaceSceneData()));
        Clock.Until(rt, () => race.END, 60, http, () =>
        {
            var v = race.Run?.Simulation?.Player;
            bool racing = v != null && !run.Simulation!.PlayerFinished;
            if (racing && !v!.IsShifting && v.GearIndex < shiftAt.Length && v.EngineRpm - 150 >= shiftAt[v.GearIndex]) rt.Input.Tap(Key.E);
        });
        return (race, run);
    }

    /// <summary>What a race against A's run must show: A's run found, named, verified against, and driving as it drove.</summary>
    private static void RacedAgainst(GameRuntime rt, TrackingHttp http, STRCMAR race, RaceRun run,
        (string Id, string Name, ulong Seed, List<RaceInput> Inputs, RaceSlip Slip) a)
    {
        Assert.NotNull(run.Ghost);
        Assert.Equal((a.Name, a.Seed, RaceInput.Format(a.Inputs)), (run.Ghost.Name, run.Ghost.Seed, run.Ghost.Inputs));
        Assert.Equal(a.Name, rt.FindObjectOfType<AINEMAR>()!.Driver);
        Assert.True(run.Verified, run.Note);
        Assert.Equal(a.Slip.Finish, run.Slip!.OpponentFinish);
        Assert.Equal(run.Slip.Finish < a.Slip.Finish, run.Slip.Won);
        Assert.Equal(run.Slip.Won, race.P1);
        // The slip's opponent column is headed with the ghost's driver.
        Clock.Until(rt, () => rt.Find("SlipPanel") is { ActiveSelf: true }, 10, http);
        Assert.Equal(a.Name, rt.Find("Panels/SlipPanel/Box/OpponentHeader")!.GetComponent<Kavir.Engine.UI.Label>()!.Text);
        // The opponent on the strip is A's run driving again: its own race, to the last digit of A's verified slip.
        Clock.Until(rt, () => run.GhostCar!.Ghost.Over, 60, http);
        Assert.Equal(a.Slip.Format(), run.GhostCar!.Ghost.Slip().Format());
    }

    [Fact]
    public async Task ARaceFindsAnotherPlayersVerifiedRunReplaysItAsTheOpponentAndIsVerifiedAgainstIt()
    {
        await using var server = await Server();
        var a = await Verified(server);

        string b = "ghost-b-" + Guid.NewGuid().ToString("N")[..8];
        var http = new TrackingHttp(new HttpService());
        var rt = Headless.Runtime(Headless.Services(http: http, device: new FakeDevice { UniqueId = b }, random: new SeededRandom(4)));
        GameScenes.Register(rt, new GameSettings(server.Addresses));
        await server.StartRaceAsync(b);
        var (race, run) = Drive(rt, http);
        RacedAgainst(rt, http, race, run, a);
    }

    [Fact]
    public async Task TheOpponentIsTheGhostsOwnCarInItsPaintWithItsFittedParts()
    {
        await using var server = await Server();
        // A raced the class's other car, painted blue, with its second exhaust and a raised ride.
        var look = new CarLook("1E88E5FF", "FFC107FF", 1, 0, 2, 0, 1, 8);
        var a = await Verified(server, car: 1, look);

        string b = "ghost-b-" + Guid.NewGuid().ToString("N")[..8];
        var http = new TrackingHttp(new HttpService());
        var rt = Headless.Runtime(Headless.Services(http: http, device: new FakeDevice { UniqueId = b }, random: new SeededRandom(4)));
        GameScenes.Register(rt, new GameSettings(server.Addresses));
        await server.StartRaceAsync(b);
        // Car 1 is quicker than B's car 0 by more than the search's window: B races A's best by A's ID.
        var challenged = await GhostRequests.Challenge(server.Addresses.GhostChallenge, b, a.Id, 0).SendAsync(new HttpService());
        Assert.True(GhostOpponent.TryParse(challenged.Text, out var best), challenged.Text);
        GhostChallenge.Of(rt).Pending = best;
        rt.LoadScene(SceneNames.Race);
        var run = rt.FindObjectOfType<RaceRun>()!;
        Clock.Until(rt, () => run.Ghost != null, 20, http);
        Assert.Equal((1, look), (run.Ghost!.Car, run.Ghost.Look));

        // B's car list shows B's car 0; the opponent's shows a car-1 model dressed as A had it.
        var opponent = run.Opponents!.Car!;
        Assert.Equal((1, look), (opponent.GetComponent<WornLook>()!.Car, opponent.GetComponent<WornLook>()!.Look));
        var model = opponent.GetComponent<CarModelLoader>()!.Model!;
        Assert.Equal(1, opponent.GetComponent<CarModelLoader>()!.Index);
        Assert.Single(opponent.GetComponentsInChildren<CarParts>(includeInactive: true));
        var parts = model.Parts;
        Assert.Equal(Color.FromHex("#1E88E5"), parts.Painted[0].SharedMaterial.Color);
        Assert.Equal(Color.FromHex("#FFC107"), parts.RimRenderers[0].SharedMaterial.Color);
        Assert.Equal([false, true], parts.Exhausts.Take(2).Select(e => e.ActiveSelf));
        Assert.True(parts.Spoilers[1].ActiveSelf);
        Assert.True(parts.RimsFrontLeft[2].ActiveSelf);
        Assert.Equal(parts.StandardRide + Kavir.Game.Content.Customizations.Rise(8), parts.Chassis.Transform.LocalPosition.Y, 4);
        // Frames on, the car's own loaders leave the look as it is, and the ghost races to A's slip.
        var (race, _) = Drive(rt, http, load: false);
        Assert.Equal(Color.FromHex("#1E88E5"), opponent.GetComponent<CarModelLoader>()!.Model!.Parts.Painted[0].SharedMaterial.Color);
        RacedAgainst(rt, http, race, run, a);
    }

    [Fact]
    public async Task TheBoardShowsTheVerifiedTimeAndAChallengeByIdRacesThatRunAndTellsItsDriver()
    {
        await using var server = await Server();
        var a = await Verified(server);
        var http = new TrackingHttp(new HttpService());
        var g = new GarageHarness(http, server.BaseAddress, realRace: true).Open(0);
        var board = g.Runtime.FindObjectOfType<BestTimesBoard>()!;

        board.Open();
        Clock.UntilReplied(() => board.Shown.Count > 0, "the board", [g.Runtime], realSeconds: 20);
        var row = Assert.Single(board.Shown);
        Assert.Equal((1, a.Name, (long)Math.Round(a.Slip.Finish * 1000), false), (row.Place, row.Name, row.FinishMs, row.Mine));
        Assert.Contains("کلاس D", board.Heading!.Text);

        board.Target!.Text = "nobody-" + a.Id;
        board.Challenge();
        Clock.UntilReplied(() => board.Status!.Text.Contains("رکورد تأییدشده"), "the refusal", [g.Runtime], realSeconds: 20);
        Assert.Null(GhostChallenge.Of(g.Runtime).Pending);
        board.Target.Text = a.Id;
        board.Challenge();
        Clock.UntilReplied(() => GhostChallenge.Of(g.Runtime).Pending != null, "the challenge", [g.Runtime], realSeconds: 20);
        Assert.Contains(a.Name, board.Status!.Text);

        await server.StartRaceAsync(g.Device.UniqueId);
        var (race, run) = Drive(g.Runtime, http);
        RacedAgainst(g.Runtime, http, race, run, a);
        Assert.Null(GhostChallenge.Of(g.Runtime).Pending);

        using var client = new HttpService();
        var notices = (await GameRequests.NoticeList(server.Addresses.Notices).SendAsync(client)).Text;
        var told = Assert.Single(notices.Split("<br>", StringSplitOptions.RemoveEmptyEntries), n => n.StartsWith(a.Id + "*"));
        Assert.Contains(run.Slip!.Won ? "و برد" : "و باخت", told);
    }

    [Fact]
    public async Task AChallengeStartedFromTheGaragesButtonOpensItsGhostTicketBeforeTheStartGameAndRacesThatRun()
    {
        await using var server = await Server();
        var a = await Verified(server);
        var http = new TrackingHttp(new HttpService());
        var g = new GarageHarness(http, server.BaseAddress, realRace: true).Open(0);
        Clock.Until(g.Runtime, () => g.Profile.PMT!.Text == "25000", 5, http);
        var board = g.Runtime.FindObjectOfType<BestTimesBoard>()!;
        board.Target!.Text = a.Id;
        board.Challenge();
        Clock.UntilReplied(() => GhostChallenge.Of(g.Runtime).Pending != null, "the challenge", [g.Runtime], realSeconds: 20);

        g.Parts.Launch.Search.Enabled = false;
        g.Parts.Config.Config.R.APIO.CNS = 1f;
        g.Random.Enqueue(5, 0.1f);
        g.Parts.Launch.Launch.GO!.Click();
        Clock.Until(g.Runtime, () => g.Runtime.ActiveScene.Name == SceneNames.Race, 10, http);

        // The garage opened the challenge's ticket (and no other) before the race's fuel, and the race took it.
        var posts = http.Posts.ToList();
        int ticket = posts.FindIndex(p => p.Url.EndsWith(GhostRoutes.Ticket, StringComparison.Ordinal));
        int start = posts.FindIndex(p => p.Fields.Any(f => f.Value == BookingReasons.StartGame));
        Assert.InRange(ticket, 0, start - 1);
        Assert.Contains(posts[ticket].Fields, f => f.Key == GhostFields.IsChallenge && f.Value == "1");
        Assert.DoesNotContain(posts, p => p.Url.EndsWith(RaceRoutes.Ticket, StringComparison.Ordinal));
        Assert.Null(GhostChallenge.Of(g.Runtime).Pending);
        var (race, run) = Drive(g.Runtime, http, load: false);
        RacedAgainst(g.Runtime, http, race, run, a);
    }
}
