// Desktop benchmarks: the time to build one text texture; the frame rate of the race, the garage and the demo at
// 1280×720 with vsync off for a few render set-ups, with draw calls, triangles and the time of each pass; and the
// text-cache hit rate over a run of the demo (a minute by default). Run under a display, e.g.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kavir.Bench.Desktop -- \
//       [--seconds 60] [--scene-seconds 6] [--only race,garage,demo,social] [--setups defaults,lowest] [--hide Strip,Cars]
//       [--shots DIR]
// Every scene's frame rate is also printed as a ratio to a reference frame (a bare raylib scene of about the race's
// triangle count with a minimal lit shader) measured just before it in the same run, and a table of the ratios
// closes the run: absolute figures move with the machine's load, the ratios much less.
using System.Diagnostics;
using System.Globalization;
using Kavir.Demo;
using Kavir.Desktop;
using Kavir.Desktop.Shell;
using Kavir.Desktop.Text;
using Kavir.Desktop.Window;
using Kavir.Desktop.Rendering;
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Engine.Rendering;
using Kavir.Game.Scenes;
using Kavir;

var seconds = 60.0;
var sceneSeconds = 6.0;
string[] only = [];
string[] hide = [];
string[] setupFilter = [];
string? shots = null;
string? cars = null; // a folder: garage pictures of every car, without the UI, and nothing else
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--scene-seconds" && i + 1 < args.Length) sceneSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i].Split(',');
    else if (args[i] == "--hide" && i + 1 < args.Length) hide = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries);
    else if (args[i] == "--setups" && i + 1 < args.Length) setupFilter = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries);
    else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
    else if (args[i] == "--cars" && i + 1 < args.Length) cars = args[++i];
}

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

// 2. The scenes in the window. The game's scenes talk to a real game server in this process, on a fresh database.
var log = new MemoryLog();
var toasts = new Toasts();
var shell = new DesktopShell(log, toasts);
var services = Headless.Services(log: log);
services = new EngineServices
{
    Preferences = services.Preferences, Http = new HttpService(), Device = services.Device, Shell = shell,
    Random = new SeededRandom(), Log = log, TextMeasurer = new ShapedTextMeasurer(layout),
};
var dataDir = Path.Combine(Path.GetTempPath(), "kavir-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
var server = await Kavir.Server.GameServer.StartAsync(dataDir);
var clock = new PausableClock();
var runtime = new GameRuntime(clock, services);
GameSetup.Register(runtime, server.BaseAddress);
using var front = new WindowFrontEnd(runtime, layout, toasts, shell, log, new WindowSettings { VSync = false }, sound: false);
var profile = front.Scene.Profile;
front.Canvas.Profile = profile;

// Render set-ups: the engine's defaults as the game opens (with the window's own limits for a software driver), the
// same settings drawn in full, and lower ones.
var softwareLimits = front.Pipeline.SoftwareLimits;
Console.WriteLine($"renderer: {GraphicsDriver.Renderer()}; software limits {(softwareLimits ? "on" : "off")}");
(string Name, Action<RenderSettings> Apply)[] setups =
[
    ("defaults", r => { var d = new RenderSettings(); r.Msaa = d.Msaa; r.Hdr = d.Hdr; r.Quality = d.Quality; r.ShadowDistance = d.ShadowDistance; r.RenderScale = d.RenderScale; }),
    ("defaults in full (no software limits)", r => { var d = new RenderSettings(); r.Msaa = d.Msaa; r.Hdr = d.Hdr; r.Quality = d.Quality; r.ShadowDistance = d.ShadowDistance; r.RenderScale = d.RenderScale; }),
    ("high in full (4x AA, HDR, shadows 60 at 2048)", r => { r.Msaa = 4; r.Hdr = true; r.Quality = 2; r.ShadowDistance = 60; r.RenderScale = 1; }),
    ("medium (no AA, no HDR, shadows 50 at 2048)", r => { r.Msaa = 1; r.Hdr = false; r.ShadowDistance = 50; r.Quality = 2; r.RenderScale = 1; }),
    ("low (quality 1: shadows 1024, no AA, no HDR)", r => { r.Msaa = 1; r.Hdr = false; r.Quality = 1; r.ShadowDistance = 40; r.RenderScale = 1; }),
    ("low at 0.75 scale (shadows 1024, render scale 0.75)", r => { r.Msaa = 1; r.Hdr = false; r.Quality = 1; r.ShadowDistance = 40; r.RenderScale = 0.75f; }),
    ("no shadows (quality 0, render scale 1)", r => { r.Msaa = 1; r.Hdr = false; r.Quality = 0; r.RenderScale = 1; }),
    ("lowest (quality 0: no shadows, render scale 0.5)", r => { r.Msaa = 1; r.Hdr = false; r.Quality = 0; r.RenderScale = 0.5f; }),
    // The settings panel's four presets, each with the panel's other defaults (no AA, no HDR, shadows on, scale 1).
    ("preset 0 low", r => { r.Msaa = 1; r.Hdr = false; r.Quality = 0; r.ShadowDistance = 50; r.RenderScale = 1; }),
    ("preset 1 medium", r => { r.Msaa = 1; r.Hdr = false; r.Quality = 1; r.ShadowDistance = 50; r.RenderScale = 1; }),
    ("preset 2 high", r => { r.Msaa = 1; r.Hdr = false; r.Quality = 2; r.ShadowDistance = 50; r.RenderScale = 1; }),
    ("preset 3 ultra", r => { r.Msaa = 1; r.Hdr = false; r.Quality = 3; r.ShadowDistance = 50; r.RenderScale = 1; }),
    ("preset 3 ultra in full (no software limits)", r => { r.Msaa = 1; r.Hdr = false; r.Quality = 3; r.ShadowDistance = 50; r.RenderScale = 1; }),
];

void Frame() { front.BeginFrame(runtime); runtime.Tick(); front.EndFrame(runtime); }

// Frames per second over a stretch of a scene, then a few frames timed pass by pass (waiting for the driver
// after each pass, which itself costs a little).
using var reference = new ReferenceScene();
Console.WriteLine($"reference frame: {reference.Triangles / 1000.0:F1}k triangles in {reference.Meshes} meshes, minimal lit shader, straight through raylib");
if (shots is not null) { Directory.CreateDirectory(shots); reference.Screenshot(Path.Combine(shots, "reference.png")); }
var ratios = new List<(string Scene, string Setup, double Fps, double Reference)>();

// The scene and the reference take turns in slices of a quarter second (the scene's clock stopped while the
// reference draws), so both see the same load on the machine.
const double Slice = 0.25;

void Measure(string scene, string setup, double duration, Action? perFrame = null)
{
    front.Pipeline.SoftwareLimits = softwareLimits && !setup.Contains("in full");
    for (var i = 0; i < 20; i++) Frame();
    var watch = Stopwatch.StartNew();
    long frames = 0, referenceFrames = 0;
    double referenceSeconds = 0, sceneSeconds = 0, sliceEnd = 0;
    var frameTimes = new List<double>();
    double input = 0, tick = 0, present = 0;
    var allocated = GC.GetAllocatedBytesForCurrentThread();
    var collections = GC.CollectionCount(0);
    while (sceneSeconds < duration)
    {
        if (sceneSeconds >= sliceEnd)
        {
            clock.Pause();
            allocated -= GC.GetAllocatedBytesForCurrentThread();
            var (f, t) = reference.Run(Slice);
            allocated += GC.GetAllocatedBytesForCurrentThread();
            clock.Resume();
            referenceFrames += f;
            referenceSeconds += t;
            sliceEnd += Slice;
            watch.Restart();
            Frame(); // the first frame after the switch is not counted
            watch.Restart();
        }
        var start = watch.Elapsed.TotalMilliseconds;
        perFrame?.Invoke();
        front.BeginFrame(runtime);
        var t1 = watch.Elapsed.TotalMilliseconds;
        runtime.Tick();
        var t2 = watch.Elapsed.TotalMilliseconds;
        front.EndFrame(runtime);
        var t3 = watch.Elapsed.TotalMilliseconds;
        input += t1 - start; tick += t2 - t1; present += t3 - t2;
        frames++;
        frameTimes.Add(t3 - start);
        sceneSeconds += (t3 - start) / 1000;
    }
    var elapsed = sceneSeconds;
    var referenceFps = referenceFrames / referenceSeconds;
    var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
    var gcs = GC.CollectionCount(0) - collections;
    var fps = frames / elapsed;
    ratios.Add((scene, setup, fps, referenceFps));
    if (shots is not null)
    {
        var file = Path.Combine(shots, $"{scene}-{setup.Split(' ')[0]}.png");
        front.BeginFrame(runtime); runtime.Tick(); front.EndFrame(runtime, file);
    }
    frameTimes.Sort();
    profile.Sync = Gl.Finish;
    double shadow = 0, draw = 0, post = 0, ui = 0, gather = 0;
    const int timed = 20;
    for (var i = 0; i < timed; i++)
    {
        Frame();
        shadow += profile.ShadowMs; draw += profile.SceneMs; post += profile.PostMs; ui += profile.UiMs; gather += profile.GatherMs;
    }
    profile.Sync = null;
    Console.WriteLine($"{scene,-6} {setup}: {fps:F0} fps, ratio {fps / referenceFps:F2} to the reference's {referenceFps:F0} (median {frameTimes[frameTimes.Count / 2]:F2} ms, p99 {frameTimes[(int)(frameTimes.Count * 0.99)]:F2} ms; {front.Pipeline.LastPath} {front.Pipeline.LastWidth}x{front.Pipeline.LastHeight})");
    Console.WriteLine($"       draws {profile.DrawCalls} ({profile.Triangles / 1000.0:F1}k tris, {profile.Culled} culled, {profile.Batched} merged, {profile.MaterialSwitches} material switches, {profile.ShaderSwitches} shader switches), " +
                      $"shadow draws {profile.ShadowDrawCalls} ({profile.ShadowTriangles / 1000.0:F1}k tris, {front.Scene.LastShadowSide:F1} m box), ui widgets {profile.UiDraws}; " +
                      $"ms shadow {shadow / timed:F2}, scene {draw / timed:F2}, post {post / timed:F2}, ui {ui / timed:F2} (draw list {gather / timed:F2})");
    Console.WriteLine($"       cpu per frame ms: input {input / frames:F2}, engine tick {tick / frames:F2}, draw and present {present / frames:F2}; " +
                      $"allocated {bytesPerFrame:F0} B/frame ({gcs} gen0 collections)");
}

if (cars is not null)
{
    // Each car on the turntable in turn, as the next-car button steps through them.
    Directory.CreateDirectory(cars);
    runtime.LoadScene(SceneNames.Garage);
    front.DrawUi = false;
    for (var car = 0; car < 8; car++)
    {
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 0.8) Frame();
        front.BeginFrame(runtime); runtime.Tick(); front.EndFrame(runtime, Path.Combine(cars, $"car{car}.png"));
        if (runtime.Find("NextCar") is { } next) runtime.UI.Click(next);
    }
    await server.StopAsync();
    return;
}

bool Wanted(string scene) => only.Length == 0 || only.Contains(scene);
bool SetupWanted(string setup) => setupFilter.Length == 0 || setupFilter.Any(f => setup.StartsWith(f, StringComparison.OrdinalIgnoreCase));

foreach (var scene in new[] { SceneNames.Race, SceneNames.Garage })
{
    if (!Wanted(scene)) continue;
    foreach (var (name, apply) in setups)
    {
        if (!SetupWanted(name)) continue;
        // Each set-up sees the scene from its start: for the race the countdown and the
        // first seconds of the run.
        runtime.LoadScene(scene);
        // One frame first: the scene's settings component applies the player's stored settings when it starts.
        Frame();
        apply(runtime.Render);
        if (scene == SceneNames.Race)
        {
            // The countdown goes by ten times faster, so the measured stretch is the race under way.
            runtime.Time.TimeScale = 10;
            var skip = Stopwatch.StartNew();
            while (skip.Elapsed.TotalSeconds < 1.2) Frame();
            runtime.Time.TimeScale = 1;
        }
        // --hide turns off the renderers whose path contains one of the names, to see what they cost.
        foreach (var r in runtime.FindObjectsOfType<MeshRenderer>().ToList())
            if (hide.Any(h => r.GameObject.Path.Contains(h))) r.Enabled = false;
        Measure(scene, name, sceneSeconds);
    }
}

if (Wanted("demo"))
{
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
    for (var i = 0; i < 60; i++) Frame();
    var cache = front.Text.Cache;
    cache.ResetCounters();
    var field = runtime.Find("NameField")!.GetComponent<InputField>()!;
    var total = Stopwatch.StartNew();
    foreach (var (name, apply) in setups)
    {
        if (!SetupWanted(name)) continue;
        apply(runtime.Render);
        var typing = Stopwatch.StartNew();
        var nextType = 0.5;
        // A letter typed into the field twice a second keeps the UI changing as a player's would.
        Measure("demo", name, seconds / setups.Length, () =>
        {
            if (typing.Elapsed.TotalSeconds < nextType) return;
            nextType += 0.5;
            field.Focus();
            if (field.Text.Length > 20) field.Text = "";
            else runtime.Input.Type("س");
        });
    }
    Console.WriteLine($"text cache over {total.Elapsed.TotalSeconds:F0} s of the demo: hit rate {cache.HitRate:P2} ({cache.Hits} hits, {cache.Misses} misses, " +
                      $"{cache.Evictions} evictions, {cache.Count} textures, {cache.Bytes / 1024.0:F0} KiB)");
}
if (Wanted("social")) SocialBench.Run(runtime, Frame, Measure, setups[0].Apply, sceneSeconds);
Console.WriteLine();
Console.WriteLine("scene   set-up                                                fps   reference  ratio");
foreach (var (scene, setup, fps, referenceFps) in ratios)
    Console.WriteLine($"{scene,-7} {setup,-52} {fps,5:F0} {referenceFps,9:F0}  {fps / referenceFps,5:F2}");
await server.StopAsync();

/// <summary>Waits for the OpenGL driver to finish what it was given (raylib's context is current on this thread).</summary>
static class Gl
{
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinish();
    public static void Finish() => GlFinish();
}
