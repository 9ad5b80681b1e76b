using System.Diagnostics;
using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;
using Kavir.Vehicles;

namespace Kavir.Bench;

/// <summary>
/// The upgrade panel's predicted time: how long one uncached prediction takes for each catalogue car (the goal is
/// under 50 ms, so pointing at an upgrade is instant), the first one of the process (cold code), and a check that
/// the ideal driver's shift points are the quickest: the same run with a shift at fixed shares of the maximum
/// engine speed. Arguments: [runs per car, default 200].
/// </summary>
public static class PredictionBench
{
    public static void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 200;
        var data = new RaceSceneData();
        var clock = Stopwatch.StartNew();
        var first = RunPredictor.Run(Cars.All[0], default, data);
        double cold = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"Run prediction (ideal driver, headless), {runs} uncached runs a car; first run of the process {cold:F2} ms ({first.ElapsedTime:F3} s)");
        Console.WriteLine($"  {"car",-10} {"levels",6} {"ET s",7} {"trap km/h",10} {"mean ms",8} {"max ms",7}");
        double worst = 0;
        foreach (var car in Cars.All)
            foreach (int level in new[] { 0, car.MaxUpgrade })
            {
                var levels = new UpgradeLevels(level, level, level, level);
                var times = new double[runs];
                Prediction p = default;
                for (int i = 0; i < runs; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    p = RunPredictor.Run(car, levels, data);
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                worst = Math.Max(worst, times.Max());
                Console.WriteLine($"  {car.Name,-10} {level,6} {p.ElapsedTime,7:F3} {p.TrapSpeed * 3.6f,10:F1} {times.Average(),8:F3} {times.Max(),7:F3}");
            }
        Console.WriteLine($"  slowest single prediction: {worst:F3} ms (goal < 50 ms)");

        Console.WriteLine("Shift point check: ET with a shift at a fixed share of the maximum engine speed, against the best shift points");
        var shares = new[] { 0.90f, 0.94f, 0.97f, 0.99f, 1.0f };
        Console.WriteLine($"  {"car",-10} {"best pts",9} " + string.Join(" ", shares.Select(s => $"{s * 100,7:F0}%")));
        foreach (var car in Cars.All)
        {
            var best = RunPredictor.Run(car, default, data);
            var v = RaceCarSetup.Build(car, default, data);
            var row = shares.Select(s =>
            {
                var at = Enumerable.Repeat(v.MaxEngineRpm * s, v.Gears.Count - 1).ToArray();
                return $"{RunPredictor.Run(car, default, data, shiftAt: at).ElapsedTime,8:F3}";
            });
            Console.WriteLine($"  {car.Name,-10} {best.ElapsedTime,9:F3} " + string.Join("", row));
        }
    }
}
