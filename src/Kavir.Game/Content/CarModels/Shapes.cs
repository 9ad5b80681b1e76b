using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Content;

/// <summary>One cross-section of a loft: where it stands along Z and its outline points (closed, in order).</summary>
public readonly record struct Section(float Z, Vector3[] Points, Vector3 Centre);

/// <summary>Mesh shapes the car models are made of: lofts of cross-sections, lathes, rounded boxes.</summary>
public static class Shapes
{
    /// <summary>
    /// A smooth skin through a row of sections with the same number of points, split into several meshes by a
    /// classifier of each quad (section index, point index) → mesh number. Ends are closed with flat caps in mesh 0.
    /// </summary>
    public static MeshBuilder[] Loft(IReadOnlyList<Section> sections, int meshes, Func<int, int, int>? classify = null,
        bool capStart = true, bool capEnd = true)
    {
        var builders = Enumerable.Range(0, meshes).Select(_ => new MeshBuilder()).ToArray();
        var rows = sections.Count;
        var cols = sections[0].Points.Length;

        // Smooth normals over the whole skin, then each mesh takes its own copy of the vertices it uses.
        var normals = new Vector3[rows, cols];
        for (var r = 0; r < rows - 1; r++)
            for (var c = 0; c < cols; c++)
            {
                var c1 = (c + 1) % cols;
                var a = sections[r].Points[c]; var b = sections[r].Points[c1];
                var d = sections[r + 1].Points[c1]; var e = sections[r + 1].Points[c];
                var n = Outward(Vector3.Cross(d - a, b - a) + Vector3.Cross(e - a, d - a), a, sections[r].Centre, sections[r].Z);
                normals[r, c] += n; normals[r, c1] += n; normals[r + 1, c] += n; normals[r + 1, c1] += n;
            }

        var index = new Dictionary<(int Mesh, int R, int C), int>();
        int V(int m, int r, int c)
        {
            if (index.TryGetValue((m, r, c), out var i)) return i;
            var n = normals[r, c];
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            i = builders[m].AddVertex(sections[r].Points[c], n, new Vector2(c / (float)cols, r / (float)Math.Max(1, rows - 1)));
            index[(m, r, c)] = i;
            return i;
        }

        void Tri(int m, (int R, int C) p0, (int R, int C) p1, (int R, int C) p2)
        {
            Vector3 a = sections[p0.R].Points[p0.C], b = sections[p1.R].Points[p1.C], c = sections[p2.R].Points[p2.C];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-14f) return;
            var outward = normals[p0.R, p0.C] + normals[p1.R, p1.C] + normals[p2.R, p2.C];
            if (Vector3.Dot(cross, outward) >= 0) builders[m].AddTriangle(V(m, p0.R, p0.C), V(m, p1.R, p1.C), V(m, p2.R, p2.C));
            else builders[m].AddTriangle(V(m, p0.R, p0.C), V(m, p2.R, p2.C), V(m, p1.R, p1.C));
        }

        for (var r = 0; r < rows - 1; r++)
            for (var c = 0; c < cols; c++)
            {
                var m = classify?.Invoke(r, c) ?? 0;
                if (m < 0) continue;
                var c1 = (c + 1) % cols;
                Tri(m, (r, c), (r, c1), (r + 1, c1));
                Tri(m, (r, c), (r + 1, c1), (r + 1, c));
            }
        if (capStart) Cap(builders[0], sections[0], -Vector3.UnitZ);
        if (capEnd) Cap(builders[0], sections[^1], Vector3.UnitZ);
        return builders;
    }

    /// <summary>
    /// A loft whose meshes meet at creases: each triangle is classified on its own (by its quad's section and point
    /// index and its three corners, each a section and point index), normals are smoothed only within a mesh, and a quad may be split along its other
    /// diagonal. <paramref name="outwardHint"/> may give a triangle's outward direction (from its corners and centroid) where the
    /// section's centre cannot (faces lying in a section's own plane, faces turned toward a hollow).
    /// </summary>
    public static MeshBuilder[] LoftCreased(IReadOnlyList<Section> sections, int meshes, Func<int, int, (int R, int C)[], int> classify,
        Func<int, int, bool>? otherDiagonal = null, Func<(int R, int C)[], Vector3, Vector3?>? outwardHint = null)
    {
        var builders = Enumerable.Range(0, meshes).Select(_ => new MeshBuilder()).ToArray();
        var rows = sections.Count;
        var cols = sections[0].Points.Length;
        Vector3 P((int R, int C) q) => sections[q.R].Points[q.C];

        var tris = new List<(int Mesh, (int R, int C) A, (int R, int C) B, (int R, int C) C)>();
        var normals = new Dictionary<(int Mesh, int R, int C), Vector3>();
        for (var r = 0; r < rows - 1; r++)
            for (var c = 0; c < cols; c++)
            {
                var c1 = (c + 1) % cols;
                var flip = otherDiagonal?.Invoke(r, c) ?? false;
                ((int R, int C), (int R, int C), (int R, int C))[] halves = flip
                    ? new[] { ((r, c), (r, c1), (r + 1, c)), ((r, c1), (r + 1, c1), (r + 1, c)) }
                    : new[] { ((r, c), (r, c1), (r + 1, c1)), ((r, c), (r + 1, c1), (r + 1, c)) };
                for (var h = 0; h < 2; h++)
                {
                    var (p0, p1, p2) = halves[h];
                    var corners = new[] { p0, p1, p2 };
                    var m = classify(r, c, corners);
                    if (m < 0) continue;
                    Vector3 a = P(p0), b = P(p1), d = P(p2);
                    var cross = Vector3.Cross(b - a, d - a);
                    if (cross.LengthSquared() < 1e-14f) continue;
                    var centroid = (a + b + d) / 3;
                    var hint = outwardHint?.Invoke(corners, centroid);
                    var outward = hint ?? centroid - new Vector3(sections[r].Centre.X, sections[r].Centre.Y, centroid.Z);
                    if (Vector3.Dot(cross, outward) < 0) { (p1, p2) = (p2, p1); cross = -cross; }
                    tris.Add((m, p0, p1, p2));
                    foreach (var q in new[] { p0, p1, p2 })
                        normals[(m, q.R, q.C)] = normals.GetValueOrDefault((m, q.R, q.C)) + cross;
                }
            }

        var index = new Dictionary<(int Mesh, int R, int C), int>();
        int V(int m, (int R, int C) q)
        {
            if (index.TryGetValue((m, q.R, q.C), out var i)) return i;
            var n = normals[(m, q.R, q.C)];
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            i = builders[m].AddVertex(P(q), n, new Vector2(q.C / (float)cols, q.R / (float)Math.Max(1, rows - 1)));
            index[(m, q.R, q.C)] = i;
            return i;
        }
        foreach (var (m, a, b, c) in tris) builders[m].AddTriangle(V(m, a), V(m, b), V(m, c));
        Cap(builders[0], sections[0], -Vector3.UnitZ);
        Cap(builders[0], sections[^1], Vector3.UnitZ);
        return builders;
    }

    private static Vector3 Outward(Vector3 n, Vector3 p, Vector3 centre, float z)
    {
        var o = p - new Vector3(centre.X, centre.Y, z);
        return Vector3.Dot(n, o) < 0 ? -n : n;
    }

    private static void Cap(MeshBuilder b, Section s, Vector3 facing)
    {
        var centre = Vector3.Zero;
        foreach (var p in s.Points) centre += p;
        centre /= s.Points.Length;
        var ci = b.AddVertex(centre, facing, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        foreach (var p in s.Points) b.AddVertex(p, facing, new Vector2(0.5f, 0.5f));
        for (var i = 0; i < s.Points.Length; i++)
        {
            int i0 = first + i, i1 = first + (i + 1) % s.Points.Length;
            var cross = Vector3.Cross(s.Points[i] - centre, s.Points[(i + 1) % s.Points.Length] - centre);
            if (Vector3.Dot(cross, facing) >= 0) b.AddTriangle(ci, i0, i1);
            else b.AddTriangle(ci, i1, i0);
        }
    }

    /// <summary>
    /// A surface of revolution round the X axis: the profile lists (x, radius) pairs in order; its normals are smooth
    /// along the ring and follow the profile's own turns (a corner is made by repeating a point).
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<(float X, float R)> profile, int segments, string name)
    {
        var b = new MeshBuilder();
        var rows = profile.Count;
        for (var i = 0; i < rows - 1; i++)
        {
            var (x0, r0) = profile[i]; var (x1, r1) = profile[i + 1];
            if (MathF.Abs(x1 - x0) < 1e-6f && MathF.Abs(r1 - r0) < 1e-6f) continue;
            // Profile normal in the (x, r) plane: to the left of the direction of travel.
            var tx = x1 - x0; var tr = r1 - r0;
            var len = MathF.Sqrt(tx * tx + tr * tr);
            float nx = -tr / len, nr = tx / len;
            for (var s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                Vector3 Dir(float a) => new(0, MathF.Cos(a), MathF.Sin(a));
                Vector3 P(float x, float r, float a) => new Vector3(x, 0, 0) + Dir(a) * r;
                Vector3 N(float a) => Vector3.Normalize(new Vector3(nx, 0, 0) + Dir(a) * nr);
                var p00 = P(x0, r0, a0); var p01 = P(x0, r0, a1); var p10 = P(x1, r1, a0); var p11 = P(x1, r1, a1);
                int i00 = b.AddVertex(p00, N(a0), new(0, 0)), i01 = b.AddVertex(p01, N(a1), new(1, 0));
                int i10 = b.AddVertex(p10, N(a0), new(0, 1)), i11 = b.AddVertex(p11, N(a1), new(1, 1));
                var want = N((a0 + a1) / 2);
                void T(int i, int j, int k, Vector3 pi, Vector3 pj, Vector3 pk)
                {
                    var cr = Vector3.Cross(pj - pi, pk - pi);
                    if (cr.LengthSquared() < 1e-14f) return;
                    if (Vector3.Dot(cr, want) >= 0) b.AddTriangle(i, j, k); else b.AddTriangle(i, k, j);
                }
                T(i00, i01, i11, p00, p01, p11);
                T(i00, i11, i10, p00, p11, p10);
            }
        }
        return b.Build(name);
    }

    /// <summary>A box with its edges bevelled by a fraction of its smallest side (a cheap rounded box).</summary>
    public static Mesh RoundedBox(Vector3 size, float bevel, string name = "RoundedBox")
    {
        var h = size / 2;
        var e = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        var secs = new List<Section>();
        // Sections along Z: the bevel rounds the front and back edges; each section is a rounded rectangle.
        var zs = new (float Z, float Inset)[] { (-h.Z, e * 0.6f), (-h.Z + e, 0), (h.Z - e, 0), (h.Z, e * 0.6f) };
        foreach (var (z, inset) in zs)
        {
            var pts = new List<Vector3>();
            float hx = h.X - inset, hy = h.Y - inset, rr = MathF.Max(0.0001f, e - inset * 0.5f);
            for (var q = 0; q < 4; q++)
            {
                var cx = q is 0 or 3 ? hx - rr : -hx + rr;
                var cy = q is 0 or 1 ? hy - rr : -hy + rr;
                for (var k = 0; k <= 2; k++)
                {
                    var a = (q * 90 + k * 45) * MathF.PI / 180f;
                    pts.Add(new Vector3(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr, z));
                }
            }
            secs.Add(new Section(z, pts.ToArray(), new Vector3(0, 0, z)));
        }
        return Loft(secs, 1)[0].Build(name);
    }
}
