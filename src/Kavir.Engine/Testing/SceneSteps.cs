using Kavir.Engine.Input;
using Kavir.Engine.UI;

namespace Kavir.Engine.Testing;

/// <summary>A step of a scene test that did not hold: which step, and why.</summary>
public sealed class StepFailedException(string message, Exception? inner = null) : Exception(message, inner);

public enum SceneStepKind { Do, Until, Wait, Check, Hold }

/// <summary>One step of a scene test. <see cref="SceneStepKind.Do"/> and <see cref="SceneStepKind.Hold"/> act and
/// take a frame of their own; waits, untils and checks only look, so a check right after an until sees the same
/// frame.</summary>
public sealed record SceneStep(SceneStepKind Kind, string What)
{
    public Action Act { get; init; } = () => { };
    public Func<bool> Condition { get; init; } = () => true;
    /// <summary>An until's limit, a wait's length, a hold's length (seconds of the runtime's unscaled time).</summary>
    public double Seconds { get; init; }
    /// <summary>What an until reports when its limit passes (else a sentence made from <see cref="What"/>).</summary>
    public string? Failure { get; init; }
    public Key Key { get; init; }
    /// <summary>A picture of the window this step's frame saves (a PNG); nothing is saved without a window.</summary>
    public string? Screenshot { get; init; }
}

/// <summary>
/// A scene test written as steps against a running game: act (click, type, press), wait until something shows
/// (with a limit), check what the player would see. The same steps run headless on a manual clock
/// (<see cref="RunHeadless"/>) and in the real window, where the launcher feeds them to its frame loop.
/// Objects are named by scene path, as the UI dump lists them.
/// </summary>
public sealed class SceneSteps(GameRuntime runtime) : IReadOnlyList<SceneStep>
{
    /// <summary>How long an until waits by default: generous, as a loaded machine runs the window slowly.</summary>
    public const double DefaultLimit = 30;

    readonly List<SceneStep> steps = new();

    public GameRuntime Runtime { get; } = runtime;

    public SceneStep this[int index] => steps[index];
    public int Count => steps.Count;
    public IEnumerator<SceneStep> GetEnumerator() => steps.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public SceneSteps Add(SceneStep step) { steps.Add(step); return this; }

    /// <summary>Does something in a frame of its own.</summary>
    public SceneSteps Do(string what, Action act) => Add(new SceneStep(SceneStepKind.Do, what) { Act = act });

    /// <summary>Waits until the condition holds; the test fails when it has not within the limit.</summary>
    public SceneSteps Until(string what, Func<bool> condition, double limitSeconds = DefaultLimit, string? failure = null) =>
        Add(new SceneStep(SceneStepKind.Until, what) { Condition = condition, Seconds = limitSeconds, Failure = failure });

    /// <summary>Lets one frame run before the next step.</summary>
    public SceneSteps NextFrame() => Do("next frame", () => { });

    public SceneSteps Wait(double seconds) => Add(new SceneStep(SceneStepKind.Wait, $"wait {seconds:0.###} s") { Seconds = seconds });

    /// <summary>Fails the test unless the condition holds now.</summary>
    public SceneSteps Check(string what, Func<bool> condition) => Add(new SceneStep(SceneStepKind.Check, what) { Condition = condition });

    /// <summary>Runs an assertion now; whatever it throws fails the test.</summary>
    public SceneSteps Check(string what, Action assertion) =>
        Add(new SceneStep(SceneStepKind.Check, what) { Condition = () => { assertion(); return true; } });

    /// <summary>Clicks the widget on the object, as the player's click would.</summary>
    public SceneSteps Click(string path) => Do($"click {path}", () => SceneActions.Click(Runtime, path));

    /// <summary>Focuses the input field on (or under) the object and types the text as the keyboard would.</summary>
    public SceneSteps Type(string path, string text) => Do($"type {text} into {path}", () => SceneActions.Type(Runtime, path, text));

    public SceneSteps Press(Key key) => Do($"press {key}", () => Runtime.Input.Tap(key));

    /// <summary>Saves the next frame as drawn in the window (a PNG); a headless run draws nothing and saves nothing.</summary>
    public SceneSteps Screenshot(string file) => Add(new SceneStep(SceneStepKind.Do, $"screenshot {file}") { Screenshot = file });

    /// <summary>Holds a key down while the next steps run, and lets it go after its seconds.</summary>
    public SceneSteps Hold(Key key, double seconds) => Add(new SceneStep(SceneStepKind.Hold, $"hold {key} {seconds:0.###} s") { Key = key, Seconds = seconds });

    /// <summary>Waits until the object is in the scene and shown, showing the text when one is given.</summary>
    public SceneSteps UntilShown(string path, string text = "", double limitSeconds = DefaultLimit) =>
        Until(text.Length == 0 ? $"{path} is shown" : $"{path} shows \"{text}\"", () => SceneActions.Shows(Runtime, path, text), limitSeconds,
            text.Length == 0 ? $"'{path}' was not shown within {limitSeconds:0.#} s." : $"'{path}' did not show \"{text}\" within {limitSeconds:0.#} s.");

    /// <summary>
    /// Runs the steps on a manual clock, a frame of <paramref name="frame"/> seconds at a time, until the last one
    /// is done. <paramref name="beforeFrame"/> runs before each frame (to let real replies land, say).
    /// </summary>
    public void RunHeadless(double frame = 1.0 / 60, Action? beforeFrame = null)
    {
        var runner = new StepRunner(this);
        while (true)
        {
            runner.BeforeFrame(Runtime);
            if (runner.Finished) break;
            beforeFrame?.Invoke();
            Runtime.Step(frame);
        }
        runner.ReleaseHeldKeys(Runtime);
    }
}

/// <summary>
/// Feeds steps to a frame loop: call <see cref="BeforeFrame"/> before each of the engine's frames. At most one acting
/// step runs a frame, so each sees the last one's effect; waits and untils hold the next steps back.
/// </summary>
public sealed class StepRunner(IReadOnlyList<SceneStep> steps)
{
    int next;
    double waitUntil = double.NaN;
    readonly Dictionary<Key, double> holds = new();

    public bool Finished => next >= steps.Count;
    /// <summary>The picture the coming frame must save (asked for by a step this frame), or null.</summary>
    public string? ScreenshotThisFrame { get; private set; }
    /// <summary>The step to run next (the one a wait or an until is on), or null when all are done.</summary>
    public SceneStep? Current => Finished ? null : steps[next];

    public void BeforeFrame(GameRuntime runtime)
    {
        ScreenshotThisFrame = null;
        var now = runtime.Time.UnscaledTime;
        foreach (var (key, until) in holds.ToArray())
            if (now >= until) { runtime.Input.ForceKey(key, false); holds.Remove(key); }
        while (!Finished)
        {
            var step = steps[next];
            switch (step.Kind)
            {
                case SceneStepKind.Wait:
                    if (double.IsNaN(waitUntil)) waitUntil = now + step.Seconds;
                    if (now < waitUntil) return;
                    waitUntil = double.NaN;
                    next++;
                    continue;
                case SceneStepKind.Until:
                    if (double.IsNaN(waitUntil)) waitUntil = now + step.Seconds;
                    if (!Run(step, step.Condition))
                    {
                        if (now < waitUntil) return;
                        throw step.Failure is { } failure ? new StepFailedException(failure)
                            : Failed(step, $"not reached within {step.Seconds:0.#} s.");
                    }
                    waitUntil = double.NaN;
                    next++;
                    continue;
                case SceneStepKind.Check:
                    if (!Run(step, step.Condition)) throw Failed(step, "it does not hold.");
                    next++;
                    continue;
                case SceneStepKind.Hold:
                    next++;
                    runtime.Input.ForceKey(step.Key, true);
                    holds[step.Key] = now + step.Seconds;
                    return;
                default:
                    next++;
                    ScreenshotThisFrame = step.Screenshot;
                    Run(step, () => { step.Act(); return true; });
                    return; // one acting step a frame
            }
        }
    }

    /// <summary>Lets go of keys still held by a hold step (the run ended before their time).</summary>
    public void ReleaseHeldKeys(GameRuntime runtime)
    {
        foreach (var key in holds.Keys) runtime.Input.ForceKey(key, false);
        holds.Clear();
    }

    /// <summary>Runs a step's code; whatever it throws fails the test, naming the step.</summary>
    static bool Run(SceneStep step, Func<bool> code)
    {
        try { return code(); }
        catch (Exception e) { throw Failed(step, e is StepFailedException ? e.Message : $"{e.GetType().Name}: {e.Message}", e); }
    }

    static StepFailedException Failed(SceneStep step, string why, Exception? inner = null) => new($"{step.What}: {why}", inner);
}

/// <summary>What a scene test does to the UI, as the player would: find an object by path, click it, type into it.</summary>
public static class SceneActions
{
    public static GameObject Find(GameRuntime runtime, string path) =>
        runtime.Find(path) is { IsDestroyed: false } go
            ? go
            : throw new StepFailedException($"no object named '{path}' in scene '{runtime.ActiveScene.Name}'.");

    /// <summary>The object is in the scene and shown, with the text on its label (or a child's) when one is given.</summary>
    public static bool Shows(GameRuntime runtime, string path, string text = "")
    {
        if (runtime.Find(path) is not { IsDestroyed: false, ActiveInHierarchy: true } go) return false;
        if (text.Length == 0) return true;
        var label = go.GetComponent<Label>() ?? go.GetComponentInChildren<Label>();
        return label?.Text == text;
    }

    public static void Click(GameRuntime runtime, string path)
    {
        var go = Find(runtime, path);
        if (!go.ActiveInHierarchy) throw new StepFailedException($"'{path}' cannot be clicked: it is hidden");
        if (runtime.UI.Click(go)) return;
        throw new StepFailedException(go.Components.Any(c => c is Button or Toggle or InputField or IPointerClickHandler)
            ? $"'{path}' cannot be clicked: it is not interactable"
            : $"'{path}' cannot be clicked: it has no button or other clickable widget");
    }

    public static void Type(GameRuntime runtime, string path, string text)
    {
        var go = Find(runtime, path);
        var field = go.GetComponent<InputField>() ?? go.GetComponentInChildren<InputField>()
            ?? throw new StepFailedException($"'{path}' has no input field to type into.");
        if (!field.IsActiveAndEnabled || !field.Interactable)
            throw new StepFailedException($"the input field '{path}' is hidden or not interactable.");
        field.Focus();
        runtime.Input.Type(text);
    }
}

/// <summary>
/// A scene test with a name, which the launcher runs in the real window (<c>--test NAME</c>) and a test project can
/// run headless: it says which scene it starts in and adds its steps for the runtime it runs on.
/// </summary>
public abstract class SceneTest
{
    public virtual string Name => GetType().Name;
    /// <summary>The scene the run opens first.</summary>
    public abstract string Scene { get; }
    public abstract void AddSteps(SceneSteps steps);

    public SceneSteps Steps(GameRuntime runtime)
    {
        var steps = new SceneSteps(runtime);
        AddSteps(steps);
        return steps;
    }
}
