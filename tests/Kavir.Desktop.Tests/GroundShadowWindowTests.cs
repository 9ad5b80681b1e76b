using System.Numerics;
using Kavir.Desktop.Rendering;
using Kavir.Desktop.Shell;
using Kavir.Desktop.Text;
using Kavir.Desktop.Window;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Camera = Kavir.Engine.Rendering.Camera;
using Color = Kavir.Engine.Color;
using Kavir.Engine.Services;
using Raylib = Raylib_cs.Raylib;
using SkiaSharp;

namespace Kavir.Desktop.Tests;

/// <summary>A fact that needs a display (a real window); skipped, saying why, without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available()) Skip = "no display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run";
    }
}

/// <summary>Opens the test's window, trying again a moment later when the X server turned the connection away.</summary>
static class TestWindow
{
    public static WindowFrontEnd Open(Func<WindowFrontEnd> open)
    {
        // Under a busy Xvfb a connection is now and then refused ("Failed to open display"); the next one is not.
        for (int attempt = 1; ; attempt++)
        {
            try { return open(); }
            catch (InvalidOperationException) when (attempt < 3) { Thread.Sleep(500); }
        }
    }
}

/// <summary>
/// The software rasteriser's shadows in a real window: a block on a floor darkens the ground where the sun's rays
/// through it land, with no shadow map looked up, first as a moving object and then, once it has held still, as
/// baked scenery.
/// </summary>
[Collection("window")]
public sealed class GroundShadowWindowTests(TestFonts fonts)
{
    static Material Plain(float grey) => new(new Color(grey, grey, grey), "Grey" + grey);

    [WindowFact]
    public void A_block_darkens_the_ground_under_the_sun_as_a_moving_object_and_as_still_scenery()
    {
        var runtime = Headless.Runtime();
        var log = new MemoryLog();
        var toasts = new Toasts();
        using var front = TestWindow.Open(() => new WindowFrontEnd(runtime, fonts.Layout, toasts, new DesktopShell(log, toasts), log, new WindowSettings { VSync = false }, sound: false));
        front.Pipeline.SoftwareLimits = true; // the software path, whatever draws the frames
        var scene = runtime.ActiveScene;
        var cam = scene.Create("Camera");
        cam.Transform.Position = new Vector3(0, 9, -9);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent(new Camera { FieldOfView = 50 });
        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent(new DirectionalLight());
        var floor = scene.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(40, 0.2f, 40)), SharedMaterial = Plain(0.7f), CastShadows = false });
        var block = scene.Create("Block");
        block.Transform.Position = new Vector3(0, 1, 0);
        block.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(1, 2, 1)), SharedMaterial = Plain(0.9f) });

        var dir = Path.Combine(Path.GetTempPath(), "kavir-ground-shadow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            (int Shadow, int Lit) Shoot(string name)
            {
                front.BeginFrame(runtime);
                runtime.Tick();
                var file = Path.Combine(dir, name + ".png");
                front.EndFrame(runtime, file);
                Assert.False(front.Scene.ShadowsDrawn, "a shadow map was drawn");
                Assert.True(front.Scene.GroundShadowsOn);
                using var shot = SKBitmap.Decode(file);
                // Where the sun's ray through a point high in the block meets the ground (clear of the block as the
                // camera sees it), and as far from the block on its sunny side.
                var toSun = -Vector3.Normalize(Kavir.Desktop.Rendering.Convert.Point(sun.Transform.Forward));
                var high = new Vector3(0, 1.6f, 0);
                var shadow = GroundShadows.OnGround(high, -toSun, 0);
                var lit = new Vector3(-shadow.X, 0, -shadow.Z);
                int Brightness(Vector3 at)
                {
                    var p = Raylib.GetWorldToScreen(at, front.Scene.LastCamera!.Value);
                    var c = shot.GetPixel((int)p.X, (int)p.Y);
                    return c.Red + c.Green + c.Blue;
                }
                return (Brightness(shadow), Brightness(lit));
            }

            // Moving: drawn into a picture every frame.
            for (var i = 0; i < 3; i++)
            {
                block.Transform.Position += new Vector3(0, 0, 0.001f);
                front.BeginFrame(runtime); runtime.Tick(); front.EndFrame(runtime);
            }
            var moving = Shoot("moving");
            Assert.Equal(1, front.Scene.Ground.ObjectShadows);
            Assert.True(moving.Shadow < moving.Lit * 0.8, $"the ground in the block's shadow ({moving.Shadow}) is not darker than in the sun ({moving.Lit})");

            // Held still: merged with the scenery and drawn once into the scenery's picture.
            for (var i = 0; i < StaticBatches.SettleFrames + GroundShadows.SettleFrames + 5; i++) { front.BeginFrame(runtime); runtime.Tick(); front.EndFrame(runtime); }
            var still = Shoot("still");
            Assert.Equal(0, front.Scene.Ground.ObjectShadows);
            Assert.Equal(1, front.Scene.Ground.SceneryBakes);
            Assert.True(front.Scene.Ground.SceneryTiles > 0);
            Assert.True(still.Shadow < still.Lit * 0.8, $"the ground in the block's baked shadow ({still.Shadow}) is not darker than in the sun ({still.Lit})");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void A_mesh_of_more_vertices_than_16_bit_indices_reach_is_uploaded_unindexed()
    {
        var runtime = Headless.Runtime();
        var log = new MemoryLog();
        var toasts = new Toasts();
        using var front = TestWindow.Open(() => new WindowFrontEnd(runtime, fonts.Layout, toasts, new DesktopShell(log, toasts), log, new WindowSettings { VSync = false }, sound: false));
        var b = new MeshBuilder();
        for (var i = 0; i < 3000; i++) b.Add(MeshBuilder.Box(Vector3.One), new Vector3(i % 60, 0, i / 60f));
        var mesh = b.Build("Big");
        Assert.True(mesh.Vertices.Length > ushort.MaxValue);
        var uploaded = front.Gpu.Get(mesh);
        Assert.Equal(mesh.TriangleCount, uploaded.TriangleCount);
        Assert.Equal(mesh.TriangleCount * 3, uploaded.VertexCount); // three vertices a triangle, no index list
    }
}
