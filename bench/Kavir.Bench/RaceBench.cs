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
/// booking against an in-memory server), in every car of the catalogue: how often each kind of driver beats the
/// opponent over seeded races, and how far the opponent's time can stray from a good driver's over the whole span
/// of the race controller's random offset. Arguments: [races per line, default 100] [upgrades] [calibrate] [cars=i,j].
/// "upgrades" adds lines for a good driver with every upgrade at 2 and at 5; "calibrate" prints, per car, the
/// opponent share that ties each driver and the opponent set-up that would put the good driver at two wins in three
/// and the late or early one at one in three.
/// </summary>
public static class RaceBench
{
    /// <summary>When a simulated driver shifts up.</summary>
    private enum Shift { Never, RedLight, FirstLight, Late, Sloppy }

    /// <summary>How a simulated player drives: when it shifts, from which gear it holds nitro, its upgrade levels.</summary>
    private sealed record Driver(string Name, Shift Shift, int NitroFromGear = 2, int UpgradeLevel = 0);

    private static readonly Driver Good = new("good: shifts at the red light, nitro from 2nd", Shift.RedLight);
    private static readonly Driver Early = new("early: shifts at the first light, nitro from 2nd", Shift.FirstLight);
    private static readonly Driver Late = new("late: shifts 0.1 s after the limiter cuts in, nitro from 2nd", Shift.Late);
    private static readonly Driver Sloppy = new("late or early: each shift late, then early, in turn", Shift.Sloppy);
    private static readonly Driver Never = new("never shifts", Shift.Never);

    /// <summary>Seconds a late driver stays on the rev limiter before shifting.</summary>
    private const double LateBy = 0.1;

    /// <summary>One race's outcome: the player won; times from the release to the line; game seconds simulated.</summary>
    private readonly record struct Outcome(bool Won, double Player, double Opponent, double GameSeconds);

    public static void Run(string[] args)
    {
        int races = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 100;
        bool upgrades = args.Contains("upgrades");
        // "cars=2,5" runs those cars only (several processes can then share the work).
        var only = args.FirstOrDefault(a => a.StartsWith("cars=", StringComparison.Ordinal)) is { } list
            ? list[5..].Split(',').Select(int.Parse).ToHashSet() : null;
        if (args.Contains("calibrate")) { Calibrate(); return; }
        if (args.Contains("quarter")) { QuarterMiles(); return; }

        var drivers = new List<Driver> { Good, Sloppy, Late, Early, Never };
        if (upgrades)
        {
            drivers.Add(Good with { Name = "good, every upgrade at 2", UpgradeLevel = 2 });
            drivers.Add(Good with { Name = "good, every upgrade at 5", UpgradeLevel = 5 });
        }
        Console.WriteLine($"Race scene, whole races headless, 60 frames a game second, {races} races a line (seeds 1..{races}), no upgrades unless named");
        var summary = new List<string>();
        var clock = Stopwatch.StartNew();
        double simulated = 0;
        int run = 0;
        for (int car = 0; car < Cars.All.Count; car++)
        {
            if (only != null && !only.Contains(car)) continue;
            var entry = Cars.All[car];
            Console.WriteLine($"car {car} ({entry.Name}, {entry.Power} HP, {entry.Torque} N·m at up to {entry.EngineSpeed} rpm; opponent share {entry.OpponentShare:F3}, range {entry.OpponentRange:F3})");
            Console.WriteLine($"  {"driver",-56} {"wins",5} {"own s",7} {"opponent s (min..max)",22}");
            var rates = new Dictionary<Driver, double>();
            foreach (var d in drivers)
            {
                int wins = 0;
                double own = 0, oppMin = double.MaxValue, oppMax = 0;
                for (int seed = 1; seed <= races; seed++)
                {
                    var o = RunOne(d, car, seed);
                    if (o.Won) wins++;
                    own += o.Player;
                    oppMin = Math.Min(oppMin, o.Opponent);
                    oppMax = Math.Max(oppMax, o.Opponent);
                    simulated += o.GameSeconds;
                    run++;
                }
                rates[d] = wins * 100.0 / races;
                Console.WriteLine($"  {d.Name,-56} {rates[d],4:F0}% {own / races,7:F2} {oppMin,10:F2} .. {oppMax,-9:F2}");
            }
            // The extremes of the offset, with the good driver's time as the yardstick.
            double good = RunOne(Good, car, 1).Player;
            double slowest = RunOne(Good, car, 1, STRCMAR.OffsetMin).Opponent, fastest = RunOne(Good, car, 1, STRCMAR.OffsetMax).Opponent;
            double lo = (fastest / good - 1) * 100, hi = (slowest / good - 1) * 100;
            Console.WriteLine($"  opponent at the offset's ends: {STRCMAR.OffsetMax:+0} N·m {fastest:F2} s ({lo:+0.0;-0.0} %), {STRCMAR.OffsetMin} N·m {slowest:F2} s ({hi:+0.0;-0.0} %) against the good driver's {good:F2} s");
            summary.Add($"  {entry.Name,-10} {rates[Good],5:F0}% {rates[Sloppy],9:F0}% {rates[Late],6:F0}% {rates[Early],6:F0}% {rates[Never],6:F0}%   {lo,+6:+0.0;-0.0} % .. {hi:+0.0;-0.0} %   {good,6:F2} s");
        }
        Console.WriteLine();
        Console.WriteLine($"Summary, {races} seeded races a cell, no upgrades (opponent: time over the offset's span against the good driver's)");
        Console.WriteLine($"  {"car",-10} {"good",6} {"late/early",10} {"late",7} {"early",7} {"never",7}   {"opponent spread",-18}   {"good ET",8}");
        foreach (var line in summary) Console.WriteLine(line);
        double real = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"{run} races in {real:F1} s: {run / real:F0} races/s, {simulated / real:F0}x real time");
    }

    /// <summary>
    /// Every catalogue car's quarter mile at full throttle with the automatic gearbox, at the catalogue's mass and at
    /// the race's mass without upgrades (1000 kg), against Hale's and Huntington's estimates for its power to weight.
    /// </summary>
    private static void QuarterMiles()
    {
        const double lbPerKg = 2.20462;
        Console.WriteLine("car         HP    kg     ET s   Hale s  Huntington s   over Hunt.  spin s   trap mph  estimate mph");
        foreach (var entry in Cars.All)
        {
            foreach (float mass in new[] { (float)entry.Mass, 1000f })
            {
                var car = RaceCars.Build(entry, new VehicleSettings());
                car.Mass = mass;
                car.ThrottleInput = 1;
                float t = 0, spin = 0, v0 = 0, d0 = 0;
                while (car.Distance < DragStrip.QuarterMile && t < 60)
                {
                    d0 = car.Distance; v0 = car.Speed;
                    car.Step(DragStrip.Step);
                    t += DragStrip.Step;
                    if (car.WheelSlip > 0) spin += DragStrip.Step;
                }
                float k0 = (DragStrip.QuarterMile - d0) / Math.Max(1e-6f, car.Distance - d0);
                double et = t - DragStrip.Step + k0 * DragStrip.Step, trap = (v0 + k0 * (car.Speed - v0)) * 2.23694;
                double k = Math.Cbrt(mass * lbPerKg / entry.Power);
                double over = (et / (6.290 * k) - 1) * 100;
                Console.WriteLine($"{entry.Name,-10} {entry.Power,4} {mass,5:F0} {et,8:F2} {5.825 * k,8:F2} {6.290 * k,13:F2} {over,+10:+0.0;-0.0} % {spin,7:F2} {trap,10:F0} {230 / k,13:F0}");
            }
        }
    }

    /// <summary>
    /// Per car: each driver's time, the opponent share that ties it, and the share and range that would give the
    /// good driver 67.5 % and the mean of the late and early drivers 35 %.
    /// </summary>
    private static void Calibrate()
    {
        const double goodRate = 0.675, badRate = 0.35;
        double span = STRCMAR.OffsetMax - STRCMAR.OffsetMin, mean = (STRCMAR.OffsetMax + STRCMAR.OffsetMin) / 2.0;
        double rGood = STRCMAR.OffsetMin + goodRate * (span + 1), rBad = STRCMAR.OffsetMin + badRate * (span + 1);
        Console.WriteLine("car         good s  sloppy s   ties good  ties sloppy   share    range");
        for (int car = 0; car < Cars.All.Count; car++)
        {
            var entry = Cars.All[car];
            double tg = RunOne(Good, car, 1).Player, ts = RunOne(Sloppy, car, 1).Player;
            double sg = Tie(car, tg), sb = Tie(car, ts);
            double range = span * (sg - sb) / (rGood - rBad);
            double share = sg - (rGood - mean) / span * range;
            Console.WriteLine($"{entry.Name,-10} {tg,7:F2} {ts,9:F2} {sg,11:F3} {sb,12:F3} {share,8:F3} {range,8:F3}");
        }
    }

    /// <summary>The opponent share of the car's torque at which the opponent's time equals <paramref name="time"/>.</summary>
    private static double Tie(int car, double time)
    {
        double lo = 0.2, hi = 3;
        for (int i = 0; i < 14; i++)
        {
            double mid = (lo + hi) / 2;
            var o = RunOne(Good, car, 1, share: (float)mid);
            if (o.Opponent > time) lo = mid; else hi = mid;
        }
        return (lo + hi) / 2;
    }

    /// <summary>
    /// One race. <paramref name="offset"/> replaces the controller's random draw; <paramref name="share"/> gives the
    /// opponent that share of the car's torque outright. Runs until both cars have crossed and the prize is booked.
    /// </summary>
    private static Outcome RunOne(Driver d, int car, int seed, int? offset = null, float? share = null)
    {
        var prefs = new MemoryPreferences();
        var store = new ENMS(prefs);
        store.SetInt(Cars.SelectedCarKey, car);
        foreach (var suffix in new[] { Cars.TurboSuffix, Cars.EngineSuffix, Cars.NitroSuffix, Cars.WeightSuffix })
            store.SetInt(Cars.All[car].KeyPrefix + suffix, d.UpgradeLevel);
        var http = new FakeHttp(r => Task.FromResult(HttpOutcome.Ok(200, r.Method == "GET" ? "pong" : "OK")));
        var rt = Headless.Runtime(Headless.Services(http: http, preferences: prefs, random: new SeededRandom(seed)));
        GameScenes.Register(rt, new GameSettings(new ServerAddresses("http://bench.test")));
        rt.LoadScene(SceneNames.Race);
        var race = rt.FindObjectOfType<STRCMAR>()!;
        var light = rt.FindObjectOfType<RPBRMAR>()!;
        var vehicle = rt.Find("PlayerCars/PlayerCar" + car)!.GetComponent<VehicleController>()!;
        var opponent = rt.Find("OpponentCars/OpponentCar" + car)!.GetComponent<VehicleController>()!;
        double released = double.NaN, crossed = double.NaN, opponentCrossed = double.NaN, redSince = double.NaN;
        int redGear = -1;
        while ((!race.END || double.IsNaN(opponentCrossed)) && rt.Time.Time < 150)
        {
            bool racing = race.CTTE < 1 && !vehicle.NeutralGear && !vehicle.IsShifting;
            bool shift = false;
            if (racing)
            {
                switch (d.Shift)
                {
                    case Shift.RedLight: shift = light.R; break;
                    case Shift.FirstLight: shift = light.O || light.G || light.R; break;
                    case Shift.Sloppy when vehicle.GearNumber % 2 == 0:
                        shift = light.O || light.G || light.R;
                        break;
                    case Shift.Late:
                    case Shift.Sloppy:
                        if (vehicle.EngineRpm >= vehicle.MaxEngineRpm * 0.98f && redGear != vehicle.GearNumber) { redGear = vehicle.GearNumber; redSince = rt.Time.Time; }
                        shift = redGear == vehicle.GearNumber && rt.Time.Time - redSince >= LateBy;
                        break;
                }
            }
            if (shift) rt.Input.Tap(Key.E);
            rt.Input.SetKey(Key.Space, d.NitroFromGear > 0 && race.CTTE < 1 && vehicle.GearNumber >= d.NitroFromGear);
            while (http.InFlight > 0) Thread.Yield(); // let the in-memory server's replies land before the next frame
            rt.Step(1.0 / 60);
            if (race.CTTE < 1 && double.IsNaN(released))
            {
                released = rt.Time.Time;
                var entry = Cars.All[car];
                if (share is { } s) opponent.MaxEngineTorque = entry.Race.OpponentSetting(s);
                else if (offset is { } r) opponent.MaxEngineTorque = race.MXPWRAI + r;
            }
            if (race.GVD && double.IsNaN(crossed)) crossed = rt.Time.Time;
            // The finish watch stops once the player is over the line, so the opponent's line is checked here as it checks.
            if (double.IsNaN(opponentCrossed) && rt.Physics.OverlapSphere(opponent.Transform.Position, 1f).Any(h => h.Tag == race.FNSHTG))
                opponentCrossed = rt.Time.Time;
        }
        return new Outcome(race.P1, crossed - released, opponentCrossed - released, rt.Time.Time);
    }
}
