using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kavir.Engine;

namespace Kavir.Bench;

/// <summary>
/// The cost of one frame of the engine without a window: a scene of 200 objects, each with a component that
/// works every frame and a timer that repeats. Prints microseconds per frame after a warm-up.
/// </summary>
public static class EngineFrameBench
{
    public const int ObjectCount = 200;
    private const double Frame = 1.0 / 60;

    /// <summary>Arguments: [--frames N] [--rounds N].</summary>
    public static void Run(string[] args)
    {
        var frames = IntArg(args, "--frames", 20_000);
        var rounds = IntArg(args, "--rounds", 5);

        var rt = Headless.Runtime();
        rt.RegisterScene("bench", scene =>
        {
            for (var i = 0; i < ObjectCount; i++)
            {
                var go = scene.Create($"Car{i:000}");
                go.Transform.Position = new Vector3(i * 3f, 0, 0);
                go.AddComponent<Spinner>().Phase = i;
            }
        });
        rt.LoadScene("bench");

        for (var i = 0; i < 3_000; i++) rt.Step(Frame); // warm-up: JIT, tiered compilation, steady state

        var results = new List<double>();
        long allocated = 0;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) rt.Step(Frame);
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            results.Add(watch.Elapsed.TotalMicroseconds / frames);
        }
        results.Sort();

        var ticks = rt.FindObjectsOfType<Spinner>().Sum(s => s.Ticks);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "engine frame: {0} objects with a per-frame component and a repeating timer, {1} rounds of {2} frames",
            ObjectCount, rounds, frames));
        Console.WriteLine(string.Format(inv,
            "engine frame: {0:F1} µs per frame (median; best {1:F1}, worst {2:F1}; goal < 200 µs), {3:F0} bytes allocated per frame, {4} timer firings",
            results[results.Count / 2], results[0], results[^1], allocated / (double)(frames * rounds), ticks));
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }

    /// <summary>Turns its object a little each frame and counts a repeating timer.</summary>
    private sealed class Spinner : Component
    {
        public int Phase;
        public int Ticks;
        private float speed;

        protected override void Start()
        {
            speed = 30 + Phase % 7;
            Every(0.1f + Phase * 0.001f, 0.25f, () => Ticks++);
        }

        protected override void Update()
        {
            Transform.Rotate(Vector3.UnitY, speed * Time.DeltaTime);
            Transform.LocalPosition += new Vector3(0, 0, Time.DeltaTime);
        }
    }
}
