using Raylib_cs;

namespace Kavir.Desktop.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Kavir";
    public bool VSync { get; init; } = true;
    /// <summary>4× multisampling of the window itself (set at opening; the 3D scene can also be supersampled later).</summary>
    public bool Multisample { get; init; }
    public bool Resizable { get; init; } = true;
}

/// <summary>The game's one window: opened resizable with vsync, F11 switches full screen.</summary>
public sealed class GameWindow : IDisposable
{
    bool open;

    GameWindow() { }

    /// <summary>Opens the window; check <see cref="Display.Available"/> first (raylib crashes without a display).</summary>
    public static GameWindow Open(WindowSettings settings)
    {
        if (!Display.Available()) throw new InvalidOperationException(Display.MissingMessage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        if (settings.Multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context?).");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back/close), not to raylib
        Raylib.SetWindowMinSize(320, 180);
        return new GameWindow { open = true };
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>The close button (or the window manager) asked to close.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Call once a frame: F11 toggles full screen at the monitor's size and back.</summary>
    public void HandleFullScreenKey()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F11)) return;
        Raylib.ToggleBorderlessWindowed();
    }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.CloseWindow();
    }
}
