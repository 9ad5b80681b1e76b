/*
 * Asks the lit shader for each feature mask in turn and gathers those that throw, so one run names
 * all the failing combinations instead of stopping at the first. The window is opened first
 * because shaders need its graphics context.
 */
using Kavir.Desktop.Rendering;
using Kavir.Desktop.Shell;
using Kavir.Desktop.Window;
using Kavir.Engine;
using Kavir.Engine.Services;

namespace Kavir.Desktop.Tests;

/// <summary>The lit shader's variants, each built by the driver of a real window.</summary>
[Collection("window")]
public sealed class LitShaderWindowTests(TestFonts fonts)
{
    [WindowFact]
    public void Every_combination_of_features_compiles_and_links()
    {
        var runtime = Headless.Runtime();
        var log = new MemoryLog();
        var toasts = new Toasts();
        using var front = TestWindow.Open(() => new WindowFrontEnd(runtime, fonts.Layout, toasts, new DesktopShell(log, toasts), log, new WindowSettings { VSync = false }, sound: false));
        using var shader = new LitShader();
        // The union of the flags is the highest mask: flags 1, 2 and 4 would give 7, and counting
        // from 0 to 7 meets each mix.
        var all = Enum.GetValues<ShaderFeatures>().Aggregate(0, (a, f) => a | (int)f);
        var failed = new List<ShaderFeatures>();
        for (var f = 0; f <= all; f++)
        {
            try { shader.Use((ShaderFeatures)f, out _); }
            catch (InvalidOperationException) { failed.Add((ShaderFeatures)f); }
        }
        shader.Release();
        Assert.Empty(failed);
    }
}
