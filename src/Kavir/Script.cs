using System.Globalization;
using Kavir.Desktop.Input;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.UI;

namespace Kavir;

public enum StepKind { Wait, Until, Click, Type, Key, Hold, Screenshot, Dump, Quit }

/// <summary>One line of a script: what to do, on which object, with which text, key or file.</summary>
public sealed record ScriptStep(int Line, StepKind Kind, string Target = "", string Text = "", double Seconds = 0, Key Key = Key.None);

/// <summary>A mistake in a script file (exit code 2), or a step that names no such object (exit code 3).</summary>
public sealed class ScriptException(string message, int exitCode) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

/// <summary>Reads script files: one step a line, blank lines and lines starting with # skipped.</summary>
public static class ScriptParser
{
    public static IReadOnlyList<ScriptStep> ParseFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"The script {path} cannot be read: {e.Message}", 2);
        }
        return Parse(text, path);
    }

    public static IReadOnlyList<ScriptStep> Parse(string text, string name = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var n = 1; n <= lines.Length; n++)
        {
            var line = lines[n - 1].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            ScriptException Bad(string why) => new($"{name}:{n}: {why}: {line}", 2);
            var (word, rest) = Split(line);
            switch (word.ToLowerInvariant())
            {
                case "wait":
                    if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                        throw Bad("wait needs a number of seconds");
                    steps.Add(new ScriptStep(n, StepKind.Wait, Seconds: s));
                    break;
                case "until":
                {
                    var (shown, shows) = SplitName(rest);
                    if (shown is null) throw Bad("until needs an object name, and may add the text it must show");
                    steps.Add(new ScriptStep(n, StepKind.Until, Target: shown, Text: shows, Seconds: ScriptRunner.UntilLimitSeconds));
                    break;
                }
                case "click":
                    steps.Add(new ScriptStep(n, StepKind.Click, Target: Name(rest) ?? throw Bad("click needs an object name")));
                    break;
                case "type":
                {
                    var (target, typed) = SplitName(rest);
                    if (target is null) throw Bad("type needs an object name and a text");
                    steps.Add(new ScriptStep(n, StepKind.Type, Target: target, Text: typed));
                    break;
                }
                case "key":
                    if (!InputFeeder.TryParseKey(rest, out var key)) throw Bad("key needs a key name such as Enter, Escape, Backspace, Left or A");
                    steps.Add(new ScriptStep(n, StepKind.Key, Key: key));
                    break;
                case "hold":
                {
                    var (keyName, secondsText) = Split(rest);
                    if (!InputFeeder.TryParseKey(keyName, out var heldKey))
                        throw Bad("hold needs a key name and a number of seconds, such as: hold Space 2");
                    if (!double.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var hs) || !double.IsFinite(hs) || hs < 0)
                        throw Bad("hold needs a number of seconds after the key");
                    steps.Add(new ScriptStep(n, StepKind.Hold, Seconds: hs, Key: heldKey));
                    break;
                }
                case "screenshot":
                    steps.Add(new ScriptStep(n, StepKind.Screenshot, Target: rest.Length > 0 ? rest : throw Bad("screenshot needs a file")));
                    break;
                case "dump":
                    steps.Add(new ScriptStep(n, StepKind.Dump, Target: rest.Length > 0 ? rest : throw Bad("dump needs a file")));
                    break;
                case "quit":
                    if (rest.Length > 0) throw Bad("quit takes nothing after it");
                    steps.Add(new ScriptStep(n, StepKind.Quit));
                    break;
                default:
                    throw Bad($"unknown step '{word}'");
            }
        }
        return steps;
    }

    static (string Word, string After) Split(string line)
    {
        var space = line.IndexOfAny([' ', '\t']);
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..].Trim());
    }

    /// <summary>A name alone: the whole rest of the line, or a quoted name.</summary>
    static string? Name(string rest)
    {
        if (rest.Length == 0) return null;
        if (rest[0] != '"') return rest;
        var (name, after) = SplitName(rest);
        return after.Length == 0 ? name : null;
    }

    /// <summary>A name (a word, or "a quoted name") and the text after it.</summary>
    static (string? Name, string After) SplitName(string rest)
    {
        if (rest.Length == 0) return (null, "");
        if (rest[0] == '"')
        {
            var end = rest.IndexOf('"', 1);
            if (end < 1) return (null, "");
            return (rest[1..end], rest[(end + 1)..].TrimStart());
        }
        var (word, after) = Split(rest);
        return (word, after);
    }
}

/// <summary>
/// Runs a script against the running game, at most one acting step a frame so each step sees the last one's effect.
/// Call <see cref="BeforeFrame"/> before the engine's frame and <see cref="AfterFrame"/> after it.
/// </summary>
public sealed class ScriptRunner(IReadOnlyList<ScriptStep> steps, Action<string> dump)
{
    /// <summary>How long an "until" step waits, in real time, before the run ends with exit code 3.</summary>
    public const double UntilLimitSeconds = 30;

    int next;
    double waitUntil = double.NaN;
    readonly Dictionary<Key, double> holds = new();

    public bool Finished => next >= steps.Count;
    public bool QuitRequested { get; private set; }

    /// <summary>A screenshot the current frame must save, or null.</summary>
    public string? ScreenshotThisFrame { get; private set; }
    string? dumpAfterFrame;

    public void BeforeFrame(GameRuntime runtime)
    {
        ScreenshotThisFrame = null;
        dumpAfterFrame = null;
        var now = runtime.Time.UnscaledTime;
        foreach (var (key, until) in holds.ToArray())
            if (now >= until) { runtime.Input.ForceKey(key, false); holds.Remove(key); }
        while (!Finished && !QuitRequested)
        {
            var step = steps[next];
            if (step.Kind == StepKind.Wait)
            {
                if (double.IsNaN(waitUntil)) waitUntil = now + step.Seconds;
                if (now < waitUntil) return;
                waitUntil = double.NaN;
                next++;
                continue;
            }
            if (step.Kind == StepKind.Until)
            {
                if (double.IsNaN(waitUntil)) waitUntil = now + step.Seconds;
                if (!Shows(runtime, step))
                {
                    if (now < waitUntil) return;
                    throw new ScriptException(step.Text.Length == 0
                        ? $"line {step.Line}: '{step.Target}' was not shown within {step.Seconds:0.#} s."
                        : $"line {step.Line}: '{step.Target}' did not show \"{step.Text}\" within {step.Seconds:0.#} s.", 3);
                }
                waitUntil = double.NaN;
                next++;
                continue;
            }
            next++;
            Do(step, runtime);
            return; // one acting step a frame
        }
    }

    public void AfterFrame()
    {
        if (dumpAfterFrame is { } file) dump(file);
        dumpAfterFrame = null;
    }

    void Do(ScriptStep step, GameRuntime runtime)
    {
        switch (step.Kind)
        {
            case StepKind.Click:
            {
                var go = Find(runtime, step);
                if (!Clickable(go, runtime, out var reason))
                    throw new ScriptException($"line {step.Line}: '{step.Target}' cannot be clicked: {reason}", 3);
                break;
            }
            case StepKind.Type:
            {
                var go = Find(runtime, step);
                var field = go.GetComponent<InputField>() ?? go.GetComponentInChildren<InputField>()
                    ?? throw new ScriptException($"line {step.Line}: '{step.Target}' has no input field to type into.", 3);
                if (!field.IsActiveAndEnabled || !field.Interactable)
                    throw new ScriptException($"line {step.Line}: the input field '{step.Target}' is hidden or not interactable.", 3);
                field.Focus();
                runtime.Input.Type(step.Text);
                break;
            }
            case StepKind.Key: runtime.Input.Tap(step.Key); break;
            case StepKind.Hold:
                // Held while the following steps run, let go after its seconds of real time.
                runtime.Input.ForceKey(step.Key, true);
                holds[step.Key] = runtime.Time.UnscaledTime + step.Seconds;
                break;
            case StepKind.Screenshot: ScreenshotThisFrame = step.Target; break;
            case StepKind.Dump: dumpAfterFrame = step.Target; break;
            case StepKind.Quit: QuitRequested = true; break;
        }
    }

    /// <summary>An "until" step's condition: the object is in the scene and shown, with the step's text when it names one.</summary>
    static bool Shows(GameRuntime runtime, ScriptStep step)
    {
        if (runtime.Find(step.Target) is not { IsDestroyed: false, ActiveInHierarchy: true } go) return false;
        if (step.Text.Length == 0) return true;
        var label = go.GetComponent<Label>() ?? go.GetComponentInChildren<Label>();
        return label?.Text == step.Text;
    }

    static GameObject Find(GameRuntime runtime, ScriptStep step) =>
        runtime.Find(step.Target) is { IsDestroyed: false } go
            ? go
            : throw new ScriptException($"line {step.Line}: no object named '{step.Target}' in scene '{runtime.ActiveScene.Name}'.", 3);

    /// <summary>Clicks the widget on the object, as the player's click would.</summary>
    static bool Clickable(GameObject go, GameRuntime runtime, out string reason)
    {
        if (!go.ActiveInHierarchy) { reason = "it is hidden"; return false; }
        if (runtime.UI.Click(go)) { reason = ""; return true; }
        reason = go.Components.Any(c => c is Button or Toggle or InputField or IPointerClickHandler)
            ? "it is not interactable" : "it has no button or other clickable widget";
        return false;
    }
}
