using Kavir.Engine;
using Kavir.Engine.Input;

namespace Kavir.Game.Shell;

/// <summary>The back key (Esc on the desktop): a press closes the topmost open panel that Esc closes; with none open,
/// each press shows, then hides, its panel, by its own idea of the state.</summary>
public sealed class BKMAR : Component
{
    /// <summary>The panel the back key toggles.</summary>
    public GameObject? PNL;
    /// <summary>Whether this component last showed the panel; false at creation.</summary>
    public bool IPA;

    /// <summary>Whether the game has the keyboard's focus; the window says so, a test may too.</summary>
    public Func<bool> HasFocus = () => true;

    protected override void Update()
    {
        if (!HasFocus() || !Input.GetKeyDown(Key.Escape)) return;
        if (!PanelCloser.CloseTopmost(Runtime)) TP();
    }

    /// <summary>Toggles the panel.</summary>
    public void TP()
    {
        if (PNL is null) return;
        IPA = !IPA;
        PNL.SetActive(IPA);
    }
}
