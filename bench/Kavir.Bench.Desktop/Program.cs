// Desktop benchmarks: the time to build one text texture, and the demo scene's frame rate and text-cache hit
// rate over a run (a minute by default) at 1280×720. Run under a display, e.g.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kavir.Bench.Desktop -- [--seconds 60]
using System.Diagnostics;
using System.Globalization;
using Kavir.Demo;
using Kavir.Desktop;
using Kavir.Desktop.Shell;
using Kavir.Desktop.Text;
using Kavir.Desktop.Window;
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;

var seconds = 60.0;
for (var i = 0; i < args.Length; i++)
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);

using var fonts = TextFonts.FromMachine();
var layout = new TextLayout(new TextShaper(fonts));
Console.WriteLine($"fonts: {fonts.Id}");

// 1. One text image, shaped and rasterised (no GPU): distinct texts so nothing is reused.
string[] samples = ["خودرو خریدارى شد!", "سلام Race 123", "برای خرید این خودرو به اسکناس بیشتری نیاز دارید", "ID: 4f3a-99", "قیمت: 12,500 تومان"];
for (var i = 0; i < 50; i++) TextRasterizer.Render(layout.Build(samples[i % samples.Length] + i, new TextStyle(36)), TextColor.White);
var times = new List<double>();
for (var i = 0; i < 500; i++)
{
    var text = samples[i % samples.Length] + " " + i.ToString(CultureInfo.InvariantCulture);
    var sw = Stopwatch.StartNew();
    TextRasterizer.Render(layout.Build(text, new TextStyle(36)), TextColor.White);
    times.Add(sw.Elapsed.TotalMilliseconds);
}
times.Sort();
Console.WriteLine($"text image (shape + bidi + rasterise, 36 px): median {times[times.Count / 2]:F3} ms, p95 {times[(int)(times.Count * 0.95)]:F3} ms");

if (!Display.Available())
{
    Console.WriteLine("no display: frame rate and cache hit rate skipped (run under xvfb-run)");
    return;
}

// 2. The demo scene in the window: frames per second and the text cache over the run.
var log = new MemoryLog();
var toasts = new Toasts();
var shell = new DesktopShell(log, toasts);
var services = Headless.Services(log: log);
services = new EngineServices
{
    Preferences = services.Preferences, Http = services.Http, Device = services.Device, Shell = shell,
    Random = services.Random, Log = log, TextMeasurer = new ShapedTextMeasurer(layout),
};
var runtime = new GameRuntime(new RealClock(), services);
runtime.RegisterScene(DemoScene.Name, DemoScene.Build);
using var front = new WindowFrontEnd(runtime, layout, toasts, shell, log, new WindowSettings { VSync = false }, sound: false);
runtime.LoadScene(DemoScene.Name);

// One text texture including its upload to the GPU (each text new, so every one is built).
var uploads = new List<double>();
for (var i = 0; i < 300; i++)
{
    var sw = Stopwatch.StartNew();
    front.Text.Get(samples[i % samples.Length] + " #" + i.ToString(CultureInfo.InvariantCulture), new TextStyle(36), TextColor.White);
    uploads.Add(sw.Elapsed.TotalMilliseconds);
}
uploads.Sort();
Console.WriteLine($"text texture (shape + rasterise + upload, 36 px): median {uploads[uploads.Count / 2]:F3} ms, p95 {uploads[(int)(uploads.Count * 0.95)]:F3} ms");
front.Text.Cache.Clear();

// Warm up.
for (var i = 0; i < 60; i++) { front.BeginFrame(runtime); runtime.Tick(); front.EndFrame(runtime); }
var cache = front.Text.Cache;
cache.ResetCounters();
var field = runtime.Find("NameField")!.GetComponent<InputField>()!;
var total = Stopwatch.StartNew();

// Three render set-ups, a third of the run each: the engine's defaults (as the demo opens), the game's first-run
// graphics settings, and the lowest.
(string Name, Action<Kavir.Engine.Rendering.RenderSettings> Apply)[] setups =
[
    ("engine defaults (AA by 2x supersampling, HDR, shadows 2048)", r => { }),
    ("first-run settings (no AA, no HDR, shadows 50 at 2048)", r => { r.Msaa = 1; r.Hdr = false; r.ShadowDistance = 50; r.Quality = 2; r.RenderScale = 1; }),
    ("lowest (quality 0: no shadows, render scale 0.5)", r => { r.Msaa = 1; r.Hdr = false; r.Quality = 0; r.RenderScale = 0.5f; }),
];
foreach (var (name, apply) in setups)
{
    apply(runtime.Render);
    for (var i = 0; i < 30; i++) { front.BeginFrame(runtime); runtime.Tick(); front.EndFrame(runtime); }
    var watch = Stopwatch.StartNew();
    long frames = 0;
    var nextType = 0.5;
    var frameTimes = new List<double>();
    while (watch.Elapsed.TotalSeconds < seconds / setups.Length)
    {
        var start = watch.Elapsed.TotalMilliseconds;
        front.BeginFrame(runtime);
        // A letter typed into the field twice a second keeps the UI changing as a player's would.
        if (watch.Elapsed.TotalSeconds >= nextType)
        {
            nextType += 0.5;
            field.Focus();
            if (field.Text.Length > 20) field.Text = "";
            else runtime.Input.Type("س");
        }
        runtime.Tick();
        front.EndFrame(runtime);
        frames++;
        frameTimes.Add(watch.Elapsed.TotalMilliseconds - start);
    }
    var elapsed = watch.Elapsed.TotalSeconds;
    frameTimes.Sort();
    Console.WriteLine($"demo at {runtime.ScreenWidth}x{runtime.ScreenHeight}, {name}: {frames / elapsed:F0} fps over {elapsed:F0} s " +
                      $"(frame median {frameTimes[frameTimes.Count / 2]:F2} ms, p99 {frameTimes[(int)(frameTimes.Count * 0.99)]:F2} ms; {front.Pipeline.LastPath})");
}
Console.WriteLine($"text cache over {total.Elapsed.TotalSeconds:F0} s of the demo: hit rate {cache.HitRate:P2} ({cache.Hits} hits, {cache.Misses} misses, " +
                  $"{cache.Evictions} evictions, {cache.Count} textures, {cache.Bytes / 1024.0:F0} KiB)");
