using Kavir.Engine;
using Kavir.Engine.Input;

namespace Kavir.Game.Shell;

/// <summary>Closes the panel it sits on with Esc, as its close button does. One press closes one panel, the
/// topmost open one; where the scene has a back key (<see cref="BKMAR"/>) that key decides, so a press that closes a
/// panel does not also open the pause panel.</summary>
public sealed class PanelCloser : Component
{
    /// <summary>What Esc does: the panel's close action.</summary>
    public Action? Close;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || Runtime.FindObjectOfType<BKMAR>() is not null) return;
        if (Topmost(Runtime) == this) Close?.Invoke();
    }

    /// <summary>The open panel drawn last (on top of the others), if any.</summary>
    public static PanelCloser? Topmost(GameRuntime runtime) => runtime.FindObjectsOfType<PanelCloser>().LastOrDefault();

    /// <summary>Closes the topmost open panel; false when none is open.</summary>
    public static bool CloseTopmost(GameRuntime runtime)
    {
        if (Topmost(runtime) is not { } top) return false;
        top.Close?.Invoke();
        return true;
    }
}
