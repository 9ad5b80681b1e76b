namespace Kavir.Game.Account;

/// <summary>The game's start-up configuration as the server sends it: general settings and advert settings.</summary>
public sealed class RES
{
    /// <summary>Version, opponent chance and version-check switch.</summary>
    public APIO APIO = new();
    /// <summary>The rewarded-advert payment.</summary>
    public AYAD AYAD = new();

    /// <summary>Reads a configuration reply; null when the text is not a JSON object.</summary>
    public static RES? FromJson(string? text) => ConfigReply.Parse(text) is { } r
        ? new RES { APIO = new APIO { V = r.APIO.V, CNS = (float)r.APIO.CNS, DV = r.APIO.DV }, AYAD = new AYAD { RWD = r.AYAD.RWD } }
        : null;
}
