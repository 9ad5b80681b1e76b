using Kavir.Engine;
using Kavir.Engine.Physics;
using Kavir.Game.Core;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// Turns the player's stored upgrade levels into car mass: every level makes the player's car 25 units
/// lighter, and the opponent's car is made as light once any one level is above 2 (otherwise it weighs 800).
/// </summary>
public sealed class LUPMAR : Component
{
    /// <summary>Turbo upgrade level of the player's car, read at start.</summary>
    public int TL { get; private set; }
    /// <summary>Engine upgrade level of the player's car, read at start.</summary>
    public int EL { get; private set; }
    /// <summary>Nitro upgrade level of the player's car, read at start.</summary>
    public int NL { get; private set; }
    /// <summary>Weight upgrade level of the player's car, read at start.</summary>
    public int WL { get; private set; }
    /// <summary>The player's car list (scene).</summary>
    public CRLMAR? CRS { get; set; }
    /// <summary>The opponent's car list (scene).</summary>
    public ACLMAR? AR { get; set; }
    /// <summary>Key suffix of the turbo level, the one the upgrade panel stores under (scene).</summary>
    public string TS { get; set; } = "";
    /// <summary>Key suffix of the engine level (scene).</summary>
    public string ES { get; set; } = "";
    /// <summary>Key suffix of the nitro level (scene).</summary>
    public string NS { get; set; } = "";
    /// <summary>Key suffix of the weight level (scene).</summary>
    public string WS { get; set; } = "";
    /// <summary>The player car's key prefix (its <see cref="PRFSMAR.KYS"/>), taken at start.</summary>
    public string KS { get; private set; } = "";

    protected override void Start()
    {
        KS = CRS?.Car?.GetComponentInParent<PRFSMAR>()?.KYS ?? "";
        LDT();
        After(1f, ST);
    }

    /// <summary>Reads the four levels of the player's car.</summary>
    public void LDT()
    {
        var store = new ENMS(Services.Preferences);
        TL = store.GetInt(KS + TS);
        EL = store.GetInt(KS + ES);
        NL = store.GetInt(KS + NS);
        WL = store.GetInt(KS + WS);
    }

    /// <summary>The player car's mass for the given levels.</summary>
    public static float CAL(int TL, int EL, int NL, int WL) => RaceRules.PlayerMass(TL, EL, NL, WL);

    /// <summary>Sets both cars' masses.</summary>
    public void ST()
    {
        var levels = new UpgradeLevels(TL, EL, NL, WL);
        float m = RaceRules.PlayerMass(levels);
        if (AR?.Car?.GetComponent<Rigidbody>() is { } opponent) opponent.Mass = RaceRules.OpponentMass(levels);
        if (CRS?.Car?.GetComponent<Rigidbody>() is { } player) player.Mass = m;
    }
}
