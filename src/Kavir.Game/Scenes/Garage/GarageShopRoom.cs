/*
 * Builds the showroom from boxes and cylinders under one root object, which is returned with the
 * lights already under it. Build makes the materials first, then places each mesh through Part,
 * directly or by way of Box, which only adds the box mesh. The floor's top is height 0 and the
 * turntable's centre is the origin; the other places are measured from there. The class keeps no
 * state, but Build also sets the ambient light of the runtime's renderer.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Scenes;

/// <summary>The showroom around the car on show: a polished floor with a turntable, walls, a ceiling of light strips
/// and the lamps that light the car.</summary>
public static class GarageShopRoom
{
    /// <summary>
    /// Height of the turntable's upper face above the floor. The mesh is this tall and its centre
    /// is raised by half of it, 0.04, so whatever stands on the table belongs at 0.08.
    /// </summary>
    public const float TurntableTop = 0.08f;

    public static GameObject Build(Scene scene, Transform? parent = null)
    {
        // The ambient colour belongs to the runtime's renderer, not to the room object, so it
        // stays in force until something sets it again.
        scene.Runtime.Render.Ambient = new Color(0.32f, 0.33f, 0.37f);
        var room = scene.Create("GarageRoom", parent);

        var floor = new Material(new Color(0.16f, 0.17f, 0.19f), "Floor") { Smoothness = 0.75f };
        var wall = new Material(new Color(0.34f, 0.35f, 0.38f), "Wall") { Smoothness = 0.2f };
        var wallDark = new Material(new Color(0.11f, 0.12f, 0.14f), "WallDark") { Smoothness = 0.3f };
        var accent = new Material(new Color(0.95f, 0.62f, 0.1f), "Accent") { Emission = new Color(0.85f, 0.5f, 0.05f) };
        var lamp = new Material(new Color(1f, 0.98f, 0.94f), "Lamp") { Emission = new Color(1f, 0.97f, 0.92f), Unlit = true };
        var table = new Material(new Color(0.22f, 0.23f, 0.26f), "Turntable") { Smoothness = 0.85f, Metallic = 0.6f };
        var ring = new Material(new Color(0.9f, 0.92f, 1f), "TurntableRing") { Emission = new Color(0.55f, 0.6f, 0.75f) };
        var rubber = new Material(new Color(0.05f, 0.05f, 0.055f), "Rubber") { Smoothness = 0.1f };

        Box(room, "Floor", new Vector3(30, 0.2f, 30), new Vector3(0, -0.1f, 0), floor).CastShadows = false;
        // Floor tiles as faint seams.
        for (var i = -6; i <= 6; i++)
        {
            // Thirteen seams each way, 2.5 apart from -15 to 15, the floor's own edges. Each rises
            // 0.0035 above the floor (0.001 plus half of 0.005), since faces at one height would
            // flicker.
            Box(room, "SeamX" + i, new Vector3(30, 0.005f, 0.02f), new Vector3(0, 0.001f, i * 2.5f), wallDark).CastShadows = false;
            Box(room, "SeamZ" + i, new Vector3(0.02f, 0.005f, 30), new Vector3(i * 2.5f, 0.001f, 0), wallDark).CastShadows = false;
        }

        // Turntable with a lit rim.
        Part(room, "Turntable", MeshBuilder.Cylinder(3.4f, TurntableTop, 64), new Vector3(0, TurntableTop / 2, 0), table);
        Part(room, "TurntableRing", MeshBuilder.Cylinder(3.45f, 0.03f, 64), new Vector3(0, 0.015f, 0), ring).CastShadows = false;

        // Walls: back, left and right, with a dark skirting band and an amber light line.
        const float h = 6f, half = 10f;
        Box(room, "WallBack", new Vector3(2 * half, h, 0.3f), new Vector3(0, h / 2, half), wall);
        Box(room, "WallLeft", new Vector3(0.3f, h, 2 * half), new Vector3(-half, h / 2, 0), wall);
        Box(room, "WallRight", new Vector3(0.3f, h, 2 * half), new Vector3(half, h / 2, 0), wall);
        Box(room, "WallFront", new Vector3(2 * half, h, 0.3f), new Vector3(0, h / 2, -half), wall);
        foreach (var (name, size, pos) in new[]
        {
            ("Back", new Vector3(2 * half, 0.9f, 0.05f), new Vector3(0, 0.45f, half - 0.18f)),
            ("Left", new Vector3(0.05f, 0.9f, 2 * half), new Vector3(-half + 0.18f, 0.45f, 0)),
            ("Right", new Vector3(0.05f, 0.9f, 2 * half), new Vector3(half - 0.18f, 0.45f, 0)),
            ("Front", new Vector3(2 * half, 0.9f, 0.05f), new Vector3(0, 0.45f, -half + 0.18f)),
        })
        {
            Box(room, "Skirting" + name, size, pos, wallDark);
            var line = size with { Y = 0.06f };
            // The horizontal part of pos points out of the room, so subtracting 0.01 of its
            // direction sets the line slightly further in than the band. Its height is 0.45 + 0.55
            // = 1, over the band's top at 0.9.
            Box(room, "LightLine" + name, line, pos + new Vector3(0, 0.55f, 0) - Vector3.Normalize(pos with { Y = 0 }) * 0.01f, accent).CastShadows = false;
        }
        // Every wall: dark panels for depth and an amber emblem of three chevrons above them.
        var walls = new (string Name, Quaternion Turn, Vector3 Inward)[]
        {
            ("Back", Quaternion.Identity, -Vector3.UnitZ), ("Front", Mathf.Euler(0, 180, 0), Vector3.UnitZ),
            ("Left", Mathf.Euler(0, -90, 0), Vector3.UnitX), ("Right", Mathf.Euler(0, 90, 0), -Vector3.UnitX),
        };
        foreach (var (name, turn, inward) in walls)
        {
            var wallGo = scene.Create("Wall" + name + "Dressing", room.Transform);
            // Inward points into the room, so its negative times 9.8 lands at the wall: for Back,
            // (0, 0, 9.8). One set of local places then serves all four walls.
            wallGo.Transform.LocalPosition = -inward * (half - 0.2f);
            wallGo.Transform.LocalRotation = turn;
            for (var i = -3; i <= 3; i++)
            {
                // The middle place stays free for the chevrons, so no object is called Panel3. The
                // others sit at 2.7, 5.4 and 8.1 on either side.
                if (i == 0) continue;
                Part(wallGo, "Panel" + (i + 3), MeshBuilder.Box(new Vector3(2.2f, 3.2f, 0.08f)), new Vector3(i * 2.7f, 2.7f, 0), wallDark);
            }
            // Each chevron is two bars tilted 28 degrees in opposite directions. Half a bar
            // reaches 0.45 * cos 28, about 0.40, sideways, more than its offset of 0.36, so the
            // inner ends overlap without a gap.
            for (var k = 0; k < 3; k++)
                foreach (var side in new[] { -1f, 1f })
                    Part(wallGo, $"Chevron{k}{(side < 0 ? "L" : "R")}", MeshBuilder.Box(new Vector3(0.9f, 0.16f, 0.06f)),
                        new Vector3(side * 0.36f, 1.5f + k * 0.45f, 0), accent).Transform.LocalRotation = Mathf.Euler(0, 0, -side * 28);
        }

        // Ceiling with light strips.
        Box(room, "Ceiling", new Vector3(2 * half, 0.2f, 2 * half), new Vector3(0, h + 0.1f, 0), wallDark).CastShadows = false;
        for (var i = -2; i <= 2; i++)
            Box(room, "LightStrip" + (i + 2), new Vector3(0.25f, 0.05f, 9f), new Vector3(i * 1.4f, h - 0.05f, 0), lamp).CastShadows = false;

        // Tyre stacks and a tool chest in the corners.
        var tyre = MeshBuilder.Cylinder(0.34f, 0.24f, 24);
        for (var s = 0; s < 2; s++)
            for (var k = 0; k < 4; k++)
                Part(room, $"TyreStack{s}_{k}", tyre, new Vector3(s == 0 ? -8.4f : 8.4f, 0.12f + k * 0.25f, 8.2f), rubber);
        var chest = new Material(new Color(0.7f, 0.1f, 0.08f), "ToolChest") { Smoothness = 0.6f, Metallic = 0.3f };
        Box(room, "ToolChest", new Vector3(1.6f, 1.1f, 0.6f), new Vector3(-6.2f, 0.55f, 9.4f), chest);
        for (var d = 0; d < 4; d++)
            Box(room, "ToolChestDrawer" + d, new Vector3(1.5f, 0.02f, 0.02f), new Vector3(-6.2f, 0.25f + d * 0.24f, 9.09f), wallDark);

        // Lights: a key light from above front, fill lamps round the car.
        var sun = scene.Create("KeyLight", room.Transform);
        // World rotation here and world positions for the lamps, while the meshes are placed
        // relative to their parent: lights and walls match only while the room's parent is unmoved
        // and unturned.
        sun.Transform.Rotation = Mathf.Euler(55, 150, 0);
        sun.AddComponent(new DirectionalLight { Intensity = 0.9f, Color = new Color(1f, 0.97f, 0.92f) });
        foreach (var (name, pos, intensity) in new[]
        {
            ("LampFrontLeft", new Vector3(-4, 4.5f, 4), 1.2f), ("LampFrontRight", new Vector3(4, 4.5f, 4), 1.2f),
            ("LampRearLeft", new Vector3(-4, 4.5f, -4), 1f), ("LampRearRight", new Vector3(4, 4.5f, -4), 1f),
            ("LampTop", new Vector3(0, 5.5f, 0), 1.3f),
        })
        {
            var l = scene.Create(name, room.Transform);
            l.Transform.Position = pos;
            l.AddComponent(new PointLight { Intensity = intensity, Range = 14, Color = new Color(1f, 0.98f, 0.95f) });
        }
        return room;
    }

    private static MeshRenderer Box(GameObject parent, string name, Vector3 size, Vector3 position, Material material) =>
        Part(parent, name, MeshBuilder.Box(size), position, material);

    /// <summary>
    /// Creates the object in the parent's own scene, placed relative to that parent. It returns the
    /// renderer, so that a caller can turn its shadow off or rotate it.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = parent.Scene.Create(name, parent.Transform);
        go.Transform.LocalPosition = position;
        return go.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }
}
