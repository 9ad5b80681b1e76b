using System.Globalization;
using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>Colours as the store keeps them: eight uppercase hexadecimal digits RRGGBBAA, without "#".</summary>
public static class ColorText
{
    /// <summary>Each channel times 255, rounded to the nearest integer (halves to even), kept within 0 to 255.</summary>
    public static string Format(Color c)
    {
        static string B(float v) => ((int)Math.Clamp(Math.Round((double)v * 255, MidpointRounding.ToEven), 0, 255)).ToString("X2", CultureInfo.InvariantCulture);
        return B(c.R) + B(c.G) + B(c.B) + B(c.A);
    }

    /// <summary>Reads a stored text back as "#" + text, an HTML colour.</summary>
    public static bool TryParse(string? text, out Color color) => Color.TryParseHex("#" + (text ?? ""), out color) && !string.IsNullOrEmpty(text);
}
