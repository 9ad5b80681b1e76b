using Kavir.Desktop.Text;
using Raylib_cs;

namespace Kavir.Desktop.Rendering;

/// <summary>A text drawn into a texture, with its size in pixels and where its first baseline sits.</summary>
public readonly record struct TextTexture(Texture2D Texture, int Width, int Height, float Baseline, float LineHeight);

/// <summary>Shaped texts as GPU textures, built once and kept in an LRU cache keyed by text, font, size and colour.</summary>
public sealed class TextTextures : IDisposable
{
    public TextLayout Layout { get; }
    public TextImageCache<TextTexture> Cache { get; }
    public string FontId => Layout.Shaper.Fonts.Id;

    public TextTextures(TextLayout layout, int maxEntries = 768, long maxBytes = 96L * 1024 * 1024)
    {
        Layout = layout;
        Cache = new TextImageCache<TextTexture>(Build, t => Raylib.UnloadTexture(t.Texture), maxEntries, maxBytes);
    }

    (TextTexture, long) Build(TextKey key)
    {
        var block = Layout.Build(key.Text, key.Style);
        var bitmap = TextRasterizer.Render(block, key.Color, key.Outline);
        var texture = MeshUpload.TextureFromPixels(bitmap.Width, bitmap.Height, bitmap.Pixels);
        return (new TextTexture(texture, bitmap.Width, bitmap.Height, TextRasterizer.Padding + block.Ascent, block.LineHeight), bitmap.Bytes);
    }

    public TextTexture Get(string text, TextStyle style, TextColor color, TextColor outline = default) =>
        Cache.Get(new TextKey(text, FontId, style, color, outline));

    public void Dispose() => Cache.Dispose();
}
