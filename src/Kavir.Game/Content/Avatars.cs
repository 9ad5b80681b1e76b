/*
 * Paints a fixed set of round avatar pictures from two tables of colours and options, without any
 * image file. The first read of All runs DrawAll, which alternates helmets and faces, paints them
 * in parallel and leaves the finished list cached; Count comes from the tables alone. Each picture
 * gets its own AvatarsPainter, where Badge lays the background and returns a clip, the figure goes
 * on from back to front, and Rim closes the edge. Coordinates are fractions of the side with y
 * growing downward, and a later fill covers an earlier one, so the order of fills decides what is
 * seen.
 */
using Kavir.Engine;
using Kavir.Engine.Rendering;
using static Kavir.Game.Content.AvatarsPainter;

namespace Kavir.Game.Content;

/// <summary>
/// The player avatars, drawn in code: round badges with racing helmets and drivers' faces, each in its own
/// colours. The avatar number of the player record, the registration, the message board and the leaderboard
/// indexes this list from 0.
/// </summary>
public static class Avatars
{
    /// <summary>
    /// Side in pixels. Shapes are given in fractions, so another value changes the resolution but
    /// not the layout.
    /// </summary>
    public const int PictureSize = 256;

    /// <summary>
    /// The drawing must stay deferred: static fields initialise in textual order, so calling
    /// DrawAll here directly would find Helmets and Faces still null. In this mode one thread draws
    /// while others reading All wait for its result.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Picture>> Drawn = new(DrawAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The avatar pictures, in avatar-number order. Drawn once and shared.</summary>
    public static IReadOnlyList<Picture> All => Drawn.Value;

    /// <summary>
    /// Taken from the tables, so asking for the count doesn't set off the drawing. DrawAll yields
    /// the same number, one picture per table row.
    /// </summary>
    public static int Count => Helmets.Length + Faces.Length;

    /// <summary>
    /// Colours stay hex text until DrawHelmet converts them. A Pattern outside 0 to 3 matches no
    /// case there and gives a plain shell.
    /// </summary>
    private sealed record HelmetLook(string Background, string Shell, string Stripe, string Visor, int Pattern);

    /// <summary>
    /// CapColor is read only when Cap is true. A HairStyle outside 0 to 4 paints no hair, though
    /// the brows, beard and moustache still take the Hair colour.
    /// </summary>
    private sealed record FaceLook(string Background, string Skin, string Hair, string Shirt, int HairStyle,
        bool Shades, bool Beard, bool Moustache, bool Cap, string CapColor = "#E5484D");

    // Pattern: 0 centre stripe, 1 twin stripes, 2 chevrons, 3 chequered crown.
    private static readonly HelmetLook[] Helmets =
    {
        new("#1D4ED8", "#F2A516", "#161B26", "#0B1220", 0),
        new("#7C1D1D", "#F4F6FA", "#E5484D", "#102A43", 1),
        new("#064E3B", "#2FBF71", "#F4F6FA", "#052016", 2),
        new("#312E81", "#111827", "#A78BFA", "#4C1D95", 3),
        new("#0F172A", "#E5484D", "#F2A516", "#1E293B", 2),
        new("#134E4A", "#38BDF8", "#0C4A6E", "#082F49", 1),
        new("#3F3F46", "#FACC15", "#111827", "#27272A", 3),
        new("#4A044E", "#F472B6", "#F4F6FA", "#3B0764", 0),
    };

    // Hair styles: 0 short, 1 spiky, 2 long, 3 bald with sides, 4 curly.
    private static readonly FaceLook[] Faces =
    {
        new("#0E7490", "#F1C27D", "#2B1B12", "#E5484D", 0, Shades: false, Beard: false, Moustache: false, Cap: false),
        new("#9A3412", "#C68642", "#111111", "#1D4ED8", 1, Shades: true, Beard: false, Moustache: false, Cap: false),
        new("#365314", "#FFDBAC", "#B45309", "#F4F6FA", 2, Shades: false, Beard: false, Moustache: false, Cap: false),
        new("#1E3A8A", "#8D5524", "#0B0B0B", "#F2A516", 3, Shades: false, Beard: true, Moustache: false, Cap: false),
        new("#7F1D1D", "#E0AC69", "#3B2314", "#111827", 0, Shades: false, Beard: false, Moustache: true, Cap: true, CapColor: "#F2A516"),
        new("#4C1D95", "#F1C27D", "#6B7280", "#2FBF71", 4, Shades: true, Beard: true, Moustache: false, Cap: false),
        new("#0F766E", "#FFE0BD", "#E11D48", "#312E81", 2, Shades: true, Beard: false, Moustache: false, Cap: false),
        new("#374151", "#A0522D", "#1F1F1F", "#E5484D", 0, Shades: false, Beard: false, Moustache: false, Cap: true, CapColor: "#1D4ED8"),
    };

    /// <summary>
    /// Decides which number each look gets: with eight of each, Helmets[0] is 0, Faces[0] is 1 and
    /// Faces[7] is 15.
    /// </summary>
    private static IReadOnlyList<Picture> DrawAll()
    {
        // Helmets and faces take turns, so that the first avatars already differ in kind.
        var order = new List<Func<string, Picture>>(Count);
        // Once the shorter table runs out, the rest of the longer one follows in a row. Numbers
        // therefore move if a row is inserted midway, or if one table grows by two and the other
        // catches up later: Helmets[9] would be 17 at first, then 18 once Faces[8] exists.
        for (var i = 0; i < Math.Max(Helmets.Length, Faces.Length); i++)
        {
            // The local look is declared inside the block, so each closure keeps its own row
            // rather than sharing the loop variable, which has moved on by the time the picture is
            // painted.
            if (i < Helmets.Length) { var look = Helmets[i]; order.Add(name => DrawHelmet(look, name)); }
            if (i < Faces.Length) { var look = Faces[i]; order.Add(name => DrawFace(look, name)); }
        }
        // Each picture is its own work, so they are painted side by side.
        var list = new Picture[order.Count];
        // The order list is complete before this starts and is only read here. Each index writes
        // just its own slot, so the result keeps avatar order whichever picture finishes first.
        Parallel.For(0, list.Length, i => list[i] = order[i]($"avatar-{i}"));
        return list;
    }

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Scales the colour channels and keeps alpha: below 1 darkens, 1 leaves the colour as it is.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Color Tint(Color c, float k) => Color.Lerp(c, Color.White, k);

    /// <summary>The round badge every avatar sits on; returns the clip of its inside.</summary>
    private static Func<float, float, float> Badge(AvatarsPainter p, Color bg)
    {
        // The dark disc extends past the inner one, from radius 0.455 to 0.49, and Rim later
        // paints its accent on that band.
        var outer = p.Circle(0.5f, 0.5f, 0.49f);
        p.Fill(outer, Shade(bg, 0.45f));
        var inner = p.Circle(0.5f, 0.5f, 0.455f);
        p.Fill(inner, (x, y) =>
        {
            // Distance from a light spot up and left of the centre. The farthest point of the
            // inner disc is about 0.67 away, so the blend gets to about 0.89 of the way to the
            // dark colour.
            var d = MathF.Sqrt((x - 0.42f) * (x - 0.42f) + (y - 0.3f) * (y - 0.3f));
            return Color.Lerp(Tint(bg, 0.25f), Shade(bg, 0.7f), d / 0.75f);
        });
        // Speed lines behind the figure.
        for (var k = 0; k < 3; k++)
        {
            var y = 0.3f + k * 0.09f;
            // The lines shorten downward, ending at x = 0.3, 0.25 and 0.2. The clip is needed
            // because the top one starts at (0.08, 0.3), about 0.465 from the centre and so
            // outside the inner disc.
            p.Fill(And(p.Capsule(0.08f, y, 0.3f - k * 0.05f, y, 0.012f), inner), Tint(bg, 0.45f).WithAlpha(0.55f));
        }
        return inner;
    }

    /// <summary>
    /// Covers radii 0.457 to 0.487, which leaves a hairline of the dark outer disc on both sides of
    /// the accent.
    /// </summary>
    private static void Rim(AvatarsPainter p, Color accent) =>
        p.Fill(p.Ring(0.5f, 0.5f, 0.472f, 0.03f), accent);

    private static Picture DrawHelmet(HelmetLook look, string name)
    {
        var p = new AvatarsPainter(PictureSize);
        var bg = C(look.Background); var shell = C(look.Shell); var stripe = C(look.Stripe); var visor = C(look.Visor);
        var inside = Badge(p, bg);

        // Shoulders of the racing suit.
        var suit = And(p.Ellipse(0.5f, 1.02f, 0.42f, 0.26f), inside);
        p.Fill(suit, Vertical(Shade(shell, 0.8f), Shade(shell, 0.45f), 0.75f, 1f));
        p.Fill(And(p.Box(0.5f, 0.86f, 0.035f, 0.12f), suit), stripe);
        p.Fill(And(p.Box(0.5f, 0.8f, 0.12f, 0.03f, 0.02f), inside), Shade(stripe, 0.7f));   // collar

        // The shell: a dome with a chin guard.
        var dome = Or(p.Circle(0.5f, 0.47f, 0.27f), p.Box(0.5f, 0.62f, 0.23f, 0.13f, 0.1f));
        // The shell's outline also serves as the clip for the pattern, visor, vents and highlight,
        // which can therefore be drawn oversized.
        var helmet = And(dome, inside);
        p.Fill(helmet, (x, y) =>
        {
            var d = MathF.Sqrt((x - 0.4f) * (x - 0.4f) + (y - 0.32f) * (y - 0.32f));
            return Color.Lerp(Tint(shell, 0.35f), Shade(shell, 0.62f), d / 0.45f);
        });

        switch (look.Pattern)
        {
            case 0:
                p.Fill(And(p.Box(0.5f, 0.4f, 0.045f, 0.3f), helmet), stripe);
                break;
            case 1:
                p.Fill(And(p.Box(0.43f, 0.4f, 0.022f, 0.3f), helmet), stripe);
                p.Fill(And(p.Box(0.57f, 0.4f, 0.022f, 0.3f), helmet), stripe);
                break;
            case 2:
                // Chevrons pointing down the face, one inside the other.
                foreach (var (top, w) in new[] { (0.24f, 0.034f), (0.33f, 0.022f) })
                {
                    // The two strokes meet at x = 0.5, 0.14 below their start: tips at y = 0.38
                    // and 0.47. The visor, painted later from y = 0.425, hides the lower tip.
                    p.Fill(And(p.Capsule(0.27f, top, 0.5f, top + 0.14f, w), helmet), stripe);
                    p.Fill(And(p.Capsule(0.5f, top + 0.14f, 0.73f, top, w), helmet), stripe);
                }
                break;
            case 3:
                for (var row = 0; row < 3; row++)
                    for (var col = 0; col < 8; col++)
                    {
                        // Skipping odd sums leaves the chequer: row 0 paints columns 0, 2, 4, 6
                        // and row 1 paints 1, 3, 5, 7. Centres are 0.06 apart with half sizes of
                        // 0.03, so cells touch without gaps.
                        if ((row + col) % 2 == 1) continue;
                        var cell = p.Box(0.29f + col * 0.06f, 0.24f + row * 0.06f, 0.03f, 0.03f);
                        p.Fill(And(cell, helmet), stripe);
                    }
                break;
        }

        // Visor with a reflection.
        var visorShape = And(p.Box(0.5f, 0.5f, 0.2f, 0.075f, 0.06f), helmet);
        p.Fill(visorShape, Vertical(Tint(visor, 0.25f), Shade(visor, 0.5f), 0.43f, 0.58f));
        p.Fill(And(p.Capsule(0.36f, 0.47f, 0.52f, 0.455f, 0.012f), visorShape), Color.White.WithAlpha(0.55f));
        p.Fill(And(p.Capsule(0.57f, 0.452f, 0.62f, 0.45f, 0.008f), visorShape), Color.White.WithAlpha(0.4f));

        // Chin vents and the highlight on the dome.
        for (var k = -1; k <= 1; k++)
            p.Fill(And(p.Capsule(0.5f + k * 0.05f, 0.66f, 0.5f + k * 0.05f, 0.7f, 0.012f), helmet), Shade(shell, 0.4f));
        p.Fill(And(p.Capsule(0.36f, 0.3f, 0.46f, 0.24f, 0.022f), helmet), Color.White.WithAlpha(0.35f));

        Rim(p, Tint(stripe, 0.1f));
        return p.ToPicture(name);
    }

    /// <summary>
    /// Builds the face in layers; hair must follow the head, the cap must follow the hair, and the
    /// features go on last.
    /// </summary>
    private static Picture DrawFace(FaceLook look, string name)
    {
        var p = new AvatarsPainter(PictureSize);
        var bg = C(look.Background); var skin = C(look.Skin); var hair = C(look.Hair); var shirt = C(look.Shirt);
        var inside = Badge(p, bg);

        // Long hair falls behind the shoulders.
        if (look.HairStyle == 2)
            p.Fill(And(p.Box(0.5f, 0.55f, 0.21f, 0.22f, 0.12f), inside), Shade(hair, 0.85f));

        // Shirt, neck and head.
        var body = And(p.Ellipse(0.5f, 1.04f, 0.4f, 0.28f), inside);
        p.Fill(body, Vertical(shirt, Shade(shirt, 0.55f), 0.76f, 1f));
        p.Fill(And(p.Ellipse(0.5f, 0.79f, 0.09f, 0.05f), body), Shade(skin, 0.8f));   // open collar
        // Reaches up to y = 0.62, while the head ends at 0.70; the head painted afterwards hides
        // the overlap, as it does the inner halves of the ears.
        p.Fill(p.Box(0.5f, 0.7f, 0.065f, 0.08f, 0.03f), Shade(skin, 0.82f));
        p.Fill(p.Circle(0.31f, 0.5f, 0.04f), Shade(skin, 0.9f));   // ears
        p.Fill(p.Circle(0.69f, 0.5f, 0.04f), Shade(skin, 0.9f));
        var head = p.Ellipse(0.5f, 0.48f, 0.18f, 0.22f);
        p.Fill(head, (x, y) =>
        {
            var d = MathF.Sqrt((x - 0.44f) * (x - 0.44f) + (y - 0.4f) * (y - 0.4f));
            return Color.Lerp(Tint(skin, 0.12f), Shade(skin, 0.8f), d / 0.3f);
        });

        // Hair.
        switch (look.HairStyle)
        {
            case 0:
                // Above cuts the ellipse flat at y = 0.37, giving a hairline. The second ellipse
                // adds an off-centre fringe, clipped to the head so that it can't spill past the
                // face.
                p.Fill(And(p.Ellipse(0.5f, 0.36f, 0.195f, 0.16f), p.Above(0.37f)), hair);
                p.Fill(And(p.Ellipse(0.42f, 0.37f, 0.12f, 0.06f), head), hair);
                break;
            case 1:
                for (var k = 0; k < 6; k++)
                {
                    var x = 0.34f + k * 0.064f;
                    // Odd spikes reach 0.03 higher than even ones. Their roots at y = 0.33 are
                    // covered by the cropped ellipse that follows the loop.
                    p.Fill(p.Capsule(x, 0.33f, x + 0.02f, 0.2f - (k % 2) * 0.03f, 0.03f), hair);
                }
                p.Fill(And(p.Ellipse(0.5f, 0.34f, 0.19f, 0.11f), p.Above(0.36f)), hair);
                break;
            case 2:
                p.Fill(And(p.Ellipse(0.5f, 0.37f, 0.21f, 0.17f), p.Above(0.4f)), hair);
                // These strands hang in front of the ears; the part behind the neck was painted
                // before the body.
                p.Fill(p.Box(0.325f, 0.5f, 0.035f, 0.14f, 0.03f), hair);
                p.Fill(p.Box(0.675f, 0.5f, 0.035f, 0.14f, 0.03f), hair);
                break;
            case 3:
                p.Fill(And(p.Box(0.33f, 0.44f, 0.03f, 0.06f, 0.02f), head), hair);
                p.Fill(And(p.Box(0.67f, 0.44f, 0.03f, 0.06f, 0.02f), head), hair);
                p.Fill(p.Capsule(0.42f, 0.32f, 0.5f, 0.3f, 0.018f), Color.White.WithAlpha(0.25f));   // shine on the scalp
                break;
            case 4:
                for (var k = 0; k < 7; k++)
                {
                    // Angles run from 0.95π to 2.06π, where the sine is mostly negative and so
                    // points up: curls go from the left side over the crown to the right. For k =
                    // 3 the centre is about (0.503, 0.25).
                    var ang = MathF.PI * (0.95f + k * 0.185f);
                    p.Fill(p.Circle(0.5f + MathF.Cos(ang) * 0.17f, 0.4f + MathF.Sin(ang) * 0.15f, 0.055f), hair);
                }
                p.Fill(And(p.Ellipse(0.5f, 0.34f, 0.17f, 0.1f), p.Above(0.36f)), hair);
                break;
        }

        if (look.Cap)
        {
            var cap = C(look.CapColor);
            // The dome tops out at y = 0.20, level with the short hair of style 0, which both
            // capped faces in the table use. Spikes of style 1 reach 0.14 and would show above it.
            p.Fill(And(p.Ellipse(0.5f, 0.35f, 0.2f, 0.15f), p.Above(0.35f)), Vertical(Tint(cap, 0.2f), Shade(cap, 0.75f), 0.2f, 0.35f));
            p.Fill(p.Ellipse(0.6f, 0.355f, 0.17f, 0.035f), Shade(cap, 0.6f));   // the peak
            p.Fill(p.Circle(0.5f, 0.205f, 0.016f), Shade(cap, 0.5f));
        }

        // Eyes or shades, brows.
        if (look.Shades)
        {
            // Shades replace both eyes and brows. The lenses go over the bar joining them and also
            // clip the two glints.
            var lenses = Or(p.Box(0.42f, 0.47f, 0.065f, 0.04f, 0.03f), p.Box(0.58f, 0.47f, 0.065f, 0.04f, 0.03f));
            p.Fill(p.Capsule(0.4f, 0.455f, 0.6f, 0.455f, 0.01f), C("#111111"));
            p.Fill(lenses, Vertical(C("#334155"), C("#020617"), 0.43f, 0.51f));
            p.Fill(And(p.Capsule(0.38f, 0.455f, 0.41f, 0.445f, 0.008f), lenses), Color.White.WithAlpha(0.6f));
            p.Fill(And(p.Capsule(0.54f, 0.455f, 0.57f, 0.445f, 0.008f), lenses), Color.White.WithAlpha(0.6f));
        }
        else
        {
            foreach (var ex in new[] { 0.43f, 0.57f })
            {
                p.Fill(p.Ellipse(ex, 0.47f, 0.033f, 0.022f), C("#FFFFFF"));
                // Iris and glint are shifted right by the same amounts in both eyes, so the two
                // look the same way.
                p.Fill(p.Circle(ex + 0.005f, 0.472f, 0.015f), C("#3B2A1A"));
                p.Fill(p.Circle(ex + 0.01f, 0.466f, 0.005f), Color.White);
            }
            p.Fill(p.Capsule(0.395f, 0.425f, 0.46f, 0.418f, 0.011f), Shade(hair, 0.9f));
            p.Fill(p.Capsule(0.54f, 0.418f, 0.605f, 0.425f, 0.011f), Shade(hair, 0.9f));
        }

        // Nose and mouth.
        p.Fill(p.Capsule(0.5f, 0.5f, 0.49f, 0.55f, 0.012f), Shade(skin, 0.75f));
        if (look.Beard)
        {
            // The lower part of the head with a hole left round the mouth, so the smile, whose
            // lowest point is near y = 0.62, stands on skin instead of hair.
            var beard = Minus(And(head, p.Below(0.53f)), p.Ellipse(0.5f, 0.6f, 0.06f, 0.025f));
            p.Fill(beard, Shade(hair, 1f));
        }
        if (look.Moustache || look.Beard)
            p.Fill(Or(p.Capsule(0.45f, 0.585f, 0.5f, 0.575f, 0.016f), p.Capsule(0.5f, 0.575f, 0.55f, 0.585f, 0.016f)), Shade(hair, 0.9f));
        // Keeping only what lies below y = 0.585 reduces the ring to its lower arc. It is painted
        // after the beard and moustache so that neither covers it.
        var smile = And(p.Ring(0.5f, 0.565f, 0.055f, 0.014f), p.Below(0.585f));
        p.Fill(smile, C("#7A2E2E"));

        Rim(p, Tint(shirt, 0.15f));
        return p.ToPicture(name);
    }
}
