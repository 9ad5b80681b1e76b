using System.Diagnostics;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Game.Race.StandIn;
using Kavir.Game.Scenes;
using Kavir.Vehicles;

namespace Kavir.Bench;

/// <summary>
/// Whole races of the real race scene, headless on a manual clock: how many run per second (and how many
/// times faster than real time), and how often a player of each kind beats the opponent.
/// Arguments: [races per line, default 200].
/// </summary>
public static class RaceBench
{
    private sealed record Player(string Name, int UpgradeLevel, float ShiftRpm, int NitroFromGear);

    public static void Run(string[] args)
    {
        int races = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 200;
        var players = new[]
        {
            new Player("no shifting, no nitro", 0, float.MaxValue, 0),
            new Player("shifts at 6900 rpm, no nitro", 0, 6900, 0),
            new Player("shifts at 6900 rpm, nitro at launch", 0, 6900, 1),
            new Player("shifts at 6000 rpm, nitro from 2nd", 0, 6000, 2),
            new Player("shifts at 6900 rpm, nitro from 2nd", 0, 6900, 2),
            new Player("all upgrades at 2, no nitro", 2, 6900, 0),
            new Player("all upgrades at 2, nitro from 2nd", 2, 6900, 2),
            new Player("all upgrades at 4, nitro from 2nd", 4, 6900, 2),
        };
        Console.WriteLine($"Race scene, whole races headless (countdown, race, prize booking), 60 frames per game second, {races} races a line");
        Console.WriteLine($"{"player",-40} {"wins",6} {"race s",7} {"races/s",8} {"x real time",12}");
        foreach (var p in players)
        {
            int wins = 0;
            double gameSeconds = 0, raceSeconds = 0;
            var clock = Stopwatch.StartNew();
            for (int seed = 1; seed <= races; seed++)
            {
                var (won, game, raceTime) = RunOne(p, seed);
                if (won) wins++;
                gameSeconds += game;
                raceSeconds += raceTime;
            }
            double real = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"{p.Name,-40} {wins * 100.0 / races,5:F0}% {raceSeconds / races,7:F2} {races / real,8:F1} {gameSeconds / real,12:F0}");
        }
    }

    private static (bool Won, double GameSeconds, double RaceSeconds) RunOne(Player p, int seed)
    {
        var prefs = new MemoryPreferences();
        if (p.UpgradeLevel > 0)
        {
            var store = new ENMS(prefs);
            foreach (var suffix in new[] { StandInCars.TurboSuffix, StandInCars.EngineSuffix, StandInCars.NitroSuffix, StandInCars.WeightSuffix })
                store.SetInt(StandInCars.Catalogue[0].KeyPrefix + suffix, p.UpgradeLevel);
        }
        var http = new FakeHttp(r => Task.FromResult(HttpOutcome.Ok(200, r.Method == "GET" ? "pong" : "OK")));
        var rt = Headless.Runtime(Headless.Services(http: http, preferences: prefs, random: new SeededRandom(seed)));
        GameScenes.Register(rt, new GameSettings(new ServerAddresses("http://bench.test")));
        rt.LoadScene(SceneNames.Race);
        var race = rt.FindObjectOfType<STRCMAR>()!;
        var car = rt.Find("PlayerCars/PlayerCar0")!.GetComponent<VehicleController>()!;
        double released = double.NaN, crossed = double.NaN;
        while (!race.END && rt.Time.Time < 120)
        {
            if (car.EngineRpm >= p.ShiftRpm && !car.IsShifting && !car.NeutralGear) rt.Input.Tap(Key.E);
            rt.Input.SetKey(Key.Space, p.NitroFromGear > 0 && race.CTTE < 1 && car.GearNumber >= p.NitroFromGear);
            // Settle replies of the fake server before the next frame.
            while (http.InFlight > 0) Thread.Yield();
            rt.Step(1.0 / 60);
            if (race.CTTE < 1 && double.IsNaN(released)) released = rt.Time.Time;
            if (race.GVD && double.IsNaN(crossed)) crossed = rt.Time.Time;
        }
        return (race.P1, rt.Time.Time, crossed - released);
    }
}
