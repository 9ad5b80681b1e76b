using Kavir.Engine;

namespace Kavir.Game.Race;

/// <summary>Scene wiring: runs an action at the end of every frame (binds the motion blur to the nitro control).</summary>
public sealed class FrameAction : Component
{
    /// <summary>Run at the end of every frame (scene).</summary>
    public Action? Action { get; set; }

    protected override void LateUpdate() => Action?.Invoke();
}
