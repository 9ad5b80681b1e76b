using Kavir.Engine;
using Kavir.Game.Core;

namespace Kavir.Game.Race.StandIn;

/// <summary>
/// Stand-in for the garage's car loaders until they land: shows the car whose index is stored under
/// <see cref="KYS"/> and hides the others.
/// </summary>
public abstract class CarListBase : Component
{
    /// <summary>The index shown.</summary>
    public int SINDX { get; set; }
    /// <summary>The car objects of this scene, in catalogue order (scene).</summary>
    public List<GameObject> CROS { get; set; } = new();
    /// <summary>The key holding the index to show (scene).</summary>
    public string KYS { get; set; } = "";

    protected override void Awake()
    {
        SINDX = new ENMS(Services.Preferences).GetInt(KYS, 0);
        for (int i = 0; i < CROS.Count; i++) CROS[i]?.SetActive(i == SINDX);
    }

    /// <summary>The active car, or null when the stored index is outside the list.</summary>
    public GameObject? Active => SINDX >= 0 && SINDX < CROS.Count ? CROS[SINDX] : null;
}

/// <summary>The player's cars in a scene other than the garage.</summary>
public sealed class CRLMAR : CarListBase { }

/// <summary>The opponent's cars in the race scene.</summary>
public sealed class ACLMAR : CarListBase { }

/// <summary>A car's key prefix: the text under which its garage choices are stored.</summary>
public sealed class PRFSMAR : Component
{
    public string KYS { get; set; } = "";
}
