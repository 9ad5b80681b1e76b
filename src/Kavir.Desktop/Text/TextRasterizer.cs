using SkiaSharp;

namespace Kavir.Desktop.Text;

/// <summary>RGBA pixels (8 bits a channel, not premultiplied), rows from the top.</summary>
public sealed record TextBitmap(int Width, int Height, byte[] Pixels)
{
    public int Bytes => Pixels.Length;

    /// <summary>Alpha of the pixel at (x, y).</summary>
    public byte AlphaAt(int x, int y) => Pixels[(y * Width + x) * 4 + 3];
}

/// <summary>A colour with 8-bit channels.</summary>
public readonly record struct TextColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly TextColor White = new(255, 255, 255);
    public static readonly TextColor Black = new(0, 0, 0);
}

/// <summary>Draws laid-out text into a bitmap with Skia, glyph by glyph where HarfBuzz placed them.</summary>
public static class TextRasterizer
{
    /// <summary>Blank border around the glyphs, in pixels, so strokes that reach past the advance are not cut.</summary>
    public const int Padding = 2;

    /// <summary>Largest side of a text picture (GPUs take 8192 at least); longer text is cut off there.</summary>
    public const int MaxSide = 8192;

    /// <param name="outline">Drawn around the glyphs first when its alpha is above zero.</param>
    public static TextBitmap Render(TextBlock block, TextColor color, TextColor outline = default)
    {
        var needed = (int)MathF.Ceiling(block.Width) + Padding * 2;
        var width = Math.Clamp(needed, 1, MaxSide);
        // Cut text keeps its start: the left end of left-to-right lines, the right end of right-to-left ones.
        var overflow = needed - width;
        var height = Math.Clamp((int)MathF.Ceiling(block.Height) + Padding * 2, 1, MaxSide);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = new SKColor(color.R, color.G, color.B, color.A), IsAntialias = true };
            using var stroke = new SKPaint
            {
                Color = new SKColor(outline.R, outline.G, outline.B, outline.A), IsAntialias = true, Style = SKPaintStyle.Stroke,
                StrokeWidth = Math.Max(1.5f, block.LineHeight * 0.06f), StrokeJoin = SKStrokeJoin.Round,
            };
            var baseline = Padding + block.Ascent;
            foreach (var line in block.Lines)
            {
                var x = Padding + block.LineX(line) - (line.RightToLeft ? overflow : 0);
                foreach (var run in line.Runs)
                {
                    if (run.Glyphs.Length == 0) continue;
                    using var font = new SKFont(run.Face.Typeface, line.Size)
                    {
                        Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None, Embolden = block.Bold,
                    };
                    using var builder = new SKTextBlobBuilder();
                    var buffer = builder.AllocatePositionedRun(font, run.Glyphs.Length);
                    buffer.SetGlyphs(run.Glyphs);
                    buffer.SetPositions(run.Positions);
                    using var blob = builder.Build();
                    if (blob is null) continue;
                    if (outline.A > 0) canvas.DrawText(blob, x, baseline, stroke);
                    canvas.DrawText(blob, x, baseline, paint);
                }
                baseline += block.LineHeight;
            }
        }
        return new TextBitmap(width, height, bitmap.Bytes);
    }
}
