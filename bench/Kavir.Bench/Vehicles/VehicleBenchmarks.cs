/*
 * Measures the vehicle model at three levels: one car over the quarter mile, two bare cars racing,
 * and the same pair racing inside the engine. Run writes the three reports in order to the given
 * writer. Both throughput reports first race without timing, to warm the code and learn the game
 * time of a race, then count whole batches for about two seconds. The bare race reuses two cars
 * and so depends on a reset before each start, while the engine race builds everything anew.
 */
using System.Diagnostics;
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Physics;
using Kavir.Vehicles;

namespace Kavir.Bench.Vehicles;

/// <summary>
/// Headless figures of the vehicle package: the quarter-mile table against the Hale and
/// Huntington estimates, and how many whole two-car races run per second.
/// </summary>
public static class VehicleBenchmarks
{
    /// <summary>
    /// Turns the metric mass into pounds, because the table and its estimates work in pounds per
    /// horsepower.
    /// </summary>
    private const float LbPerKg = 2.20462f;
    private const float WattsPerHp = 745.7f;

    public static void Run(TextWriter output)
    {
        QuarterMileTable(output);
        output.WriteLine();
        RaceThroughput(output);
        output.WriteLine();
        SceneRaceThroughput(output);
    }

    private static void QuarterMileTable(TextWriter output)
    {
        output.WriteLine("Quarter mile, 1500 kg road car, standing start, 0.02 s steps");
        output.WriteLine("lb/hp    hp     ET s   Hale s  Huntington s  trap mph  estimate mph");
        foreach (float lbPerHp in new[] { 5f, 10f, 15f, 30f })
        {
            const float mass = 1500f;
            // Power follows from the wanted weight to power: at 10 lb/hp, 1500 kg is 3307 lb and
            // gives about 331 hp.
            float hp = mass * LbPerKg / lbPerHp;
            var car = Vehicle.RoadCar(mass, hp * WattsPerHp, new VehicleSettings());
            car.TopSpeed = 400f;
            var run = DragStrip.Run(car);
            // Both estimates grow with the cube root of lb/hp, and the trap speed falls with it.
            // At 10 lb/hp k is 2.154, which gives 12.55 s, 13.55 s and 106.8 mph.
            double k = Math.Cbrt(lbPerHp);
            output.WriteLine($"{lbPerHp,5:F0} {hp,5:F0} {run.ElapsedTime,8:F2} {5.825 * k,8:F2} {6.290 * k,13:F2} {run.TrapSpeed * 2.23694,9:F1} {230 / k,13:F1}");
        }
    }

    /// <summary>
    /// One race as the game runs it: the player's 1000 kg car and the opponent's 800 kg car start
    /// together, both at full throttle with the automatic gearbox; the player burns nitro from
    /// 3 s on; the race ends when both have covered the quarter mile.
    /// </summary>
    private static float OneRace(Vehicle player, Vehicle opponent)
    {
        // The callers pass the same two cars race after race, so both must go back to the start
        // before the inputs are set.
        player.Reset();
        opponent.Reset();
        player.ThrottleInput = opponent.ThrottleInput = 1f;
        player.NitroInput = false;
        float t = 0;
        // The race lasts until the slower car is over the line; the quicker one keeps being
        // stepped, so both cost the same number of steps.
        while (player.Distance < DragStrip.QuarterMile || opponent.Distance < DragStrip.QuarterMile)
        {
            if (t >= 3f) player.NitroInput = true;
            player.Step(DragStrip.Step);
            opponent.Step(DragStrip.Step);
            t += DragStrip.Step;
            // Without this limit a car that stalls short of the line would keep the loop running
            // for ever.
            if (t > 120f) throw new InvalidOperationException("A car did not finish the race.");
        }
        return t;
    }

    private static void RaceThroughput(TextWriter output)
    {
        var settings = new VehicleSettings();
        var player = Vehicle.RoadCar(1000f, 220f * WattsPerHp, settings);
        var opponent = Vehicle.RoadCar(800f, 180f * WattsPerHp, settings);

        float raceSeconds = 0;
        // The last warm-up race also supplies the game time that the report below prints.
        for (int i = 0; i < 2000; i++) raceSeconds = OneRace(player, opponent); // warm-up

        var watch = Stopwatch.StartNew();
        long races = 0;
        while (watch.Elapsed.TotalSeconds < 2.0)
        {
            // The clock is read once per thousand races, so reading it hardly weighs on the
            // result. The phase may overrun two seconds by part of a batch, which is why the rate
            // divides by the measured time.
            for (int i = 0; i < 1000; i++) OneRace(player, opponent);
            races += 1000;
        }
        watch.Stop();
        double perSecond = races / watch.Elapsed.TotalSeconds;
        double microseconds = 1e6 / perSecond;
        output.WriteLine($"Race: two cars over {DragStrip.QuarterMile} m, {raceSeconds:F2} s of game time ({raceSeconds / DragStrip.Step:F0} steps per car)");
        output.WriteLine($"  {perSecond:F0} races per second, {microseconds:F1} µs per race");
        // Races per second times game seconds per race: 5000 races of 12 s each would print
        // 60000×.
        output.WriteLine($"  {perSecond * raceSeconds:F0}× faster than real time (goal: 1000×)");
    }

    /// <summary>
    /// The same race inside the engine: a fresh runtime and scene per race, two car objects with
    /// rigid bodies and vehicle controllers, frames of one physics step on a manual clock.
    /// </summary>
    private static float OneSceneRace()
    {
        var runtime = Headless.Runtime();
        // The scene callback fills these in, so the loop below may use them only once the scene
        // has been loaded.
        VehicleController? player = null, opponent = null;
        runtime.RegisterScene("race", scene =>
        {
            player = AddCar(scene, "player", 1000f, 220f, -2f);
            opponent = AddCar(scene, "opponent", 800f, 180f, 2f);
        });
        runtime.LoadScene("race");
        float t = 0;
        // Progress is read from the objects' positions along Z, so the race also covers the way
        // from vehicle model to scene object.
        while (player!.Transform.Position.Z < DragStrip.QuarterMile || opponent!.Transform.Position.Z < DragStrip.QuarterMile)
        {
            runtime.Step(DragStrip.Step);
            t += DragStrip.Step;
            if (t > 120f) throw new InvalidOperationException("A car did not finish the race.");
        }
        return t;
    }

    private static VehicleController AddCar(Scene scene, string name, float mass, float hp, float lane)
    {
        var go = scene.Create(name);
        go.Transform.Position = new Vector3(lane, 0, 0);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        // With X and all rotation frozen, a car stays in its lane and can only travel straight
        // down the strip.
        body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        var controller = go.AddComponent<VehicleController>();
        controller.Vehicle = Vehicle.RoadCar(mass, hp * WattsPerHp, new VehicleSettings());
        controller.ThrottleInput = 1f;
        return controller;
    }

    private static void SceneRaceThroughput(TextWriter output)
    {
        float raceSeconds = 0;
        for (int i = 0; i < 200; i++) raceSeconds = OneSceneRace(); // warm-up
        var watch = Stopwatch.StartNew();
        long races = 0;
        while (watch.Elapsed.TotalSeconds < 2.0)
        {
            // Batches are smaller than in the bare race, since each race here also pays for
            // building a runtime and a scene.
            for (int i = 0; i < 100; i++) OneSceneRace();
            races += 100;
        }
        watch.Stop();
        double perSecond = races / watch.Elapsed.TotalSeconds;
        output.WriteLine($"Race in the engine (runtime, scene, two car objects with bodies): {raceSeconds:F2} s of game time");
        output.WriteLine($"  {perSecond:F0} races per second, {1e6 / perSecond:F1} µs per race");
        output.WriteLine($"  {perSecond * raceSeconds:F0}× faster than real time (goal: 1000×)");
    }
}
