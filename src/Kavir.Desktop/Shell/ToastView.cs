/*
 * Draws the toast that Toasts holds and times, fading it by tint alone so the texture cached in
 * TextTextures is reused from frame to frame.
 */
using System.Numerics;
using Kavir.Desktop.Rendering;
using Kavir.Desktop.Text;
using Raylib_cs;

namespace Kavir.Desktop.Shell;

/// <summary>Draws the current toast: a dark rounded box near the bottom of the window with the message in white.</summary>
public sealed class ToastView(Toasts toasts, TextTextures text)
{
    public void Draw(int width, int height)
    {
        if (toasts.Current is not { } message || toasts.Opacity <= 0) return;
        var scale = MathF.Min(width / 1280f, height / 720f);
        // At 1280x720 this gives 24; at 640x360 the scaled 12 is raised to 14.
        var size = MathF.Round(MathF.Max(14f, 24f * scale));
        var t = text.Get(message, new TextStyle(size, MaxWidth: width * 0.8f, Align: Text.TextAlign.Center), TextColor.White);
        var pad = new Vector2(size * 1.0f, size * 0.5f);
        // The text's bottom edge rests at 90% of the window height and the box reaches pad.Y
        // lower: 648 + 12 = 660 at 720.
        var box = new Rectangle((width - t.Width) / 2f - pad.X, height - height * 0.1f - t.Height - pad.Y,
            t.Width + pad.X * 2, t.Height + pad.Y * 2);
        var a = toasts.Opacity;
        Raylib.DrawRectangleRounded(box, 0.5f, 12, new Color((byte)30, (byte)30, (byte)34, (byte)(215 * a)));
        Raylib.DrawTextureV(t.Texture, new Vector2(MathF.Round(box.X + pad.X), MathF.Round(box.Y + pad.Y)),
            new Color((byte)255, (byte)255, (byte)255, (byte)(255 * a)));
    }
}
