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

public class RenderSettingsTests
{
    static Kavir.Engine.Rendering.RenderSettings Settings(float scale = 1, int msaa = 1, bool hdr = false) =>
        new() { RenderScale = scale, Msaa = msaa, Hdr = hdr };

    [Theory]
    // scale, msaa, hdr, blur, window multisampled -> scene size, off-screen
    [InlineData(1f, 1, false, false, false, 1280, 720, false)]   // plain: straight to the window
    [InlineData(1f, 4, false, false, true, 1280, 720, false)]    // the window's own multisampling does it
    [InlineData(1f, 4, false, false, false, 2560, 1440, true)]   // no multisampled window: supersampled
    [InlineData(1f, 1, false, false, true, 1280, 720, true)]     // anti-aliasing off on a multisampled window
    [InlineData(0.5f, 1, false, false, false, 640, 360, true)]
    [InlineData(1f, 1, true, false, false, 1280, 720, true)]     // HDR needs a float target
    [InlineData(1f, 1, false, true, false, 1280, 720, true)]     // motion blur needs the frames before
    [InlineData(2f, 4, false, false, false, 4096, 2880, true)]   // capped at the largest texture
    [InlineData(float.NaN, 1, false, false, false, 1280, 720, false)]
    [InlineData(0.01f, 1, false, false, false, 320, 180, true)]  // no less than a quarter
    public void Scene_size_follows_render_scale_anti_aliasing_hdr_and_blur(float scale, int msaa, bool hdr, bool blur, bool windowMsaa,
        int width, int height, bool offscreen) =>
        Assert.Equal((width, height, offscreen), RenderPipeline.SceneSize(Settings(scale, msaa, hdr), blur, windowMsaa, 1280, 720));

    [Theory]
    // quality, asked by the volume, software limits -> drawn
    [InlineData(0, true, true, false)]   // the lowest quality on a software rasteriser leaves it out
    [InlineData(-1, true, true, false)]
    [InlineData(1, true, true, true)]
    [InlineData(0, true, false, true)]   // a graphics card keeps it at every quality
    [InlineData(3, false, false, false)] // nothing asked, nothing drawn
    [InlineData(0, false, true, false)]
    public void Motion_blur_is_left_out_only_at_the_lowest_quality_on_a_software_rasteriser(int quality, bool asked, bool software, bool drawn) =>
        Assert.Equal(drawn, RenderPipeline.MotionBlurDrawn(new Kavir.Engine.Rendering.RenderSettings { Quality = quality }, asked, software));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1024)]
    [InlineData(2, 2048)]
    [InlineData(3, 4096)]
    [InlineData(7, 4096)]
    [InlineData(-1, 0)]
    public void Quality_picks_the_shadow_map_size(int quality, int size) => Assert.Equal(size, SceneRenderer.ShadowMapSize(quality));
}
