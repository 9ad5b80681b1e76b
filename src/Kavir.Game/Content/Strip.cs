using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Physics;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Content;

/// <summary>What <see cref="Strip.Build"/> made that the race needs to know.</summary>
public sealed record StripObjects(GameObject Root, GameObject StartLine, GameObject FinishLine, Transform FinishPoint);

/// <summary>
/// The drag strip, built from code: a long straight road across a salt desert with two lanes, lane and edge
/// markings, a start line, a chequered finish line with a gantry and its collider, lamp posts and distance
/// boards for a sense of speed, and low hills far away. Meshes that repeat are combined so the strip draws in a
/// few calls. Z runs down the strip from the start line at 0; the lanes' centres are at ±<see cref="LaneOffset"/>.
/// </summary>
public static class Strip
{
    public const float LaneOffset = 2.3f;
    public const float RoadWidth = 10f;

    public static StripObjects Build(Scene scene, float finishDistance, string finishTag, float runOff = 300f)
    {
        var root = scene.Create("Strip");
        float length = finishDistance + runOff + 60f;
        float mid = (finishDistance + runOff - 60f) / 2;

        var asphalt = new Material(Color.FromHex("#2A2D33"), "Asphalt") { Smoothness = 0.15f };
        var salt = new Material(Color.FromHex("#D9CFB8"), "Salt") { Smoothness = 0.05f };
        var paint = new Material(Color.FromHex("#F4F1E8"), "LinePaint") { Unlit = true };
        var yellow = new Material(Color.FromHex("#F2C316"), "YellowPaint") { Unlit = true };
        var concrete = new Material(Color.FromHex("#9EA3AB"), "Concrete") { Smoothness = 0.1f };
        var steel = new Material(Color.FromHex("#5B616B"), "Steel") { Smoothness = 0.5f, Metallic = 0.6f };
        var lampGlow = new Material(Color.FromHex("#FFF6D8"), "Lamp") { Emission = Color.FromHex("#FFF0C0") };
        var hill = new Material(Color.FromHex("#B59A78"), "Hills") { Smoothness = 0 };

        Part(root, "Ground", MeshBuilder.Plane(900, length + 800), salt, new Vector3(0, -0.02f, mid));
        Part(root, "Road", MeshBuilder.Plane(RoadWidth, length), asphalt, new Vector3(0, 0, mid));
        Part(root, "ServiceRoad", MeshBuilder.Plane(4.5f, length + 60), asphalt, new Vector3(-RoadWidth / 2 - 7f, 0, mid));

        // Markings: a solid centre line, dashed lane guides, yellow edges. What repeats down the strip is combined
        // into sections of ChunkLength, so what is behind the camera or out of view is skipped as a whole.
        var line = MeshBuilder.Plane(0.15f, 1);
        Part(root, "CentreLine", new MeshBuilder().Add(line, new Vector3(0, 0.01f, mid), null, new Vector3(1, 1, length)).Build("CentreLine"), paint, Vector3.Zero);
        var marks = new Sections("LaneMarks");
        for (float z = -50; z < finishDistance + runOff; z += 12)
        {
            marks.At(z).Add(line, new Vector3(-LaneOffset * 2 + 0.2f, 0.01f, z), null, new Vector3(1, 1, 5));
            marks.At(z).Add(line, new Vector3(LaneOffset * 2 - 0.2f, 0.01f, z), null, new Vector3(1, 1, 5));
        }
        marks.Place(root, paint);
        var edges = new MeshBuilder();
        edges.Add(line, new Vector3(-RoadWidth / 2 + 0.12f, 0.01f, mid), null, new Vector3(1.3f, 1, length));
        edges.Add(line, new Vector3(RoadWidth / 2 - 0.12f, 0.01f, mid), null, new Vector3(1.3f, 1, length));
        Part(root, "EdgeLines", edges.Build("EdgeLines"), yellow, Vector3.Zero);

        var start = Part(root, "StartLine", MeshBuilder.Plane(RoadWidth, 0.6f), paint, new Vector3(0, 0.012f, 0));

        // The finish: a chequered band across the road, a gantry over it, and the collider that ends the race.
        var finish = scene.Create("FinishLine", root.Transform);
        finish.Transform.LocalPosition = new Vector3(0, 0, finishDistance);
        finish.Tag = finishTag;
        finish.AddComponent(new BoxCollider { Size = new Vector3(RoadWidth, 3f, 0.5f), Center = new Vector3(0, 1.5f, 0), IsTrigger = true });
        var checker = new Picture(16, 2, "Chequer") { Smooth = false };
        for (int x = 0; x < 16; x++)
            for (int y = 0; y < 2; y++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : Color.Black);
        Part(finish, "Chequer", MeshBuilder.Plane(RoadWidth, 1.2f), new Material(Color.White, "Chequer") { Picture = checker, Unlit = true },
            new Vector3(0, 0.013f, 0));
        var gantry = new MeshBuilder()
            .Add(MeshBuilder.Box(new Vector3(0.4f, 6.5f, 0.4f)), new Vector3(-RoadWidth / 2 - 0.8f, 3.25f, 0))
            .Add(MeshBuilder.Box(new Vector3(0.4f, 6.5f, 0.4f)), new Vector3(RoadWidth / 2 + 0.8f, 3.25f, 0))
            .Add(MeshBuilder.Box(new Vector3(RoadWidth + 2.4f, 1.2f, 0.3f)), new Vector3(0, 6.2f, 0)).Build("Gantry");
        Part(finish, "Gantry", gantry, steel, Vector3.Zero);
        var banner = Part(finish, "Banner", MeshBuilder.Box(new Vector3(RoadWidth + 1.6f, 0.9f, 0.05f)),
            new Material(Color.White, "FinishBanner") { Picture = checker, Unlit = true }, new Vector3(0, 6.2f, -0.2f));
        // The start gantry with its light tree.
        var tree = new MeshBuilder()
            .Add(MeshBuilder.Box(new Vector3(0.3f, 5.5f, 0.3f)), new Vector3(-RoadWidth / 2 - 0.8f, 2.75f, 0))
            .Add(MeshBuilder.Box(new Vector3(0.3f, 5.5f, 0.3f)), new Vector3(RoadWidth / 2 + 0.8f, 2.75f, 0))
            .Add(MeshBuilder.Box(new Vector3(RoadWidth + 2f, 0.5f, 0.3f)), new Vector3(0, 5.4f, 0)).Build("StartGantry");
        Part(start, "StartGantry", tree, steel, new Vector3(0, -0.012f, 1.5f));

        // Barriers along both edges and lamp posts every 25 m: the sense of speed.
        var barrier = new Sections("Barriers");
        var block = Above(MeshBuilder.Box(new Vector3(0.5f, 0.8f, 3.6f)), -0.39f); // no underside: it stands on the ground
        for (float z = -40; z < finishDistance + runOff; z += 4)
        {
            barrier.At(z).Add(block, new Vector3(-RoadWidth / 2 - 1.4f, 0.4f, z));
            barrier.At(z).Add(block, new Vector3(RoadWidth / 2 + 1.4f, 0.4f, z));
        }
        barrier.Place(root, concrete);
        var posts = new Sections("LampPosts");
        var heads = new Sections("Lamps");
        var pole = MeshBuilder.Cylinder(0.1f, 7f, 8);
        var head = MeshBuilder.Box(new Vector3(1.2f, 0.15f, 0.4f));
        for (float z = 0; z < finishDistance + runOff; z += 25)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                posts.At(z).Add(pole, new Vector3(side * (RoadWidth / 2 + 2.4f), 3.5f, z));
                heads.At(z).Add(head, new Vector3(side * (RoadWidth / 2 + 1.9f), 7f, z));
            }
        }
        posts.Place(root, steel);
        heads.Place(root, lampGlow);

        // Distance boards every 100 m on the right. The text stands on the face the cars come towards, on a card of
        // the board's own yellow a little in front of it, so the board never hides it as it turns to the camera.
        for (int m = 100; m < finishDistance; m += 100)
        {
            var board = Part(root, "Board" + m, MeshBuilder.Box(new Vector3(1.6f, 1f, 0.1f)), yellow,
                new Vector3(RoadWidth / 2 + 3.2f, 1.6f, m));
            var face = board.Scene.Create("Text", board.Transform);
            face.Transform.LocalPosition = new Vector3(0, 0, -BoardTextLift);
            face.AddComponent(new TextLabel3D { Text = m + " m", Size = 0.55f, Color = Color.Black, Background = yellow.Color });
        }

        // Low hills on the horizon.
        var hills = new MeshBuilder();
        // Far away a coarse dome reads the same; the part under the ground (below 0.4 of its height) is left out.
        var dome = Above(MeshBuilder.Sphere(1, 12, 6), 0.38f);
        var rng = new Random(3);
        for (int i = 0; i < 26; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            float x = side * (160 + (float)rng.NextDouble() * 200);
            float z = -100 + i * 45f + (float)rng.NextDouble() * 30;
            float r = 40 + (float)rng.NextDouble() * 60;
            float h = r * (0.3f + (float)rng.NextDouble() * 0.3f);
            hills.Add(dome, new Vector3(x, -h * 0.4f, z), null, new Vector3(r, h, r));
        }
        var far = hills.Build("Hills");
        var farObject = Part(root, "Hills", far, hill, Vector3.Zero);
        farObject.GetComponent<MeshRenderer>()!.CastShadows = false;
        _ = banner;

        return new StripObjects(root, start, finish, finish.Transform);
    }

    /// <summary>The mesh without the triangles that lie wholly below a height (hidden under the ground).</summary>
    private static Mesh Above(Mesh mesh, float y)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], c = mesh.Indices[i + 1], d = mesh.Indices[i + 2];
            if (mesh.Vertices[a].Y < y && mesh.Vertices[c].Y < y && mesh.Vertices[d].Y < y) continue;
            var first = b.VertexCount;
            foreach (var k in new[] { a, c, d }) b.AddVertex(mesh.Vertices[k], mesh.Normals[k], mesh.Uvs[k]);
            b.AddTriangle(first, first + 1, first + 2);
        }
        return b.Build(mesh.Name);
    }

    /// <summary>Length of the sections repeated things down the strip are combined into.</summary>
    public const float ChunkLength = 200f;

    /// <summary>Meshes of one kind along the strip, one per section of <see cref="ChunkLength"/>.</summary>
    private sealed class Sections(string name)
    {
        private readonly SortedDictionary<int, MeshBuilder> builders = new();

        public MeshBuilder At(float z)
        {
            var k = (int)MathF.Floor(z / ChunkLength);
            if (!builders.TryGetValue(k, out var b)) builders[k] = b = new MeshBuilder();
            return b;
        }

        public void Place(GameObject root, Material material)
        {
            foreach (var (k, b) in builders) Part(root, $"{name}_{k * (int)ChunkLength}", b.Build(name), material, Vector3.Zero);
        }
    }

    /// <summary>How far in front of a distance board's face its text stands, metres.</summary>
    public const float BoardTextLift = 0.3f;

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = parent.Scene.Create(name, parent.Transform);
        go.Transform.LocalPosition = position;
        // Flat things on the ground cast no shadow worth drawing; keep the shadow pass small.
        bool flat = mesh.BoundsMax.Y - mesh.BoundsMin.Y < 0.05f;
        go.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material, CastShadows = !flat });
        return go;
    }
}
