using System.Numerics;
using EMesh = Kavir.Engine.Rendering.Mesh;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// Cuts a mesh's large triangles into smaller ones (each longer edge halved until none is longer than a limit), so a
/// floor or a wall of a few big triangles can be lit at its vertices and still show the pools of light its lamps
/// throw: on a software rasteriser light worked out per vertex costs far less than per pixel.
/// </summary>
public static class Subdivide
{
    /// <summary>
    /// The mesh with no edge longer than <paramref name="maxEdge"/> metres (the same surface, normals and picture
    /// places carried over), or null when that would take more than <paramref name="maxTriangles"/> triangles.
    /// </summary>
    public static EMesh? Mesh(EMesh mesh, float maxEdge, int maxTriangles)
    {
        // Each halving of a triangle's longest edge makes two: count first, so a huge mesh is left as it is cheaply.
        long count = 0;
        var idx = mesh.Indices;
        var v = mesh.Vertices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            count += Pieces(v[idx[t]], v[idx[t + 1]], v[idx[t + 2]], maxEdge);
            if (count > maxTriangles) return null;
        }
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (var t = 0; t < idx.Length; t += 3)
        {
            Vertex a = new(v[idx[t]], mesh.Normals[idx[t]], mesh.Uvs[idx[t]]);
            Vertex b = new(v[idx[t + 1]], mesh.Normals[idx[t + 1]], mesh.Uvs[idx[t + 1]]);
            Vertex c = new(v[idx[t + 2]], mesh.Normals[idx[t + 2]], mesh.Uvs[idx[t + 2]]);
            Split(a, b, c, maxEdge * maxEdge, positions, normals, uvs, indices);
        }
        return new EMesh([.. positions], [.. normals], [.. uvs], [.. indices], mesh.Name + ":fine");
    }

    readonly record struct Vertex(Vector3 P, Vector3 N, Vector2 Uv)
    {
        public static Vertex Mid(in Vertex a, in Vertex b)
        {
            var n = a.N + b.N;
            return new((a.P + b.P) / 2, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : a.N, (a.Uv + b.Uv) / 2);
        }
    }

    static long Pieces(Vector3 a, Vector3 b, Vector3 c, float maxEdge)
    {
        var longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
        if (longest <= maxEdge) return 1;
        // Halving the longest edge each time: about (longest / maxEdge)² pieces.
        var r = longest / maxEdge;
        return (long)MathF.Ceiling(r * r * 2);
    }

    static void Split(Vertex a, Vertex b, Vertex c, float maxSquared, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> indices)
    {
        var ab = Vector3.DistanceSquared(a.P, b.P);
        var bc = Vector3.DistanceSquared(b.P, c.P);
        var ca = Vector3.DistanceSquared(c.P, a.P);
        if (ab <= maxSquared && bc <= maxSquared && ca <= maxSquared)
        {
            foreach (var x in (ReadOnlySpan<Vertex>)[a, b, c])
            {
                indices.Add(positions.Count);
                positions.Add(x.P);
                normals.Add(x.N);
                uvs.Add(x.Uv);
            }
            return;
        }
        // Halve the longest edge; both halves keep the triangle's winding.
        if (ab >= bc && ab >= ca)
        {
            var m = Vertex.Mid(a, b);
            Split(a, m, c, maxSquared, positions, normals, uvs, indices);
            Split(m, b, c, maxSquared, positions, normals, uvs, indices);
        }
        else if (bc >= ca)
        {
            var m = Vertex.Mid(b, c);
            Split(a, b, m, maxSquared, positions, normals, uvs, indices);
            Split(a, m, c, maxSquared, positions, normals, uvs, indices);
        }
        else
        {
            var m = Vertex.Mid(c, a);
            Split(a, b, m, maxSquared, positions, normals, uvs, indices);
            Split(m, b, c, maxSquared, positions, normals, uvs, indices);
        }
    }
}
