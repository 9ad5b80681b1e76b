// Desktop benchmarks: the time to build one text texture; the frame rate of the race, the garage and the demo at
// 1280×720 with vsync off for a few render set-ups, with draw calls and triangles of each pass; and the
// text-cache hit rate over a run of the demo (a minute by default). Run under a display, e.g.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kavir.Bench.Desktop -- \
//       [--seconds 60] [--scene-seconds 6] [--only race,garage,garage-signed-in,demo,social] [--setups opening,lowest] [--hide Strip,Cars]
//       [--shots DIR] [--alloc-types] [--no-ui] [--passes]
// Other modes: --cars DIR (a garage picture of every car without the UI, for comparing the renderer's look),
// --soak MINUTES (garage and race in turn, the memory held after each round) and --layers (the garage's see-through
// UI layers, largest first).
// Every scene's frame rate is also printed as a ratio to a reference frame (a bare raylib scene of the scene's own
// triangle count with a minimal lit shader and a hundred raylib labels) drawn in turns with it, half a second each,
// the median over the slices; a table of the ratios closes the run: absolute figures move with the machine's load,
// the ratios much less. The race is measured under way: the bench holds the accelerator, shifts up near the red
// line and holds the nitro over the last part of the stretch, so the closing picture shows the car at speed.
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
AllocationTypes? allocTypes = null; // --alloc-types: what the measured frames allocate, by type
string? cars = null;
var noUi = false; // --no-ui: the scenes without their UI, to see what it costs
var passes = false; // --passes: waits for the driver after each pass and prints where a frame's time goes
double soakMinutes = 0; // --soak MINUTES: garage and race in turn, memory after each round, nothing else // a folder: garage pictures of every car, without the UI, and nothing else
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--scene-seconds" && i + 1 < args.Length) sceneSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i].Split(',');
    else if (args[i] == "--hide" && i + 1 < args.Length) hide = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries);
    else if (args[i] == "--setups" && i + 1 < args.Length) setupFilter = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries);
    else if (args[i] == "--shots" && i + 1 < args.Length) shots = args[++i];
    else if (args[i] == "--cars" && i + 1 < args.Length) cars = args[++i];
    else if (args[i] == "--alloc-types") allocTypes = new AllocationTypes();
    else if (args[i] == "--no-ui") noUi = true;
    else if (args[i] == "--passes") passes = true;
    else if (args[i] == "--soak" && i + 1 < args.Length) soakMinutes = double.Parse(args[++i], CultureInfo.InvariantCulture);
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
front.DrawUi = !noUi;
profile.TimePasses = passes;
front.Canvas.Profile = profile;

// Render set-ups: the settings the game opens with (its settings panel applies the stored or default choices as the
// scene starts), the engine's defaults for graphics cards (with the window's own limits for a software driver), the
// same settings drawn in full, and lower ones.
var softwareLimits = front.Pipeline.SoftwareLimits;
Console.WriteLine($"renderer: {GraphicsDriver.Renderer()}; software limits {(softwareLimits ? "on" : "off")}");
(string Name, Action<RenderSettings> Apply)[] setups =
[
    ("opening (the game's settings as a new player has them)", _ => { }),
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

// Frames per second over a stretch of a scene, in turns with a bare reference scene of the same triangle count.
var ratios = new List<(string Scene, string Setup, double Fps, double Reference, double Ratio, int Triangles, int ReferenceTriangles)>();

// The scene and the reference take turns in slices of half a second (the scene's clock stopped while the reference
// draws), so both see the same load on the machine; each slice's ratio is the scene's frame rate over the
// reference's in the slice just before, and the median of the slices is the figure.
const double Slice = 0.5;

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

void Measure(string scene, string setup, double duration, Action? perFrame = null)
{
    front.Pipeline.SoftwareLimits = softwareLimits && !setup.Contains("in full");
    // Past the first second: merges of still parts and first uploads are done by then.
    // The reference is made the size of what the scene's camera drew over these frames.
    long warmTriangles = 0;
    for (var i = 0; i < 60; i++) { perFrame?.Invoke(); Frame(); warmTriangles += profile.Triangles; }
    var sceneTriangles = (int)(warmTriangles / 60);
    using var reference = new ReferenceScene(sceneTriangles);
    long stretchTriangles = 0, stretchShadowTriangles = 0;
    if (shots is not null && !File.Exists(Path.Combine(shots, "reference.png"))) reference.Screenshot(Path.Combine(shots, "reference.png"));
    var watch = Stopwatch.StartNew();
    long frames = 0;
    double sceneSeconds = 0;
    var frameTimes = new List<double>();
    var sliceRatios = new List<double>();
    var sliceFps = new List<double>();
    var sliceReference = new List<double>();
    double input = 0, tick = 0, present = 0;
    long inputBytes = 0, tickBytes = 0, drawBytes = 0;
    var allocated = GC.GetAllocatedBytesForCurrentThread();
    var collections = GC.CollectionCount(0);
    if (allocTypes is not null) { allocTypes.Bytes.Clear(); allocTypes.On = true; }
    profile.PassMs.Clear();
    profile.PassCpuMs.Clear();
    var textMisses = front.Text.Cache.Misses;
    while (sceneSeconds < duration)
    {
        clock.Pause();
        allocated -= GC.GetAllocatedBytesForCurrentThread();
        var (referenceFrames, referenceSeconds) = reference.Run(Slice);
        allocated += GC.GetAllocatedBytesForCurrentThread();
        clock.Resume();
        var passesBefore = new Dictionary<string, double>(profile.PassMs);
        var passesCpuBefore = new Dictionary<string, double>(profile.PassCpuMs);
        Frame(); // the first frame after the switch is not counted
        profile.PassMs.Clear();
        foreach (var (pass, ms) in passesBefore) profile.PassMs[pass] = ms;
        profile.PassCpuMs.Clear();
        foreach (var (pass, ms) in passesCpuBefore) profile.PassCpuMs[pass] = ms;
        watch.Restart();
        long sliceFrames = 0;
        double sliceSeconds = 0;
        while (sliceSeconds < Slice && sceneSeconds < duration)
        {
            var start = watch.Elapsed.TotalMilliseconds;
            perFrame?.Invoke();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            front.BeginFrame(runtime);
            var t1 = watch.Elapsed.TotalMilliseconds;
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            runtime.Tick();
            var t2 = watch.Elapsed.TotalMilliseconds;
            var a2 = GC.GetAllocatedBytesForCurrentThread();
            front.EndFrame(runtime);
            var t3 = watch.Elapsed.TotalMilliseconds;
            var a3 = GC.GetAllocatedBytesForCurrentThread();
            inputBytes += a1 - a0; tickBytes += a2 - a1; drawBytes += a3 - a2;
            input += t1 - start; tick += t2 - t1; present += t3 - t2;
            frames++;
            sliceFrames++;
            stretchTriangles += profile.Triangles;
            stretchShadowTriangles += profile.ShadowTriangles;
            frameTimes.Add(t3 - start);
            sliceSeconds += (t3 - start) / 1000;
            sceneSeconds += (t3 - start) / 1000;
        }
        var referenceFps = referenceFrames / referenceSeconds;
        sliceFps.Add(sliceFrames / sliceSeconds);
        sliceReference.Add(referenceFps);
        sliceRatios.Add(sliceFrames / sliceSeconds / referenceFps);
    }
    if (passes)
    {
        var total = profile.PassMs.Values.Sum() / frames;
        Console.WriteLine($"       passes per frame (waiting for the driver after each), {total:F2} ms in all: " +
                          string.Join(", ", profile.PassMs.Select(p => $"{p.Key} {p.Value / frames:F2} (cpu {profile.PassCpuMs[p.Key] / frames:F2})")) +
                          $"; {(front.Text.Cache.Misses - textMisses) / (double)frames:F2} text textures built per frame");
    }
    if (allocTypes is not null)
    {
        allocTypes.On = false;
        foreach (var (type, bytes) in allocTypes.Bytes.OrderByDescending(p => p.Value).Take(12))
            Console.WriteLine($"       allocated {bytes / 1024.0,8:F0} KiB  {type}");
    }
    var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
    var gcs = GC.CollectionCount(0) - collections;
    var (fps, refFps, ratio) = (Median(sliceFps), Median(sliceReference), Median(sliceRatios));
    ratios.Add((scene, setup, fps, refFps, ratio, (int)(stretchTriangles / frames), reference.Triangles));
    if (shots is not null)
    {
        var file = Path.Combine(shots, $"{scene}-{setup.Split(' ')[0]}.png");
        front.BeginFrame(runtime); runtime.Tick(); front.EndFrame(runtime, file);
    }
    frameTimes.Sort();
    Console.WriteLine($"{scene,-6} {setup}: {fps:F0} fps, ratio {ratio:F2} to the reference's {refFps:F0} (medians of {sliceRatios.Count} slices, " +
                      $"ratios {sliceRatios.Min():F2}..{sliceRatios.Max():F2}; frame median {frameTimes[frameTimes.Count / 2]:F2} ms, p99 {frameTimes[(int)(frameTimes.Count * 0.99)]:F2} ms; " +
                      $"{front.Pipeline.LastPath} {front.Pipeline.LastWidth}x{front.Pipeline.LastHeight})");
    Console.WriteLine($"       triangles per frame: camera pass {stretchTriangles / 1000.0 / frames:F1}k over the stretch, {sceneTriangles / 1000.0:F1}k before it, " +
                      $"the reference {reference.Triangles / 1000.0:F1}k (and {ReferenceScene.Labels} labels); shadow pass {stretchShadowTriangles / 1000.0 / frames:F1}k");
    Console.WriteLine($"       last frame: camera pass {profile.DrawCalls} draws, {profile.Triangles / 1000.0:F1}k tris; " +
                      $"shadow pass {profile.ShadowDrawCalls} draws, {profile.ShadowTriangles / 1000.0:F1}k tris; {profile.Culled} culled, {profile.Batched} merged, " +
                      $"{profile.MaterialSwitches} material switches, {profile.ShaderSwitches} shader switches; {profile.ContactShadows} contact shadows; " +
                      $"ui widgets {front.Canvas.DrawnWidgets}, {front.Scene.MergesBuilt} merges built so far");
    Console.WriteLine($"       cpu per frame ms: input {input / frames:F2}, engine tick {tick / frames:F2}, draw and present {present / frames:F2}; " +
                      $"allocated {bytesPerFrame:F0} B/frame (input {inputBytes / (double)frames:F0}, engine tick {tickBytes / (double)frames:F0}, " +
                      $"draw {drawBytes / (double)frames:F0}; {gcs} gen0 collections)");
}

if (soakMinutes > 0)
{
    // A player's session: the garage for a while, a race, back to the garage, and so on. What the game holds after
    // each round should level off, not grow from one race to the next.
    var soak = Stopwatch.StartNew();
    var round = 0;
    Console.WriteLine("round  minutes  managed MiB  process MiB  gpu meshes  gpu textures  text textures (KiB)");
    while (soak.Elapsed.TotalMinutes < soakMinutes)
    {
        round++;
        foreach (var (scene, stay) in new[] { (SceneNames.Garage, 15.0), (SceneNames.Race, 25.0) })
        {
            runtime.LoadScene(scene);
            var stretch = Stopwatch.StartNew();
            while (stretch.Elapsed.TotalSeconds < stay) Frame();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Console.WriteLine($"{round,5}  {soak.Elapsed.TotalMinutes,7:F1}  {GC.GetTotalMemory(false) / 1048576.0,11:F1}  " +
                          $"{System.Diagnostics.Process.GetCurrentProcess().WorkingSet64 / 1048576.0,11:F1}  {front.Gpu.MeshCount,10}  " +
                          $"{front.Gpu.TextureCount,12}  {front.Text.Cache.Count,6} ({front.Text.Cache.Bytes / 1024.0:F0})");
    }
    await server.StopAsync();
    return;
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

if (args.Contains("--layers"))
{
    // The garage's see-through UI layers, largest first: what the UI blends over the scene every frame.
    runtime.LoadScene(args.Contains("race") ? SceneNames.Race : SceneNames.Garage);
    for (var i = 0; i < 90; i++) Frame();
    var screenArea = 1920f * 1080f;
    var layers = runtime.FindObjectsOfType<Image>().Where(im => im.IsActiveAndEnabled && im.GameObject.ActiveInHierarchy)
        .Select(im => (im.GameObject.Path, im.Color.A, Area: im.Rect.CanvasRect.Width * im.Rect.CanvasRect.Height / screenArea))
        .Where(l => (l.A < 0.999f || args.Contains("race")) && l.Area > 0.02f).OrderByDescending(l => l.Area).ToList();
    foreach (var (path, alpha, area) in layers) Console.WriteLine($"{area,6:P0} of the screen, alpha {alpha:F2}: {path}");
    await server.StopAsync();
    return;
}

bool Wanted(string scene) => only.Length == 0 || only.Contains(scene);
bool SetupWanted(string setup) => setupFilter.Length == 0 || setupFilter.Any(f => setup.StartsWith(f, StringComparison.OrdinalIgnoreCase));

// "garage-signed-in": the garage as a player who has signed in sees it, without the sign-up panel over it.
foreach (var scene in new[] { SceneNames.Race, SceneNames.Garage, "garage-signed-in" })
{
    if (!Wanted(scene)) continue;
    foreach (var (name, apply) in setups)
    {
        if (!SetupWanted(name)) continue;
        // Each set-up sees the scene from its start: for the race the countdown and the
        // first seconds of the run.
        runtime.LoadScene(scene == "garage-signed-in" ? SceneNames.Garage : scene);

        // The scene's settings panel applies the player's settings as it starts: the set-up comes after it.
        Frame();
        Frame();
        apply(runtime.Render);
        RaceDriver? driver = scene == SceneNames.Race ? RaceDriver.Release(runtime, Frame) : null;
        // --hide turns off the renderers whose path contains one of the names, to see what they cost.
        foreach (var r in runtime.FindObjectsOfType<MeshRenderer>().ToList())
            if (hide.Any(h => r.GameObject.Path.Contains(h))) r.Enabled = false;
        // The sign-up panel opens once the server has answered: it is closed again whenever it shows.
        var signUp = scene == "garage-signed-in" ? runtime.Find("RegistrationPanel") : null;
        Measure(scene, name, sceneSeconds, driver is not null ? driver.Drive : signUp is not null ? () => { if (signUp.ActiveSelf) signUp.SetActive(false); } : null);
        if (driver is not null) Console.WriteLine($"       {driver.State()}");
        Console.WriteLine($"       ground shadows: {front.Scene.Ground.ObjectShadows} moving objects, {front.Scene.Ground.SceneryTiles} tiles of still scenery, " +
                          $"drawn {front.Scene.Ground.SceneryBakes} times so far");
        driver?.LetGo();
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
Console.WriteLine($"medians over slices, measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC on {GraphicsDriver.Renderer()}");
Console.WriteLine("scene   set-up                                                fps   reference  ratio   tris  ref tris");
foreach (var (scene, setup, fps, referenceFps, ratio, tris, refTris) in ratios)
    Console.WriteLine($"{scene,-7} {setup,-52} {fps,5:F0} {referenceFps,9:F0}  {ratio,5:F2}  {tris / 1000.0,5:F1}k {refTris / 1000.0,5:F1}k");
await server.StopAsync();
