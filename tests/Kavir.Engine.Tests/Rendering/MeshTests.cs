/*
 * Checks the geometry that MeshBuilder produces: which way triangles face, whether normals agree
 * with them, and where the bounds lie. Faces are judged by the cross product of two edges in index
 * order, so the winding itself is tested and not just the stored normals. The solids share one
 * test through Make, while the plane, which has no inside, is checked apart.
 */
using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Solids => new() { "box", "cylinder", "sphere", "mirrored combine" };

    /// <summary>
    /// Any name without its own arm falls to the last one, so a new entry in Solids needs an arm
    /// here or it will silently test the mirrored cube.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 4)),
        "cylinder" => MeshBuilder.Cylinder(0.4f, 0.3f, 12),
        "sphere" => MeshBuilder.Sphere(1.5f, 12, 8),
        // A box mirrored on X must still face outward.
        _ => MeshBuilder.Combine(new[] { (MeshBuilder.Cube(), Matrix4x4.CreateScale(-1, 1, 1)) }),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_of_a_solid_faces_outward_and_agrees_with_its_normals(string kind)
    {
        var mesh = Make(kind);
        Assert.True(mesh.TriangleCount > 0);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // Triangles that collapse at a pole have no area and so no direction to test.
            if (face.Length() < 1e-6f) continue; // the sphere's poles
            var centroid = (a + b + c) / 3;
            // These solids are convex and centred on the origin, so the centroid of a face points
            // outward. The test would not hold for a hollow or shifted shape.
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{kind}: triangle {i / 3} faces inward");
            // Smooth normals need not equal the face normal, so each one only has to lie on the
            // same side.
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i + k]]) > 0, $"{kind}: normal against triangle {i / 3}");
        }
    }

    [Fact]
    public void A_plane_faces_up_and_a_placed_part_moves_with_its_matrix()
    {
        var plane = MeshBuilder.Plane(4, 10);
        for (var i = 0; i < plane.Indices.Length; i += 3)
        {
            var (a, b, c) = (plane.Vertices[plane.Indices[i]], plane.Vertices[plane.Indices[i + 1]], plane.Vertices[plane.Indices[i + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        }
        Assert.Equal((new Vector3(-2, 0, -5), new Vector3(2, 0, 5)), (plane.BoundsMin, plane.BoundsMax));

        // The roll of 90 lays the cylinder's axis along x. Its height of 0.2 then gives x = 1 ±
        // 0.1, and its radius of 0.5 gives y = 0 ± 0.5 and z = 2 ± 0.5.
        var wheel = new MeshBuilder().Add(MeshBuilder.Cylinder(0.5f, 0.2f), new Vector3(1, 0, 2), Mathf.Euler(0, 0, 90)).Build();
        TestKit.AssertNear(new Vector3(0.9f, -0.5f, 1.5f), wheel.BoundsMin, 1e-3f);
        TestKit.AssertNear(new Vector3(1.1f, 0.5f, 2.5f), wheel.BoundsMax, 1e-3f);
    }
}
