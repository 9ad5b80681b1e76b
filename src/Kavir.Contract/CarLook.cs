using System.Globalization;

namespace Kavir.Contract;

/// <summary>
/// How a raced car looked, carried with its run so that others racing it as a ghost see the car its owner drove:
/// "body;rim;exhaust;hood;ring;roof;spoiler;height". The colours are the customisation store's RRGGBBAA text, empty
/// for the car's factory colour; the parts are variant indices; the ride height is the garage's 0 to 10.
/// </summary>
public sealed record CarLook(string Body, string Rim, int Exhaust, int Hood, int Ring, int Roof, int Spoiler, float Height)
{
    /// <summary>The form field and reply line that carry it; no look text is longer.</summary>
    public const int MaxLength = 64;
    /// <summary>Variant indices are below this (no car offers as many of a kind).</summary>
    public const int MaxVariants = 16;
    public const float MinHeight = 0, MaxHeight = 10;

    /// <summary>The car as it leaves the factory: its own colours, the standard parts, the middle ride height.</summary>
    public static readonly CarLook Factory = new("", "", 0, 0, 0, 0, 0, 5);

    public string Format()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Join(';', Body, Rim, Exhaust.ToString(inv), Hood.ToString(inv), Ring.ToString(inv), Roof.ToString(inv),
            Spoiler.ToString(inv), Math.Round(Math.Clamp(Height, MinHeight, MaxHeight), 2).ToString("0.##", inv));
    }

    /// <summary>Reads <see cref="Format"/>'s text, refusing anything else: a wrong field count, a colour that is not
    /// eight hexadecimal digits, an index out of range, a height outside the garage's.</summary>
    public static bool TryParse(string? text, out CarLook look)
    {
        look = Factory;
        if (text is null || text.Length == 0 || text.Length > MaxLength) return false;
        var f = text.Split(';');
        if (f.Length != 8 || !IsColour(f[0]) || !IsColour(f[1])) return false;
        var idx = new int[5];
        for (int i = 0; i < 5; i++)
            if (f[2 + i].Length is 0 or > 2 || !int.TryParse(f[2 + i], NumberStyles.None, CultureInfo.InvariantCulture, out idx[i]) || idx[i] >= MaxVariants)
                return false;
        // Digits and a point only: the number parser would take "NaN" and "∞" too.
        if (f[7].Length is 0 or > 5 || !f[7].All(ch => ch is '.' or (>= '0' and <= '9'))
            || !float.TryParse(f[7], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float h) || !(h >= MinHeight && h <= MaxHeight))
            return false;
        look = new CarLook(f[0].ToUpperInvariant(), f[1].ToUpperInvariant(), idx[0], idx[1], idx[2], idx[3], idx[4], h);
        return true;
    }

    private static bool IsColour(string s) => s.Length == 0 || (s.Length == 8 && s.All(Uri.IsHexDigit));
}
