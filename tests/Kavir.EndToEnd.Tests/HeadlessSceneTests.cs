/*
 * Runs the demo scene, text scripts and step tests without a window, on a clock that moves only
 * when a frame is stepped. Most tests build a fresh runtime with Demo, parse a script into a
 * ScriptRunner and let RunScript drive both frame by frame. They then read the outcome from the
 * scene's components, from the JSON dump or from the ScriptException that a failed step throws.
 * The board test differs in that it starts a real server and registers the game's own scenes.
 */
using System.Text.Json;
using Kavir.Demo;
using Kavir.Engine;
using Kavir.Engine.Testing;

namespace Kavir.EndToEnd.Tests;

/// <summary>The demo scene and the script runner on a manual clock, in memory.</summary>
public class HeadlessSceneTests
{
    /// <summary>
    /// Each call builds a separate runtime, so a test may hide or change objects without touching
    /// another. The scene is registered before it is loaded because loading finds it by name, and
    /// one frame is stepped before the caller looks at it.
    /// </summary>
    static GameRuntime Demo()
    {
        var runtime = Headless.Runtime();
        runtime.RegisterScene(DemoScene.Name, DemoScene.Build);
        runtime.LoadScene(DemoScene.Name);
        runtime.Step(1 / 60.0);
        return runtime;
    }

    static List<JsonElement> Dump(GameRuntime runtime) =>
        JsonDocument.Parse(UiDump.ToJson(runtime)).RootElement.EnumerateArray().ToList();

    /// <summary>
    /// Wraps each engine step between the runner's BeforeFrame and AfterFrame, and ends at quit or
    /// when the frames run out. Running out is no error here, so callers check QuitRequested
    /// themselves. The runner keeps its place between calls, which lets a test run part of a
    /// script, look, and go on. The default of 20 frames is a third of a second.
    /// </summary>
    static void RunScript(GameRuntime runtime, ScriptRunner runner, int frames = 20)
    {
        for (var i = 0; i < frames && !runner.QuitRequested; i++)
        {
            runner.BeforeFrame(runtime);
            runtime.Step(1 / 60.0);
            runner.AfterFrame();
        }
    }

    [Fact]
    public void Demo_shows_the_two_lines_exactly_as_written()
    {
        var objects = Dump(Demo());
        // Single throws when the name is missing or used twice, so each lookup also proves that
        // there is exactly one such object.
        string? Text(string name) => objects.Single(o => o.GetProperty("name").GetString() == name).GetProperty("text").GetString();
        Assert.Equal("خودرو خریدارى شد!", Text("PurchasedLabel"));
        Assert.Equal("سلام Race 123", Text("GreetingLabel"));
        Assert.Equal("سلام Race 123", Text("CarTag"));
        // Object paths are unique, so scripts can reach each one.
        var paths = objects.Select(o => o.GetProperty("path").GetString()).ToList();
        Assert.Equal(paths.Count, paths.Distinct().Count());
    }

    [Fact]
    public void Each_acting_step_gets_its_own_frame_so_the_click_sees_the_typed_text()
    {
        var runtime = Demo();
        var dumps = new List<string>();
        // The dump step only hands its file name to the callback, here a list, so nothing is
        // written to disk.
        var runner = new ScriptRunner(ScriptParser.Parse("type NameField Kavir\nclick CopyButton\ndump a.json\nquit"), dumps.Add);
        RunScript(runtime, runner);
        Assert.True(runner.QuitRequested);
        Assert.Equal(["a.json"], dumps);
        var label = runtime.Find("ResultLabel")!.GetComponent<Engine.UI.Label>()!;
        Assert.Equal("Kavir", label.Text);
    }

    [Fact]
    public void Key_steps_reach_the_focused_field()
    {
        var runtime = Demo();
        var runner = new ScriptRunner(ScriptParser.Parse("type NameField abcd\nkey Backspace\nkey Enter\nquit"), _ => { });
        var field = runtime.Find("NameField")!.GetComponent<Engine.UI.InputField>()!;
        RunScript(runtime, runner);
        Assert.Equal("abc", field.Text);
        Assert.False(field.IsFocused); // Enter ends the editing
    }

    [Fact]
    public void A_held_key_stays_down_through_the_next_steps_and_is_let_go_after_its_seconds()
    {
        var runtime = Demo();
        // Half a second at 60 frames a second is 30 frames, and the range checked below allows two
        // either way. The wait of one second outlasts the hold, so the release is seen before
        // quit, within the 90 frames of the loop.
        var runner = new ScriptRunner(ScriptParser.Parse("hold Space 0.5\nwait 1\nquit"), _ => { });
        var downs = 0;
        var heldFrames = 0;
        for (var i = 0; i < 90 && !runner.QuitRequested; i++)
        {
            runner.BeforeFrame(runtime);
            // The keyboard itself reports the key up every frame, as a window's input would.
            runtime.Input.SetKey(Engine.Input.Key.Space, false);
            // Read after BeforeFrame and the false report, but before Step, so this is the state
            // the frame itself will see. A total of one press shows that the repeated key-up
            // reports do not make the held key go down again.
            if (runtime.Input.GetKeyDown(Engine.Input.Key.Space)) downs++;
            if (runtime.Input.GetKey(Engine.Input.Key.Space)) heldFrames++;
            runtime.Step(1 / 60.0);
            runner.AfterFrame();
        }
        Assert.True(runner.QuitRequested);
        Assert.Equal(1, downs);
        Assert.InRange(heldFrames, 28, 32);
        Assert.False(runtime.Input.GetKey(Engine.Input.Key.Space));
    }

    [Fact]
    public void Waits_follow_the_clock()
    {
        var runtime = Demo();
        var runner = new ScriptRunner(ScriptParser.Parse("wait 1\nquit"), _ => { });
        RunScript(runtime, runner, frames: 30); // half a second
        Assert.False(runner.QuitRequested);
        // Together with the first 30 frames this makes 70, about 1.17 s, which is past the
        // one-second wait.
        RunScript(runtime, runner, frames: 40);
        Assert.True(runner.QuitRequested);
    }

    [Fact]
    public void UntilWaitsForTheObjectToShowItsTextAndStopsWith3PastItsLimit()
    {
        var runtime = Demo();
        var runner = new ScriptRunner(ScriptParser.Parse("until ResultLabel Kavir\nquit"), _ => { });
        RunScript(runtime, runner, frames: 30);
        Assert.False(runner.QuitRequested);
        // Set by hand in place of a click, so that only the label's text can end the wait.
        runtime.Find("ResultLabel")!.GetComponent<Engine.UI.Label>()!.Text = "Kavir";
        RunScript(runtime, runner, frames: 2);
        Assert.True(runner.QuitRequested);

        // Without a text, until waits just for the object to be shown, which a deactivated Gauges
        // never is.
        var stuck = new ScriptRunner(ScriptParser.Parse("until Gauges\nquit"), _ => { });
        var hidden = Demo();
        hidden.Find("Gauges")!.SetActive(false);
        // Stops ten frames short of the limit, where the runner must still be waiting; the next 20
        // frames carry the same runner past it and must throw.
        RunScript(hidden, stuck, frames: (int)(ScriptRunner.UntilLimitSeconds * 60) - 10);
        Assert.False(stuck.QuitRequested);
        var e = Assert.Throws<ScriptException>(() => RunScript(hidden, stuck, frames: 20));
        Assert.Equal(3, e.ExitCode);
        Assert.Contains("'Gauges' was not shown", e.Message);
    }

    [Theory]
    [InlineData("click Nowhere", "no object named 'Nowhere'")]
    [InlineData("type CopyButton text", "no input field")]
    [InlineData("click PurchasedLabel", "no button")]
    public void Steps_on_missing_or_wrong_objects_stop_with_3(string line, string message)
    {
        var runtime = Demo();
        // Parsing stands outside the Throws check, so these lines must parse; the error comes only
        // when the step meets the scene.
        var runner = new ScriptRunner(ScriptParser.Parse(line), _ => { });
        var e = Assert.Throws<ScriptException>(() => RunScript(runtime, runner));
        Assert.Equal(3, e.ExitCode);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_demo_step_test_that_the_window_runs_passes_on_a_manual_clock()
    {
        var runtime = Demo();
        new StepTests.DemoCopy().Steps(runtime).RunHeadless();
        Assert.Equal(StepTests.DemoCopy.Line, runtime.Find("ResultLabel")!.GetComponent<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void The_caret_step_test_that_the_window_runs_passes_on_the_estimated_line()
    {
        var runtime = Demo();
        // Nothing is asserted afterwards: the test passes when the steps run to their end without
        // throwing.
        new StepTests.DemoCaret().Steps(runtime).RunHeadless();
    }

    [Fact]
    public async Task The_board_step_test_that_the_window_runs_passes_on_a_manual_clock_against_a_real_server()
    {
        using var dir = new TempDir();
        await using var server = await Kavir.Server.GameServer.StartAsync(dir.Path);
        using var http = new Engine.Services.HttpService();
        // The random device ID makes this run a device of its own to the server.
        var runtime = Headless.Runtime(Headless.Services(http, device: new Engine.Services.FakeDevice { UniqueId = "steps-" + Guid.NewGuid().ToString("N") }));
        GameSetup.Register(runtime, server.BaseAddress);
        var test = new StepTests.BoardMessage();
        runtime.LoadScene(test.Scene);
        // Game time runs faster than real time; each frame first gives the server's replies a moment to land.
        test.Steps(runtime).RunHeadless(beforeFrame: () => runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(runtime.MainThread.InFlight > 0 ? 20 : 0)));
    }

    [Fact]
    public void A_failing_test_step_stops_the_run_with_3_and_names_the_step()
    {
        var runtime = Demo();
        // The button copies the text as typed, so the label reads "abc" and the check for "ABC"
        // fails on purpose. The check's description becomes the start of the error message.
        var steps = new SceneSteps(runtime)
            .Type("NameField", "abc")
            .Click("CopyButton")
            .Check("the result is upper case", () => runtime.Find("ResultLabel")!.GetComponent<Engine.UI.Label>()!.Text == "ABC");
        var runner = new ScriptRunner(steps, _ => { });
        var e = Assert.Throws<ScriptException>(() => RunScript(runtime, runner));
        Assert.Equal(3, e.ExitCode);
        Assert.Equal("the result is upper case: it does not hold.", e.Message);
    }

    [Fact]
    public void Dump_reports_fill_colour_and_hidden_objects()
    {
        var runtime = Demo();
        // Only the parent is switched off. The fill below it keeps its own active flag, so the
        // dump gives active as true but shown as false.
        runtime.Find("Gauges")!.SetActive(false);
        var objects = Dump(runtime);
        var bar = objects.Single(o => o.GetProperty("path").GetString() == "DemoCanvas/Gauges/FuelBar/Fill");
        Assert.Equal(0.65, bar.GetProperty("fill").GetDouble(), 3);
        Assert.False(bar.GetProperty("shown").GetBoolean());
        Assert.True(bar.GetProperty("active").GetBoolean());
        Assert.Matches("^#[0-9A-F]{8}$", bar.GetProperty("color").GetString());
    }
}
