using System.Globalization;
using Kavir.Desktop.Input;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Testing;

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
/// Runs a script (or a scene test's steps) against the running game through the step runner: at most one acting
/// step a frame so each step sees the last one's effect. Call <see cref="BeforeFrame"/> before the engine's frame
/// and <see cref="AfterFrame"/> after it. A step that fails ends the run with a <see cref="ScriptException"/> (code 3).
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>How long an "until" step waits, in real time, before the run ends with exit code 3.</summary>
    public const double UntilLimitSeconds = SceneSteps.DefaultLimit;

    readonly StepRunner runner;
    readonly Action<string> dump;
    readonly bool quitWhenDone;
    GameRuntime? runtime;

    public ScriptRunner(IReadOnlyList<ScriptStep> steps, Action<string> dump)
    {
        this.dump = dump;
        runner = new StepRunner(steps.Select(ToStep).ToArray());
    }

    /// <summary>Runs a scene test's steps and quits once the last one is done.</summary>
    public ScriptRunner(IReadOnlyList<SceneStep> steps, Action<string> dump)
    {
        this.dump = dump;
        runner = new StepRunner(steps);
        quitWhenDone = true;
    }

    public bool Finished => runner.Finished;
    public bool QuitRequested { get; private set; }

    /// <summary>A screenshot the current frame must save, or null.</summary>
    public string? ScreenshotThisFrame => runner.ScreenshotThisFrame;
    string? dumpAfterFrame;

    public void BeforeFrame(GameRuntime runtime)
    {
        this.runtime = runtime;
        dumpAfterFrame = null;
        if (QuitRequested) return;
        try { runner.BeforeFrame(runtime); }
        catch (StepFailedException e) { throw new ScriptException(e.Message, 3); }
        if (quitWhenDone && runner.Finished) QuitRequested = true;
    }

    public void AfterFrame()
    {
        if (dumpAfterFrame is { } file) dump(file);
        dumpAfterFrame = null;
    }

    GameRuntime Runtime => runtime ?? throw new InvalidOperationException("a step ran before the first frame");

    SceneStep ToStep(ScriptStep step)
    {
        var line = $"line {step.Line}";
        SceneStep Do(Action act) => new(SceneStepKind.Do, line) { Act = act };
        return step.Kind switch
        {
            StepKind.Wait => new SceneStep(SceneStepKind.Wait, line) { Seconds = step.Seconds },
            StepKind.Until => new SceneStep(SceneStepKind.Until, line)
            {
                Condition = () => SceneActions.Shows(Runtime, step.Target, step.Text),
                Seconds = step.Seconds,
                Failure = step.Text.Length == 0
                    ? $"{line}: '{step.Target}' was not shown within {step.Seconds:0.#} s."
                    : $"{line}: '{step.Target}' did not show \"{step.Text}\" within {step.Seconds:0.#} s.",
            },
            StepKind.Click => Do(() => SceneActions.Click(Runtime, step.Target)),
            StepKind.Type => Do(() => SceneActions.Type(Runtime, step.Target, step.Text)),
            StepKind.Key => Do(() => Runtime.Input.Tap(step.Key)),
            // Held while the following steps run, let go after its seconds of real time.
            StepKind.Hold => new SceneStep(SceneStepKind.Hold, line) { Key = step.Key, Seconds = step.Seconds },
            StepKind.Screenshot => new SceneStep(SceneStepKind.Do, line) { Screenshot = step.Target },
            StepKind.Dump => Do(() => dumpAfterFrame = step.Target),
            _ => Do(() => QuitRequested = true),
        };
    }
}
