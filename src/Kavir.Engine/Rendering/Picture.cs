/*
 * Stores colours as four bytes per pixel, row by row, converting to and from float channels on
 * access. Writes outside the picture are dropped, while reads outside it take the nearest edge
 * pixel. SetPixel and BlendPixel leave Version alone, so call MarkChanged after a batch of them;
 * Fill does so itself.
 */
namespace Kavir.Engine.Rendering;

/// <summary>An RGBA8 picture in memory (row 0 at the top). The window uploads it again when <see cref="Version"/> moves.</summary>
public sealed class Picture
{
    public Picture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height; Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) or blocky sampling.</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        // The cast turns -1 into 4294967295, so one comparison rejects both negative and too-large
        // coordinates.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        // With Width 10, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92.
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Paints a colour over a pixel with its alpha.</summary>
    public void BlendPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || c.A <= 0) return;
        var under = GetPixel(x, y);
        // Colours are weighted by alpha, then divided by the combined alpha: half-transparent
        // white over opaque black gives a = 1 and channels of 0.5.
        var a = c.A + under.A * (1 - c.A);
        if (a <= 0) return;
        SetPixel(x, y, new Color(
            (c.R * c.A + under.R * under.A * (1 - c.A)) / a,
            (c.G * c.A + under.G * under.A * (1 - c.A)) / a,
            (c.B * c.A + under.B * under.A * (1 - c.A)) / a, a));
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, c);
        MarkChanged();
    }

    public static Picture Solid(int width, int height, Color c, string name = "")
    {
        var p = new Picture(width, height, name);
        p.Fill(c);
        return p;
    }

    /// <summary>
    /// Clamping before the cast stops overbright values wrapping: 1.5 gives 382 or so, stored as
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
