using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Content;

/// <summary>
/// The opponent portraits that the search panel cycles through while it pretends to look for a rival: street
/// racers drawn in code (cap or hood, sunglasses, jacket) on coloured backdrops, each one different.
/// </summary>
public static class Opponents
{
    public const int PictureSize = 256;

    private readonly record struct Look(string Backdrop, string Glow, string Skin, string Jacket, string Trim, string Hat, bool Hood, bool Beard);

    private static readonly Look[] Looks =
    {
        new("#1B2433", "#F2A516", "#C98B5E", "#222831", "#F2A516", "#B3261E", false, false),
        new("#2A1630", "#E5484D", "#8D5A3B", "#3B1F2B", "#E5484D", "#111318", true, true),
        new("#102A2A", "#2FBF71", "#E0B48C", "#14532D", "#A7F3D0", "#1F2937", false, true),
        new("#1A1F3A", "#3B82F6", "#6B4226", "#1E3A8A", "#93C5FD", "#F4F6FA", false, false),
        new("#2B2112", "#FBBF24", "#D9A57B", "#3F2E14", "#FDE68A", "#3F2E14", true, false),
        new("#24131A", "#F472B6", "#A8714F", "#4A1D34", "#F9A8D4", "#0F172A", false, true),
        new("#121A24", "#22D3EE", "#F1C7A4", "#0F3B4A", "#67E8F9", "#7C2D12", false, false),
        new("#1F1F1F", "#A3A3A3", "#7A4B31", "#0A0A0A", "#D4D4D4", "#262626", true, true),
    };

    private static readonly Lazy<IReadOnlyList<Picture>> Drawn = new(() =>
    {
        // Each portrait is its own work, so they are painted side by side.
        var pictures = new Picture[Looks.Length];
        Parallel.For(0, pictures.Length, i => pictures[i] = Draw(Looks[i], i));
        return pictures;
    });

    /// <summary>Every opponent portrait, drawn once.</summary>
    public static IReadOnlyList<Picture> All => Drawn.Value;

    private static Picture Draw(Look look, int index)
    {
        var p = new OpponentsPainter(PictureSize);
        var backdrop = Color.FromHex(look.Backdrop);
        var glow = Color.FromHex(look.Glow);
        // Backdrop with a soft glow behind the head and speed streaks.
        p.Fill((_, _) => -1, (x, y) =>
        {
            var d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.42f) * (y - 0.42f));
            return Color.Lerp((glow * 0.55f) with { A = 1 }, backdrop, Math.Clamp(d * 1.9f, 0, 1));
        });
        for (var k = 0; k < 5; k++)
        {
            var y0 = 0.12f + k * 0.17f + (index % 3) * 0.02f;
            p.Fill(OpponentsPainter.Box(0.5f - 0.03f * k, y0, 0.5f, 0.006f), glow, 0.18f);
        }

        var skin = Color.FromHex(look.Skin);
        var jacket = Color.FromHex(look.Jacket);
        var trim = Color.FromHex(look.Trim);
        var hat = Color.FromHex(look.Hat);

        // Shoulders and jacket with a collar stripe.
        p.Fill(OpponentsPainter.Ellipse(0.5f, 1.02f, 0.46f, 0.3f), jacket);
        p.Fill(OpponentsPainter.Box(0.5f, 0.84f, 0.012f, 0.2f), trim, 0.9f);
        p.Fill((x, y) => Math.Max(OpponentsPainter.Ellipse(0.5f, 1.02f, 0.46f, 0.3f)(x, y),
            -OpponentsPainter.Ellipse(0.5f, 1.02f, 0.42f, 0.26f)(x, y)), trim, 0.8f);
        // Neck and head.
        p.Fill(OpponentsPainter.Box(0.5f, 0.7f, 0.07f, 0.08f), (skin * 0.85f) with { A = 1 });
        if (look.Hood) p.Fill(OpponentsPainter.Ellipse(0.5f, 0.46f, 0.25f, 0.29f), (jacket * 1.2f) with { A = 1 });
        p.Fill(OpponentsPainter.Ellipse(0.5f, 0.47f, 0.165f, 0.205f), skin);
        if (look.Beard)
            p.Fill((x, y) => Math.Max(OpponentsPainter.Ellipse(0.5f, 0.5f, 0.165f, 0.19f)(x, y), 0.56f - y), (hat * 0.6f) with { A = 1 }, 0.85f);
        // Cap with a peak, unless the hood covers the head.
        if (!look.Hood)
        {
            p.Fill((x, y) => Math.Max(OpponentsPainter.Ellipse(0.5f, 0.38f, 0.18f, 0.14f)(x, y), y - 0.36f), hat);
            p.Fill(OpponentsPainter.Ellipse(0.5f, 0.365f, 0.23f, 0.03f), (hat * 0.8f) with { A = 1 });
            p.Fill(OpponentsPainter.Ellipse(0.5f, 0.29f, 0.035f, 0.03f), trim);
        }
        // Sunglasses with a shine.
        p.Fill(OpponentsPainter.Box(0.44f, 0.455f, 0.06f, 0.03f, 0.015f), Color.FromHex("#0B0D12"));
        p.Fill(OpponentsPainter.Box(0.56f, 0.455f, 0.06f, 0.03f, 0.015f), Color.FromHex("#0B0D12"));
        p.Fill(OpponentsPainter.Box(0.5f, 0.45f, 0.02f, 0.006f), Color.FromHex("#0B0D12"));
        p.Fill(OpponentsPainter.Box(0.42f, 0.445f, 0.02f, 0.006f), glow, 0.7f);
        p.Fill(OpponentsPainter.Box(0.54f, 0.445f, 0.02f, 0.006f), glow, 0.7f);
        // Mouth.
        p.Fill(OpponentsPainter.Box(0.5f, 0.565f, 0.04f, 0.006f), (skin * 0.55f) with { A = 1 });
        return p.ToPicture("Opponent" + index);
    }
}
