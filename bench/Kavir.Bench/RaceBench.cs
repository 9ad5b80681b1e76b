using System.Diagnostics;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Vehicles;

namespace Kavir.Bench;

/// <summary>
/// Whole races of the real race scene, headless on a manual clock at 60 frames a second (countdown, race and prize
/// booking against an in-memory server): how many run per second, how many times faster than real time, and how
/// often each kind of player beats the opponent. Arguments: [races per line, default 100].
/// </summary>
public static class RaceBench
{
    /// <summary>How a simulated player drives: when it shifts, from which gear it holds nitro, its upgrade levels.</summary>
    private sealed record Player(string Name, int UpgradeLevel, bool ShiftOnRedLight, int NitroFromGear, float ShiftAtShare = 1f);

    public static void Run(string[] args)
    {
        int races = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 100;
        var players = new[]
        {
            new Player("never shifts", 0, false, 0, float.MaxValue),
            new Player("shifts on the red light, no nitro", 0, true, 0),
            new Player("shifts on the red light, nitro at launch", 0, true, 1),
            new Player("shifts early (90 %), nitro from 2nd", 0, false, 2, 0.9f),
            new Player("shifts on the red light, nitro from 2nd", 0, true, 2),
            new Player("upgrades all at 2, no nitro", 2, true, 0),
            new Player("upgrades all at 2, nitro from 2nd", 2, true, 2),
            new Player("upgrades all at 5, nitro from 2nd", 5, true, 2),
        };
        Console.WriteLine($"Race scene, whole races headless, 60 frames a game second, {races} races a line (seeds 1..{races})");
        foreach (int car in new[] { 0, 1, 3 })
        {
            Console.WriteLine($"car {car} ({Cars.All[car].Name}, {Cars.All[car].Torque} N·m)");
            Console.WriteLine($"  {"player",-44} {"wins",5} {"race s",7} {"races/s",8} {"x real time",12}");
            foreach (var p in players)
            {
                int wins = 0;
                double gameSeconds = 0, raceSeconds = 0;
                var clock = Stopwatch.StartNew();
                for (int seed = 1; seed <= races; seed++)
                {
                    var (won, game, raceTime) = RunOne(p, car, seed);
                    if (won) wins++;
                    gameSeconds += game;
                    raceSeconds += raceTime;
                }
                double real = clock.Elapsed.TotalSeconds;
                Console.WriteLine($"  {p.Name,-44} {wins * 100.0 / races,4:F0}% {raceSeconds / races,7:F2} {races / real,8:F1} {gameSeconds / real,12:F0}");
            }
        }
    }

    private static (bool Won, double GameSeconds, double RaceSeconds) RunOne(Player p, int car, int seed)
    {
        var prefs = new MemoryPreferences();
        var store = new ENMS(prefs);
        store.SetInt(Cars.SelectedCarKey, car);
        foreach (var suffix in new[] { Cars.TurboSuffix, Cars.EngineSuffix, Cars.NitroSuffix, Cars.WeightSuffix })
            store.SetInt(Cars.All[car].KeyPrefix + suffix, p.UpgradeLevel);
        var http = new FakeHttp(r => Task.FromResult(HttpOutcome.Ok(200, r.Method == "GET" ? "pong" : "OK")));
        var rt = Headless.Runtime(Headless.Services(http: http, preferences: prefs, random: new SeededRandom(seed)));
        GameScenes.Register(rt, new GameSettings(new ServerAddresses("http://bench.test")));
        rt.LoadScene(SceneNames.Race);
        var race = rt.FindObjectOfType<STRCMAR>()!;
        var light = rt.FindObjectOfType<RPBRMAR>()!;
        var vehicle = rt.Find("PlayerCars/PlayerCar" + car)!.GetComponent<VehicleController>()!;
        double released = double.NaN, crossed = double.NaN;
        while (!race.END && rt.Time.Time < 120)
        {
            bool shift = p.ShiftOnRedLight ? light.R : vehicle.EngineRpm >= vehicle.MaxEngineRpm * p.ShiftAtShare;
            if (shift && !vehicle.IsShifting && !vehicle.NeutralGear) rt.Input.Tap(Key.E);
            rt.Input.SetKey(Key.Space, p.NitroFromGear > 0 && race.CTTE < 1 && vehicle.GearNumber >= p.NitroFromGear);
            while (http.InFlight > 0) Thread.Yield(); // let the in-memory server's replies land before the next frame
            rt.Step(1.0 / 60);
            if (race.CTTE < 1 && double.IsNaN(released)) released = rt.Time.Time;
            if (race.GVD && double.IsNaN(crossed)) crossed = rt.Time.Time;
        }
        return (race.P1, rt.Time.Time, crossed - released);
    }
}
