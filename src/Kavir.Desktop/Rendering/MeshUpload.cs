/*
 * Copies managed vertex and pixel data into native memory or pinned views that raylib can read,
 * then uploads it to the GPU. The public Upload settles the normals first, then picks an indexed
 * or unindexed layout, and the private overload fills the buffers for both. Expand and Sequence
 * serve only the unindexed route. No state is kept between calls, and the returned mesh or texture
 * is the caller's to unload.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kavir.Desktop.Rendering;

/// <summary>Turns triangle lists into raylib meshes on the GPU.</summary>
public static unsafe class MeshUpload
{
    /// <summary>
    /// Uploads a mesh. Normals are computed from the triangles when none are given; more than 65 535 vertices
    /// (raylib's 16-bit indices) are drawn unindexed.
    /// </summary>
    public static Mesh Upload(IReadOnlyList<Vector3> positions, IReadOnlyList<int> triangles,
        IReadOnlyList<Vector3>? normals = null, IReadOnlyList<Vector2>? uvs = null, IReadOnlyList<Color>? colors = null,
        IReadOnlyList<Vector4>? tangents = null)
    {
        if (triangles.Count % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        // A list whose length differs from the positions is ignored and normals are computed. This
        // comes before any expansion, because expanded triangles share no vertices and would come
        // out flat-shaded.
        normals = normals is { Count: > 0 } && normals.Count == positions.Count ? normals : ComputeNormals(positions, triangles);
        // Exactly 65,535 vertices still fit, the highest index being 65,534. Past that, each
        // corner gets its own vertex: 70,000 vertices in 100,000 triangles become 300,000.
        if (positions.Count > ushort.MaxValue)
            return Upload(Expand(positions, triangles), Sequence(triangles.Count), Expand(normals, triangles),
                uvs is null ? null : Expand(uvs, triangles), colors is null ? null : Expand(colors, triangles),
                tangents is null ? null : Expand(tangents, triangles), indexed: false);
        return Upload(positions, triangles, normals, uvs, colors, tangents, indexed: true);
    }

    // Unindexed: the triangles are the vertices in order (three by three), however many there are.
    static Mesh Upload(IReadOnlyList<Vector3> positions, IReadOnlyList<int> triangles, IReadOnlyList<Vector3> normals,
        IReadOnlyList<Vector2>? uvs, IReadOnlyList<Color>? colors, IReadOnlyList<Vector4>? tangents, bool indexed)
    {

        var mesh = new Mesh { VertexCount = positions.Count, TriangleCount = triangles.Count / 3 };
        // Raylib's own allocator is used because UnloadMesh later frees these arrays.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(positions.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(positions.Count * 2 * sizeof(float)));
        for (var i = 0; i < positions.Count; i++)
        {
            mesh.Vertices[i * 3] = positions[i].X; mesh.Vertices[i * 3 + 1] = positions[i].Y; mesh.Vertices[i * 3 + 2] = positions[i].Z;
            mesh.Normals[i * 3] = normals[i].X; mesh.Normals[i * 3 + 1] = normals[i].Y; mesh.Normals[i * 3 + 2] = normals[i].Z;
            var uv = uvs is not null && i < uvs.Count ? uvs[i] : Vector2.Zero;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        // Without colours the pointer stays null and the shader reads the white default set by
        // MeshDraw.Begin.
        if (colors is { Count: > 0 })
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(positions.Count * 4));
            for (var i = 0; i < positions.Count; i++)
            {
                var c = i < colors.Count ? colors[i] : Color.White;
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        // The fourth vertex attribute raylib uploads; merged meshes carry their parts' glow and shine in it.
        if (tangents is { Count: > 0 })
        {
            mesh.Tangents = (float*)Raylib.MemAlloc((uint)(positions.Count * 4 * sizeof(float)));
            for (var i = 0; i < positions.Count; i++)
            {
                var t = i < tangents.Count ? tangents[i] : Vector4.Zero;
                mesh.Tangents[i * 4] = t.X; mesh.Tangents[i * 4 + 1] = t.Y; mesh.Tangents[i * 4 + 2] = t.Z; mesh.Tangents[i * 4 + 3] = t.W;
            }
        }
        // Indices stays null here, which makes MeshDraw.Draw take its unindexed call over
        // VertexCount.
        if (!indexed)
        {
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Count * sizeof(ushort)));
        for (var i = 0; i < triangles.Count; i++)
        {
            var index = triangles[i];
            // The unsigned cast catches negatives in the same comparison: -1 becomes
            // 4,294,967,295. It must precede the narrowing to ushort, which would silently wrap.
            if ((uint)index >= (uint)positions.Count) throw new ArgumentException($"Triangle index {index} is outside the {positions.Count} vertices.");
            mesh.Indices[i] = (ushort)index;
        }
        // The upload writes the GPU ids into the struct, so it has to run before the struct is
        // returned by value.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Smooth normals: the area-weighted sum of the faces around each vertex.</summary>
    public static Vector3[] ComputeNormals(IReadOnlyList<Vector3> positions, IReadOnlyList<int> triangles)
    {
        var normals = new Vector3[positions.Count];
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // The cross product is left unnormalised: its length is twice the triangle's area,
            // which gives the weighting. Winding sets the side: (0,0,0), (0,0,1), (1,0,0) gives
            // (0,1,0).
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        // Vertices in no triangle, or whose faces cancel out, point up, since normalising a zero
        // vector would give NaN.
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    /// <summary>
    /// One value per triangle corner: indices 0,1,2,2,1,3 turn four values into six.
    /// </summary>
    static T[] Expand<T>(IReadOnlyList<T> values, IReadOnlyList<int> triangles) =>
        triangles.Select(i => values[i]).ToArray();

    static int[] Sequence(int n) => Enumerable.Range(0, n).ToArray();

    /// <summary>A texture from RGBA pixels (rows from the top), filtered bilinearly.</summary>
    public static Texture2D TextureFromPixels(int width, int height, byte[] rgba)
    {
        // Pinning stops the garbage collector moving the array while raylib reads it through a raw
        // pointer. The array must hold width × height × 4 bytes.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var image = new Image { Data = (void*)handle.AddrOfPinnedObject(), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
        finally
        {
            handle.Free();
        }
    }
}
