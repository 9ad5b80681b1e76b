/*
 * Turns a car's shape into meshes for its exchangeable parts. Each body part method walks its list
 * of designs and gives Make a callback that places boxes and cylinders in a Pieces set; Make runs
 * it once fine and once rough and keeps one mesh per surface. Rims take their own path: each is a
 * single mesh with no split by surface, built for the right side and mirrored for the left.
 * Positions come from sampling the shape at a fraction t, with 0 at the rear and larger values
 * further forward.
 */
using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Content;

/// <summary>The material a piece of a body part is drawn in: the car's paint, black trim or chrome.</summary>
public enum PartSurface { Paint, Trim, Chrome }

/// <summary>One variant of a body part as meshes, one per surface it uses (each fine, with a coarse stand-in).</summary>
public sealed record PartVariant(string Design, IReadOnlyList<(PartSurface Surface, Mesh Mesh)> Pieces);

/// <summary>
/// The body parts a player can fit, built in code for each car's shape: exhausts, hoods, roofs, spoilers and rim
/// designs. Variant 0 of every list is the car's own standard part (what its catalogue shape says it has); the other
/// designs follow in a fixed order.
/// </summary>
public static class CarVariants
{
    public const string Standard = "Standard";

    // ---- designs -------------------------------------------------------------------------------------------

    /// <summary>Exhaust designs after the standard pipes: big twin tips at the corners, a centre pair of square tips.</summary>
    public static readonly string[] ExhaustDesigns = { Standard, "TwinBig", "CentreSquare" };
    /// <summary>
    /// These names are also the switch keys in the builders. "Plain" and "None" match no case
    /// there, so they yield a variant with no pieces.
    /// </summary>
    public static readonly string[] HoodDesigns = { "Plain", "Scoop", "Vents" };
    public static readonly string[] RoofDesigns = { "Plain", "Rack", "Fin" };
    public static readonly string[] SpoilerDesigns = { "None", "Lip", "Wing", "TallWing" };
    public static readonly string[] RimDesigns = { Standard, "Mesh", "Split", "Dish" };

    /// <summary>A car's list of designs of one kind: its own first, then the others in their fixed order.</summary>
    public static string[] Order(string[] designs, string own) => designs.Where(d => d == own).Concat(designs.Where(d => d != own)).ToArray();

    /// <summary>
    /// The result must be spelled as in HoodDesigns: Order raises no error for an unknown name, it
    /// just leaves the list in its fixed order.
    /// </summary>
    public static string OwnHood(CarShape s) => s.Extras.HasFlag(CarExtras.HoodScoop) ? "Scoop" : "Plain";
    public static string OwnRoof(CarShape s) => s.Extras.HasFlag(CarExtras.RoofRails) ? "Rack" : "Plain";
    /// <summary>
    /// A wing outranks a lip or ducktail. A ducktail has no design of its own: it counts as "Lip",
    /// and Spoilers reshapes that design for it.
    /// </summary>
    public static string OwnSpoiler(CarShape s) =>
        s.Extras.HasFlag(CarExtras.Wing) ? "Wing" : s.Extras.HasFlag(CarExtras.LipSpoiler) || s.Extras.HasFlag(CarExtras.Ducktail) ? "Lip" : "None";

    // ---- building ------------------------------------------------------------------------------------------

    private sealed class Pieces
    {
        public readonly MeshBuilder Paint = new(), Trim = new(), Chrome = new();
        public MeshBuilder For(PartSurface s) => s switch { PartSurface.Paint => Paint, PartSurface.Trim => Trim, _ => Chrome };
    }

    /// <summary>Builds a variant twice (fine and rough) and pairs the meshes up as fine mesh and coarse stand-in.</summary>
    private static PartVariant Make(string design, string kind, Action<Pieces, bool> build)
    {
        var fine = new Pieces();
        var rough = new Pieces();
        build(fine, false);
        build(rough, true);
        var list = new List<(PartSurface, Mesh)>();
        foreach (var surface in new[] { PartSurface.Paint, PartSurface.Trim, PartSurface.Chrome })
        {
            var f = fine.For(surface);
            // The fine build decides which surfaces exist, so geometry added only when rough is
            // true would be dropped here.
            if (f.VertexCount == 0) continue;
            var mesh = f.Build(kind + design + surface);
            var r = rough.For(surface);
            if (r.VertexCount > 0) mesh.Coarse = r.Build(kind + design + surface + "Coarse");
            list.Add((surface, mesh));
        }
        return new PartVariant(design, list);
    }

    private static Mesh Box(Vector3 size, float bevel, bool rough) => rough || bevel <= 0 ? MeshBuilder.Box(size) : Shapes.RoundedBox(size, bevel);

    /// <summary>
    /// HalfWidth is a share of half the car's width: 0.9 on a car 1.8 wide gives 0.81 from the
    /// centre line to the side.
    /// </summary>
    private static float Hw(CarShape s, float t) => s.HalfWidth[t] * s.Width / 2;

    /// <summary>
    /// A quarter turn about X carries the Y axis onto Z, which lays the pipes lengthwise.
    /// </summary>
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public static IReadOnlyList<PartVariant> Exhausts(CarShape s) => ExhaustDesigns.Select(d => Make(d, "Exhaust", (p, rough) =>
    {
        var rear = -s.Length / 2;
        float rb = BottomAt(s, 0), rhw = Hw(s, 0);
        var seg = rough ? 6 : 14;
        switch (d)
        {
            case Standard:
                // Four pipes are tested before two, so a car with both flags gets four; with
                // neither it gets one, on the negative X side. The numbers are shares of the rear
                // half width.
                var pipes = s.Extras.HasFlag(CarExtras.QuadExhaust) ? new[] { -0.62f, -0.48f, 0.48f, 0.62f }
                    : s.Extras.HasFlag(CarExtras.TwinExhaust) ? new[] { -0.55f, 0.55f } : new[] { -0.55f };
                foreach (var px in pipes) Pipe(p, new Vector3(px * rhw, rb + 0.06f, rear + 0.04f), 0.045f, seg);
                break;
            case "TwinBig":
                foreach (var px in new[] { -0.6f, 0.6f }) Pipe(p, new Vector3(px * rhw, rb + 0.07f, rear + 0.03f), 0.068f, seg);
                break;
            default:
                foreach (var px in new[] { -0.09f, 0.09f })
                {
                    p.Chrome.Add(Box(new Vector3(0.12f, 0.08f, 0.24f), 0.015f, rough), new Vector3(px, rb + 0.06f, rear + 0.05f));
                    // The trim box is slimmer than the chrome one but 0.01 longer, so it shows at
                    // the end as a dark opening. Unlike the round pipes, these tips stand at fixed
                    // distances from the centre, whatever the car's width.
                    p.Trim.Add(MeshBuilder.Box(new Vector3(0.095f, 0.058f, 0.25f)), new Vector3(px, rb + 0.06f, rear + 0.05f));
                }
                break;
        }
    })).ToList();

    private static void Pipe(Pieces p, Vector3 at, float radius, int segments)
    {
        p.Chrome.Add(MeshBuilder.Cylinder(radius, 0.22f, segments), at, AlongZ);
        // The inner cylinder is longer than the chrome by 0.01 so that the two end faces don't
        // coincide; at equal length they would flicker against each other.
        p.Trim.Add(MeshBuilder.Cylinder(radius * 0.76f, 0.23f, segments), at, AlongZ);
    }

    public static IReadOnlyList<PartVariant> Hoods(CarShape s) => Order(HoodDesigns, OwnHood(s)).Select(d => Make(d, "Hood", (p, rough) =>
    {
        // Halfway between the cabin's front end and the nose: a CabinEnd of 0.7 gives 0.85.
        var t = (s.CabinEnd + 1) / 2;
        var y = s.Top[t];
        switch (d)
        {
            case "Scoop":
                p.Paint.Add(Box(new Vector3(0.55f, 0.12f, 0.75f), 0.05f, rough), new Vector3(0, y + 0.01f, s.Z(t)));
                // The scoop reaches 0.375 ahead of its centre and this slab 0.395, so the dark
                // mouth stands just proud of the paint.
                p.Trim.Add(MeshBuilder.Box(new Vector3(0.42f, 0.07f, 0.05f)), new Vector3(0, y + 0.03f, s.Z(t) + 0.37f));
                break;
            case "Vents":
                foreach (var side in new[] { -1f, 1f })
                    for (var k = 0; k < 4; k++)
                    {
                        // Four slats spread evenly around t, for example 0.82, 0.84, 0.86 and 0.88
                        // for 0.85. Each samples height and width at its own place, so the row
                        // follows the hood's curve.
                        var tk = t - 0.03f + k * 0.02f;
                        p.Trim.Add(MeshBuilder.Box(new Vector3(0.26f, 0.02f, 0.05f)), new Vector3(side * Hw(s, tk) * 0.42f, s.Top[tk] + 0.005f, s.Z(tk)));
                    }
                break;
        }
    })).ToList();

    public static IReadOnlyList<PartVariant> Roofs(CarShape s) => Order(RoofDesigns, OwnRoof(s)).Select(d => Make(d, "Roof", (p, rough) =>
    {
        float t0 = s.RoofFrom, t1 = s.RoofTo, tm = (t0 + t1) / 2;
        var inner = Hw(s, tm) * s.CabinWidth * s.CabinTaper * 0.82f;
        switch (d)
        {
            case "Rack":
                foreach (var side in new[] { -1f, 1f })
                {
                    var x = side * inner;
                    // The rail is straight and takes its height from the roof's middle, while its
                    // feet below sample the roof where they stand. Its length needs RoofTo to lie
                    // ahead of RoofFrom.
                    p.Trim.Add(Box(new Vector3(0.05f, 0.05f, s.Z(t1) - s.Z(t0)), 0.02f, rough), new Vector3(x, s.CabinTop[tm] + 0.06f, s.Z(tm)));
                    foreach (var tt in new[] { t0 + 0.02f, t1 - 0.02f })
                        p.Trim.Add(MeshBuilder.Box(new Vector3(0.05f, 0.08f, 0.06f)), new Vector3(x, s.CabinTop[tt] + 0.03f, s.Z(tt)));
                }
                // Cross bars at 30% and 70% of the roof: from 0.3 to 0.6 they stand at 0.39 and
                // 0.51.
                foreach (var tt in new[] { t0 + (t1 - t0) * 0.3f, t0 + (t1 - t0) * 0.7f })
                    p.Chrome.Add(MeshBuilder.Box(new Vector3(inner * 2, 0.03f, 0.04f)), new Vector3(0, s.CabinTop[tm] + 0.085f, s.Z(tt)));
                break;
            case "Fin":
                // A low scoop on the roof's front and a shark fin toward its back.
                p.Paint.Add(Box(new Vector3(0.36f, 0.08f, 0.4f), 0.03f, rough), new Vector3(0, s.CabinTop[t1 - 0.03f] + 0.02f, s.Z(t1 - 0.03f)));
                p.Trim.Add(MeshBuilder.Box(new Vector3(0.28f, 0.05f, 0.03f)), new Vector3(0, s.CabinTop[t1 - 0.03f] + 0.035f, s.Z(t1 - 0.03f) + 0.2f));
                // A positive angle about X dips the front edge and lifts the rear one; the
                // spoilers are tilted the same way.
                p.Paint.Add(Box(new Vector3(0.05f, 0.09f, 0.2f), 0.02f, rough), new Vector3(0, s.CabinTop[t0 + 0.02f] + 0.04f, s.Z(t0 + 0.02f)),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f));
                break;
        }
    })).ToList();

    public static IReadOnlyList<PartVariant> Spoilers(CarShape s) => Order(SpoilerDesigns, OwnSpoiler(s)).Select(d => Make(d, "Spoiler", (p, rough) =>
    {
        var rhw = Hw(s, 0);
        switch (d)
        {
            case "Lip":
                // The flag changes this design even when the car's own part is a wing: a ducktail
                // is wider, thicker and steeper than the plain lip.
                var duck = s.Extras.HasFlag(CarExtras.Ducktail);
                var lt = duck ? 0.025f : 0.03f;
                p.Paint.Add(Box(duck ? new Vector3(rhw * 1.85f, 0.08f, 0.22f) : new Vector3(rhw * 1.7f, 0.05f, 0.16f), duck ? 0.03f : 0.02f, rough),
                    new Vector3(0, s.Top[lt] + (duck ? 0.04f : 0.02f), s.Z(lt)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, duck ? 0.35f : 0.25f));
                break;
            case "Wing":
            case "TallWing":
                var tall = d == "TallWing";
                var t = 0.06f;
                var y = s.Top[t] + (tall ? 0.5f : 0.3f);
                var chord = tall ? 0.4f : 0.34f;
                p.Trim.Add(Box(new Vector3(s.Width * (tall ? 0.98f : 0.92f), 0.05f, chord), 0.02f, rough), new Vector3(0, y, s.Z(t) - 0.05f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, tall ? 0.2f : 0.12f));
                foreach (var side in new[] { -1f, 1f })
                {
                    var h = y - s.Top[t];
                    // The post is 0.02 taller than the gap and centred in it, so it sinks 0.01
                    // into both the body and the wing and leaves no slit.
                    p.Trim.Add(Box(new Vector3(0.04f, h + 0.02f, 0.14f), 0.015f, rough), new Vector3(side * rhw * 0.6f, s.Top[t] + h / 2, s.Z(t)));
                    // End plates sit at the wing's tips: 0.46 and 0.49 are half of the 0.92 and
                    // 0.98 width shares above, so change them in pairs.
                    p.Paint.Add(Box(new Vector3(0.02f, tall ? 0.22f : 0.16f, chord + 0.04f), 0.01f, rough),
                        new Vector3(side * s.Width * (tall ? 0.49f : 0.46f), y + 0.02f, s.Z(t) - 0.05f));
                }
                break;
        }
    })).ToList();

    /// <summary>A right-hand rim (outer face toward +X) of each design; the left one is its mirror.</summary>
    public static IReadOnlyList<(string Design, Mesh Right, Mesh Left)> Rims(CarShape s) => RimDesigns.Select(d =>
    {
        var fine = Rim(s, d, s.Spokes, 20);
        fine.Coarse = Rim(s, d, s.Spokes, 12);
        var left = Mirror(fine);
        // Needs the right rim's coarse mesh, so that must be set before this step.
        left.Coarse = Mirror(fine.Coarse);
        return (d, fine, left);
    }).ToList();

    private static Mesh Mirror(Mesh mesh) => new MeshBuilder().Add(mesh, Matrix4x4.CreateScale(-1, 1, 1)).Build(mesh.Name + "L");

    private static Mesh Rim(CarShape s, string design, int ownSpokes, int segments)
    {
        float hw = s.WheelWidth / 2, rr = s.WheelRadius * s.RimFraction;
        var rim = new MeshBuilder();
        // The profile's direction decides which way the faces look: inward along the front gives a
        // ring facing +X, then backward gives a barrel facing the axle. Reversed, both would face
        // the other way. Lathe skips the repeated point, as it has no length.
        rim.Add(Shapes.Lathe(new (float, float)[]
        {
            (hw * 0.9f, rr * 1.0f), (hw * 0.9f, rr * 0.9f), (hw * 0.9f, rr * 0.9f), (-hw * 0.6f, rr * 0.9f),
        }, segments, "Lip"), Matrix4x4.Identity);
        void Spokes(int count, float widthShare, float depth, float offset = 0)
        {
            for (var i = 0; i < count; i++)
            {
                var a = MathF.Tau * i / count + offset;
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
                // Centre and box are turned by the same rotation, so each spoke stays radial. It
                // is 0.72 of the rim radius long around 0.54, so it runs from 0.18, inside the
                // hub, to 0.9, where the barrel begins.
                var centre = Vector3.Transform(new Vector3(hw * 0.62f, rr * 0.54f, 0), q);
                // Width shrinks as the count grows, with a cap for low counts: a share of 1.3
                // gives 0.26 for five spokes, but four would give 0.325 and are held at 0.28.
                rim.Add(MeshBuilder.Box(new Vector3(depth, rr * 0.72f, rr * MathF.Min(0.28f, widthShare / count))), centre, q);
            }
        }
        switch (design)
        {
            // The second dozen is turned by 15 degrees, half the 30 degree step, so it fills the
            // gaps of the first.
            case "Mesh": Spokes(12, 0.9f, 0.035f); Spokes(12, 0.9f, 0.03f, MathF.PI / 12); break;
            // Five pairs: each pair's spokes stand 0.11 radians to either side of a shared
            // direction.
            case "Split": for (var k = -1; k <= 1; k += 2) Spokes(5, 0.7f, 0.045f, k * 0.11f); break;
            case "Dish":
                // A deep flat face with a ring of holes suggested by short dark-cut spokes.
                rim.Add(MeshBuilder.Cylinder(rr * 0.88f, 0.02f, segments), new Vector3(hw * 0.5f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
                Spokes(6, 0.9f, 0.05f);
                break;
            default: Spokes(ownSpokes, 1.3f, 0.05f); break;
        }
        rim.Add(MeshBuilder.Cylinder(rr * 0.24f, 0.08f, 12), new Vector3(hw * 0.64f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        return rim.Build("Rim" + design);
    }

    // The lowest point of the body's rear end, as the car model builds it.
    private static float BottomAt(CarShape s, float t)
    {
        var z = s.Z(t);
        var y = 0f;
        foreach (var az in new[] { s.FrontAxleZ, s.RearAxleZ })
        {
            var dz = z - az;
            var r = s.WheelRadius * 1.13f + 0.02f;
            // Within reach of an axle the underside rises to the wheel arch, a circle around a
            // point just above the wheel's centre. With a wheel radius of 0.32, r is 0.3816, and
            // 0.2 from the axle the arch stands at about 0.665.
            if (MathF.Abs(dz) < r) y = MathF.Max(y, s.WheelRadius + 0.02f + MathF.Sqrt(r * r - dz * dz));
        }
        // The arch is first held 0.04 below the top, then raised to the body's own bottom if that
        // is higher, so Bottom wins if the two limits clash.
        return MathF.Max(s.Bottom[t], MathF.Min(y, s.Top[t] - 0.04f));
    }
}
