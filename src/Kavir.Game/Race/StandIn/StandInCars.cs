/*
 * Holds a fixed list of cars with their paint and engine figures, and assembles a car from boxes
 * and cylinders at run time, so no model asset is loaded. BuildModel makes one set of materials
 * per call, hangs a "Model" object under the given root and has Part attach each mesh to it. The
 * wheels are objects of their own, and their transforms go back to the caller in a fixed order.
 * The builder keeps no state between calls and takes only the paint, not a catalogue entry.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Race.StandIn;

/// <summary>One car of the stand-in catalogue: its key prefix, paint and engine.</summary>
public sealed record StandInCar(string Name, string KeyPrefix, Color Paint, float MaxEngineTorque, float MaxEngineRpm, float TopSpeed);

/// <summary>
/// Stand-in for the garage's car catalogue and car models until they land: a few cars in catalogue
/// order and a simple procedural body with four wheels.
/// </summary>
public static class StandInCars
{
    public const string SelectedCarKey = "SelectedCar";

    /// <summary>
    /// The digit in each key prefix equals the entry's position, "Car0_" at index 0, so a new car
    /// belongs at the end; inserting one earlier breaks that match.
    /// </summary>
    public static readonly IReadOnlyList<StandInCar> Catalogue = new[]
    {
        new StandInCar("Kavir GT", "Car0_", Color.FromHex("#D93A2B"), 400, 7200, 250),
        new StandInCar("Lut R", "Car1_", Color.FromHex("#2B6CD9"), 460, 7200, 260),
        new StandInCar("Dasht S", "Car2_", Color.FromHex("#F2C316"), 520, 7200, 270),
    };

    /// <summary>The upgrade key suffixes (turbo, engine, nitro, weight).</summary>
    public const string TurboSuffix = "_Turbo", EngineSuffix = "_Engine", NitroSuffix = "_Nitro", WeightSuffix = "_Weight";

    /// <summary>Builds a car body under <paramref name="root"/>; returns the four wheel transforms (FL, FR, RL, RR).</summary>
    public static List<Transform> BuildModel(GameObject root, Color paint)
    {
        var scene = root.Scene;
        var body = new Material(paint, "Paint") { Smoothness = 0.7f, Metallic = 0.4f };
        var glass = new Material(Color.FromHex("#1B2430"), "Glass") { Smoothness = 0.9f };
        var dark = new Material(Color.FromHex("#15171C"), "Tyre") { Smoothness = 0.1f };
        var rim = new Material(Color.FromHex("#C9CED6"), "Rim") { Smoothness = 0.8f, Metallic = 0.8f };
        var lamp = new Material(Color.FromHex("#FFF2C0"), "Lamp") { Emission = Color.FromHex("#FFE9A0") };
        var tail = new Material(Color.FromHex("#C0141C"), "TailLamp") { Emission = Color.FromHex("#801018") };

        // An earlier "Model" under the root is not looked for, so a second call on the same root
        // adds a second body.
        var model = scene.Create("Model", root.Transform);
        // Heights are centres: 0.58 with a height of 0.56 spans 0.30 to 0.86, and the cabin starts
        // at 0.85, overlapping by 0.01 so no gap shows.
        Part(model, "Body", MeshBuilder.Box(new Vector3(1.84f, 0.56f, 4.3f)), body, new Vector3(0, 0.58f, 0));
        Part(model, "Cabin", MeshBuilder.Box(new Vector3(1.56f, 0.5f, 2.0f)), glass, new Vector3(0, 1.1f, -0.25f));
        Part(model, "Roof", MeshBuilder.Box(new Vector3(1.5f, 0.06f, 1.7f)), body, new Vector3(0, 1.37f, -0.3f));
        Part(model, "Spoiler", MeshBuilder.Box(new Vector3(1.7f, 0.06f, 0.35f)), dark, new Vector3(0, 1.05f, -2.05f));
        // Both lamps form one mesh with their offsets built in, hence the zero position. Centred
        // on the body's front face at 2.15, they stand out 0.025.
        Part(model, "Headlights", new MeshBuilder()
            .Add(MeshBuilder.Box(new Vector3(0.4f, 0.12f, 0.05f)), new Vector3(-0.62f, 0.68f, 2.15f))
            .Add(MeshBuilder.Box(new Vector3(0.4f, 0.12f, 0.05f)), new Vector3(0.62f, 0.68f, 2.15f)).Build("Headlights"), lamp, Vector3.Zero);
        Part(model, "TailLights", new MeshBuilder()
            .Add(MeshBuilder.Box(new Vector3(0.45f, 0.12f, 0.05f)), new Vector3(-0.6f, 0.72f, -2.15f))
            .Add(MeshBuilder.Box(new Vector3(0.45f, 0.12f, 0.05f)), new Vector3(0.6f, 0.72f, -2.15f)).Build("TailLights"), tail, Vector3.Zero);

        var tyre = MeshBuilder.Cylinder(0.33f, 0.26f, 20, "Tyre");
        var hub = MeshBuilder.Cylinder(0.2f, 0.28f, 10, "Rim");
        // A quarter turn about Z lays the cylinders' Y axis along X, the axle.
        var sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var wheels = new List<Transform>();
        foreach (var (name, x, z) in new[] { ("WheelFL", -0.86f, 1.35f), ("WheelFR", 0.86f, 1.35f), ("WheelRL", -0.86f, -1.35f), ("WheelRR", 0.86f, -1.35f) })
        {
            var w = scene.Create(name, model.Transform);
            // The height equals the tyre's radius, 0.33, so the tyre touches the model's zero
            // level.
            w.Transform.LocalPosition = new Vector3(x, 0.33f, z);
            // The turn is on the parts, not on the wheel object, whose own X axis stays the axle
            // to spin about.
            Part(w, "Tyre", tyre, dark, Vector3.Zero, sideways);
            Part(w, "Rim", hub, rim, Vector3.Zero, sideways);
            // A spoke so the spin shows.
            Part(w, "Spoke", MeshBuilder.Box(new Vector3(0.3f, 0.06f, 0.36f)), dark, Vector3.Zero);
            wheels.Add(w.Transform);
        }
        return wheels;
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var go = parent.Scene.Create(name, parent.Transform);
        go.Transform.LocalPosition = position;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        go.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }
}
