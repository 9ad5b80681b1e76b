using Kavir.Desktop.Audio;
using Kavir.Desktop.Input;
using Kavir.Desktop.Rendering;
using Kavir.Desktop.Shell;
using Kavir.Desktop.Text;
using Kavir.Desktop.Window;
using Kavir.Engine;
using Kavir.Engine.Services;
using Raylib_cs;

namespace Kavir.Desktop;

/// <summary>
/// The game's window: reads input into the engine before its frame, then draws the 3D scene, the canvases and
/// the toast, and plays the sound sources. Open it only where <see cref="Display.Available"/> says so.
/// </summary>
public sealed class WindowFrontEnd : IFrontEnd
{
    readonly GameWindow window;
    readonly InputFeeder input = new();
    readonly GpuResources gpu = new();
    readonly TextTextures text;
    readonly SceneRenderer scene;
    readonly RenderPipeline pipeline;
    readonly CanvasRenderer canvas;
    readonly ToastView toastView;
    readonly Toasts toasts;
    readonly DesktopShell shell;
    readonly AudioDevice audio;
    readonly RaylibAudioOutput audioOutput;
    readonly bool windowMultisampled;

    public TextTextures Text => text;
    /// <summary>The GPU copies of meshes and pictures (benchmarks read their counts).</summary>
    public GpuResources Gpu => gpu;
    public SceneRenderer Scene => scene;
    public RenderPipeline Pipeline => pipeline;
    public CanvasRenderer Canvas => canvas;
    public bool CloseRequested => window.CloseRequested;

    /// <summary>Called once, after the first frame that drew the 3D scene (start-up time is measured to it).</summary>
    public Action? FirstSceneFrame { get; set; }

    /// <summary>False leaves out the canvases and the toast (benchmark pictures of the 3D scene alone).</summary>
    public bool DrawUi { get; set; } = true;
    public bool Draws => true;

    /// <param name="layout">The text layout (shared with the UI's measuring service).</param>
    /// <param name="sound">False keeps the sound device closed.</param>
    public WindowFrontEnd(GameRuntime runtime, TextLayout layout, Toasts toasts, DesktopShell shell, ILog log,
        WindowSettings? settings = null, bool sound = true)
    {
        settings ??= new WindowSettings();
        window = GameWindow.Open(settings);
        this.toasts = toasts;
        this.shell = shell;
        shell.WindowOpen = true;
        text = new TextTextures(layout);
        scene = new SceneRenderer(gpu, text);
        pipeline = new RenderPipeline(scene, settings.Multisample);
        windowMultisampled = settings.Multisample;
        canvas = new CanvasRenderer(gpu, text);
        toastView = new ToastView(toasts, text);
        audio = new AudioDevice(log, sound);
        audioOutput = new RaylibAudioOutput(audio, log);
        runtime.Services.AudioOutput = audioOutput;
    }

    public void BeginFrame(GameRuntime runtime)
    {
        window.HandleFullScreenKey();
        runtime.ScreenWidth = Math.Max(1, window.Width);
        runtime.ScreenHeight = Math.Max(1, window.Height);
        runtime.Render.SoftwareLimits = pipeline.SoftwareLimits;
        runtime.Render.WindowMultisampled = windowMultisampled;
        input.Feed(runtime.Input);
    }

    public void EndFrame(GameRuntime runtime, string? screenshotPath = null)
    {
        var dt = runtime.Time.UnscaledDeltaTime;
        toasts.Update(dt);
        scene.Profile.Mark("engine");
        Raylib.BeginDrawing();
        pipeline.Draw(runtime, window.Width, window.Height);
        if (DrawUi)
        {
            canvas.Draw(runtime, dt);
            toastView.Draw(window.Width, window.Height);
            scene.Profile.Mark("ui");
        }
        if (screenshotPath is not null) Screenshot.Save(screenshotPath);
        Raylib.EndDrawing();
        scene.Profile.Mark("present");
        gpu.EndFrame();
        if (FirstSceneFrame is { } first && scene.DrawnMeshes > 0)
        {
            FirstSceneFrame = null;
            first();
        }
        UpdateCursor(runtime);
    }

    MouseCursor cursor = MouseCursor.Default;

    /// <summary>A hand over buttons and a text bar over input fields, as the player expects of a desktop window.</summary>
    void UpdateCursor(GameRuntime runtime)
    {
        var want = MouseCursor.Default;
        if (runtime.UI.PointerOverUI && runtime.UI.HitTest(runtime.Input.MousePosition) is { } hit)
        {
            for (var t = hit.Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Engine.UI.Button>() is { IsActiveAndEnabled: true, Interactable: true }) { want = MouseCursor.PointingHand; break; }
                if (t.GameObject.GetComponent<Engine.UI.InputField>() is { IsActiveAndEnabled: true, Interactable: true }) { want = MouseCursor.IBeam; break; }
            }
        }
        if (want == cursor) return;
        cursor = want;
        Raylib.SetMouseCursor(want);
    }

    public void Dispose()
    {
        shell.WindowOpen = false;
        audioOutput.Dispose();
        audio.Dispose();
        input.Dispose();
        text.Dispose();
        pipeline.Dispose();
        scene.Dispose();
        gpu.Dispose();
        window.Dispose();
    }
}
