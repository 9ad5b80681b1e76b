/*
 * Collects vertices and triangle indices in growing lists, then hands copies of them to a new
 * Mesh. The static primitives each fill a private builder and return its mesh, while Add and
 * Combine append finished meshes moved by a matrix. Every route keeps the position, normal and
 * picture coordinate lists equally long, which the Mesh constructor insists on, and winds
 * triangles clockwise seen from the front.
 */
using System.Numerics;

namespace Kavir.Engine.Rendering;

/// <summary>Builds meshes in code: boxes, cylinders, spheres, planes, and any combination of them.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// v, n and uv run in parallel: one index names the same vertex in all three, so they must grow
    /// together.
    /// </summary>
    private readonly List<Vector3> v = new();
    private readonly List<Vector3> n = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> idx = new();

    public int VertexCount => v.Count;

    /// <summary>
    /// The returned index is what AddTriangle expects, and it stays valid because vertices are only
    /// ever appended.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord)
    {
        v.Add(position); n.Add(normal); uv.Add(texCoord);
        return v.Count - 1;
    }

    /// <summary>A triangle; it faces the side that (b - a) × (c - a) points to (clockwise seen from there).</summary>
    public void AddTriangle(int a, int b, int c) { idx.Add(a); idx.Add(b); idx.Add(c); }

    /// <summary>A flat quad a-b-c-d, clockwise seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // The normal comes from a, b and c alone, so d should lie in their plane, and those three
        // must not fall on one line or the cross product has no direction. The four vertices are
        // new for each quad, which keeps edges between quads sharply shaded.
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var i0 = AddVertex(a, normal, new Vector2(0, 0));
        var i1 = AddVertex(b, normal, new Vector2(1, 0));
        var i2 = AddVertex(c, normal, new Vector2(1, 1));
        var i3 = AddVertex(d, normal, new Vector2(0, 1));
        AddTriangle(i0, i1, i2); AddTriangle(i0, i2, i3);
    }

    /// <summary>Adds a whole mesh moved by a matrix (row vectors).</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform)
    {
        // The source's indices count from 0, so each is shifted by the vertices already here: with
        // 24 present, index 5 becomes 29.
        var start = v.Count;
        Matrix4x4.Invert(transform, out var inv);
        // The inverse transpose keeps normals perpendicular under uneven scale. Stretching X by 2
        // turns the direction (1, 1, 0) into (0.5, 1, 0), matching the flatter slope, where the
        // plain matrix would give (2, 1, 0).
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            v.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var nn = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            // A matrix that flattens the mesh has no inverse and yields NaN normals; the
            // comparison is false for NaN as well as for zero, so both fall back to straight up.
            n.Add(nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY);
            uv.Add(mesh.Uvs[i]);
        }
        // A mirroring matrix turns the winding inside out; flip it back.
        var mirrored = transform.GetDeterminant() < 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            idx.Add(start + mesh.Indices[i]);
            idx.Add(start + mesh.Indices[mirrored ? i + 2 : i + 1]);
            idx.Add(start + mesh.Indices[mirrored ? i + 1 : i + 2]);
        }
        return this;
    }

    /// <summary>
    /// With row vectors the leftmost matrix acts first: scale, then rotate, then move, so the
    /// position is neither scaled nor turned.
    /// </summary>
    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
                  Matrix4x4.CreateTranslation(position));

    /// <summary>
    /// ToArray copies the lists, so adding more to the builder afterwards leaves a mesh already
    /// built unchanged.
    /// </summary>
    public Mesh Build(string name = "") => new(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray(), name);

    // ---- primitives --------------------------------------------------------------------------------------

    /// <summary>An axis-aligned box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size / 2;
        var b = new MeshBuilder();
        // Turns corner signs into positions: for size (2, 4, 6), P(1, -1, 1) is (1, -2, 3). Six
        // quads with their own corners make 24 vertices and 12 triangles.
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        // Each face listed clockwise seen from outside (left-handed: +X right, +Y up, +Z forward).
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // back (-Z)
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));     // front (+Z)
        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top (+Y)
        b.AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // bottom (-Y)
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // right (+X)
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // left (-X)
        return b.Build(name);
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat plane on XZ facing +Y, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, string name = "Plane", float uvRepeat = 1f)
    {
        var b = new MeshBuilder();
        var hw = width / 2; var hd = depth / 2;
        // V runs from 0 at the +Z edge to uvRepeat at the -Z edge, so the picture's V = 0 edge
        // lies forward. Values above 1 repeat the picture only if the sampler wraps.
        var i0 = b.AddVertex(new(-hw, 0, -hd), Vector3.UnitY, new(0, uvRepeat));
        var i1 = b.AddVertex(new(-hw, 0, hd), Vector3.UnitY, new(0, 0));
        var i2 = b.AddVertex(new(hw, 0, hd), Vector3.UnitY, new(uvRepeat, 0));
        var i3 = b.AddVertex(new(hw, 0, -hd), Vector3.UnitY, new(uvRepeat, uvRepeat));
        b.AddTriangle(i0, i1, i2); b.AddTriangle(i0, i2, i3);
        return b.Build(name);
    }

    /// <summary>A capped cylinder along +Y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        // Fewer than three sides would enclose no volume.
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var hy = height / 2;
        for (var i = 0; i < segments; i++)
        {
            // Each segment adds 10 vertices and 4 triangles, so 24 segments give 240 and 96. The
            // final a1 is a full turn with U at 1, not a return to the first vertices at U 0, so
            // the picture closes without running backwards across the last side.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            // Side normals point straight out from the axis and agree where segments meet, so the
            // wall shades as round. The caps need separate rim vertices because their normals
            // point up or down.
            var s0 = b.AddVertex(d0 * radius + new Vector3(0, -hy, 0), d0, new((float)i / segments, 1));
            var s1 = b.AddVertex(d0 * radius + new Vector3(0, hy, 0), d0, new((float)i / segments, 0));
            var s2 = b.AddVertex(d1 * radius + new Vector3(0, hy, 0), d1, new((float)(i + 1) / segments, 0));
            var s3 = b.AddVertex(d1 * radius + new Vector3(0, -hy, 0), d1, new((float)(i + 1) / segments, 1));
            b.AddTriangle(s0, s1, s2); b.AddTriangle(s0, s2, s3);
            var ct = b.AddVertex(new(0, hy, 0), Vector3.UnitY, new(0.5f, 0.5f));
            var t0 = b.AddVertex(d0 * radius + new Vector3(0, hy, 0), Vector3.UnitY, new(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
            var t1 = b.AddVertex(d1 * radius + new Vector3(0, hy, 0), Vector3.UnitY, new(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            // The top goes centre, t1, t0 and the bottom centre, b0, b1: the angle runs from +X
            // towards +Z, so opposite orders are needed to face opposite ways.
            b.AddTriangle(ct, t1, t0);
            var cb = b.AddVertex(new(0, -hy, 0), -Vector3.UnitY, new(0.5f, 0.5f));
            var b0 = b.AddVertex(d0 * radius + new Vector3(0, -hy, 0), -Vector3.UnitY, new(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
            var b1 = b.AddVertex(d1 * radius + new Vector3(0, -hy, 0), -Vector3.UnitY, new(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            b.AddTriangle(cb, b0, b1);
        }
        return b.Build(name);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        var b = new MeshBuilder();
        // Rows run from the top pole (phi 0) to the bottom one (phi pi). Both loops include their
        // end value, giving (rings + 1) * (segments + 1) vertices, 425 by default; the extra
        // column repeats the first position with U at 1 for the seam. Neither count is clamped, so
        // a closed ball needs at least 3 segments and 2 rings from the caller.
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var th = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.AddVertex(d * radius, d, new((float)s / segments, (float)r / rings));
            }
        }
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // a is a vertex and c the one directly below it. With 24 segments the stride is
                // 25, so r = 1, s = 2 gives a = 27, c = 52 and triangles (27, 28, 53) and (27, 53,
                // 52). At each pole a whole row shares one point, so one triangle of each pair
                // there has no area.
                int a = r * stride + s, c = a + stride;
                b.AddTriangle(a, a + 1, c + 1);
                b.AddTriangle(a, c + 1, c);
            }
        return b.Build(name);
    }

    /// <summary>Several meshes placed into one.</summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "Combined")
    {
        var b = new MeshBuilder();
        // Parts are appended in sequence order and never welded, so touching parts keep their own
        // vertices. An empty sequence gives an empty mesh with zero bounds.
        foreach (var (m, t) in parts) b.Add(m, t);
        return b.Build(name);
    }
}
