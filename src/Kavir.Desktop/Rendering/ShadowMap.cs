/*
 * Allocates off-screen render targets on the GPU and gives them an owner that frees them. Both
 * target classes have private constructors, so an instance comes only from TryCreate, which builds
 * the framebuffer, checks it and returns null if the check fails. Callers must therefore handle
 * null, and call Dispose when done, since there is no finalizer to release the GPU objects. Gl
 * declares direct OpenGL entry points; the shadow map uses one of them to set sampling parameters
 * on its depth texture.
 */
using Raylib_cs;

namespace Kavir.Desktop.Rendering;

/// <summary>A square depth-only render target the sun's view of the scene is drawn into.</summary>
public sealed class ShadowMap : IDisposable
{
    ShadowMap(int size, uint framebuffer, uint depth)
    {
        Size = size;
        Framebuffer = framebuffer;
        Depth = depth;
    }

    public int Size { get; }
    public uint Framebuffer { get; }
    /// <summary>
    /// Id of a depth texture, not a renderbuffer, so a later pass can bind it and sample it.
    /// </summary>
    public uint Depth { get; }

    /// <summary>As raylib's render texture, for BeginTextureMode (which sets the viewport from the texture's size).</summary>
    public RenderTexture2D Target => new()
    {
        Id = Framebuffer,
        Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        Depth = new Texture2D { Id = Depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
    };

    /// <summary>A shadow map, or null when the driver cannot make one (the game then draws without shadows).</summary>
    public static ShadowMap? TryCreate(int size)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        Rlgl.EnableFramebuffer(fbo);
        // The false asks for a texture instead of a renderbuffer, because the stored depths are
        // read back in shaders.
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        // Unbinds before the result is looked at, so later drawing goes to the default framebuffer
        // on success and failure alike.
        Rlgl.DisableFramebuffer();
        if (complete)
        {
            // Read through a comparison sampler with linear filtering: each lookup is the driver's own blend of
            // the four texels' tests, which smooths the shadow's edge.
            Rlgl.EnableTexture(depth);
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareMode, Gl.CompareRefToTexture);
            // A lookup passes when its reference depth is at most the stored one: with 0.50
            // stored, 0.40 gives 1 (lit) and 0.60 gives 0 (shadowed).
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareFunc, Gl.Lequal);
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Linear);
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Linear);
            // Lookups past the map's border reuse the edge texel; repeating would bring in shadows
            // from the opposite side.
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, Gl.ClampToEdge);
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, Gl.ClampToEdge);
            Rlgl.DisableTexture();
            return new ShadowMap(size, fbo, depth);
        }
        // No instance exists yet to own these ids, so they are released here.
        Rlgl.UnloadTexture(depth);
        Rlgl.UnloadFramebuffer(fbo);
        return null;
    }

    public void Dispose()
    {
        Rlgl.UnloadTexture(Depth);
        Rlgl.UnloadFramebuffer(Framebuffer);
    }
}

/// <summary>A colour render target, 8-bit or half-float (for HDR), with a depth buffer.</summary>
public sealed class ColorTarget : IDisposable
{
    ColorTarget(RenderTexture2D target, bool hdr)
    {
        Target = target;
        Hdr = hdr;
    }

    public RenderTexture2D Target { get; }
    public bool Hdr { get; }
    public int Width => Target.Texture.Width;
    public int Height => Target.Texture.Height;

    public static unsafe ColorTarget? TryCreate(int width, int height, bool hdr)
    {
        // The 8-bit case is left to raylib's own loader; the half-float one is assembled by hand
        // below, as that loader offers no choice of format.
        if (!hdr)
        {
            var rt = Raylib.LoadRenderTexture(width, height);
            if (!Raylib.IsRenderTextureValid(rt)) return null;
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            return new ColorTarget(rt, false);
        }
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        Rlgl.EnableFramebuffer(fbo);
        var format = PixelFormat.UncompressedR16G16B16A16;
        var color = Rlgl.LoadTexture(null, width, height, format, 1);
        // Depth is a renderbuffer here, usable for depth testing but not for sampling, unlike the
        // shadow map's; the attachment type below has to match.
        var depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // Packed into raylib's struct before the check, so that the failure path and Dispose can
        // both free everything through UnloadRenderTexture.
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = format },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return null;
        }
        // Bilinear filtering blends neighbouring texels when the target is drawn at another size.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return new ColorTarget(target, true);
    }

    public void Dispose() => Raylib.UnloadRenderTexture(Target);
}

/// <summary>The few OpenGL calls raylib does not wrap (its context is current on the window's thread).</summary>
static class Gl
{
    /// <summary>
    /// Values fixed by the OpenGL headers; they are passed to the driver as they are.
    /// </summary>
    public const int Texture2D = 0x0DE1, TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802,
        TextureWrapT = 0x2803, Linear = 0x2601, ClampToEdge = 0x812F, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D,
        CompareRefToTexture = 0x884E, Lequal = 0x0203;

    public const int ScissorTest = 0x0C11;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glScissor")]
    public static extern void Scissor(int x, int y, int width, int height);

    public const int PolygonOffsetFill = 0x8037, Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9,
        ColorBufferBit = 0x4000, Nearest = 0x2600;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    public static extern void Finish();

    /// <summary>
    /// Framebuffer as the target binds for both reading and drawing; ReadFramebuffer and
    /// DrawFramebuffer set one side each, which a blit between two framebuffers needs.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    public static extern void BindFramebuffer(int target, uint framebuffer);

    /// <summary>
    /// Copies from the read binding to the draw binding, so bind both first.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    public static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    /// <summary>
    /// Changes whichever texture is bound to the target at that moment, hence the EnableTexture
    /// call before its use above.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    public static extern void TexParameteri(int target, int name, int value);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glEnable")]
    public static extern void Enable(int capability);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glDisable")]
    public static extern void Disable(int capability);

    /// <summary>
    /// Takes effect only while PolygonOffsetFill is enabled. The shift is factor times the
    /// polygon's depth slope plus units times the smallest depth step, so a polygon facing the view
    /// squarely (slope 0) moves by units alone.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glPolygonOffset")]
    public static extern void PolygonOffset(float factor, float units);
}
