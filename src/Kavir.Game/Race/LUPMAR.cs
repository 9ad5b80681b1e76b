using Kavir.Engine;
using Kavir.Engine.Physics;
using Kavir.Game.Core;
using Kavir.Game.Garage;

namespace Kavir.Game.Race;

/// <summary>
/// Turns the player's stored upgrade levels into car mass: every level makes the player's car 25 units
/// lighter, and the opponent's car is made as light once any one level is above 2 (otherwise it weighs 800).
/// </summary>
public sealed class LUPMAR : Component
{
    public int TL { get; private set; }
    public int EL { get; private set; }
    public int NL { get; private set; }
    public int WL { get; private set; }
    public CRLMAR? CRS { get; set; }
    public ACLMAR? AR { get; set; }
    public string TS { get; set; } = "";
    public string ES { get; set; } = "";
    public string NS { get; set; } = "";
    public string WS { get; set; } = "";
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
    public static float CAL(int TL, int EL, int NL, int WL) => (TL + EL + NL + WL) / -20f * 500f + 1000f;

    /// <summary>Sets both cars' masses.</summary>
    public void ST()
    {
        float m = CAL(TL, EL, NL, WL);
        bool anyAboveTwo = TL > 2 || EL > 2 || NL > 2 || WL > 2;
        if (AR?.Car?.GetComponent<Rigidbody>() is { } opponent) opponent.Mass = anyAboveTwo ? m : 800f;
        if (CRS?.Car?.GetComponent<Rigidbody>() is { } player) player.Mass = m;
    }
}
