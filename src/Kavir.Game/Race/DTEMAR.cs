using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Garage;

namespace Kavir.Game.Race;

/// <summary>Two progress bars, one per car, that fill as each car closes in on the finish point and freeze once there is a winner.</summary>
public sealed class DTEMAR : Component
{
    /// <summary>The player's car, taken at start.</summary>
    public Transform? P1 { get; private set; }
    /// <summary>The opponent's car, taken at start.</summary>
    public Transform? P2 { get; private set; }
    /// <summary>The finish point (scene).</summary>
    public Transform? DN { get; set; }
    /// <summary>The player's progress bar (scene).</summary>
    public Image? FLP1 { get; set; }
    /// <summary>The opponent's progress bar (scene).</summary>
    public Image? FLP2 { get; set; }
    /// <summary>The player car's distance to the finish point 2 s after start, the bar's empty mark (0 until then).</summary>
    public float MXDEP1 { get; private set; }
    /// <summary>The opponent car's distance to the finish point 2 s after start, the bar's empty mark (0 until then).</summary>
    public float MXDEP2 { get; private set; }
    /// <summary>The player car's distance to the finish point at the last update.</summary>
    public float CD1 { get; private set; }
    /// <summary>The opponent car's distance to the finish point at the last update.</summary>
    public float CD2 { get; private set; }
    /// <summary>The player's car list (scene).</summary>
    public CRLMAR? CRP { get; set; }
    /// <summary>The opponent's car list (scene).</summary>
    public ACLMAR? CRA { get; set; }
    /// <summary>The race controller; both bars freeze once it has a winner (scene).</summary>
    public STRCMAR? RCE { get; set; }

    protected override void Start()
    {
        P1 = CRP?.Car?.Transform;
        P2 = CRA?.Car?.Transform;
        UP();
        Every(0.1f, 0.1f, UP);
        After(2f, LD);
    }

    public void LD()
    {
        if (P1 == null || P2 == null || DN == null) return;
        MXDEP1 = Vector3.Distance(P1.Position, DN.Position);
        MXDEP2 = Vector3.Distance(P2.Position, DN.Position);
    }

    public void UP()
    {
        if (RCE != null && (RCE.P1 || RCE.P2)) return;
        if (P1 == null || P2 == null || DN == null) return;
        CD1 = Vector3.Distance(P1.Position, DN.Position);
        if (CD1 <= 0.01f) return;
        if (FLP1 != null) FLP1.FillAmount = Math.Clamp(1 - CD1 / MXDEP1, 0f, 1f);
        CD2 = Vector3.Distance(P2.Position, DN.Position);
        if (CD2 <= 0.01f) return;
        if (FLP2 != null) FLP2.FillAmount = Math.Clamp(1 - CD2 / MXDEP2, 0f, 1f);
    }
}
