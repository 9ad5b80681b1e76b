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
    readonly GroundShadows ground = new();
    readonly Shader depthShader;
    Raylib_cs.Material material;
    Raylib_cs.Material depthMaterial;
    ShadowMap? shadowMap;
    bool shadowMapFailed;

    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Counts and times of the last frame.</summary>
    public FrameProfile Profile { get; } = new();

    public SceneRenderer(GpuResources gpu, TextTextures text)
    {
        this.gpu = gpu;
        this.text = text;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
    }

    /// <summary>Side of the shadow map for a quality level (0 low .. 3 ultra); 0 means no shadows.</summary>
    public static int ShadowMapSize(int quality) => quality switch { <= 0 => 0, 1 => 1024, 2 => 2048, _ => 4096 };

    /// <summary>The soft (wider) shadow filter of the shadow map: from high up.</summary>
    public static bool SoftShadowFilter(int quality) => quality >= 2;

    /// <summary>Whether the last frame was drawn with shadows from the shadow map.</summary>
    public bool ShadowsDrawn { get; private set; }

    /// <summary>Whether the last frame laid its shadows on the ground as pictures (the software rasteriser's way).</summary>
    public bool GroundShadowsOn { get; private set; }

    /// <summary>The ground shadows' pictures (for tests and benchmarks).</summary>
    public GroundShadows Ground => ground;

    /// <summary>
    /// Draws the sun's view of the shadow casters near the camera into the shadow map (off when the shadow distance
    /// is 0, the quality is low, or there is no sun); under a software rasteriser's limits the shadows are laid on the
    /// ground instead (<see cref="GroundShadows"/>: from medium up the moving objects', from high up the still
    /// scenery's too). Call before <see cref="Draw"/>, outside any texture mode.
    /// </summary>
    public void RenderShadows(GameRuntime runtime, bool softwareLimits = false)
    {
        ShadowsDrawn = false;
        var settings = runtime.Render;
        var size = ShadowMapSize(settings.Quality);
        var distance = settings.ShadowDistance;
        var camera = runtime.UI.MainCamera();
        var light = runtime.FindObjectOfType<DirectionalLight>();
        GroundShadowsOn = false;
        if (size == 0 || distance <= 0 || camera is null || light is null || !light.CastShadows || (shadowMapFailed && !softwareLimits))
        {
            shader.SetShadows(null, Matrix4x4.Identity);
            ground.Clear();
            return;
        }
        if (softwareLimits)
        {
            // A software rasteriser: shadows laid on the ground as pictures, no shadow map looked up per pixel.
            shader.SetShadows(null, Matrix4x4.Identity);
            ground.Update(Items(runtime, fresh: true), Convert.Point(light.Transform.Forward), Convert.Point(camera.Transform.Position),
                settings.ShadowDistance, scenery: settings.Quality >= 2, gpu.Get);
            GroundShadowsOn = true;
            return;
        }
        ground.Clear();
        if (shadowMap is not null && shadowMap.Size != size) { shadowMap.Dispose(); shadowMap = null; }
        if (shadowMap is null)
        {
            shadowMap = ShadowMap.TryCreate(size);
            if (shadowMap is null)
            {
                shadowMapFailed = true;
                runtime.Services.Log.Warn("Shadows are off: the graphics driver could not make a shadow map.");
                shader.SetShadows(null, Matrix4x4.Identity);
                return;
            }
        }

        // The reach: an orthographic box along the sun's direction over the ground the camera looks at.
        var half = distance / 2;
        var forward = Convert.Point(camera.Transform.Forward);
        var level = new Vector3(forward.X, 0, forward.Z);
        var flat = level.LengthSquared() > 1e-6f ? Vector3.Normalize(level) : Vector3.Zero; // looking straight down: no shift
        var center = Convert.Point(camera.Transform.Position) + flat * half * 0.5f;
        var sun = Vector3.Normalize(Convert.Point(light.Transform.Forward));
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var reach = Frustum.Orthographic(center - sun * half * 3, center, up, half * 2, half * 2, 0.1f, half * 6);
        var eye = Convert.Point(camera.Transform.Position);
        var pixelsPerRadian = PixelsPerRadian(camera.WindowFieldOfView);

        // The map covers only what the casters in view need, seen from the sun (a caster and its shadow share the
        // same place across the sun's view): a car close up gets texels of millimetres, not of centimetres.
        var cam = ToRaylib(camera);
        var view = Frustum.Perspective(cam.Position, cam.Target, cam.Up, cam.FovY,
            runtime.ScreenWidth / (float)Math.Max(1, runtime.ScreenHeight), MathF.Max(0.01f, camera.Near), distance * 1.5f);
        var right = Vector3.Normalize(Vector3.Cross(sun, up));
        var across = Vector3.Cross(right, sun);
        float reachX = Vector3.Dot(center, right), reachY = Vector3.Dot(center, across);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var drawList = Items(runtime, fresh: true);
        foreach (var item in drawList)
        {
            if (!item.CastShadows || item.Material.Transparent || item.Material.Unlit) continue;
            var (at, radius) = Bounds(item.Mesh, item.World);
            if (!reach.Intersects(at, radius) || !view.Intersects(at, radius)) continue;
            // Only the part within the reach counts: the ground or a long barrier must not pull the box off.
            float x = Vector3.Dot(at, right), y = Vector3.Dot(at, across);
            minX = MathF.Min(minX, MathF.Max(x - radius, reachX - half)); maxX = MathF.Max(maxX, MathF.Min(x + radius, reachX + half));
            minY = MathF.Min(minY, MathF.Max(y - radius, reachY - half)); maxY = MathF.Max(maxY, MathF.Min(y + radius, reachY + half));
        }
        if (minX > maxX)
        {
            shader.SetShadows(null, Matrix4x4.Identity);
            return;
        }
        var side = ShadowSide(MathF.Max(maxX - minX, maxY - minY), distance);
        // Whole texels from one frame to the next, so shadow edges hold still while the camera moves.
        var texel = side / size;
        var cx = MathF.Round((minX + maxX) / 2 / texel) * texel;
        var cy = MathF.Round((minY + maxY) / 2 / texel) * texel;
        var boxCenter = right * cx + across * cy + sun * Vector3.Dot(center, sun);
        var lightCamera = new Camera3D
        {
            Position = boxCenter - sun * half * 3,
            Target = boxCenter,
            Up = up,
            FovY = side,
            Projection = CameraProjection.Orthographic,
        };
        Rlgl.SetClipPlanes(0.1, half * 6);
        var box = Frustum.Orthographic(lightCamera.Position, lightCamera.Target, up, side, side, 0.1f, half * 6);
        LastShadowSide = side;
        Raylib.BeginTextureMode(shadowMap.Target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.BeginMode3D(lightCamera);
        var lightView = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        meshDraw.Begin(depthShader);
        foreach (var item in drawList)
        {
            if (!item.CastShadows || item.Material.Transparent || item.Material.Unlit) continue;
            var shadowMesh = item.ShadowMesh ?? item.Mesh;
            var (at, radius) = Bounds(shadowMesh, item.World);
            if (!box.Intersects(at, radius)) continue;
            // The same version of the mesh as the camera's view draws, so a surface never falls in its own shadow.
            var caster = Level(shadowMesh, at, radius, eye, pixelsPerRadian);
            meshDraw.Draw(gpu.Get(caster), Convert.Model(item.World));
            Profile.ShadowDrawCalls++;
            Profile.ShadowTriangles += caster.Indices.Length / 3;
        }
        meshDraw.End();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        shader.SetShadows(shadowMap, Raymath.MatrixMultiply(lightView, projection), softFilter: SoftShadowFilter(settings.Quality), worldTexel: texel);
        ShadowsDrawn = true;
    }

    /// <summary>The side of the box the last shadow map covered, in metres.</summary>
    public float LastShadowSide { get; private set; }

    /// <summary>
    /// The side of the shadow map's box for casters spanning <paramref name="needed"/> metres across the sun's view:
    /// the full reach halved in steps of √2 while it still holds them (never under 3 m), so the size changes
    /// seldom and by whole steps.
    /// </summary>
    public static float ShadowSide(float needed, float reach)
    {
        var side = reach;
        while (side / MathF.Sqrt(2) >= MathF.Max(needed * 1.05f, 3f)) side /= MathF.Sqrt(2);
        return side;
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
        var eye = camera.Transform.Position;
        SetPointLights(runtime, eye);
        shader.SetViewPosition(cam.Position);

        var near = MathF.Max(0.01f, camera.Near);
        var far = MathF.Max(camera.Near + 1, camera.Far);
        Rlgl.SetClipPlanes(near, far);
        var frustum = Frustum.Perspective(cam.Position, cam.Target, cam.Up, cam.FovY, width / (float)Math.Max(1, height), near, far);
        // A mesh's coarse stand-in is drawn when the mesh's bounding sphere would be less than CoarseBelowPixels
        // across on screen (as if the screen were 720 pixels high, so the choice does not change with the window).
        var pixelsPerRadian = PixelsPerRadian(cam.FovY);
        Raylib.BeginMode3D(cam);
        var frameFeatures = shader.FrameFeatures(ToneMap);
        opaque.Clear();
        transparent.Clear();
        foreach (var item in Items(runtime, fresh: false))
        {
            var (center, radius) = Bounds(item.Mesh, item.World);
            if (!frustum.Intersects(center, radius))
            {
                Profile.Culled++;
                continue;
            }
            var m = item.Material;
            var distance = Vector3.DistanceSquared(center, cam.Position);
            var mesh = Level(item.Mesh, center, radius, cam.Position, pixelsPerRadian);
            if (item.Batched) Profile.Batched++;
            var features = frameFeatures | MaterialFeatures(m);
            // A software rasteriser lights finely divided meshes at their vertices.
            if (settings.SoftwareLimits && !m.Unlit && FinelyDivided(mesh)) features |= ShaderFeatures.VertexLit;
            if (m.Transparent || m.Color.A < 0.999f) transparent.Add(new Visible(m, mesh, item.World, distance, features));
            else opaque.Add(new Visible(m, mesh, item.World, distance, features));
        }
        itemsFresh = false;
        // Near to far, so the depth test spares the shading of what nearer surfaces hide; see-through ones after,
        // far to near.
        // Opaque surfaces are grouped by shader variant (a handful), near to far within each.
        opaque.Sort(NearFirst);
        transparent.Sort(FarFirst);
        lastMaterial = null;
        foreach (var v in opaque) DrawOne(v);
        if (GroundShadowsOn)
        {
            meshDraw.End();
            shader.Release();
            lastMaterial = null;
            Profile.ContactShadows = ground.Draw(frustum, gpu.Get, gpu.White);
        }
        foreach (var v in transparent) DrawOne(v);
        meshDraw.End();
        shader.Release();
        DrawLabels(runtime, cam, camera);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Triangles per square metre of a mesh's bounding box surface from which it is lit at its vertices under a
    /// software rasteriser: a car (some 250) looks the same lit either way, a floor or a wall of a few large triangles
    /// (under 1) would lose its lamps' pools of light.
    /// </summary>
    public const float VertexLitDensity = 20f;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Rendering.Mesh, object> fine = new();
    static readonly object Fine = new(), Coarse = new();

    /// <summary>Whether a mesh is divided finely enough to be lit at its vertices.</summary>
    public static bool FinelyDivided(Engine.Rendering.Mesh mesh) =>
        ReferenceEquals(fine.GetValue(mesh, m =>
        {
            var size = Vector3.Max(m.BoundsMax - m.BoundsMin, new Vector3(0.01f));
            var surface = 2 * (size.X * size.Y + size.Y * size.Z + size.X * size.Z);
            return m.TriangleCount / surface >= VertexLitDensity ? Fine : Coarse;
        }), Fine);

    /// <summary>On-screen size (pixels on a 720-pixel-high screen) below which a mesh's coarse stand-in is drawn.</summary>
    public const float CoarseBelowPixels = 320f;

    readonly record struct Visible(Engine.Rendering.Material Material, Engine.Rendering.Mesh Mesh, Matrix4x4 World, float Distance, ShaderFeatures Features);

    static readonly Comparison<Visible> NearFirst = (a, b) => a.Features != b.Features ? ((int)a.Features).CompareTo((int)b.Features) : a.Distance.CompareTo(b.Distance);
    static readonly Comparison<Visible> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>
    /// Whether highlights roll off toward white in the lit shader itself: true when the scene is drawn into an
    /// 8-bit target (no HDR pass after it to do so).
    /// </summary>
    public bool ToneMap { get; set; } = true;

    static ShaderFeatures MaterialFeatures(Engine.Rendering.Material m) =>
        ReferenceEquals(m, RigidMerge.VertexColored) ? ShaderFeatures.VertexColors
        : (m.Picture is null ? 0 : ShaderFeatures.Textured) | (m.Unlit ? ShaderFeatures.Unlit : 0);

    readonly List<PointLight> lamps = [];
    readonly (Vector3, Vector3, float)[] nearest = new (Vector3, Vector3, float)[LitShader.MaxPointLights];

    /// <summary>The lamps nearest the eye, up to the shader's limit.</summary>
    void SetPointLights(GameRuntime runtime, Vector3 eye)
    {
        lamps.Clear();
        foreach (var l in runtime.FindObjectsOfType<PointLight>()) lamps.Add(l);
        sortEye = eye;
        lamps.Sort(lampsNearFirst ??= (a, b) => Vector3.DistanceSquared(a.Transform.Position, sortEye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, sortEye)));
        var n = Math.Min(lamps.Count, LitShader.MaxPointLights);
        for (var i = 0; i < n; i++)
            nearest[i] = (Convert.Point(lamps[i].Transform.Position), Convert.Rgb(lamps[i].Color, lamps[i].Intensity), lamps[i].Range);
        shader.SetPointLights(nearest.AsSpan(0, n));
    }

    readonly StaticBatches batches = new();
    readonly MeshDraw meshDraw = new();
    IReadOnlyList<DrawItem> items = [];
    bool itemsFresh;

    /// <summary>Merged meshes of still objects in use (for benchmarks and tests).</summary>
    public int StaticBatchCount => batches.BatchCount;

    /// <summary>Meshes merged from a moving object's still parts so far (for benchmarks).</summary>
    public long MergesBuilt => batches.MergesBuilt;

    /// <summary>
    /// This frame's draw list: gathered by the shadow pass, and reused by the camera's pass that follows it
    /// (gathered again when no shadow pass ran).
    /// </summary>
    IReadOnlyList<DrawItem> Items(GameRuntime runtime, bool fresh)
    {
        if (fresh || !itemsFresh)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            items = batches.Update(runtime.FindObjectsOfType<MeshRenderer>());
            Profile.GatherMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        itemsFresh = fresh;
        return items;
    }
    readonly List<Visible> opaque = [];
    readonly List<Visible> transparent = [];
    Engine.Rendering.Material? lastMaterial;
    ShaderFeatures lastFeatures;

    static float PixelsPerRadian(float fovYDegrees) => 720f / 2 / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);

    /// <summary>The mesh, or its coarse stand-in when its bounding sphere is small on screen from the eye.</summary>
    static Engine.Rendering.Mesh Level(Engine.Rendering.Mesh mesh, Vector3 center, float radius, Vector3 eye, float pixelsPerRadian) =>
        mesh.Coarse is { } coarse && 2 * radius * pixelsPerRadian < CoarseBelowPixels * Vector3.Distance(center, eye) ? coarse : mesh;

    /// <summary>A sphere round a mesh's bounds in raylib's world.</summary>
    static (Vector3 Center, float Radius) Bounds(Engine.Rendering.Mesh mesh, Matrix4x4 world)
    {
        var center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) / 2, world);
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return (Convert.Point(center), (mesh.BoundsMax - mesh.BoundsMin).Length() / 2 * scale);
    }

    void DrawOne(in Visible v)
    {
        var m = v.Material;
        var program = shader.Use(v.Features, out var switched);
        if (switched || lastMaterial is null || v.Features != lastFeatures)
        {
            meshDraw.Begin(program);
            lastFeatures = v.Features;
            lastMaterial = null;
            Profile.ShaderSwitches++;
        }
        meshDraw.Surface(Convert.Color(m.Color), m.Picture is null ? gpu.White : gpu.Get(m.Picture));
        if (!ReferenceEquals(m, lastMaterial))
        {
            shader.SetSurface(Convert.Rgb(m.Emission), m.Smoothness);
            lastMaterial = m;
            Profile.MaterialSwitches++;
        }
        meshDraw.Draw(gpu.Get(v.Mesh), Convert.Model(v.World));
        DrawnMeshes++;
        Profile.DrawCalls++;
        Profile.Triangles += v.Mesh.Indices.Length / 3;
    }

    readonly List<TextLabel3D> labels = [];
    // The sorts' comparisons, made once (a lambda capturing the eye would be a new object every frame).
    Vector3 sortEye;
    Comparison<PointLight>? lampsNearFirst;
    Comparison<TextLabel3D>? labelsFarFirst;

    void DrawLabels(GameRuntime runtime, Camera3D cam, Camera camera)
    {
        labels.Clear();
        foreach (var l in runtime.FindObjectsOfType<TextLabel3D>())
            if (l.Text.Length > 0) labels.Add(l);
        if (labels.Count == 0) return;
        var eye = camera.Transform.Position;
        sortEye = eye;
        labels.Sort(labelsFarFirst ??= (a, b) => Vector3.DistanceSquared(b.Transform.Position, sortEye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, sortEye)));
        foreach (var label in labels)
        {
            var t = text.Get(label.Text, new TextStyle(LabelPixelSize), Convert.TextColor(label.Color));
            // Size is the height of one line in world units; the picture holds its lines and a small border.
            var worldHeight = label.Size * t.Height / t.LineHeight * label.Transform.LossyScale.Y;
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
            FovY = camera.WindowFieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Dispose()
    {
        shadowMap?.Dispose();
        ground.Dispose();
        Raylib.UnloadShader(depthShader);
        shader.Dispose();
    }
}
