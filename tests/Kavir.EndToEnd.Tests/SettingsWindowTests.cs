/*
 * Follows a settings choice through two launcher runs that share one data folder. The first run
 * makes the choice and dumps the window, prefs.json is then read to see what was stored, and the
 * second run must show the same state. The order matters, since the second run has only the folder
 * to learn the choice from.
 */
using System.Text.Json;

namespace Kavir.EndToEnd.Tests;

[Collection("window")]
public sealed class SettingsWindowTests : IDisposable
{
    readonly TempDir dir = new();
    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so these objects need unique names
    /// in the dump.
    /// </summary>
    static JsonElement Obj(string dumpFile, string name) =>
        JsonDocument.Parse(File.ReadAllText(dumpFile)).RootElement.EnumerateArray().Single(o => o.GetProperty("name").GetString() == name);

    [WindowFact]
    public void SettingsChosenInTheWindowAreAppliedAfterARestart()
    {
        var changed = dir.File("changed.json");
        var first = Launch.Run(["--data-dir", dir.Path, "--test", nameof(StepTests.SettingsChoice), "--dump-ui", changed]);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Errors}");
        Assert.False(Obj(changed, "ShadowsToggle").GetProperty("on").GetBoolean());
        Assert.True(Obj(changed, "SettingsPanel").GetProperty("shown").GetBoolean());

        var prefs = JsonDocument.Parse(File.ReadAllText(dir.File("prefs.json"))).RootElement;
        Assert.Equal(0, prefs.GetProperty("GraphicsQuality").GetProperty("int").GetInt32());
        Assert.Equal(0, prefs.GetProperty("Shadows").GetProperty("int").GetInt32());

        // The next start reads them back: the toggle shows off and the low button wears the selected tint.
        var restarted = dir.File("restarted.json");
        // No step test is given, so nothing in this run sets the options again.
        var second = Launch.Run(["--data-dir", dir.Path, "--frames", "30", "--dump-ui", restarted]);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}\n{second.Errors}");
        Assert.False(Obj(restarted, "ShadowsToggle").GetProperty("on").GetBoolean());
        var selected = Obj(restarted, "Quality0").GetProperty("color").GetString();
        Assert.Equal(Obj(changed, "Quality0").GetProperty("color").GetString(), selected);
        // A differing Quality2 proves that the colour marks the choice and is not shared by the
        // buttons.
        Assert.NotEqual(selected, Obj(restarted, "Quality2").GetProperty("color").GetString());
    }
}
