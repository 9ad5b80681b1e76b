using Kavir.Engine;

namespace Kavir.Desktop;

/// <summary>What a run loop talks to around each engine frame: the window, or nothing when headless.</summary>
public interface IFrontEnd : IDisposable
{
    /// <summary>True when the window was closed by the player or the window manager.</summary>
    bool CloseRequested { get; }

    /// <summary>Whether frames are drawn (false when headless).</summary>
    bool Draws { get; }

    /// <summary>Before the engine's frame: reads input into the runtime and keeps its screen size current.</summary>
    void BeginFrame(GameRuntime runtime);

    /// <summary>After the engine's frame: draws it and, when a path is given, saves it as a PNG.</summary>
    void EndFrame(GameRuntime runtime, string? screenshotPath = null);
}
