using Kavir.Engine;
using Kavir.Engine.Input;

namespace Kavir.Game.Social;

/// <summary>Closes the panel it sits on with Esc, as its close button does.</summary>
public sealed class PanelCloser : Component
{
    /// <summary>What Esc does: the panel's close action.</summary>
    public Action? Close;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Close?.Invoke();
    }
}
