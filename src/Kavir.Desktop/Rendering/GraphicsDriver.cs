using System.Runtime.InteropServices;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// What draws the frames: the OpenGL renderer's name, and whether it is a software rasteriser (Mesa's llvmpipe or
/// softpipe, SwiftShader), which has a few CPU cores where a graphics card has thousands.
/// </summary>
public static partial class GraphicsDriver
{
    const int GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(int name);

    /// <summary>The renderer's name as the driver gives it, or "" when it cannot be asked (no current context).</summary>
    public static string Renderer()
    {
        try
        {
            var p = GlGetString(GlRenderer);
            return p == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(p) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Whether a renderer name is a software rasteriser's.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
}
