using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Engine.Testing;
using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Race;

/// <summary>The race scene against the real server: the ticket, the simulation driving both cars, the run verified, the prize.</summary>
public class VerifiedRaceTests
{
    [Fact]
    public async Task ARaceDrivenInTheSceneIsVerifiedByTheServerAndPaidFromItsResult()
    {
        await using var server = await TestServer.StartAsync();
        var id = "verified-" + Guid.NewGuid().ToString("N")[..8];
        var http = new TrackingHttp(new HttpService());
        var rt = Headless.Runtime(Headless.Services(http: http, device: new FakeDevice { UniqueId = id }, random: new SeededRandom(4)));
        GameScenes.Register(rt, new GameSettings(server.Addresses));
        long before = await server.MoneyAsync(id);
        await server.StartRaceAsync(id);
        rt.LoadScene(SceneNames.Race);
        var race = rt.FindObjectOfType<STRCMAR>()!;
        var run = rt.FindObjectOfType<RaceRun>()!;
        var shiftAt = ShiftPoints.For(RaceCarSetup.Build(Cars.All[0], default, new RaceSceneData()));

        // The player taps E at each gear's shift point and holds Space from second gear, as a good driver does.
        Clock.Until(rt, () => race.END, 60, http, () =>
        {
            var v = race.Run?.Simulation?.Player;
            bool racing = v != null && !run.Simulation!.PlayerFinished;
            rt.Input.SetKey(Key.Space, racing && v!.GearNumber >= 2);
            if (racing && !v!.IsShifting && v.GearIndex < shiftAt.Length && v.EngineRpm >= shiftAt[v.GearIndex]) rt.Input.Tap(Key.E);
        });

        Assert.True(run.HasTicket);
        Assert.True(run.Verified, run.Note);
        var sim = run.Simulation!;
        Assert.True(sim.Inputs.Count(i => i.Action == RaceAction.ShiftUp) >= 3);
        // The slip shown is the server's, and it is the scene's own race's to the last digit once that is over.
        Clock.Until(rt, () => sim.Over, 60, http);
        Assert.Equal(sim.Slip().Format(), run.Slip!.Format());
        // The slip on screen and kept is the verified one.
        var recorder = rt.FindObjectOfType<RaceRecorder>()!;
        Assert.True(recorder.Slip!.Verified);
        Assert.Equal(run.Slip.Finish, recorder.Slip.Player.Finish);
        Assert.Equal(run.Slip.OpponentFinish, recorder.Slip.Opponent.Finish);
        Assert.EndsWith(SlipText.Verified, SlipText.Check(recorder.Slip));
        // The scene's finish is the simulation's: the controller's winner is the slip's.
        Assert.Equal(run.Slip.Won, race.P1);
        long paid = await server.MoneyAsync(id) - before;
        var prize = RacePrizes.For(0);
        if (run.Slip.Won) Assert.InRange(paid, prize.Win + 1, prize.Win + 99);
        else Assert.InRange(paid, prize.Loss + 1, prize.Loss + 99);
    }
}
