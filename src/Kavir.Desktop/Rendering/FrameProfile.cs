namespace Kavir.Desktop.Rendering;

/// <summary>
/// Counts of one frame's drawing, for benchmarks: draw calls and triangles of the camera's and the sun's pass,
/// culled and merged meshes, shader and material switches, the contact shadows under moving objects and the UI's
/// widgets. The frame is not timed pass by pass: a software rasteriser overlaps the passes, so times taken by
/// waiting for the driver after each one do not add up to the frame.
/// </summary>
public sealed class FrameProfile
{
    public int DrawCalls, Triangles, ShadowDrawCalls, ShadowTriangles, Culled, Batched, MaterialSwitches, ShaderSwitches, UiDraws, ContactShadows;

    /// <summary>CPU time of gathering the frame's draw list (always measured).</summary>
    public double GatherMs;

    public void BeginFrame() =>
        DrawCalls = Triangles = ShadowDrawCalls = ShadowTriangles = Culled = Batched = MaterialSwitches = ShaderSwitches = UiDraws = ContactShadows = 0;
}
