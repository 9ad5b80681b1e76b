using Kavir.Engine;
using Kavir.Game.Core;

namespace Kavir.Game.Garage;

/// <summary>Shows, when created, the car of a scene's car list whose index is stored under a key.</summary>
public abstract class StoredCarLoader : Component
{
    /// <summary>Index of the car shown.</summary>
    public int SINDX;
    /// <summary>The car objects of this scene, in catalogue order.</summary>
    public List<GameObject> CROS = new();
    /// <summary>The key holding the index to show.</summary>
    public string KYS = "";

    protected override void Awake()
    {
        SINDX = new ENMS(Services.Preferences).GetInt(KYS, 0);
        if (SINDX < 0 || SINDX >= CROS.Count)
        {
            Log.Warn($"{GetType().Name}: stored car index {SINDX} is outside the list of {CROS.Count}; showing car 0.");
            SINDX = 0;
        }
        if (CROS.Count > 0) CROS[SINDX].SetActive(true);
    }

    /// <summary>The car shown, or none when the list is empty.</summary>
    public GameObject? Car => SINDX >= 0 && SINDX < CROS.Count ? CROS[SINDX] : null;
}
