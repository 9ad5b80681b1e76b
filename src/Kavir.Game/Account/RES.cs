using Kavir.Game.Core;

namespace Kavir.Game.Account;

/// <summary>The game's start-up configuration as the server sends it: general settings and advert settings.</summary>
public sealed class RES
{
    /// <summary>Version, opponent chance and version-check switch.</summary>
    public APIO APIO = new();
    /// <summary>The rewarded-advert payment.</summary>
    public AYAD AYAD = new();

    /// <summary>Reads a configuration reply; null when the text is not a JSON object.</summary>
    public static RES? FromJson(string? text)
    {
        if (!FlatJson.TryParse(text, out var root)) return null;
        return new RES { APIO = APIO.From(root.GetObject("APIO")), AYAD = AYAD.From(root.GetObject("AYAD")) };
    }
}
