namespace Kavir.Desktop.Rendering;

/// <summary>
/// Counts of one frame's drawing, for benchmarks: draw calls and triangles of the camera's and the sun's pass,
/// culled and merged meshes, shader and material switches, the contact shadows under moving objects and the UI's
/// widgets. With <see cref="TimePasses"/> on (a diagnostic: it stops the driver from overlapping the passes, so the
/// frame runs slower than it would) the driver is waited for after each pass and the wait is put down to that pass.
/// </summary>
public sealed class FrameProfile
{
    public int DrawCalls, Triangles, ShadowDrawCalls, ShadowTriangles, Culled, Batched, MaterialSwitches, ShaderSwitches, UiDraws, ContactShadows;

    /// <summary>CPU time of gathering the frame's draw list (always measured).</summary>
    public double GatherMs;

    /// <summary>Waits for the driver at each pass's end and times the passes (see <see cref="PassMs"/>).</summary>
    public bool TimePasses;

    /// <summary>Milliseconds spent on each pass (its draw calls and the driver's work on them), summed over frames.</summary>
    public Dictionary<string, double> PassMs { get; } = [];

    /// <summary>The part of <see cref="PassMs"/> before the wait for the driver: issuing the pass's draw calls.</summary>
    public Dictionary<string, double> PassCpuMs { get; } = [];

    long lastMark;

    /// <summary>Ends a pass: with <see cref="TimePasses"/> on, flushes raylib's batch, waits for the driver and adds
    /// the time since the last mark to the pass.</summary>
    public void Mark(string pass)
    {
        if (!TimePasses) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var issued = System.Diagnostics.Stopwatch.GetTimestamp();
        Gl.Finish();
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (lastMark != 0)
        {
            PassMs[pass] = PassMs.GetValueOrDefault(pass) + System.Diagnostics.Stopwatch.GetElapsedTime(lastMark, now).TotalMilliseconds;
            PassCpuMs[pass] = PassCpuMs.GetValueOrDefault(pass) + System.Diagnostics.Stopwatch.GetElapsedTime(lastMark, issued).TotalMilliseconds;
        }
        lastMark = now;
    }

    public void BeginFrame() =>
        DrawCalls = Triangles = ShadowDrawCalls = ShadowTriangles = Culled = Batched = MaterialSwitches = ShaderSwitches = UiDraws = ContactShadows = 0;
}
