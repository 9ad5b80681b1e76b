namespace Kavir.Game.Account;

/// <summary>General settings of the start-up configuration: current version, opponent chance, version-check switch.</summary>
public sealed class APIO
{
    /// <summary>The current version of the game.</summary>
    public string V = "";
    /// <summary>Chance (0 to 1) that an opponent search finds an opponent.</summary>
    public float CNS;
    /// <summary>When true the version check is skipped.</summary>
    public bool DV;
}
