using Kavir.Engine;
using Kavir.Game.Garage;

namespace Kavir.Game.Race;

/// <summary>Rests the garage's orbit camera while any garage panel is open, so touches on a panel do not turn the view.</summary>
public sealed class DSCMMAR : Component
{
    /// <summary>The garage panels.</summary>
    public List<GameObject> PNLS = new();
    /// <summary>The camera carrying the orbit camera.</summary>
    public GameObject? CM;

    protected override void Start() => Every(0, 2, CGO);

    /// <summary>Orbit camera on when no panel is open, off otherwise.</summary>
    public void CGO()
    {
        var orbit = CM?.GetComponent<CAMMAR>();
        if (orbit is null) return;
        orbit.Enabled = !PNLS.Any(p => p != null && p.ActiveInHierarchy);
    }
}
