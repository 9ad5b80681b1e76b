using Kavir.Engine;
using Kavir.Engine.Rendering;
using Raylib_cs;
using System.Numerics;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// The frame's 3D part with the render settings applied: shadows from the sun, the scene drawn at the render scale
/// (and twice the size per axis for anti-aliasing when the window itself is not multisampled), in half floats with
/// highlights rolled off when HDR is on, blended with the frames before when the post-processing volume asks for
/// motion blur. With none of that it draws straight to the window.
/// </summary>
public sealed class RenderPipeline(SceneRenderer scene, bool windowMultisampled) : IDisposable
{
    const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D history;
        uniform float hdr;
        uniform float blend;
        out vec4 finalColor;
        vec3 RollOff(vec3 c)
        {
            const float knee = 0.9;
            vec3 over = max(c - knee, 0.0);
            return min(c, vec3(knee)) + (1.0 - knee) * (1.0 - exp(-over / (1.0 - knee)));
        }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            c = hdr > 0.5 ? RollOff(max(c, 0.0)) : clamp(c, 0.0, 1.0);
            if (blend > 0.0) c = mix(c, texture(history, fragTexCoord).rgb, blend);
            finalColor = vec4(c, 1.0);
        }
        """;

    readonly Shader post = Raylib.LoadShaderFromMemory(null, PostFragment);
    ColorTarget? target;
    ColorTarget? historyA, historyB;
    bool historyValid;
    bool failed;

    /// <summary>
    /// Whether the frame is kept within what a software rasteriser can draw smoothly: no supersampling, no half-float
    /// target, no shadow map (shadows laid on the ground as pictures), finely divided meshes lit at their vertices, and
    /// a scene drawn at a lower render scale copied up by a blit. On by default when the driver is a
    /// software one (see <see cref="GraphicsDriver"/>); a graphics card gets the settings as they are.
    /// </summary>
    public bool SoftwareLimits { get; set; } = GraphicsDriver.IsSoftware(GraphicsDriver.Renderer());

    /// <summary>How the last frame was drawn, for tests and benchmarks.</summary>
    public string LastPath { get; private set; } = "direct";
    public int LastWidth { get; private set; }
    public int LastHeight { get; private set; }

    /// <summary>The size the 3D scene is drawn at for a window size and the settings.</summary>
    public static (int Width, int Height, bool Offscreen) SceneSize(RenderSettings s, bool motionBlur, bool windowMultisampled, int width, int height,
        bool softwareLimits = false)
    {
        var scale = Math.Clamp(float.IsFinite(s.RenderScale) ? s.RenderScale : 1f, 0.25f, 2f);
        var antiAlias = s.Msaa > 1;
        // Supersampling draws four times the pixels: too dear for a software rasteriser (the window's own
        // multisampling, when it was opened with it, still applies).
        if (antiAlias && !windowMultisampled && !softwareLimits) scale *= 2;
        var hdr = s.Hdr && !softwareLimits;
        var w = Math.Clamp((int)MathF.Round(width * scale), 1, 4096);
        var h = Math.Clamp((int)MathF.Round(height * scale), 1, 4096);
        var offscreen = w != width || h != height || hdr || motionBlur || (windowMultisampled && !antiAlias);
        return (w, h, offscreen);
    }

    /// <summary>
    /// Whether the motion blur the post-processing volume asks for is drawn: not at the lowest quality under a
    /// software rasteriser, where its pass over the scene and the target it needs cost more than the blur is worth.
    /// </summary>
    public static bool MotionBlurDrawn(RenderSettings s, bool asked, bool softwareLimits) => asked && !(softwareLimits && s.Quality <= 0);

    public void Draw(GameRuntime runtime, int width, int height)
    {
        var volume = runtime.FindObjectOfType<PostProcessVolume>();
        var blur = MotionBlurDrawn(runtime.Render, volume is { MotionBlur: true } && volume.MotionBlurIntensity > 0, SoftwareLimits);
        scene.Profile.BeginFrame();
        scene.RenderShadows(runtime, SoftwareLimits);
        scene.Profile.Mark("shadows");
        var hdr = runtime.Render.Hdr && !SoftwareLimits;
        var (w, h, offscreen) = SceneSize(runtime.Render, blur, windowMultisampled, width, height, SoftwareLimits);
        if (!offscreen || failed || !Ensure(ref target, w, h, hdr))
        {
            LastPath = "direct";
            (LastWidth, LastHeight) = (width, height);
            scene.ToneMap = true;
            scene.Draw(runtime, width, height);
            scene.Profile.Mark("scene");
            return;
        }
        LastPath = hdr ? "offscreen-hdr" : "offscreen";
        (LastWidth, LastHeight) = (w, h);
        Raylib.BeginTextureMode(target!.Target);
        // An HDR target has its highlights rolled off in the post pass; an 8-bit one as they are shaded.
        scene.ToneMap = !target.Hdr;
        scene.Draw(runtime, w, h);
        Raylib.EndTextureMode();
        scene.Profile.Mark("scene");

        var source = new Rectangle(0, 0, w, -h); // render targets come out upside down
        var screen = new Rectangle(0, 0, width, height);
        if (!hdr && !windowMultisampled)
        {
            // Nothing to roll off: the scene (blended with the frames before it for motion blur, at its own size) is
            // copied to the window by the driver's blit, which scales it up with a linear filter. At the same size
            // that is a copy; scaled up, a software rasteriser still writes every window pixel through its
            // rasteriser (about what a full-window textured quad costs), so a half-size scene saves only part of
            // what it draws less.
            var shown = target;
            if (blur && Ensure(ref historyA, w, h, false) && Ensure(ref historyB, w, h, false))
            {
                Raylib.BeginTextureMode(historyB!.Target);
                Raylib.BeginShaderMode(post);
                SetPost(false, historyValid ? Math.Clamp(volume!.MotionBlurIntensity, 0f, 1f) * 0.75f : 0f, historyA!.Target.Texture);
                Raylib.DrawTexturePro(target.Target.Texture, source, new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
                Raylib.EndShaderMode();
                Raylib.EndTextureMode();
                shown = historyB;
                (historyA, historyB) = (historyB, historyA);
                historyValid = true;
                LastPath += "+blur";
                scene.Profile.Mark("blur");
            }
            else historyValid = false;
            Blit(shown.Target.Id, w, h, width, height);
            LastPath += "+blit";
            scene.Profile.Mark("upscale");
            return;
        }
        if (blur && Ensure(ref historyA, width, height, false) && Ensure(ref historyB, width, height, false))
        {
            // Each frame is blended with the blurred frames before it, then becomes the history.
            Raylib.BeginTextureMode(historyB!.Target);
            Raylib.BeginShaderMode(post);
            SetPost(hdr, historyValid ? Math.Clamp(volume!.MotionBlurIntensity, 0f, 1f) * 0.75f : 0f, historyA!.Target.Texture);
            Raylib.DrawTexturePro(target.Target.Texture, source, screen, Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(historyB.Target.Texture, new Rectangle(0, 0, width, -height), screen, Vector2.Zero, 0, Raylib_cs.Color.White);
            (historyA, historyB) = (historyB, historyA);
            historyValid = true;
            LastPath += "+blur";
            return;
        }
        historyValid = false;
        Raylib.BeginShaderMode(post);
        SetPost(hdr, 0f, target.Target.Texture);
        Raylib.DrawTexturePro(target.Target.Texture, source, screen, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>Copies a framebuffer's colour into the window's, scaled to fill it with a linear filter.</summary>
    static void Blit(uint framebuffer, int w, int h, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, framebuffer);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        Gl.BlitFramebuffer(0, 0, w, h, 0, 0, width, height, Gl.ColorBufferBit, w == width && h == height ? Gl.Nearest : Gl.Linear);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    void SetPost(bool hdr, float blend, Texture2D history)
    {
        Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, "hdr"), hdr ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(post, Raylib.GetShaderLocation(post, "blend"), blend, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(post, Raylib.GetShaderLocation(post, "history"), history);
    }

    bool Ensure(ref ColorTarget? t, int w, int h, bool hdr)
    {
        if (t is not null && t.Width == w && t.Height == h && t.Hdr == hdr) return true;
        t?.Dispose();
        t = ColorTarget.TryCreate(w, h, hdr) ?? (hdr ? ColorTarget.TryCreate(w, h, false) : null);
        if (t is null) failed = true;
        if (ReferenceEquals(t, historyA) || ReferenceEquals(t, historyB)) historyValid = false;
        return t is not null;
    }

    public void Dispose()
    {
        target?.Dispose();
        historyA?.Dispose();
        historyB?.Dispose();
        Raylib.UnloadShader(post);
    }
}
