/*
 * Times the headless engine's frame step and prints microseconds, allocated bytes and timer
 * firings. Run measures two runtimes in turn: Build fills one with spinning objects only, the
 * other with the same objects plus the widget screen. Measure warms a runtime up, then times
 * rounds of fixed-length steps on that same runtime, so scene state carries over from round to
 * round. Spinner supplies the per-frame load, and its counters are read once the rounds are over.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Bench;

/// <summary>
/// The cost of one frame of the engine without a window: a scene of 200 objects, each with a component that
/// works every frame and a timer that repeats. Prints microseconds per frame after a warm-up.
/// </summary>
public static class EngineFrameBench
{
    public const int ObjectCount = 200;
    private const double FrameSeconds = 1.0 / 60;

    /// <summary>Arguments: [--frames N] [--rounds N].</summary>
    public static void Run(string[] args)
    {
        var frames = IntArg(args, "--frames", 20_000);
        var rounds = IntArg(args, "--rounds", 5);

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "engine frame: {0} objects with a per-frame component and a repeating timer, {1} rounds of {2} frames",
            ObjectCount, rounds, frames));
        Measure("engine frame", Build(withScreen: false), frames, rounds, goal: true);
        Measure("engine frame with a 100-widget screen and a moving pointer", Build(withScreen: true), frames, rounds, goal: false);
    }

    /// <summary>
    /// The scene is built by the callback registered under "bench", so registration has to come
    /// before LoadScene.
    /// </summary>
    private static GameRuntime Build(bool withScreen)
    {
        var rt = Headless.Runtime();
        rt.RegisterScene("bench", scene =>
        {
            for (var i = 0; i < ObjectCount; i++)
            {
                var go = scene.Create($"Car{i:000}");
                go.Transform.Position = new Vector3(i * 3f, 0, 0);
                // Spinner.Start derives its speed and timer from Phase, so Phase must be set
                // before Start runs.
                go.AddComponent<Spinner>().Phase = i;
            }
            if (withScreen) BuildScreen(scene);
        });
        rt.LoadScene("bench");
        return rt;
    }

    /// <summary>A garage-like screen: a header, a scrolling list of rows with a label and a button each.</summary>
    private static void BuildScreen(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var header = scene.Create("Header", canvas.Transform);
        header.AddComponent<Image>().Rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1920, 120));
        var panel = scene.Create("Panel", canvas.Transform);
        panel.AddComponent<PanelOpacity>();
        panel.AddComponent<Image>().Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 800));
        var scroll = panel.AddComponent<ScrollView>();
        var content = scene.Create("Content", panel.Transform).AddComponent<RectTransform>();
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8; layout.FitHeight = true;
        scroll.Content = content;
        // 32 rows of three objects make 96; with the canvas, header, panel and content that gives
        // the 100 in the printed title. The rows need 32 * 90 + 31 * 8 = 3128 units of height
        // against the panel's 800, so the list overflows it.
        for (var i = 0; i < 32; i++)
        {
            var row = scene.Create($"Row{i}", content.Transform);
            row.AddComponent<Image>().Rect.SizeDelta = new Vector2(0, 90);
            var label = scene.Create("Name", row.Transform);
            label.AddComponent<Label>().Text = $"ردیف {i}";
            label.GetComponent<Label>()!.Rect.Stretch(20, 0, 300, 0);
            var buy = scene.Create("Buy", row.Transform);
            buy.AddComponent<Image>().Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(240, 70));
            buy.AddComponent<Button>();
        }
    }

    private static void Measure(string title, GameRuntime rt, int frames, int rounds, bool goal)
    {
        var pointer = 0;
        void Frame()
        {
            // 7 and 1900 share no factor, so x takes all 1900 values before repeating: 1897 is
            // followed by 4. y stays within 300 to 799. The pointer moves in both measurements,
            // which leaves the screen as their only difference.
            pointer = (pointer + 7) % 1900;
            rt.Input.SetMousePosition(new Vector2(pointer, 300 + pointer % 500));
            rt.Step(FrameSeconds);
        }

        for (var i = 0; i < 20_000; i++) Frame(); // warm-up: JIT, tiered compilation, steady state

        var results = new List<double>();
        long allocated = 0;
        for (var r = 0; r < rounds; r++)
        {
            // Counts this thread's allocations only; the reading after the loop is taken before
            // the result is added to the list, keeping that growth out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) Frame();
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            results.Add(watch.Elapsed.TotalMicroseconds / frames);
        }
        // Ascending order is what makes the first entry the best, the last the worst and the
        // middle the median; with 4 rounds, index 2 picks the upper of the two middle values.
        results.Sort();

        // Ticks are never reset, so the total includes firings from the warm-up frames.
        var ticks = rt.FindObjectsOfType<Spinner>().Sum(s => s.Ticks);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1:F1} µs per frame (median; best {2:F1}, worst {3:F1}{4}), {5:F0} bytes allocated per frame, {6} timer firings",
            title, results[results.Count / 2], results[0], results[^1], goal ? "; goal < 200 µs" : "",
            allocated / (double)(frames * rounds), ticks));
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // A missing flag, a flag without a value, or a number that is unreadable, zero or negative
        // gives the fallback. Measure relies on this: it divides by frames and indexes into at
        // least one result.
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
            // The first argument runs from 0.1 to 0.299 across the 200 phases, so the timers are
            // not all set up alike.
            Every(0.1f + Phase * 0.001f, 0.25f, () => Ticks++);
        }

        protected override void Update()
        {
            Transform.Rotate(Vector3.UnitY, speed * Time.DeltaTime);
            Transform.LocalPosition += new Vector3(0, 0, Time.DeltaTime);
        }
    }
}
