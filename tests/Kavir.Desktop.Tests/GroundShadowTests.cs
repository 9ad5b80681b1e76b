using System.Numerics;
using Kavir.Desktop.Rendering;
using Kavir.Engine.Rendering;

namespace Kavir.Desktop.Tests;

/// <summary>
/// The parts of the shadows a software rasteriser lays on the ground that need no window: which moving parts make
/// one object, which tiles of a picture hold shadow, where a quad on the ground lands, and which meshes are lit at their
/// vertices.
/// </summary>
public class GroundShadowTests
{
    static (Vector3, Vector3) Box(float x0, float z0, float x1, float z1, float y1 = 1) => (new(x0, 0, z0), new(x1, y1, z1));

    public static TheoryData<(Vector3, Vector3)[], int[][]> Groupings => new()
    {
        // A body and its four wheels touching it: one car.
        { [Box(-1, -2, 1, 2), Box(-1.1f, 1, -0.8f, 1.6f), Box(0.8f, 1, 1.1f, 1.6f), Box(-1.1f, -1.6f, -0.8f, -1), Box(0.8f, -1.6f, 1.1f, -1)], [[0, 1, 2, 3, 4]] },
        // Two cars a lane (3.5 m) apart are two objects.
        { [Box(-1, -2, 1, 2), Box(2.5f, -2, 4.5f, 2)], [[0], [1]] },
        // Within the gap across the ground, through a part in between: one object, whatever the order.
        { [Box(0, 0, 1, 1), Box(3, 0, 4, 1), Box(1.4f, 0, 2.6f, 1)], [[0, 1, 2]] },
        // Height does not part them: a roof box over the body's footprint stays with it.
        { [Box(0, 0, 2, 4), (new(0.5f, 3, 1), new(1.5f, 4, 3))], [[0, 1]] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Groupings))]
    public void Parts_close_together_across_the_ground_are_one_object((Vector3, Vector3)[] boxes, int[][] expected)
    {
        var groups = GroundShadows.Group(boxes, GroundShadows.Gap);
        Assert.Equal(expected.Select(g => g.OrderBy(i => i)), groups.Select(g => g.Members.OrderBy(i => i)));
        // Each group's box holds its members' boxes.
        foreach (var (members, (min, max)) in groups)
            Assert.All(members, m => Assert.True(Vector3.Min(min, boxes[m].Item1) == min && Vector3.Max(max, boxes[m].Item2) == max));
    }

    [Fact]
    public void Only_tiles_with_a_texel_darker_than_white_are_kept()
    {
        const int w = 40, h = 20;
        var rgba = Enumerable.Repeat((byte)255, w * h * 4).ToArray();
        void Shade(int x, int y, byte v) => rgba[(y * w + x) * 4] = v;
        Shade(0, 0, 100);   // tile (0, 0)
        Shade(39, 19, 0);   // the last texel: the last tile
        Shade(15, 5, 252);  // barely grey: no shadow
        var shaded = GroundShadows.ShadedTiles(rgba, w, h, 4, 2);
        Assert.Equal([true, false, false, false, false, false, false, true], shaded);
    }

    [Fact]
    public void A_quad_laid_on_the_ground_puts_the_pictures_corners_on_its_own()
    {
        // A parallelogram on the ground at 0.3 m, as the sun's slanting view of a square comes out.
        var q = new GroundShadows.Quad(new(1, 0.3f, 2), new(4, 0.3f, 3), new(3, 0.3f, 7), new(0, 0.3f, 6), Vector2.Zero, Vector2.One, Vector3.Zero, 0);
        // The square is uploaded from the engine's world (its z mirrored), then placed by raylib's model matrix.
        var model = Matrix4x4.Transpose(GroundShadows.QuadModel(q));
        var placed = GroundShadows.UnitQuad.Vertices.Select(v => Vector3.Transform(Kavir.Desktop.Rendering.Convert.Point(v), model)).ToArray();
        Vector3[] corners = [q.A, q.B, q.C, q.D];
        for (var i = 0; i < 4; i++) Assert.True(Vector3.Distance(corners[i], placed[i]) < 1e-4f, $"corner {i}: {placed[i]} for {corners[i]}");
        // Each corner keeps its place in the picture.
        Assert.Equal([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], GroundShadows.UnitQuad.Uvs);
    }

    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(-0.5f, 4, 0.25f)]
    public void A_point_follows_the_suns_ray_down_to_the_ground(float x, float y, float z)
    {
        var sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.3f));
        var on = GroundShadows.OnGround(new Vector3(x, y, z), sun, 0.08f);
        Assert.Equal(0.08f, on.Y, 5);
        var along = Vector3.Normalize(on - new Vector3(x, y, z));
        Assert.True(Vector3.Distance(along, sun) < 1e-5f);
    }

    [Fact]
    public void A_moving_objects_lowest_point_is_where_its_lowest_vertex_is_not_its_box()
    {
        // A wheel of radius 0.3 standing on the ground, turned 45°: its box's corners reach below the ground.
        var wheel = MeshBuilder.Cylinder(0.3f, 0.2f, 32);
        var world = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateRotationX(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 0.3f, 0);
        Assert.True(GroundShadows.Box(wheel, world).Min.Y < -0.05f);
        Assert.Equal(0f, GroundShadows.Lowest(wheel, world), 2);
    }

    [Theory]
    [InlineData(9000, 4.4f, 1.4f, 1.8f, true)]   // a car: some 250 triangles a square metre
    [InlineData(12, 30f, 0.2f, 30f, false)]      // a floor box
    [InlineData(200, 20f, 6f, 0.3f, false)]      // a wall with a few panels
    public void Finely_divided_meshes_are_lit_at_their_vertices(int triangles, float x, float y, float z, bool fine)
    {
        // The box, then smaller boxes inside it (12 triangles each) up to about the count: the bounds stay the box's.
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(x, y, z)), Matrix4x4.Identity);
        for (var i = 1; i < triangles / 12; i++) b.Add(MeshBuilder.Box(new Vector3(x, y, z) * 0.5f), Matrix4x4.Identity);
        Assert.Equal(fine, SceneRenderer.FinelyDivided(b.Build("Test")));
    }
}
