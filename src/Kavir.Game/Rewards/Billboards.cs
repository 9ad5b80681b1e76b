using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Physics;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Rewards;

/// <summary>
/// Billboards on posts that show the promotion: one material shared by every face, with its own look (the game's
/// name on a dark board with an amber frame) until the banner's picture arrives, and kept after a failed fetch.
/// </summary>
public static class Billboards
{
    /// <summary>A billboard face's width in metres.</summary>
    public const float FaceWidth = 4f;
    /// <summary>A billboard face's height in metres.</summary>
    public const float FaceHeight = 2f;

    /// <summary>Where a billboard stands and how far it is turned about the vertical (degrees): at 0 its face looks along +Z.</summary>
    /// <param name="Position">Where the post stands.</param>
    /// <param name="Yaw">The turn about the vertical, degrees.</param>
    /// <param name="Scale">The billboard's size, 1 for a face of FaceWidth by FaceHeight.</param>
    public readonly record struct Spot(Vector3 Position, float Yaw, float Scale = 1f);

    public static ADBRMAR Build(Scene scene, Transform parent, string bannerUrl, IEnumerable<Spot> spots)
    {
        var root = scene.Create("Billboards", parent);
        var face = new Material(Color.White, "BillboardFace") { Picture = OwnLook(), Unlit = true };
        var steel = new Material(Color.FromHex("#3A3F48"), "BillboardSteel") { Metallic = 0.6f, Smoothness = 0.5f };
        var faces = new List<GameObject>();
        var n = 0;
        foreach (var spot in spots)
        {
            var board = scene.Create("Billboard" + n++, root.Transform);
            board.Transform.LocalPosition = spot.Position;
            board.Transform.LocalEulerAngles = new Vector3(0, spot.Yaw, 0);
            board.Transform.LocalScale = new Vector3(spot.Scale);
            var frame = new MeshBuilder()
                .Add(MeshBuilder.Box(new Vector3(0.14f, FaceHeight + 1.6f, 0.14f)), new Vector3(-FaceWidth / 2 + 0.4f, (FaceHeight + 1.6f) / 2, -0.12f))
                .Add(MeshBuilder.Box(new Vector3(0.14f, FaceHeight + 1.6f, 0.14f)), new Vector3(FaceWidth / 2 - 0.4f, (FaceHeight + 1.6f) / 2, -0.12f))
                .Add(MeshBuilder.Box(new Vector3(FaceWidth + 0.24f, FaceHeight + 0.24f, 0.08f)), new Vector3(0, 1.6f + FaceHeight / 2, -0.07f))
                .Build("BillboardFrame");
            board.AddComponent(new MeshRenderer { Mesh = frame, SharedMaterial = steel });
            var surface = scene.Create("Face", board.Transform);
            surface.Transform.LocalPosition = new Vector3(0, 1.6f + FaceHeight / 2, 0);
            surface.AddComponent(new MeshRenderer { Mesh = FaceMesh(), SharedMaterial = face, CastShadows = false });
            surface.AddComponent(new BoxCollider { Size = new Vector3(FaceWidth, FaceHeight, 0.1f) });
            faces.Add(surface);
        }
        return root.AddComponent(new ADBRMAR { jU = bannerUrl, CObj = faces, mat = face });
    }

    /// <summary>The face: one quad looking along +Z with the picture upright and unmirrored for a viewer in front.</summary>
    static Mesh FaceMesh()
    {
        var b = new MeshBuilder();
        float w = FaceWidth / 2, h = FaceHeight / 2;
        // Seen from +Z looking back, +X is on the viewer's left: the picture's left edge goes there.
        var tl = b.AddVertex(new Vector3(w, h, 0), Vector3.UnitZ, new Vector2(0, 0));
        var tr = b.AddVertex(new Vector3(-w, h, 0), Vector3.UnitZ, new Vector2(1, 0));
        var br = b.AddVertex(new Vector3(-w, -h, 0), Vector3.UnitZ, new Vector2(1, 1));
        var bl = b.AddVertex(new Vector3(w, -h, 0), Vector3.UnitZ, new Vector2(0, 1));
        b.AddTriangle(tl, tr, br);
        b.AddTriangle(tl, br, bl);
        return b.Build("BillboardFace");
    }

    /// <summary>The board's own picture: a dark field, an amber frame, and three chevrons pointing down the strip.</summary>
    public static Picture OwnLook()
    {
        const int w = 256, h = 128;
        var p = new Picture(w, h, "BillboardOwnLook");
        var dark = Color.FromHex("#141925");
        var amber = Color.FromHex("#F2A516");
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var edge = x < 6 || y < 6 || x >= w - 6 || y >= h - 6;
                // Chevrons: |x - centre| + |y - h/2| bands.
                var cx = (x - 40) % 64;
                var chevron = x is > 40 and < 232 && Math.Abs(cx - 24 + Math.Abs(y - h / 2) * 0.6f) < 9;
                var shade = 1 - 0.25f * y / h;
                p.SetPixel(x, y, edge || chevron ? amber : new Color(dark.R * shade, dark.G * shade, dark.B * shade));
            }
        p.MarkChanged();
        return p;
    }
}
