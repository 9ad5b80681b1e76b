using System.Numerics;
using Raylib_cs;
using EMesh = Kavir.Engine.Rendering.Mesh;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// Shadows on the ground that the lit shader never looks up, for software rasterisers (where a shadow-map lookup in
/// every pixel is the largest cost of a frame). Each moving object (a car with its wheels) gets a soft shadow: its
/// casters seen from the sun into a small grey picture, darker where a part is near the ground, laid on the ground
/// under it as one quad that multiplies what was drawn there, so the shadow follows the body, its ride height and
/// its turns. The still scenery's shadows are drawn the same way once, whenever the set of still parts changes, into
/// a larger picture that is laid on the ground in tiles, only where a tile holds some shadow.
/// </summary>
public sealed class GroundShadows : IDisposable
{
    /// <summary>Side of a moving object's picture, in texels.</summary>
    public const int ObjectPictureSize = 128;
    /// <summary>Moving objects that get a shadow, the nearest first.</summary>
    public const int MaxObjects = 4;
    /// <summary>Long side of the still scenery's picture, in texels, at most.</summary>
    public const int ScenePictureSize = 2048;
    /// <summary>The still scenery's texel, in metres, where the picture's size allows.</summary>
    public const float SceneTexel = 0.06f;
    /// <summary>The still scenery's picture is cut into square tiles of this many texels a side.</summary>
    public const int TileTexels = 16;
    /// <summary>The darkest shade, where a part is at the ground; a part <see cref="Fade"/> metres up casts a lighter one.</summary>
    public const float Dark = 0.45f, Light = 0.7f, Fade = 1.4f;
    /// <summary>
    /// The darkening right under a moving object, from the open sky it hides: a picture from straight above, this many
    /// texels a side (a coarse one, so it comes out soft), this dark where a part is at the ground and none where it is
    /// <see cref="ContactFade"/> metres up, spread this far (metres) past the object's sides.
    /// </summary>
    public const int ContactPictureSize = 32;
    public const float ContactDark = 0.5f, ContactFade = 0.7f, ContactSpread = 0.4f;
    /// <summary>Moving parts closer than this (metres, across the ground) belong to one object.</summary>
    public const float Gap = 0.6f;
    /// <summary>A group of moving parts wider than this is not one object (a scene whose still parts are not yet merged).</summary>
    public const float MaxObjectSize = 14f;
    /// <summary>Frames the set of still casters must hold before its shadows are drawn again.</summary>
    public const int SettleFrames = 10;

    const string CasterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out float height;
        void main()
        {
            height = (matModel * vec4(vertexPosition, 1.0)).y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Drawn with a minimum blend: where parts overlap, the lowest one's shade holds.
    const string CasterFragment = """
        #version 330
        in float height;
        uniform float ground;
        uniform vec3 shade;
        out vec4 finalColor;
        void main()
        {
            float s = mix(shade.x, shade.y, clamp((height - ground) / shade.z, 0.0, 1.0));
            finalColor = vec4(s, s, s, 1.0);
        }
        """;

    const string DecalVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        // Where the mesh's 0..1 lies in the texture: offset, then scale.
        uniform vec4 uvRect;
        out vec2 uv;
        void main()
        {
            uv = uvRect.xy + vertexTexCoord * uvRect.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string DecalFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, uv).rgb * colDiffuse.rgb, 1.0); }
        """;

    const int GlMin = 0x8007, GlFuncAdd = 0x8006, GlDstColor = 0x0306, GlZero = 0, GlOne = 1;

    /// <summary>A picture of shadows seen from the sun and the quads on the ground it is laid on.</summary>
    sealed class Projection : IDisposable
    {
        public RenderTexture2D Target;
        public int Width, Height;
        public readonly List<Quad> Quads = [];
        public EMesh? Tiles;
        public Vector3 Center;
        public float Radius;
        public void Dispose() { if (Target.Id != 0) Raylib.UnloadRenderTexture(Target); Target = default; }
    }

    /// <summary>Four corners on the ground (raylib's world) with their places in the picture.</summary>
    public readonly record struct Quad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector2 UvA, Vector2 UvC, Vector3 Center, float Radius);

    readonly Shader casterShader;
    readonly Shader decalShader;
    readonly int groundLoc, shadeLoc, uvRectLoc;
    readonly MeshDraw meshDraw = new();
    const int AtlasWidth = MaxObjects * ObjectPictureSize, AtlasHeight = ObjectPictureSize + ContactPictureSize;
    RenderTexture2D atlas;
    readonly Quad[] objectQuads = new Quad[MaxObjects];
    readonly Quad[] contactQuads = new Quad[MaxObjects];
    int objectCount;
    Projection? scenery;
    long stillSignature, pendingSignature;
    int pendingFrames;
    readonly List<(Vector3 Min, Vector3 Max)> boxes = [];
    readonly List<int> movingItems = [];
    readonly List<(int Group, float Distance)> nearest = [];

    public GroundShadows()
    {
        casterShader = Raylib.LoadShaderFromMemory(CasterVertex, CasterFragment);
        decalShader = Raylib.LoadShaderFromMemory(DecalVertex, DecalFragment);
        uvRectLoc = Raylib.GetShaderLocation(decalShader, "uvRect");
        groundLoc = Raylib.GetShaderLocation(casterShader, "ground");
        shadeLoc = Raylib.GetShaderLocation(casterShader, "shade");
    }

    /// <summary>Moving objects that had a shadow in the last frame.</summary>
    public int ObjectShadows => objectCount;

    /// <summary>Tiles of the still scenery's shadows (0 when there are none).</summary>
    public int SceneryTiles => scenery?.Quads.Count ?? 0;

    /// <summary>Times the still scenery's shadows were drawn (for tests and benchmarks).</summary>
    public int SceneryBakes { get; private set; }

    /// <summary>
    /// Draws this frame's pictures from the sun: the moving objects' always, the still scenery's when its set of
    /// casters changed and has since held still. <paramref name="sun"/> points from the sun into the scene (raylib's
    /// world). Call outside any texture or 3D mode.
    /// </summary>
    public void Update(IReadOnlyList<DrawItem> items, Vector3 sun, Vector3 eye, float reach, bool scenery, Func<EMesh, Raylib_cs.Mesh> upload)
    {
        sun = Vector3.Normalize(sun);
        objectCount = 0;
        if (sun.Y > -0.05f) { Clear(); return; } // a sun at or under the horizon casts no shadow on the ground

        // The still scenery, drawn again once its set of casters has changed and then held for a few frames.
        long signature = 17;
        foreach (var item in items)
            if (IsCaster(item) && item.Still)
                signature = signature * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(item.ShadowMesh ?? item.Mesh);
        if (!scenery) { this.scenery?.Dispose(); this.scenery = null; stillSignature = 0; }
        else if (signature != stillSignature)
        {
            if (signature != pendingSignature) { pendingSignature = signature; pendingFrames = 0; }
            else if (++pendingFrames >= SettleFrames)
            {
                stillSignature = signature;
                BakeScenery(items, sun, upload);
            }
        }

        // The moving objects: parts near one another are one object; the nearest few get a shadow.
        boxes.Clear();
        movingItems.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!IsCaster(item) || item.Still) continue;
            boxes.Add(Box(item.ShadowMesh ?? item.Mesh, item.World));
            movingItems.Add(i);
        }
        var groups = Group(boxes, Gap);
        nearest.Clear();
        for (var g = 0; g < groups.Count; g++)
        {
            var (min, max) = groups[g].Box;
            if (MathF.Max(max.X - min.X, max.Z - min.Z) > MaxObjectSize) continue;
            var distance = Vector3.Distance((min + max) / 2, eye);
            if (distance > reach) continue;
            nearest.Add((g, distance));
        }
        nearest.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        if (nearest.Count == 0) return;
        if (atlas.Id == 0)
        {
            // All the moving objects' pictures in one target, so a frame switches the target once: a software
            // rasteriser finishes everything before it at each switch.
            atlas = Raylib.LoadRenderTexture(AtlasWidth, AtlasHeight);
            Array.Clear(pictures);
            Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(atlas.Texture, TextureWrap.Clamp);
        }
        var drawing = false;
        foreach (var (g, _) in nearest)
        {
            if (objectCount == MaxObjects) break;
            var (min, max) = groups[g].Box;
            var members = groups[g].Members;
            // The object stands on the ground at its lowest point (its box reaches lower: a turned wheel's corners).
            var lowest = float.MaxValue;
            foreach (var m in members)
            {
                var item = items[movingItems[m]];
                var mesh = item.ShadowMesh ?? item.Mesh;
                lowest = MathF.Min(lowest, Lowest(mesh.Coarse ?? mesh, item.World));
            }
            var slot = objectCount++;
            var center = (min + max) / 2;
            var shape = Shape(items, members, center, lowest);
            var kept = pictures[slot];
            if (kept.Frames < RedrawFrames && SameShape(kept.Shape, shape))
            {
                // The same shape moved along: its pictures hold, their quads move with it.
                var move = new Vector3(center.X - kept.Center.X, lowest - kept.Lowest, center.Z - kept.Center.Z);
                objectQuads[slot] = Moved(kept.Sun, move);
                contactQuads[slot] = Moved(kept.Contact, move);
                pictures[slot] = kept with { Frames = kept.Frames + 1 };
                continue;
            }
            void DrawMembers()
            {
                foreach (var m in members)
                {
                    var item = items[movingItems[m]];
                    var mesh = item.ShadowMesh ?? item.Mesh;
                    meshDraw.Draw(upload(mesh.Coarse ?? mesh), Convert.Model(item.World));
                }
            }
            if (!drawing) { BeginPictures(atlas, clear: false); drawing = true; }
            var x = slot * ObjectPictureSize;
            Picture(x, 0, ObjectPictureSize, ObjectPictureSize, sun, min, max, null, lowest, new Vector3(Dark, Light, Fade), DrawMembers, clear: true);
            objectQuads[slot] = QuadOf(sun, lowest, Vector2.Zero, Vector2.One, Cell(x, 0, ObjectPictureSize, ObjectPictureSize));
            // The light the ground under it gets from the sky, seen from straight above: a small picture blurs it.
            var spread = new Vector3(ContactSpread, 0, ContactSpread);
            var cx = slot * ContactPictureSize;
            Picture(cx, ObjectPictureSize, ContactPictureSize, ContactPictureSize, -Vector3.UnitY, min - spread, max + spread, null, lowest,
                new Vector3(ContactDark, 1f, ContactFade), DrawMembers, clear: true);
            contactQuads[slot] = QuadOf(-Vector3.UnitY, lowest, Vector2.Zero, Vector2.One, Cell(cx, ObjectPictureSize, ContactPictureSize, ContactPictureSize));
            pictures[slot] = new Kept(shape, center, lowest, objectQuads[slot], contactQuads[slot], 0);
        }
        if (drawing) EndPictures();
    }

    /// <summary>
    /// Frames a moving object's pictures are kept at most while its shape holds (they are drawn again after, so a
    /// slow change still shows): drawing them switches the render target, which makes a software rasteriser finish
    /// all it was given first.
    /// </summary>
    public const int RedrawFrames = 20;

    /// <summary>A moving object's pictures: the shape they were drawn for, where it stood, and their quads then.</summary>
    readonly record struct Kept(Vector3[]? Shape, Vector3 Center, float Lowest, Quad Sun, Quad Contact, int Frames);
    readonly Kept[] pictures = new Kept[MaxObjects];

    /// <summary>
    /// An object's shape as the sun sees it, whatever its place: each part's offset from the object's middle and the
    /// first part's axes (a wheel's spin about its axle leaves its outline as it was, so only the first part turns it).
    /// </summary>
    Vector3[] Shape(IReadOnlyList<DrawItem> items, List<int> members, Vector3 center, float lowest)
    {
        var shape = new Vector3[members.Count + 3];
        var origin = center with { Y = lowest };
        for (var i = 0; i < members.Count; i++)
        {
            var w = items[movingItems[members[i]]].World;
            shape[i] = Convert.Point(w.Translation) - origin;
        }
        var first = items[movingItems[members[0]]].World;
        shape[members.Count] = new Vector3(first.M11, first.M12, first.M13);
        shape[members.Count + 1] = new Vector3(first.M21, first.M22, first.M23);
        shape[members.Count + 2] = new Vector3(first.M31, first.M32, first.M33);
        return shape;
    }

    /// <summary>Whether two shapes are the same to a centimetre and about half a degree.</summary>
    public static bool SameShape(Vector3[]? a, Vector3[] b)
    {
        if (a is null || a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (Vector3.DistanceSquared(a[i], b[i]) > 1e-4f) return false;
        return true;
    }

    static Quad Moved(in Quad q, Vector3 by) => q with { A = q.A + by, B = q.B + by, C = q.C + by, D = q.D + by, Center = q.Center + by };

    /// <summary>A cell of the atlas in its texture coordinates.</summary>
    static (Vector2, Vector2) Cell(int x, int y, int w, int h) =>
        (new Vector2(x / (float)AtlasWidth, y / (float)AtlasHeight), new Vector2((x + w) / (float)AtlasWidth, (y + h) / (float)AtlasHeight));

    static bool IsCaster(in DrawItem item) => item.CastShadows && !item.Material.Transparent && !item.Material.Unlit;

    void BakeScenery(IReadOnlyList<DrawItem> items, Vector3 sun, Func<EMesh, Raylib_cs.Mesh> upload)
    {
        scenery?.Dispose();
        scenery = null;
        var still = new List<DrawItem>();
        var bottoms = new List<float>();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var item in items)
        {
            if (!IsCaster(item) || !item.Still) continue;
            still.Add(item);
            var (lo, hi) = Box(item.ShadowMesh ?? item.Mesh, item.World);
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
            bottoms.Add(lo.Y);
        }
        if (still.Count == 0) return;
        SceneryBakes++;
        // The ground is where most still things stand.
        bottoms.Sort();
        var ground = bottoms[bottoms.Count / 2];
        // The picture's long side along the scenery's long side, as the sun sees it.
        var along = max.X - min.X >= max.Z - min.Z ? Vector3.UnitX : Vector3.UnitZ;
        var (halfX, halfY) = Extents(sun, min, max, along);
        // Texels of SceneTexel metres where the scenery is small (a room), fewer where it is long (a strip).
        var width = Math.Clamp((int)MathF.Ceiling(2 * halfX / SceneTexel), 64, ScenePictureSize);
        var height = Math.Clamp((int)MathF.Ceiling(width * halfY / MathF.Max(halfX, 1e-3f)), 16, ScenePictureSize);
        var p = new Projection { Target = Raylib.LoadRenderTexture(width, height), Width = width, Height = height };
        Raylib.SetTextureFilter(p.Target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(p.Target.Texture, TextureWrap.Clamp);
        BeginPictures(p.Target);
        Picture(0, 0, width, height, sun, min, max, along, ground, new Vector3(Dark, Light, Fade), () =>
        {
            foreach (var item in still) meshDraw.Draw(upload(item.ShadowMesh ?? item.Mesh), Convert.Model(item.World));
        });
        EndPictures();
        // Only the tiles that hold some shadow are laid on the ground.
        var image = Raylib.LoadImageFromTexture(p.Target.Texture);
        var tilesX = (width + TileTexels - 1) / TileTexels;
        var tilesY = (height + TileTexels - 1) / TileTexels;
        bool[] shaded;
        unsafe
        {
            var bytes = new ReadOnlySpan<byte>((byte*)image.Data, width * height * 4);
            shaded = ShadedTiles(bytes, width, height, tilesX, tilesY);
        }
        Raylib.UnloadImage(image);
        for (var ty = 0; ty < tilesY; ty++)
            for (var tx = 0; tx < tilesX; tx++)
            {
                if (!shaded[ty * tilesX + tx]) continue;
                var uv0 = new Vector2(tx / (float)tilesX, ty / (float)tilesY);
                var uv1 = new Vector2(Math.Min(1f, (tx + 1) / (float)tilesX), Math.Min(1f, (ty + 1) / (float)tilesY));
                p.Quads.Add(QuadOf(sun, ground, uv0, uv1, (Vector2.Zero, Vector2.One)));
            }
        if (p.Quads.Count == 0) { p.Dispose(); return; }
        p.Tiles = TileMesh(p.Quads);
        var (tmin, tmax) = (Convert.Point(p.Tiles.BoundsMin), Convert.Point(p.Tiles.BoundsMax));
        (p.Center, p.Radius) = ((tmin + tmax) / 2, (tmax - tmin).Length() / 2);
        scenery = p;
    }

    Matrix4x4 lastLightViewProjection;

    /// <summary>Starts drawing pictures into a target: cleared to white (no shadow), parts blended by their minimum.</summary>
    void BeginPictures(RenderTexture2D target, bool clear = true)
    {
        Raylib.BeginTextureMode(target);
        if (clear) Raylib.ClearBackground(Color.White);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
        Raylib.BeginBlendMode(BlendMode.Custom);
    }

    void EndPictures()
    {
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the casters into the part (<paramref name="x"/>, <paramref name="y"/>, <paramref name="w"/>,
    /// <paramref name="h"/>) of the target being drawn as the sun sees the box <paramref name="min"/>..<paramref name="max"/>,
    /// the picture's width along <paramref name="along"/> (any, when null).
    /// </summary>
    void Picture(int x, int y, int w, int h, Vector3 sun, Vector3 min, Vector3 max, Vector3? along, float ground, Vector3 shade, Action draw,
        bool clear = false)
    {
        if (clear)
        {
            // Only this part of the target: the others keep their pictures.
            Gl.Enable(Gl.ScissorTest);
            Gl.Scissor(x, y, w, h);
            Raylib.ClearBackground(Color.White);
            Gl.Disable(Gl.ScissorTest);
        }
        var center = (min + max) / 2;
        var axis = along ?? (MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var right = along is null ? Vector3.Normalize(Vector3.Cross(sun, axis)) : Vector3.Normalize(axis - sun * Vector3.Dot(axis, sun));
        var up = Vector3.Cross(-sun, right);
        var (halfX, halfY) = Extents(sun, min, max, right, up);
        // A border of clear texels.
        halfX = halfX * 1.04f + 0.1f;
        halfY = halfY * 1.04f + 0.1f;
        var depth = (max - min).Length() + 1;
        var camera = new Camera3D { Position = center - sun * depth, Target = center, Up = up, FovY = 2 * halfY, Projection = CameraProjection.Orthographic };
        Rlgl.Viewport(x, y, w, h);
        Raylib.BeginMode3D(camera);
        // The projection raylib made fits the whole target: this part spans halfX across and halfY up.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(-halfX, halfX, -halfY, halfY, 0.01, depth * 2);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        lastLightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        meshDraw.Begin(casterShader);
        unsafe
        {
            var g = ground;
            Rlgl.SetUniform(groundLoc, &g, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(shadeLoc, &shade, (int)ShaderUniformDataType.Vec3, 1);
        }
        draw();
        meshDraw.End();
        Raylib.EndMode3D();
    }

    /// <summary>The ground quad under a part of the last picture drawn: where the sun's rays through it meet the ground.</summary>
    /// <param name="uv0">Where the quad starts in the picture (0..1 over the part drawn).</param>
    /// <param name="texture">The same place in the texture that holds the picture.</param>
    Quad QuadOf(Vector3 sun, float ground, Vector2 uv0, Vector2 uv1, (Vector2 From, Vector2 To) texture)
    {
        var inverse = Raymath.MatrixInvert(lastLightViewProjection);
        Vector3 At(float u, float v)
        {
            var q = Raymath.Vector3Transform(new Vector3(u * 2 - 1, v * 2 - 1, 0), inverse);
            return OnGround(q, sun, ground);
        }
        var a = At(uv0.X, uv0.Y);
        var b = At(uv1.X, uv0.Y);
        var c = At(uv1.X, uv1.Y);
        var d = At(uv0.X, uv1.Y);
        var center = (a + b + c + d) / 4;
        var radius = MathF.Max(MathF.Max(Vector3.Distance(a, center), Vector3.Distance(b, center)), MathF.Max(Vector3.Distance(c, center), Vector3.Distance(d, center)));
        Vector2 In(Vector2 uv) => texture.From + (texture.To - texture.From) * uv;
        return new Quad(a, b, c, d, In(uv0), In(uv1), center, radius);
    }

    /// <summary>Where the sun's ray through <paramref name="point"/> meets the level ground at <paramref name="ground"/>.</summary>
    public static Vector3 OnGround(Vector3 point, Vector3 sun, float ground) => point + sun * ((ground - point.Y) / sun.Y);

    /// <summary>
    /// Lays the shadows on the ground: each quad multiplies what was drawn under it by its picture (white leaves it
    /// as it is), pulled toward the eye in depth so it never sinks into the ground. Call inside the camera's 3D mode
    /// after the opaque surfaces; <paramref name="upload"/> gives the GPU copy of a mesh.
    /// </summary>
    public int Draw(Frustum view, Func<EMesh, Raylib_cs.Mesh> upload, Texture2D white)
    {
        if (objectCount == 0 && scenery is null) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(GlDstColor, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Gl.Enable(Gl.PolygonOffsetFill);
        Gl.PolygonOffset(-1f, -4f);
        meshDraw.Begin(decalShader);
        var drawn = 0;
        if (scenery is { Tiles: { } tiles } && view.Intersects(scenery.Center, scenery.Radius))
        {
            meshDraw.Surface(Color.White, scenery.Target.Texture);
            SetUvRect(new Vector4(0, 0, 1, 1));
            meshDraw.Draw(upload(tiles), Matrix4x4.Identity);
            drawn += scenery.Quads.Count;
        }
        for (var i = 0; i < objectCount; i++)
        {
            drawn += DrawQuad(contactQuads[i], atlas.Texture, view, upload);
            drawn += DrawQuad(objectQuads[i], atlas.Texture, view, upload);
        }
        meshDraw.Surface(Color.White, white);
        meshDraw.End();
        Gl.Disable(Gl.PolygonOffsetFill);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        return drawn;
    }

    int DrawQuad(in Quad q, Texture2D texture, Frustum view, Func<EMesh, Raylib_cs.Mesh> upload)
    {
        if (!view.Intersects(q.Center, q.Radius)) return 0;
        meshDraw.Surface(Color.White, texture);
        SetUvRect(new Vector4(q.UvA, q.UvC.X - q.UvA.X, q.UvC.Y - q.UvA.Y));
        meshDraw.Draw(upload(UnitQuad), QuadModel(q));
        return 1;
    }

    unsafe void SetUvRect(Vector4 rect) => Rlgl.SetUniform(uvRectLoc, &rect, (int)ShaderUniformDataType.Vec4, 1);

    /// <summary>
    /// A square of side 1 on the ground with its picture's corners: x and z from 0 to 1 in raylib's world (the
    /// engine's z points the other way; meshes are uploaded from the engine's world).
    /// </summary>
    public static readonly EMesh UnitQuad = new(
        [new(0, 0, 0), new(1, 0, 0), new(1, 0, -1), new(0, 0, -1)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        [0, 1, 2, 0, 2, 3], "GroundShadowQuad");

    /// <summary>raylib's model matrix that lays the unit square on a quad (an affine map: the quad is a parallelogram).</summary>
    public static Matrix4x4 QuadModel(in Quad q)
    {
        var across = q.B - q.A;
        var along = q.D - q.A;
        return Matrix4x4.Transpose(new Matrix4x4(
            across.X, across.Y, across.Z, 0,
            0, 1, 0, 0,
            along.X, along.Y, along.Z, 0,
            q.A.X, q.A.Y, q.A.Z, 1));
    }

    /// <summary>The tiles as one mesh (in the engine's world, as meshes are uploaded), each with its part of the picture.</summary>
    static EMesh TileMesh(List<Quad> quads)
    {
        var vertices = new Vector3[quads.Count * 4];
        var normals = new Vector3[quads.Count * 4];
        var uvs = new Vector2[quads.Count * 4];
        var indices = new int[quads.Count * 6];
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            (vertices[i * 4], vertices[i * 4 + 1], vertices[i * 4 + 2], vertices[i * 4 + 3]) =
                (Convert.Point(q.A), Convert.Point(q.B), Convert.Point(q.C), Convert.Point(q.D));
            (uvs[i * 4], uvs[i * 4 + 1], uvs[i * 4 + 2], uvs[i * 4 + 3]) = (q.UvA, new(q.UvC.X, q.UvA.Y), q.UvC, new(q.UvA.X, q.UvC.Y));
            for (var k = 0; k < 4; k++) normals[i * 4 + k] = Vector3.UnitY;
            (indices[i * 6], indices[i * 6 + 1], indices[i * 6 + 2], indices[i * 6 + 3], indices[i * 6 + 4], indices[i * 6 + 5]) =
                (i * 4, i * 4 + 1, i * 4 + 2, i * 4, i * 4 + 2, i * 4 + 3);
        }
        return new EMesh(vertices, normals, uvs, indices, "GroundShadowTiles");
    }

    /// <summary>Half the width and height of a box as the sun sees it, the width along <paramref name="along"/>.</summary>
    static (float HalfX, float HalfY) Extents(Vector3 sun, Vector3 min, Vector3 max, Vector3 along)
    {
        var right = Vector3.Normalize(along - sun * Vector3.Dot(along, sun));
        return Extents(sun, min, max, right, Vector3.Cross(-sun, right));
    }

    static (float HalfX, float HalfY) Extents(Vector3 sun, Vector3 min, Vector3 max, Vector3 right, Vector3 up)
    {
        var center = (min + max) / 2;
        float hx = 0, hy = 0;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - center;
            hx = MathF.Max(hx, MathF.Abs(Vector3.Dot(c, right)));
            hy = MathF.Max(hy, MathF.Abs(Vector3.Dot(c, up)));
        }
        return (hx, hy);
    }

    /// <summary>The height of a mesh's lowest vertex in the world.</summary>
    public static float Lowest(EMesh mesh, Matrix4x4 world)
    {
        var lowest = float.MaxValue;
        foreach (var v in mesh.Vertices) lowest = MathF.Min(lowest, v.X * world.M12 + v.Y * world.M22 + v.Z * world.M32 + world.M42);
        return lowest;
    }

    /// <summary>A mesh's bounding box in raylib's world.</summary>
    public static (Vector3 Min, Vector3 Max) Box(EMesh mesh, Matrix4x4 world)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            var p = Convert.Point(Vector3.Transform(c, world));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Boxes that come within <paramref name="gap"/> of one another across the ground, directly or through others,
    /// form one group: a car's body and its wheels are one object, two cars a lane apart are two.
    /// </summary>
    public static List<(List<int> Members, (Vector3 Min, Vector3 Max) Box)> Group(IReadOnlyList<(Vector3 Min, Vector3 Max)> boxes, float gap)
    {
        var parent = new int[boxes.Count];
        for (var i = 0; i < parent.Length; i++) parent[i] = i;
        int Root(int i) { while (parent[i] != i) i = parent[i] = parent[parent[i]]; return i; }
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                if (a.Min.X - gap > b.Max.X || b.Min.X - gap > a.Max.X || a.Min.Z - gap > b.Max.Z || b.Min.Z - gap > a.Max.Z) continue;
                parent[Root(i)] = Root(j);
            }
        var byRoot = new Dictionary<int, int>();
        var groups = new List<(List<int> Members, (Vector3 Min, Vector3 Max) Box)>();
        for (var i = 0; i < boxes.Count; i++)
        {
            var r = Root(i);
            if (!byRoot.TryGetValue(r, out var g)) { byRoot[r] = g = groups.Count; groups.Add(([], boxes[i])); }
            groups[g].Members.Add(i);
            var box = groups[g].Box;
            groups[g] = (groups[g].Members, (Vector3.Min(box.Min, boxes[i].Min), Vector3.Max(box.Max, boxes[i].Max)));
        }
        return groups;
    }

    /// <summary>Which tiles of an RGBA picture hold a texel darker than white (a shadow), row by row.</summary>
    public static bool[] ShadedTiles(ReadOnlySpan<byte> rgba, int width, int height, int tilesX, int tilesY)
    {
        var shaded = new bool[tilesX * tilesY];
        for (var y = 0; y < height; y++)
        {
            var ty = Math.Min(tilesY - 1, y * tilesY / height);
            var row = rgba.Slice(y * width * 4, width * 4);
            for (var x = 0; x < width; x++)
                if (row[x * 4] < 250) shaded[ty * tilesX + Math.Min(tilesX - 1, x * tilesX / width)] = true;
        }
        return shaded;
    }

    /// <summary>No shadows until the next update.</summary>
    public void Clear() => objectCount = 0;

    public void Dispose()
    {
        if (atlas.Id != 0) Raylib.UnloadRenderTexture(atlas);
        scenery?.Dispose();
        Raylib.UnloadShader(casterShader);
        Raylib.UnloadShader(decalShader);
    }
}
