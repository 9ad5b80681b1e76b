using System.Numerics;
using Kavir.Desktop.Input;
using Kavir.Desktop.Rendering;
using Kavir.Desktop.Window;
using Kavir.Engine.Input;

namespace Kavir.Desktop.Tests;

public class WindowPartsTests
{
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(null, null, false)]
    [InlineData("", " ", false)]
    public void A_display_is_there_when_DISPLAY_or_WAYLAND_DISPLAY_is_set(string? x11, string? wayland, bool expected) =>
        Assert.Equal(expected, Display.Available(n => n == "DISPLAY" ? x11 : n == "WAYLAND_DISPLAY" ? wayland : null));

    [Fact]
    public void World_points_mirror_z_and_triangles_turn_round()
    {
        Assert.Equal(new Vector3(1, 2, -3), Kavir.Desktop.Rendering.Convert.Point(new Vector3(1, 2, 3)));
        Assert.Equal([0, 2, 1, 3, 5, 4], Kavir.Desktop.Rendering.Convert.Winding([0, 1, 2, 3, 4, 5]));
        // An upward triangle of the engine, mirrored and rewound, still faces up by OpenGL's rule.
        Vector3[] p = [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1)];
        var q = p.Select(Kavir.Desktop.Rendering.Convert.Point).ToArray();
        var w = Kavir.Desktop.Rendering.Convert.Winding([0, 1, 2]);
        var n = Vector3.Cross(q[w[1]] - q[w[0]], q[w[2]] - q[w[0]]);
        Assert.True(n.Y > 0);
    }

    [Fact]
    public void Model_matrix_places_an_object_where_the_mirrored_world_has_it()
    {
        // Engine: object at (2, 1, 5) turned 90° about Y (its +Z now points along +X).
        var world = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(2, 1, 5);
        var model = Matrix4x4.Transpose(Kavir.Desktop.Rendering.Convert.Model(world)); // back to row vectors
        var localForward = Kavir.Desktop.Rendering.Convert.Point(new Vector3(0, 0, 1));
        var expected = Kavir.Desktop.Rendering.Convert.Point(Vector3.Transform(new Vector3(0, 0, 1), world));
        var got = Vector3.Transform(localForward, model);
        Assert.Equal(expected.X, got.X, 4);
        Assert.Equal(expected.Y, got.Y, 4);
        Assert.Equal(expected.Z, got.Z, 4);
    }

    [Theory]
    [InlineData("Enter", Key.Enter)]
    [InlineData("escape", Key.Escape)]
    [InlineData("BACKSPACE", Key.Backspace)]
    [InlineData("left", Key.Left)]
    [InlineData("a", Key.A)]
    [InlineData("7", Key.Digit7)]
    [InlineData("F11", Key.F11)]
    public void Key_names_are_read_without_regard_to_case(string name, Key expected)
    {
        Assert.True(InputFeeder.TryParseKey(name, out var key));
        Assert.Equal(expected, key);
    }

    [Theory]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("Hyper")]
    [InlineData("99")]
    public void Unknown_key_names_are_refused(string name) => Assert.False(InputFeeder.TryParseKey(name, out _));

    [Fact]
    public void Every_engine_key_comes_from_a_raylib_key()
    {
        var all = Enum.GetValues<Key>().Where(k => k != Key.None);
        Assert.All(all, k => Assert.True(InputFeeder.Keys.ContainsKey(k), $"{k} has no raylib key"));
        Assert.Equal(InputFeeder.Keys.Count, InputFeeder.Keys.Values.Distinct().Count());
    }

    [Fact]
    public void Computed_normals_point_out_of_a_triangle_fan()
    {
        Vector3[] p = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        var n = MeshUpload.ComputeNormals(p, [0, 1, 2]);
        Assert.All(n, v => Assert.Equal(Vector3.UnitZ, v));
    }
}
