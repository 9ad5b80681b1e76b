using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>Small pieces the garage's panel builders share: a one-button notice and the pictures drawn in code.</summary>
public static class GaragePictures
{
    /// <summary>A hidden message panel with one button that closes it.</summary>
    public static GameObject Notice(Transform parent, string name, string text, string button)
    {
        var (panel, box) = Ui.Modal(parent, name, new Vector2(900, 420));
        Ui.Label(box.Transform, "Text", text, Ui.Top, new Vector2(0, 50), new Vector2(800, 200), Theme.Body,
            TextAlign.Center, Theme.Text, Ui.Top);
        Ui.Button(box.Transform, "OkButton", button, Ui.Bottom, new Vector2(0, -40), new Vector2(280, 90),
            () => panel.SetActive(false), Theme.Accent, pivot: Ui.Bottom, textColor: Theme.Panel);
        panel.SetActive(false);
        return panel;
    }

    private static Picture? arrowLeft, arrowRight, pump;

    /// <summary>A white triangle pointing left or right (tinted by the image).</summary>
    public static Picture Arrow(bool left)
    {
        ref var cached = ref left ? ref arrowLeft : ref arrowRight;
        if (cached != null) return cached;
        const int w = 40, h = 48;
        var p = new Picture(w, h, left ? "ArrowLeft" : "ArrowRight");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var u = left ? w - 2 - x : x - 1;             // distance from the arrow's flat side
                var half = (h / 2f - 1) * (1 - u / (w - 2f)); // the triangle narrows toward its point
                var inside = Math.Clamp(half - MathF.Abs(y + 0.5f - h / 2f) + 0.5f, 0, 1);
                if (x == 0 || x == w - 1) inside = 0;   // a clear border: smooth sampling must not bleed across edges
                p.SetPixel(x, y, Color.White.WithAlpha(inside));
            }
        p.MarkChanged();
        return cached = p;
    }

    public static Picture FuelPump() => pump ??= DrawPump();

    private static Picture DrawPump()
    {
        const int w = 100, h = 130;
        var p = new Picture(w, h, "FuelPump");
        var body = Color.FromHex("#E5484D");
        var dark = Color.FromHex("#1B2130");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                Color c = Color.Clear;
                if (x >= 12 && x < 66 && y >= 10 && y < 124) c = body;
                if (x >= 20 && x < 58 && y >= 20 && y < 54) c = dark;
                if (x >= 24 && x < 54 && y >= 24 && y < 34) c = Color.FromHex("#2FBF71");
                if (x >= 6 && x < 72 && y >= 118 && y < 128) c = dark;
                if (x >= 66 && x < 82 && y >= 40 && y < 46) c = dark;
                if (x >= 80 && x < 86 && y >= 40 && y < 100) c = dark;
                if (x >= 74 && x < 92 && y >= 98 && y < 106) c = dark;
                p.SetPixel(x, y, c);
            }
        p.MarkChanged();
        return p;
    }
}
