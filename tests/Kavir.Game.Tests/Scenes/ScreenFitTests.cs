/*
 * Lays out the garage and race screens at several window sizes and collects every layout problem
 * that ScreenFit reports. Each test sets the window size before loading its scene, runs frames
 * until the content is there, then hides all panels and checks the bare screen. After that it
 * shows one panel at a time, so panels that never appear together are not reported as covering
 * each other. Problems are gathered in a list and asserted once at the end, so a single failure
 * names them all.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Scenes;

/// <summary>
/// Every screen holds from 800×600 to 2560×1080: nothing a player reads or presses leaves the window or lies
/// over something else, at 4:3, 16:10, 16:9 and 21:9.
/// </summary>
public class ScreenFitTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 800, 600 }, { 1024, 768 }, { 1280, 800 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 },
    };

    /// <summary>
    /// Returns a garage after 180 frames, or 3 seconds of game time, with its record loaded from a
    /// fake server. The window size is set before the scene loads so that the first layout already
    /// uses it.
    /// </summary>
    static (GameRuntime Runtime, GarageParts Parts) Garage(int width, int height)
    {
        // Three kinds of answer: the configuration by the end of its address, the player record by
        // its action field, and a plain OK for the rest.
        var http = new FakeHttp(r => Task.FromResult(r.Url.EndsWith("/config", StringComparison.Ordinal)
            ? HttpOutcome.Ok(200, "{\"APIO\":{\"V\":\"1.0.0\",\"CNS\":1,\"DV\":false},\"AYAD\":{\"RWD\":\"500\"}}")
            : r.Field("action") == "get_user_info" ? HttpOutcome.Ok(200, "Racer;25000;0;1;0;2;6;1")
            : HttpOutcome.Ok(200, "OK")));
        var runtime = Headless.Runtime(Headless.Services(http: http));
        runtime.ScreenWidth = width; runtime.ScreenHeight = height;
        GarageParts parts = null!;
        runtime.RegisterScene(SceneNames.Garage, scene => parts = GarageScene.Build(scene, new GameSettings(new ServerAddresses("http://127.0.0.1:1")), new GarageSceneData()));
        runtime.LoadScene(SceneNames.Garage);
        for (var i = 0; i < 180; i++)
        {
            runtime.Step(1.0 / 60);
            // Replies are queued for the main thread from outside the frame loop. The first five
            // frames wait up to 50 ms of real time each for them; later frames only look, so the
            // loop stays fast.
            runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(i < 5 ? 50 : 0));
        }
        return (runtime, parts);
    }

    static Vector2 CanvasSize(GameObject anyUnderCanvas) => anyUnderCanvas.GetComponentInParent<Canvas>()!.CanvasSize;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheGarageAndEachOfItsPanelsFitTheWindow(int width, int height)
    {
        var (runtime, parts) = Garage(width, height);
        // Distinct, because a panel listed by two parts would otherwise be checked and reported
        // twice.
        var panels = parts.All.SelectMany(p => p.Panels).Distinct().ToList();
        foreach (var p in panels) p.SetActive(false);
        // A frame must pass after panels are switched before the elements are measured.
        runtime.Step(1.0 / 60);

        var problems = new List<string>();
        var screen = runtime.ActiveScene.Roots.Where(o => o.GetComponent<Canvas>() is not null)
            .SelectMany(ScreenFit.Elements).ToList();
        var size = CanvasSize(parts.Header.Money.GameObject);
        // An empty screen has no layout problems and would pass, so enough elements must be
        // showing first.
        Assert.True(screen.Count > 10, "the garage shows next to nothing: " + string.Join(", ", screen));
        problems.AddRange(ScreenFit.Problems(screen, size).Select(p => "garage: " + p));

        foreach (var panel in panels)
        {
            panel.SetActive(true);
            runtime.Step(1.0 / 60);
            // Measured against the panel's own canvas, which need not be the one that holds the
            // header.
            problems.AddRange(ScreenFit.Problems(ScreenFit.Elements(panel), CanvasSize(panel)).Select(p => panel.Name + ": " + p));
            panel.SetActive(false);
        }
        Assert.True(problems.Count == 0, $"{width}×{height}:\n" + string.Join("\n", problems));
    }
}

/// <summary>The race screens: the countdown and HUD, and each result panel on its own.</summary>
public class RaceScreenFitTests
{
    [Theory]
    [MemberData(nameof(ScreenFitTests.Sizes), MemberType = typeof(ScreenFitTests))]
    public void TheRaceHudAndItsResultPanelsFitTheWindow(int width, int height)
    {
        var http = new FakeHttp(_ => Task.FromResult(HttpOutcome.Ok(200, "OK")));
        var runtime = Headless.Runtime(Headless.Services(http: http));
        runtime.ScreenWidth = width; runtime.ScreenHeight = height;
        GameScenes.Register(runtime, new GameSettings(new ServerAddresses("http://127.0.0.1:1")));
        runtime.LoadScene(SceneNames.Race);
        // 120 frames of 1/60 s make 2 seconds of game time.
        for (var i = 0; i < 120; i++) runtime.Step(1.0 / 60);   // into the countdown

        var race = runtime.FindObjectOfType<Kavir.Game.Race.STRCMAR>()!;
        // OfType drops any panel reference that is null, so the loops below need no check.
        var results = new[] { race.LSE, race.WNE, race.NNT }.OfType<GameObject>().ToList();
        foreach (var p in results) p.SetActive(false);
        var problems = new List<string>();
        var canvases = runtime.ActiveScene.Roots.Where(o => o.GetComponent<Canvas>() is not null).ToList();
        Assert.NotEmpty(canvases);
        // The first canvas's size is the limit for the HUD and for each result panel.
        var size = canvases[0].GetComponent<Canvas>()!.CanvasSize;
        var hud = canvases.SelectMany(ScreenFit.Elements).ToList();
        Assert.True(hud.Count > 8, "the race shows next to nothing: " + string.Join(", ", hud));
        problems.AddRange(ScreenFit.Problems(hud, size).Select(p => "race: " + p));
        foreach (var panel in results)
        {
            panel.SetActive(true);
            var shown = ScreenFit.Elements(panel);
            // As with the HUD, a panel showing nothing would pass the fit check without proving
            // anything.
            Assert.True(shown.Count > 0, panel.Name + " shows nothing");
            problems.AddRange(ScreenFit.Problems(shown, size).Select(p => panel.Name + ": " + p));
            panel.SetActive(false);
        }
        Assert.True(problems.Count == 0, $"{width}×{height}:\n" + string.Join("\n", problems));
    }
}
