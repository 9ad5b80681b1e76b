using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using EMesh = Kavir.Engine.Rendering.Mesh;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// Merges the parts that hang still from one object (a car's body, glass, trim and lights; a wheel's tyre, rim and
/// disc) into one mesh in that object's space, each part's material carried in its vertices (colour, glow and
/// shine), so the object draws in one call however many materials it has, and moves as one.
/// </summary>
public static class RigidMerge
{
    /// <summary>The material merged meshes are drawn with: white, its look coming from the vertices.</summary>
    public static readonly Material VertexColored = new(Color.White, "VertexColored");

    /// <summary>Whether a part's material can be carried in vertices: opaque, lit and without a picture.</summary>
    public static bool Mergeable(Material m) => !m.Transparent && !m.Unlit && m.Picture is null && m.Color.A >= 0.999f;

    /// <summary>One mesh of the parts (mesh, placement in the shared object's space, material), with a coarse stand-in
    /// built the same way from the parts' own stand-ins (or the parts where they have none).</summary>
    public static EMesh Merge(IReadOnlyList<(EMesh Mesh, Matrix4x4 Local, Material Material)> parts, string name)
    {
        var fine = Build(parts, coarse: false, name);
        var anyCoarse = false;
        foreach (var p in parts) anyCoarse |= p.Mesh.Coarse is not null;
        if (anyCoarse) fine.Coarse = Build(parts, coarse: true, name + ":Coarse");
        return fine;
    }

    static EMesh Build(IReadOnlyList<(EMesh Mesh, Matrix4x4 Local, Material Material)> parts, bool coarse, string name)
    {
        int vertices = 0, indices = 0;
        foreach (var p in parts)
        {
            var m = coarse ? p.Mesh.Coarse ?? p.Mesh : p.Mesh;
            vertices += m.Vertices.Length;
            indices += m.Indices.Length;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var colors = new Color[vertices];
        var surfaces = new Vector4[vertices];
        var tris = new int[indices];
        int v = 0, t = 0;
        foreach (var (partMesh, local, material) in parts)
        {
            var m = coarse ? partMesh.Coarse ?? partMesh : partMesh;
            Matrix4x4.Invert(local, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var color = m.Colors is null ? material.Color : Color.White;
            var surface = new Vector4(material.Emission.R, material.Emission.G, material.Emission.B, material.Smoothness);
            for (var i = 0; i < m.Vertices.Length; i++)
            {
                positions[v + i] = Vector3.Transform(m.Vertices[i], local);
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                normals[v + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[v + i] = m.Uvs[i];
                colors[v + i] = m.Colors is { } c ? c[i] * material.Color : color;
                surfaces[v + i] = m.Surfaces?[i] ?? surface;
            }
            // A mirroring placement turns the winding inside out; flip it back.
            var mirrored = local.GetDeterminant() < 0;
            for (var i = 0; i < m.Indices.Length; i += 3)
            {
                tris[t + i] = v + m.Indices[i];
                tris[t + i + 1] = v + m.Indices[mirrored ? i + 2 : i + 1];
                tris[t + i + 2] = v + m.Indices[mirrored ? i + 1 : i + 2];
            }
            v += m.Vertices.Length;
            t += m.Indices.Length;
        }
        return new EMesh(positions, normals, uvs, tris, name) { Colors = colors, Surfaces = surfaces };
    }
}
