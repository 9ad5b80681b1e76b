using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Content;

/// <summary>A car model placed in a scene: its root, the renderers whose colours can change, and its four wheels.</summary>
public sealed record CarModel(GameObject Root, MeshRenderer Body, IReadOnlyList<MeshRenderer> Rims,
    GameObject WheelFrontLeft, GameObject WheelFrontRight, GameObject WheelRearLeft, GameObject WheelRearRight, CarParts Parts)
{
    public IEnumerable<GameObject> Wheels => new[] { WheelFrontLeft, WheelFrontRight, WheelRearLeft, WheelRearRight };
}

/// <summary>
/// Builds the cars in code: a body lofted from the car's side profile and plan (with arches over the wheels), a
/// glasshouse with painted roof and pillars, wheels with tyres, rims and brakes, lights, and the car's own extras.
/// The car stands on y = 0 facing +Z. Wheel objects are named "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" and
/// turn about their local X axis; the paint is the material of the "Body" renderer. The body and all that rides on
/// it hang from a "Chassis" object, so the ride height moves them over the wheels. Each body part (exhaust, hood,
/// roof, spoiler) and each wheel's rim comes in variants (see <see cref="CarVariants"/>): the standard one is
/// shown, the others hidden; <see cref="CarParts"/> on the root holds them all.
/// </summary>
public static class CarModels
{
    public const string WheelFrontLeft = "Wheel_FL", WheelFrontRight = "Wheel_FR", WheelRearLeft = "Wheel_RL", WheelRearRight = "Wheel_RR";

    // Resolution of the lofted skins: enough for smooth arches and roof lines at garage distance while a whole car
    // stays near 9k triangles (software GL draws three of them in a race).
    private sealed record Detail(int Stations, int Ring, int CabinStations, int WheelSegments, int DiscSegments);
    private static readonly Detail Fine = new(68, 28, 32, 20, 16);
    // Drawn where the car is small on screen (the opponent down the lane, the marshal's car) and for shadows.
    private static readonly Detail Rough = new(34, 16, 16, 12, 10);

    private static readonly Dictionary<CarShape, Meshes> cache = new();

    private sealed record Variants(IReadOnlyList<PartVariant> Exhausts, IReadOnlyList<PartVariant> Hoods,
        IReadOnlyList<PartVariant> Roofs, IReadOnlyList<PartVariant> Spoilers, IReadOnlyList<(string Design, Mesh Right, Mesh Left)> Rims);
    private static readonly Dictionary<CarShape, Variants> variantCache = new();

    private const string PlateDefaultText = Customizations.PlateDefaultText, PlateDefaultNumber = Customizations.PlateDefaultNumber;

    /// <summary>The model of the car at a catalogue index.</summary>
    public static CarModel Build(int index, Scene scene, Transform? parent, string? name = null) =>
        Build(Cars.All[index].Shape, scene, parent, name ?? "Model");

    public static CarModel Build(CarShape shape, Scene scene, Transform? parent, string name)
    {
        Meshes m;
        Variants v;
        lock (cache)
        {
            if (!cache.TryGetValue(shape, out m!)) cache[shape] = m = WithCoarse(MakeMeshes(shape, Fine), MakeMeshes(shape, Rough));
            if (!variantCache.TryGetValue(shape, out v!))
                variantCache[shape] = v = new Variants(CarVariants.Exhausts(shape), CarVariants.Hoods(shape), CarVariants.Roofs(shape),
                    CarVariants.Spoilers(shape), CarVariants.Rims(shape));
        }

        var root = scene.Create(name, parent);
        var chassis = scene.Create("Chassis", root.Transform);
        var paint = new Material(shape.Paint, "Paint") { Smoothness = 0.85f, Metallic = 0.35f };
        var glass = new Material(new Color(0.04f, 0.06f, 0.09f), "Glass") { Smoothness = 0.97f, Metallic = 0.2f };
        var trim = new Material(new Color(0.045f, 0.045f, 0.05f), "Trim") { Smoothness = 0.35f };
        var chrome = new Material(new Color(0.85f, 0.86f, 0.88f), "Chrome") { Smoothness = 0.95f, Metallic = 1f };
        var head = new Material(new Color(0.95f, 0.96f, 1f), "HeadLight") { Emission = new Color(0.9f, 0.92f, 1f), Smoothness = 0.9f };
        var tail = new Material(new Color(0.8f, 0.05f, 0.04f), "TailLight") { Emission = new Color(0.75f, 0.02f, 0.02f), Smoothness = 0.9f };
        var plate = new Material(new Color(0.92f, 0.92f, 0.9f), "Plate");

        var body = Part(chassis, "Body", m.Body, paint);
        Part(chassis, "Glass", m.Glass, glass);
        var trimRenderer = Part(chassis, "Trim", m.Trim, trim);
        // Parts inside the silhouette of the body or the tyres add nothing to the car's shadow: they cast none,
        // which keeps the shadow pass short.
        var chromeRenderer = m.Chrome != null ? Part(chassis, "Chrome", m.Chrome, chrome) : null;
        if (chromeRenderer != null) chromeRenderer.CastShadows = false;
        Part(chassis, "HeadLights", m.Head, head).CastShadows = false;
        Part(chassis, "TailLights", m.Tail, tail).CastShadows = false;
        Part(chassis, "Plates", m.Plate, plate).CastShadows = false;

        var parts = root.AddComponent(new CarParts { Chassis = chassis, BodyRenderer = body, TrimRenderer = trimRenderer, ChromeRenderer = chromeRenderer });
        parts.Painted.Add(body);
        List<GameObject> Variant(string kind, IReadOnlyList<PartVariant> list)
        {
            var objects = new List<GameObject>();
            for (var i = 0; i < list.Count; i++)
            {
                var go = scene.Create(kind + i, chassis.Transform);
                foreach (var (surface, mesh) in list[i].Pieces)
                {
                    var r = Part(go, surface.ToString(), mesh, surface switch { PartSurface.Paint => paint, PartSurface.Trim => trim, _ => chrome });
                    // Exhaust tips and hood trim sit inside the body's shadow; wings and roof parts stand out of it.
                    r.CastShadows = kind is "Spoiler" or "Roof";
                    if (surface == PartSurface.Paint) parts.Painted.Add(r);
                }
                go.SetActive(i == 0);
                objects.Add(go);
            }
            return objects;
        }
        parts.Exhausts = Variant("Exhaust", v.Exhausts);
        parts.Hoods = Variant("Hood", v.Hoods);
        parts.Roofs = Variant("Roof", v.Roofs);
        parts.Spoilers = Variant("Spoiler", v.Spoilers);
        PlateLabels(shape, scene, parts);

        var rimMat = new Material(shape.Rim, "Rim") { Smoothness = 0.8f, Metallic = 0.9f };
        var rubber = new Material(new Color(0.05f, 0.05f, 0.055f), "Tyre") { Smoothness = 0.15f };
        var brake = new Material(new Color(0.35f, 0.35f, 0.37f), "Brake") { Smoothness = 0.6f, Metallic = 0.8f };
        var caliper = new Material(new Color(0.75f, 0.1f, 0.08f), "Caliper") { Smoothness = 0.5f };
        var rims = new List<MeshRenderer>();
        GameObject Wheel(string wheelName, bool left, float z)
        {
            var x = WheelX(shape, z) * (left ? -1 : 1);
            var w = scene.Create(wheelName, root.Transform);
            w.Transform.LocalPosition = new Vector3(x, shape.WheelRadius, z);
            Part(w, "Tyre", left ? m.TyreLeft : m.TyreRight, rubber);
            var designs = left ? parts.RimsFrontLeft : parts.RimsFrontRight;
            if (z < 0) designs = left ? parts.RimsRearLeft : parts.RimsRearRight;
            for (var i = 0; i < v.Rims.Count; i++)
            {
                var rimGo = scene.Create("Rim" + i, w.Transform);
                var rim = Part(rimGo, "Rim", left ? v.Rims[i].Left : v.Rims[i].Right, rimMat);
                rim.CastShadows = false;
                rims.Add(rim);
                rimGo.SetActive(i == 0);
                designs.Add(rimGo);
            }
            Part(w, "Disc", left ? m.DiscLeft : m.DiscRight, brake).CastShadows = false;
            return w;
        }
        var fl = Wheel(WheelFrontLeft, true, shape.FrontAxleZ);
        var fr = Wheel(WheelFrontRight, false, shape.FrontAxleZ);
        var rl = Wheel(WheelRearLeft, true, shape.RearAxleZ);
        var rr = Wheel(WheelRearRight, false, shape.RearAxleZ);
        parts.RimRenderers.AddRange(rims);
        // The calipers hold still while the wheels turn, so they hang from the car: all four in one mesh.
        Part(root, "Calipers", m.Caliper, caliper).CastShadows = false;
        return new CarModel(root, body, rims, fl, fr, rl, rr, parts);
    }

    /// <summary>The text and number labels of both plates, standing just off each plate's face: the text part on a
    /// reader's right, the number on the left, as a Persian plate reads.</summary>
    private static void PlateLabels(CarShape s, Scene scene, CarParts parts)
    {
        var (front, rear) = PlateCentres(s);
        parts.FrontPlate = front;
        parts.RearPlate = rear;
        (TextLabel3D Text, TextLabel3D Number) Labels(string name, Vector3 at, float outward, float readerRight)
        {
            var holder = scene.Create(name, parts.Chassis.Transform);
            holder.Transform.LocalPosition = at + new Vector3(0, 0, outward * 0.035f);
            TextLabel3D Label(string n, string text, float x)
            {
                var go = scene.Create(n, holder.Transform);
                go.Transform.LocalPosition = new Vector3(x, 0, 0);
                return go.AddComponent(new TextLabel3D { Text = text, Size = 0.07f, Color = new Color(0.04f, 0.05f, 0.1f) });
            }
            return (Label("PlateText", PlateDefaultText, readerRight * 0.06f), Label("PlateNumber", PlateDefaultNumber, -readerRight * 0.16f));
        }
        // Seen from the front a reader's right is -X; seen from behind it is +X.
        (parts.FrontText, parts.FrontNumber) = Labels("FrontPlateLabels", front, 1, -1);
        (parts.RearText, parts.RearNumber) = Labels("RearPlateLabels", rear, -1, 1);
    }

    /// <summary>The centres of the front and the rear number plate.</summary>
    private static (Vector3 Front, Vector3 Rear) PlateCentres(CarShape s)
    {
        float fb = BottomAt(s, 1), ft = s.Top[1], rb = BottomAt(s, 0), rt = s.Top[0];
        return (new Vector3(0, fb + (ft - fb) * 0.14f + 0.04f, s.Length / 2 + 0.004f), new Vector3(0, rb + (rt - rb) * 0.42f, -s.Length / 2 - 0.004f));
    }

    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = parent.Scene.Create(name, parent.Transform);
        return go.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }

    private sealed record Meshes(Mesh Body, Mesh Glass, Mesh Trim, Mesh? Chrome, Mesh Head, Mesh Tail, Mesh Plate,
        Mesh TyreLeft, Mesh TyreRight, Mesh RimLeft, Mesh RimRight, Mesh DiscLeft, Mesh DiscRight, Mesh Caliper);

    // ---- body ----------------------------------------------------------------------------------------------

    private static float HalfWidthAt(CarShape s, float t) => s.HalfWidth[t] * s.Width / 2;

    private static float WheelX(CarShape s, float z) => HalfWidthAt(s, s.T(z)) - s.WheelWidth / 2 - 0.015f;

    private static float ArchRadius(CarShape s) => s.WheelRadius * 1.13f + 0.02f;

    /// <summary>The height of the wheel-arch edge at t, or 0 away from the wheels.</summary>
    private static float ArchAt(CarShape s, float t)
    {
        var z = s.Z(t);
        var y = 0f;
        foreach (var az in new[] { s.FrontAxleZ, s.RearAxleZ })
        {
            var dz = z - az;
            var r = ArchRadius(s);
            if (MathF.Abs(dz) < r) y = MathF.Max(y, s.WheelRadius + 0.02f + MathF.Sqrt(r * r - dz * dz));
        }
        return MathF.Min(y, s.Top[t] - 0.04f);
    }

    /// <summary>The lowest point of the body at t: the sill or bumper line, or the arch edge over a wheel.</summary>
    private static float BottomAt(CarShape s, float t) => MathF.Max(s.Bottom[t], ArchAt(s, t));

    /// <summary>A superellipse point of the outline at angle a (0 = right side, 90° = top).</summary>
    private static Vector2 Outline(float a, float halfWidth, float bottom, float top, float n, float shoulder, float topWidth = 1)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var e = 2f / n;
        var x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e);
        var y = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), s < 0 ? e * 0.6f : e);
        var up = (y + 1) / 2;
        var w = halfWidth * (1 - shoulder * MathF.Max(0, y) * MathF.Max(0, y)) * (1 + (topWidth - 1) * up);
        return new Vector2(x * w, bottom + (top - bottom) * up);
    }

    /// <summary>One station of the body loft: where it stands (t) and the height of the wheel-arch cut there (0 none).</summary>
    private readonly record struct Station(float T, float Arch);

    /// <summary>
    /// Where the body's sections stand: spread along the car with more of them over the arches (most where the arch
    /// edge is steep), and a pair at each end of every arch at the same place, one uncut and one cut, so the arch
    /// rises from the sill in a clean vertical wall instead of a slope across one station's gap.
    /// </summary>
    private static List<Station> BodyStations(CarShape s, int count)
    {
        var r = ArchRadius(s);
        var axles = new[] { s.RearAxleZ, s.FrontAxleZ };
        var free = count - 4;
        const int samples = 4000;
        var cumulative = new float[samples + 1];
        for (var i = 1; i <= samples; i++)
        {
            var z = s.Z((i - 0.5f) / samples);
            var w = 1f;
            foreach (var az in axles)
            {
                var u = MathF.Abs(z - az) / r;
                if (u < 1) w += 0.9f / MathF.Max(0.45f, MathF.Sqrt(1 - u * u));
            }
            cumulative[i] = cumulative[i - 1] + w;
        }
        var ts = new List<float>();
        for (var k = 0; k < free; k++)
        {
            var goal = cumulative[samples] * k / (free - 1);
            var i = Array.BinarySearch(cumulative, goal);
            if (i < 0) i = Math.Min(samples, ~i);
            var lo = cumulative[Math.Max(0, i - 1)]; var hi = cumulative[i];
            var f = hi > lo ? (goal - lo) / (hi - lo) : 0;
            ts.Add(Math.Clamp((i - 1 + f) / samples, 0, 1));
        }
        ts[0] = 0; ts[^1] = 1;

        var ends = new List<(float T, bool Opens)>();
        foreach (var az in axles) { ends.Add((s.T(az - r), true)); ends.Add((s.T(az + r), false)); }
        var near = 0.012f / s.Length;
        var stations = ts.Where(t => ends.All(e => MathF.Abs(t - e.T) > near)).Select(t => new Station(t, ArchAt(s, t))).ToList();
        foreach (var (t, opens) in ends)
        {
            var cut = MathF.Min(s.WheelRadius + 0.02f, s.Top[t] - 0.04f);
            var at = stations.FindIndex(st => st.T > t);
            if (at < 0) at = stations.Count;
            stations.InsertRange(at, opens ? new[] { new Station(t, 0), new Station(t, cut) } : new[] { new Station(t, cut), new Station(t, 0) });
        }
        return stations;
    }

    /// <summary>A body section, and which of its points lie on the flat underside cut over a wheel and which one on
    /// each side sits exactly on the arch edge.</summary>
    private static (Section Section, bool[] Under, bool[] Edge) BodySection(CarShape s, Station st, int ring)
    {
        var t = st.T;
        var z = s.Z(t);
        float bottom = s.Bottom[t], top = s.Top[t], hw = HalfWidthAt(s, t), arch = st.Arch;
        var pts = new Vector3[ring];
        var under = new bool[ring];
        var edge = new bool[ring];
        for (var i = 0; i < ring; i++)
        {
            var p = Outline(MathF.Tau * i / ring, hw, bottom, top, s.Roundness, s.Shoulder);
            pts[i] = new Vector3(p.X, p.Y, z);
        }
        if (arch > bottom)
        {
            // Over a wheel the sides run down to the arch edge and the underside is cut flat there. The edge is
            // found on the outline itself, and on each side the highest point below it moves onto it, so the edge
            // runs smoothly from station to station instead of stepping between the ring's points.
            float lo = -MathF.PI / 2, hi = MathF.PI / 2;
            for (var k = 0; k < 30; k++)
            {
                var mid = (lo + hi) / 2;
                if (Outline(mid, hw, bottom, top, s.Roundness, s.Shoulder).Y < arch) lo = mid; else hi = mid;
            }
            var xe = MathF.Abs(Outline((lo + hi) / 2, hw, bottom, top, s.Roundness, s.Shoulder).X);
            foreach (var side in new[] { 1f, -1f })
            {
                var best = -1;
                for (var i = 0; i < ring; i++)
                {
                    if (pts[i].Y >= arch) continue;
                    under[i] = true;
                    pts[i] = new Vector3(MathF.Sign(pts[i].X) * MathF.Min(MathF.Abs(pts[i].X), xe), arch, z);
                    var a = MathF.Tau * i / ring;
                    if (MathF.Cos(a) * side > 0 && (best < 0 || MathF.Sin(a) > MathF.Sin(MathF.Tau * best / ring))) best = i;
                }
                if (best >= 0) { pts[best] = new Vector3(side * xe, arch, z); under[best] = false; edge[best] = true; }
            }
        }
        return (new Section(z, pts, new Vector3(0, (MathF.Max(bottom, arch) + top) / 2, z)), under, edge);
    }

    private static float CabinT(CarShape s, int r, int cabinStations) => s.CabinStart + (s.CabinEnd - s.CabinStart) * r / (cabinStations - 1);

    /// <summary>The glasshouse's cross-section: its upper half rises from the waist (just under the body's top) to the
    /// roof and narrows toward it; its short lower half stays inside the body.</summary>
    private static Section CabinSection(CarShape s, float t, int ring)
    {
        var z = s.Z(t);
        var waist = s.Top[t] - 0.03f;
        var up = MathF.Max(s.CabinTop[t] - waist, 0.004f);
        const float down = 0.22f;
        var hw = HalfWidthAt(s, t) * s.CabinWidth;
        var e = 2f / 3.6f;
        var pts = new Vector3[ring];
        for (var i = 0; i < ring; i++)
        {
            var a = MathF.Tau * i / ring;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            var x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e);
            var y = MathF.Sign(sn) * MathF.Pow(MathF.Abs(sn), e);
            var w = hw * (1 + (s.CabinTaper - 1) * MathF.Max(0, y));
            pts[i] = new Vector3(x * w, waist + (y > 0 ? y * up : y * down), z);
        }
        return new Section(z, pts, new Vector3(0, waist, z));
    }

    /// <summary>Each fine mesh gets its rough counterpart as its coarse stand-in.</summary>
    private static Meshes WithCoarse(Meshes fine, Meshes rough)
    {
        fine.Body.Coarse = rough.Body; fine.Glass.Coarse = rough.Glass; fine.Trim.Coarse = rough.Trim;
        if (fine.Chrome != null) fine.Chrome.Coarse = rough.Chrome;
        fine.TyreLeft.Coarse = rough.TyreLeft; fine.TyreRight.Coarse = rough.TyreRight;
        fine.RimLeft.Coarse = rough.RimLeft; fine.RimRight.Coarse = rough.RimRight;
        fine.DiscLeft.Coarse = rough.DiscLeft; fine.DiscRight.Coarse = rough.DiscRight;
        fine.Head.Coarse = rough.Head; fine.Tail.Coarse = rough.Tail; fine.Caliper.Coarse = rough.Caliper;
        return fine;
    }

    private static Meshes MakeMeshes(CarShape s, Detail d)
    {
        int stations = d.Stations, ring = d.Ring, cabinStations = d.CabinStations;
        // Body: the paint skin, with the lower band darkened as sills and bumper skirts.
        var body = BodyStations(s, stations).Select(st => BodySection(s, st, ring)).ToList();
        var bodySections = body.Select(b => b.Section).ToList();
        bool Under((int R, int C) q) => body[q.R].Under[q.C];
        bool Edge((int R, int C) q) => body[q.R].Edge[q.C];
        // A wall: the pair of sections at an arch's end, standing at the same place.
        bool Wall((int R, int C)[] corners) => corners.All(q => bodySections[q.R].Z == bodySections[corners[0].R].Z);
        // A triangle of the flat cut over a wheel: each corner on the cut or its edge.
        bool Liner((int R, int C)[] corners) => corners.Any(Under) && corners.All(q => Under(q) || Edge(q));
        bool Mixed((int R, int C) p, (int R, int C) q, (int R, int C) u) => new[] { p, q, u }.Any(Under) && !Liner(new[] { p, q, u });
        bool FacesDown((int R, int C)[] corners)
        {
            Vector3 P((int R, int C) q) => bodySections[q.R].Points[q.C];
            var cross = Vector3.Cross(P(corners[1]) - P(corners[0]), P(corners[2]) - P(corners[0]));
            var centroid = (P(corners[0]) + P(corners[1]) + P(corners[2])) / 3;
            var centre = bodySections[corners[0].R].Centre;
            if (Vector3.Dot(cross, centroid - new Vector3(centre.X, centre.Y, centroid.Z)) < 0) cross = -cross;
            return cross.LengthSquared() > 1e-14f && Vector3.Normalize(cross).Y < -0.5f;
        }
        var bodyParts = Shapes.LoftCreased(bodySections, 3, (r, c, corners) =>
        {
            if (bodySections[r].Z == bodySections[r + 1].Z) return 2;
            // The flat cut over the wheels is the dark inner liner of the arch.
            if (Liner(corners)) return 1;
            // Where the edge climbs past several ring points between two stations, the faces bridging cut and side
            // belong to the liner when they look down at the wheel, to the paint otherwise.
            if (corners.Any(Under)) return FacesDown(corners) ? 1 : 0;
            var a = MathF.Tau * (c + 0.5f) / ring;
            return MathF.Sin(a) < -0.93f ? 1 : 0;
        },
        // Split each quad along the arch edge rather than across it, where its other diagonal does that better.
        (r, c) =>
        {
            var c1 = (c + 1) % ring;
            (int, int) a = (r, c), b = (r, c1), e = (r + 1, c1), f = (r + 1, c);
            var usual = (Mixed(a, b, e) ? 1 : 0) + (Mixed(a, e, f) ? 1 : 0);
            var other = (Mixed(a, b, f) ? 1 : 0) + (Mixed(b, e, f) ? 1 : 0);
            return other < usual || (other == usual && Edge(b) && Edge(f) && !(Edge(a) && Edge(e)));
        },
        // The liner and the arch walls face the wheel they stand over.
        (corners, p) =>
        {
            if (!Liner(corners) && !Wall(corners)) return null;
            var dzRear = p.Z - s.RearAxleZ; var dzFront = p.Z - s.FrontAxleZ;
            var dz = MathF.Abs(dzRear) < MathF.Abs(dzFront) ? dzRear : dzFront;
            return new Vector3(0, s.WheelRadius - p.Y, -dz);
        });

        // Cabin: glass, with the roof panel and the pillars in paint and the window frames in black.
        var cabinSections = Enumerable.Range(0, cabinStations).Select(r => CabinSection(s, CabinT(s, r, cabinStations), ring)).ToList();
        var cabin = Shapes.Loft(cabinSections, 3, (r, c) =>
        {
            var t = (CabinT(s, r, cabinStations) + CabinT(s, r + 1, cabinStations)) / 2;
            var sn = MathF.Sin(MathF.Tau * (c + 0.5f) / ring);
            if (sn < -0.5f) return -1;                  // inside the body
            if (sn < 0.06f) return 1;                   // the door tops below the windows
            if (sn > 0.8f) return t >= s.RoofFrom && t <= s.RoofTo ? 1 : 0;   // roof, windscreen, rear window
            if (sn > 0.68f) return 1;                   // the pillars framing windscreen, rear window and roof
            if (t < s.SideGlassFrom || t > s.SideGlassTo) return 1;
            foreach (var p in s.Pillars) if (MathF.Abs(t - p) < 0.014f) return 1;
            return 0;
        }, capStart: false, capEnd: false);

        var paint = bodyParts[0];
        // The arch walls are paint with normals of their own, so the sides beside them keep theirs.
        paint.Add(bodyParts[2].Build(), Matrix4x4.Identity);
        paint.Add(cabin[1].Build(), Matrix4x4.Identity);
        var trim = bodyParts[1];
        trim.Add(cabin[2].Build(), Matrix4x4.Identity);
        var glass = cabin[0];

        var chrome = new MeshBuilder();
        var head = new MeshBuilder();
        var tail = new MeshBuilder();
        var plates = new MeshBuilder();
        AddExtras(s, paint, trim, chrome, head, tail, plates, d == Rough);

        var (tyre, rim, disc) = WheelMeshes(s, d);
        Mesh Mirror(Mesh mesh) => new MeshBuilder().Add(mesh, Matrix4x4.CreateScale(-1, 1, 1)).Build(mesh.Name + "L");
        var caliperSize = new Vector3(s.WheelWidth * 0.28f, s.WheelRadius * s.RimFraction * 0.55f, s.WheelRadius * s.RimFraction * 0.3f);
        var oneCaliper = d == Rough ? MeshBuilder.Box(caliperSize) : Shapes.RoundedBox(caliperSize, 0.02f);
        var calipers = new MeshBuilder();
        foreach (var z in new[] { s.FrontAxleZ, s.RearAxleZ })
            foreach (var left in new[] { true, false })
                calipers.Add(oneCaliper, new Vector3(WheelX(s, z) * (left ? -1 : 1) + (left ? 1 : -1) * s.WheelWidth * 0.12f,
                    s.WheelRadius + s.WheelRadius * s.RimFraction * 0.45f, z - s.WheelRadius * s.RimFraction * 0.35f));
        var caliper = calipers.Build("Calipers");
        return new Meshes(paint.Build("Body"), glass.Build("Glass"), trim.Build("Trim"),
            chrome.VertexCount > 0 ? chrome.Build("Chrome") : null, head.Build("HeadLights"), tail.Build("TailLights"), plates.Build("Plates"),
            Mirror(tyre), tyre, Mirror(rim), rim, Mirror(disc), disc, caliper);
    }

    // ---- fittings -------------------------------------------------------------------------------------------

    private static void AddExtras(CarShape s, MeshBuilder paint, MeshBuilder trim, MeshBuilder chrome, MeshBuilder head,
        MeshBuilder tail, MeshBuilder plates, bool rough)
    {
        // The rough version has plain boxes where the fine one rounds their edges.
        Mesh Box(Vector3 size, float bevel) => rough ? MeshBuilder.Box(size) : Shapes.RoundedBox(size, bevel);
        float front = s.Length / 2, rear = -s.Length / 2;
        float fb = BottomAt(s, 1), ft = s.Top[1], rb = BottomAt(s, 0), rt = s.Top[0];
        float fhw = HalfWidthAt(s, 1), rhw = HalfWidthAt(s, 0);

        // Head lights: lenses set into the corners of the nose.
        var hy = fb + (ft - fb) * s.HeadLightHeight;
        var slim = s.Extras.HasFlag(CarExtras.SlimLights);
        var round = s.Extras.HasFlag(CarExtras.RoundLights);
        foreach (var side in new[] { -1f, 1f })
        {
            var lx = side * fhw * 0.66f;
            var lensSize = slim ? new Vector3(fhw * 0.42f, 0.055f, 0.1f) : round ? new Vector3(0.2f, 0.2f, 0.1f) : new Vector3(fhw * 0.36f, 0.11f, 0.1f);
            head.Add(round ? MeshBuilder.Sphere(0.5f, rough ? 8 : 14, rough ? 5 : 8) : Box(Vector3.One, 0.25f),
                new Vector3(lx, hy, front - 0.035f), null, lensSize);
            // A dark bezel behind the lens.
            trim.Add(Box(lensSize * new Vector3(1.12f, 1.3f, 0.6f) + new Vector3(0, 0, 0.02f), 0.02f), new Vector3(lx, hy, front - 0.04f));
        }

        // Grille and lower intake on the nose.
        var gy = fb + (ft - fb) * 0.38f;
        trim.Add(Box(new Vector3(fhw * 0.95f, (ft - fb) * 0.36f, 0.1f), 0.03f), new Vector3(0, gy, front - 0.01f));
        chrome.Add(Box(new Vector3(fhw * 0.96f, 0.025f, 0.09f), 0.01f), new Vector3(0, gy + (ft - fb) * 0.16f, front - 0.02f));
        plates.Add(MeshBuilder.Box(new Vector3(0.46f, 0.11f, 0.02f)), new Vector3(0, fb + (ft - fb) * 0.14f + 0.04f, front + 0.004f));
        if (s.Extras.HasFlag(CarExtras.Splitter))
            trim.Add(Box(new Vector3(fhw * 2.02f, 0.035f, 0.22f), 0.012f), new Vector3(0, fb + 0.01f, front - 0.06f));

        // Tail lights, the number plate and the exhausts at the rear.
        var ty = rb + (rt - rb) * s.TailLightHeight;
        if (s.Extras.HasFlag(CarExtras.LightBar))
            tail.Add(Box(new Vector3(rhw * 1.8f, 0.05f, 0.08f), 0.02f), new Vector3(0, ty, rear + 0.03f));
        foreach (var side in new[] { -1f, 1f })
        {
            var size = slim ? new Vector3(rhw * 0.5f, 0.07f, 0.08f) : new Vector3(rhw * 0.42f, 0.13f, 0.08f);
            tail.Add(Box(size, 0.025f), new Vector3(side * rhw * 0.7f, ty, rear + 0.03f));
        }
        plates.Add(MeshBuilder.Box(new Vector3(0.46f, 0.11f, 0.02f)), new Vector3(0, rb + (rt - rb) * 0.42f, rear - 0.004f));
        trim.Add(Box(new Vector3(rhw * 1.6f, (rt - rb) * 0.22f, 0.1f), 0.03f), new Vector3(0, rb + (rt - rb) * 0.1f, rear + 0.03f));
        // The exhausts, hood, roof and spoiler are variant objects of their own (CarVariants).

        // Mirrors on the door tops at the foot of the windscreen, each on a short stalk.
        var mt = s.CabinEnd - 0.05f;
        var mz = s.Z(mt);
        var my = s.Top[mt] + 0.07f;
        foreach (var side in new[] { -1f, 1f })
        {
            var inner = HalfWidthAt(s, mt) * s.CabinWidth;
            var mx = side * (inner + 0.1f);
            paint.Add(Box(new Vector3(0.18f, 0.11f, 0.1f), 0.045f), new Vector3(mx, my, mz - 0.02f));
            trim.Add(Box(new Vector3(0.16f, 0.09f, 0.02f), 0.02f), new Vector3(mx, my, mz - 0.075f));
            trim.Add(MeshBuilder.Box(new Vector3(0.14f, 0.05f, 0.06f)), new Vector3(side * (inner + 0.02f), my - 0.05f, mz));
        }

        // Door handles and a chrome waist line along the side windows.
        var waistT0 = s.SideGlassFrom; var waistT1 = s.SideGlassTo;
        var wMid = (waistT0 + waistT1) / 2;
        foreach (var side in new[] { -1f, 1f })
        {
            var hx = side * (HalfWidthAt(s, wMid) * (1 - s.Shoulder * 0.5f) - 0.005f);
            var hz = s.Z(wMid + (waistT1 - waistT0) * 0.15f);
            trim.Add(Box(new Vector3(0.03f, 0.035f, 0.16f), 0.012f), new Vector3(hx, s.Top[wMid] - 0.12f, hz));
        }

        var extras = s.Extras;
        if (extras.HasFlag(CarExtras.SideIntakes))
        {
            var t = s.RearAxle + 0.14f;
            foreach (var side in new[] { -1f, 1f })
                trim.Add(Box(new Vector3(0.1f, 0.2f, 0.5f), 0.04f),
                    new Vector3(side * (HalfWidthAt(s, t) - 0.02f), BottomAt(s, t) + (s.Top[t] - BottomAt(s, t)) * 0.55f, s.Z(t)));
        }

        if (extras.HasFlag(CarExtras.FenderFlares))
        {
            // Black flares round each arch, a row of short blocks following the arch edge.
            var r = ArchRadius(s) + 0.035f;
            foreach (var az in new[] { s.FrontAxleZ, s.RearAxleZ })
                foreach (var side in new[] { -1f, 1f })
                    for (var k = 0; k <= 12; k++)
                    {
                        var a = MathF.PI * (0.04f + 0.92f * k / 12f);
                        var p = new Vector3(0, s.WheelRadius + 0.02f + MathF.Sin(a) * r, az + MathF.Cos(a) * r);
                        p.X = side * (HalfWidthAt(s, s.T(p.Z)) + 0.005f);
                        trim.Add(MeshBuilder.Box(new Vector3(0.07f, 0.085f, r * MathF.PI / 12f * 1.15f)), p,
                            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - a));
                    }
        }

        // Side skirts between the wheels.
        var sk0 = s.RearAxleZ + ArchRadius(s) + 0.02f; var sk1 = s.FrontAxleZ - ArchRadius(s) - 0.02f;
        var skm = s.T((sk0 + sk1) / 2);
        foreach (var side in new[] { -1f, 1f })
            trim.Add(Box(new Vector3(0.06f, 0.07f, sk1 - sk0), 0.02f),
                new Vector3(side * (HalfWidthAt(s, skm) - 0.03f), s.Bottom[skm] + 0.03f, (sk0 + sk1) / 2));
    }

    // ---- wheels ---------------------------------------------------------------------------------------------

    /// <summary>Tyre, rim and brake disc of a right-hand wheel (outer face toward +X).</summary>
    private static (Mesh Tyre, Mesh Rim, Mesh Disc) WheelMeshes(CarShape s, Detail d)
    {
        float hw = s.WheelWidth / 2, R = s.WheelRadius, rr = R * s.RimFraction;
        var tyre = Shapes.Lathe(new (float, float)[]
        {
            (-hw * 0.9f, rr * 0.97f), (-hw, rr * 1.02f), (-hw, R * 0.86f), (-hw * 0.86f, R * 0.97f), (-hw * 0.55f, R),
            (hw * 0.55f, R), (hw * 0.86f, R * 0.97f), (hw, R * 0.86f), (hw, rr * 1.02f), (hw * 0.9f, rr * 0.97f),
        }, d.WheelSegments, "Tyre");

        var rim = new MeshBuilder();
        // Outer lip facing out, then the barrel seen through the spokes.
        rim.Add(Shapes.Lathe(new (float, float)[]
        {
            (hw * 0.9f, rr * 1.0f), (hw * 0.9f, rr * 0.9f), (hw * 0.9f, rr * 0.9f), (-hw * 0.6f, rr * 0.9f),
        }, d.WheelSegments, "Lip"), Matrix4x4.Identity);
        var spokeLen = rr * 0.72f;
        for (var i = 0; i < s.Spokes; i++)
        {
            var a = MathF.Tau * i / s.Spokes;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
            var centre = Vector3.Transform(new Vector3(hw * 0.62f, rr * 0.54f, 0), q);
            var width = rr * MathF.Min(0.28f, 1.3f / s.Spokes);
            rim.Add(MeshBuilder.Box(new Vector3(0.05f, spokeLen, width)), centre, q);
        }
        // Hub with a cap.
        rim.Add(MeshBuilder.Cylinder(rr * 0.24f, 0.08f, 12), new Vector3(hw * 0.64f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));

        var disc = new MeshBuilder();
        disc.Add(MeshBuilder.Cylinder(rr * 0.8f, 0.03f, d.DiscSegments), new Vector3(-hw * 0.1f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        // A dark backing so the wheel is not see-through between the spokes.
        disc.Add(MeshBuilder.Cylinder(rr * 0.92f, 0.01f, d.DiscSegments), new Vector3(-hw * 0.55f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        return (tyre, rim.Build("Rim"), disc.Build("Disc"));
    }
}
