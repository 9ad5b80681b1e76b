using System.Numerics;
using Kavir.Desktop.Text;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Raylib_cs;
using Camera = Kavir.Engine.Rendering.Camera;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame: every mesh renderer of the loaded scenes with the main camera, the first
/// directional light and the ambient colour; transparent surfaces after opaque ones, far to near; then the
/// 3D labels turned to face the camera.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Pixel size 3D label text is drawn at before it is scaled into the world.</summary>
    const float LabelPixelSize = 64f;

    readonly GpuResources gpu;
    readonly TextTextures text;
    readonly LitShader shader = new();
    Raylib_cs.Material material;

    public SceneRenderer(GpuResources gpu, TextTextures text)
    {
        this.gpu = gpu;
        this.text = text;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Meshes drawn in the last frame (for benchmarks and tests).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>The camera raylib drew the last frame with, or null when the scene has none.</summary>
    public Camera3D? LastCamera { get; private set; }

    public void Draw(GameRuntime runtime, int width, int height)
    {
        DrawnMeshes = 0;
        var camera = runtime.UI.MainCamera();
        if (camera is null)
        {
            Raylib.ClearBackground(Convert.Color(new Engine.Color(0.08f, 0.09f, 0.12f)));
            LastCamera = null;
            return;
        }
        Raylib.ClearBackground(Convert.Color(camera.Background.WithAlpha(1f)));
        var cam = ToRaylib(camera);
        LastCamera = cam;

        var light = runtime.FindObjectOfType<DirectionalLight>();
        var settings = runtime.Render;
        if (light is null) shader.SetLight(-Vector3.UnitY, Vector3.Zero, Convert.Rgb(settings.Ambient));
        else shader.SetLight(Convert.Point(light.Transform.Forward), Convert.Rgb(light.Color, light.Intensity), Convert.Rgb(settings.Ambient));
        shader.SetFog(Convert.Rgb(settings.FogColor), settings.FogDensity);
        shader.SetViewPosition(cam.Position);

        Rlgl.SetClipPlanes(Math.Max(0.01, camera.Near), Math.Max(camera.Near + 1, camera.Far));
        Raylib.BeginMode3D(cam);
        var transparent = new List<(MeshRenderer Renderer, float Distance)>();
        foreach (var renderer in runtime.FindObjectsOfType<MeshRenderer>())
        {
            if (renderer.Mesh is null || renderer.Mesh.Indices.Length == 0) continue;
            var m = renderer.SharedMaterial;
            if (m.Transparent || m.Color.A < 0.999f)
                transparent.Add((renderer, Vector3.DistanceSquared(renderer.Transform.Position, camera.Transform.Position)));
            else DrawOne(renderer);
        }
        foreach (var (renderer, _) in transparent.OrderByDescending(t => t.Distance)) DrawOne(renderer);
        DrawLabels(runtime, cam, camera);
        Raylib.EndMode3D();
    }

    unsafe void DrawOne(MeshRenderer renderer)
    {
        var m = renderer.SharedMaterial;
        var texture = m.Picture is null ? gpu.White : gpu.Get(m.Picture);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.Color(m.Color);
        shader.SetSurface(Convert.Rgb(m.Emission), m.Unlit, m.Smoothness);
        Raylib.DrawMesh(gpu.Get(renderer.Mesh!), material, Convert.Model(renderer.Transform.LocalToWorld));
        DrawnMeshes++;
    }

    void DrawLabels(GameRuntime runtime, Camera3D cam, Camera camera)
    {
        var labels = runtime.FindObjectsOfType<TextLabel3D>()
            .Where(l => l.Text.Length > 0)
            .OrderByDescending(l => Vector3.DistanceSquared(l.Transform.Position, camera.Transform.Position))
            .ToList();
        if (labels.Count == 0) return;
        foreach (var label in labels)
        {
            var t = text.Get(label.Text, new TextStyle(LabelPixelSize), Convert.TextColor(label.Color));
            var worldHeight = label.Size * t.Height / (LabelPixelSize * 1.5f) * label.Transform.LossyScale.Y;
            var size = new Vector2(worldHeight * t.Width / t.Height, worldHeight);
            var position = Convert.Point(label.Transform.Position);
            var up = Vector3.UnitY;
            var tint = Convert.Color(Engine.Color.White, label.Color.A);
            if (label.Background.A > 0)
            {
                var pad = new Vector2(worldHeight * 0.25f, worldHeight * 0.1f);
                Raylib.DrawBillboardPro(cam, gpu.White, new Rectangle(0, 0, 1, 1), position, up, size + pad * 2,
                    (size + pad * 2) / 2, 0, Convert.Color(label.Background));
                // Nudge the text toward the camera so it is never hidden by its own background.
                position += Vector3.Normalize(cam.Position - position) * worldHeight * 0.02f;
            }
            Raylib.DrawBillboardPro(cam, t.Texture, new Rectangle(0, 0, t.Width, t.Height), position, up, size, size / 2, 0, tint);
        }
    }

    /// <summary>The engine camera as raylib's, in raylib's right-handed world.</summary>
    public static Camera3D ToRaylib(Camera camera)
    {
        var t = camera.Transform;
        return new Camera3D
        {
            Position = Convert.Point(t.Position),
            Target = Convert.Point(t.Position + t.Forward),
            Up = Convert.Point(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Dispose()
    {
        shader.Dispose();
    }
}
