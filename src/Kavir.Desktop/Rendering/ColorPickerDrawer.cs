using System.Numerics;
using Kavir.Engine.UI;
using Raylib_cs;
using EColor = Kavir.Engine.Color;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// Draws a colour picker: the saturation–value square as a white-to-hue gradient under a clear-to-black one, the
/// hue strip as six gradients round the colour wheel, and a ring on each marker (dark inside a light one, so it
/// shows on any colour). A picker that has the keyboard gets a thin frame.
/// </summary>
public static class ColorPickerDrawer
{
    static readonly EColor[] Wheel =
    {
        new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 1, 1), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0),
    };

    public static void Draw(ColorPicker picker, float scale, float alpha)
    {
        var sq = Pixels(picker.SquareRect, scale);
        var strip = Pixels(picker.StripRect, scale);
        if (sq.Width <= 0 || sq.Height <= 0) return;
        var white = Convert.Color(EColor.White, alpha);
        var hue = Convert.Color(picker.HueColor, alpha);
        Raylib.DrawRectangleGradientH((int)sq.X, (int)sq.Y, (int)sq.Width, (int)sq.Height, white, hue);
        Raylib.DrawRectangleGradientV((int)sq.X, (int)sq.Y, (int)sq.Width, (int)sq.Height,
            Convert.Color(EColor.Black with { A = 0 }, alpha), Convert.Color(EColor.Black, alpha));

        var band = strip.Height / (Wheel.Length - 1);
        for (var i = 0; i < Wheel.Length - 1; i++)
        {
            var y0 = (int)MathF.Round(strip.Y + band * i);
            var y1 = (int)MathF.Round(strip.Y + band * (i + 1));
            Raylib.DrawRectangleGradientV((int)strip.X, y0, (int)strip.Width, y1 - y0, Convert.Color(Wheel[i], alpha), Convert.Color(Wheel[i + 1], alpha));
        }

        var ring = Convert.Color(picker.MarkerColor, alpha);
        var dark = Convert.Color(new EColor(0, 0, 0, 0.8f), alpha);
        var m = picker.SquareMarker * scale;
        var r = MathF.Max(6, 14 * scale);
        Raylib.DrawCircleLinesV(m, r + 1.5f, dark);
        Raylib.DrawRing(m, r - 2 * scale - 1, r, 0, 360, 24, ring);
        Raylib.DrawCircleLinesV(m, r - 2 * scale - 2, dark);

        var s = picker.StripMarker * scale;
        var bar = new Rectangle(strip.X - 4 * scale, s.Y - 5 * scale, strip.Width + 8 * scale, 10 * scale);
        Raylib.DrawRectangleLinesEx(bar with { X = bar.X - 1, Y = bar.Y - 1, Width = bar.Width + 2, Height = bar.Height + 2 }, 1, dark);
        Raylib.DrawRectangleLinesEx(bar, MathF.Max(2, 3 * scale), ring);

        if (picker.HasKeyboard)
        {
            var all = Pixels(picker.Rect.CanvasRect, scale);
            Raylib.DrawRectangleLinesEx(new Rectangle(all.X - 6 * scale, all.Y - 6 * scale, all.Width + 12 * scale, all.Height + 12 * scale),
                MathF.Max(1, 2 * scale), Convert.Color(new EColor(1, 1, 1, 0.35f), alpha));
        }
    }

    static Rectangle Pixels(Rect r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
}
