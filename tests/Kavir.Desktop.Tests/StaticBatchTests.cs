using System.Numerics;
using Kavir.Desktop.Rendering;
using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Desktop.Tests;

/// <summary>
/// What the draw list merges: the still parts of a moving object into one vertex-coloured mesh that moves with it
/// (taken apart while a part changes), and nothing of what is hidden.
/// </summary>
public class StaticBatchTests
{
    sealed record Car(GameRuntime Runtime, GameObject Root, MeshRenderer Body, MeshRenderer Lights, MeshRenderer Glass);

    static Car MakeCar()
    {
        var runtime = Headless.Runtime();
        var root = runtime.ActiveScene.Create("Car");
        MeshRenderer Part(string name, Color color, Vector3 at, bool shadows = true)
        {
            var go = runtime.ActiveScene.Create(name, root.Transform);
            go.Transform.LocalPosition = at;
            return go.AddComponent(new MeshRenderer
            {
                Mesh = MeshBuilder.Box(Vector3.One), CastShadows = shadows,
                SharedMaterial = new Material(color, name) { Emission = name == "Lights" ? new Color(1, 0, 0) : Color.Black, Smoothness = 0.7f },
            });
        }
        return new Car(runtime, root, Part("Body", new Color(1, 0, 0), Vector3.Zero), Part("Lights", new Color(0, 1, 0), new Vector3(0, 0, 2), shadows: false),
            Part("Glass", new Color(0, 0, 1), new Vector3(0, 1, 0)));
    }

    /// <summary>Frames of the car driving along: its world matrix differs in each.</summary>
    static IReadOnlyList<DrawItem> Drive(Car car, StaticBatches batches, int frames)
    {
        IReadOnlyList<DrawItem> items = [];
        for (var i = 0; i < frames; i++)
        {
            car.Root.Transform.LocalPosition += new Vector3(0, 0, 0.5f);
            items = batches.Update(car.Runtime.FindObjectsOfType<MeshRenderer>());
        }
        return items;
    }

    [Fact]
    public void StillPartsOfAMovingObjectDrawAsOneVertexColouredMesh()
    {
        var car = MakeCar();
        var batches = new StaticBatches();
        Assert.Equal(3, Drive(car, batches, 2).Count);
        var merged = Assert.Single(Drive(car, batches, StaticBatches.SettleFrames + 1));
        Assert.Same(RigidMerge.VertexColored, merged.Material);
        Assert.Equal(car.Root.Transform.LocalToWorld, merged.World);
        Assert.Equal(3 * 24, merged.Mesh.Vertices.Length);
        // Each part keeps its colour, glow and shine, and its place under the car.
        Assert.Equal(new Color(0, 1, 0), merged.Mesh.Colors![24]);
        Assert.Equal(new Vector4(1, 0, 0, 0.7f), merged.Mesh.Surfaces![24]);
        Assert.Equal(2f, merged.Mesh.Vertices.Skip(24).Take(24).Average(v => v.Z), 3);
        // The shadow pass draws only the parts that cast shadows.
        Assert.True(merged.CastShadows);
        Assert.Equal(2 * 24, merged.ShadowMesh!.Vertices.Length);
    }

    [Fact]
    public void APartThatChangesLeavesTheMergeUntilItIsStillAgain()
    {
        var car = MakeCar();
        var batches = new StaticBatches();
        Drive(car, batches, StaticBatches.SettleFrames + 2);
        car.Body.SharedMaterial.Color = new Color(1, 1, 1);
        var items = Drive(car, batches, 1);
        Assert.Contains(items, i => ReferenceEquals(i.Material, car.Body.SharedMaterial));
        var again = Assert.Single(Drive(car, batches, StaticBatches.SettleFrames + 1));
        Assert.Equal(new Color(1, 1, 1), again.Mesh.Colors![0]);
    }

    [Fact]
    public void HiddenPartsAreNotDrawnNorMerged()
    {
        var car = MakeCar();
        var batches = new StaticBatches();
        car.Glass.GameObject.SetActive(false);
        car.Lights.Enabled = false;
        var only = Assert.Single(Drive(car, batches, StaticBatches.SettleFrames + 2));
        Assert.Same(car.Body.SharedMaterial, only.Material);
    }
}
