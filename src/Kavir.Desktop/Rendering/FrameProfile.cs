using System.Diagnostics;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// Counts and times of one frame's drawing, for benchmarks: draw calls, triangles, shader and texture switches,
/// and the time of each pass. Timing is off unless <see cref="Sync"/> is set (a call that waits for the graphics
/// driver to finish its work, so a pass's time includes its rasterising).
/// </summary>
public sealed class FrameProfile
{
    /// <summary>Waits for the GPU; null leaves timing off (the normal game).</summary>
    public Action? Sync { get; set; }

    public int DrawCalls, Triangles, ShadowDrawCalls, ShadowTriangles, Culled, Batched, MaterialSwitches, ShaderSwitches, UiDraws;
    public double ShadowMs, SceneMs, PostMs, UiMs;

    /// <summary>CPU time of gathering the frame's draw list (always measured).</summary>
    public double GatherMs;

    long mark;

    public void BeginFrame()
    {
        DrawCalls = Triangles = ShadowDrawCalls = ShadowTriangles = Culled = Batched = MaterialSwitches = ShaderSwitches = UiDraws = 0;
        ShadowMs = SceneMs = PostMs = UiMs = 0;
        Start();
    }

    /// <summary>Starts timing a pass (waits for the work before it first).</summary>
    public void Start()
    {
        if (Sync is null) return;
        Sync();
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Milliseconds since <see cref="Start"/>, after the pass's work is done; 0 when timing is off.</summary>
    public double Stop()
    {
        if (Sync is null) return 0;
        Sync();
        return Stopwatch.GetElapsedTime(mark).TotalMilliseconds;
    }
}
