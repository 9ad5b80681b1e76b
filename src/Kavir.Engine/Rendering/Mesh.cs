using System.Numerics;

namespace Kavir.Engine.Rendering;

/// <summary>
/// Triangles with normals and picture coordinates. A triangle (a, b, c) faces where (b - a) × (c - a) points:
/// clockwise seen from its front in the left-handed world.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, string name = "")
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length) throw new ArgumentException("Vertex arrays differ in length.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.");
        Vertices = vertices; Normals = normals; Uvs = uvs; Indices = indices; Name = name;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; set; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A version of this mesh with fewer triangles and about the same bounds, drawn in its place where it covers only
    /// a small part of the screen, and for shadows; null when there is none.
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>
    /// Per-vertex colours (multiplied with the material's), or null. Set on meshes merged from parts of different
    /// materials, so they draw in one call.
    /// </summary>
    public Color[]? Colors { get; init; }

    /// <summary>Per-vertex glow (x, y, z) and shine (w) of such merged meshes, in place of the material's; or null.</summary>
    public Vector4[]? Surfaces { get; init; }
}
