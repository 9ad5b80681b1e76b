using Kavir.Contract;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Engine.Testing;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Race;

/// <summary>The race scene against another player's verified run on a real server: found, replayed as the opponent, named, decided.</summary>
public class GhostRaceSceneTests
{
    [Fact]
    public async Task ARaceFindsAnotherPlayersVerifiedRunReplaysItAsTheOpponentAndIsVerifiedAgainstIt()
    {
        // The run's time is checked against the clock only where races take real time; this one is driven at once.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Kavir:RaceTimeScale"] = "0" });
        using var client = new HttpService();

        // Player A races first: a ticket, "Start Game", a run the ideal driver drives, verified by the server.
        string a = "ghost-a-" + Guid.NewGuid().ToString("N")[..8];
        var ticket = await RaceRequests.Ticket(server.Addresses.RaceTicket, a, 0, "0,0,0,0").SendAsync(client);
        Assert.True(RaceReplies.TryParseTicket(ticket.Text, out long aTicket, out ulong aSeed), ticket.Text);
        await server.StartRaceAsync(a);
        var inputs = new List<RaceInput>();
        IdealDriver.Drive(new RaceSimulation(RaceRules.Standard, RaceCatalogue.All[0], default, aSeed), inputs: inputs);
        var aSlip = RaceSimulation.Run(RaceRules.Standard, RaceCatalogue.All[0], default, aSeed, inputs).Slip();
        var sent = await RaceRequests.Run(server.Addresses.RaceRun, a, aTicket, RaceInput.Format(inputs), aSlip.Format()).SendAsync(client);
        Assert.True(sent.IsSuccess && sent.Text.StartsWith("OK"), sent.Text);
        string aName = (await GameRequests.PlayerRecord(server.Addresses.Game, a).SendAsync(client)).Text.Split(';')[0];

        // Player B's race scene: its search finds A's run.
        string b = "ghost-b-" + Guid.NewGuid().ToString("N")[..8];
        var http = new TrackingHttp(new HttpService());
        var rt = Headless.Runtime(Headless.Services(http: http, device: new FakeDevice { UniqueId = b }, random: new SeededRandom(4)));
        GameScenes.Register(rt, new GameSettings(server.Addresses));
        await server.StartRaceAsync(b);
        rt.LoadScene(SceneNames.Race);
        var race = rt.FindObjectOfType<STRCMAR>()!;
        var run = rt.FindObjectOfType<RaceRun>()!;
        var shiftAt = ShiftPoints.For(RaceCarSetup.Build(Cars.All[0], default, new RaceSceneData()));
        Clock.Until(rt, () => race.END, 60, http, () =>
        {
            var v = race.Run?.Simulation?.Player;
            bool racing = v != null && !run.Simulation!.PlayerFinished;
            if (racing && !v!.IsShifting && v.GearIndex < shiftAt.Length && v.EngineRpm - 150 >= shiftAt[v.GearIndex]) rt.Input.Tap(Key.E);
        });

        Assert.NotNull(run.Ghost);
        Assert.Equal((aName, aSeed, RaceInput.Format(inputs)), (run.Ghost.Name, run.Ghost.Seed, run.Ghost.Inputs));
        Assert.Equal(aName, rt.FindObjectOfType<AINEMAR>()!.Driver);
        Assert.True(run.Verified, run.Note);
        Assert.Equal(aSlip.Finish, run.Slip!.OpponentFinish);
        Assert.Equal(run.Slip.Finish < aSlip.Finish, run.Slip.Won);
        Assert.Equal(run.Slip.Won, race.P1);
        // The opponent on the strip is A's run driving again: its own race, to the last digit of A's verified slip.
        Clock.Until(rt, () => run.GhostCar!.Ghost.Over, 60, http);
        Assert.Equal(aSlip.Format(), run.GhostCar!.Ghost.Slip().Format());
    }
}
