using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// Builds a car's model when the car first becomes active and hands its wheels to the vehicle controller. The
/// car lists hold every car of the catalogue, but only the one on show ever gets a model, which keeps the race
/// scene small.
/// </summary>
public sealed class CarModelLoader : Component
{
    /// <summary>The car's catalogue index.</summary>
    public int Index { get; set; }
    /// <summary>A body paint other than the car's own (the opponents' shared one), or none.</summary>
    public Material? Paint { get; set; }

    /// <summary>The model built, once the car has shown.</summary>
    public CarModel? Model { get; private set; }

    protected override void Awake() => Build();

    /// <summary>Puts another catalogue car's model in place of the one built (the opponent worn as a ghost's car).</summary>
    public CarModel Rebuild(int index)
    {
        if (Model != null) Destroy(Model.Root);
        Index = index;
        return Build();
    }

    private CarModel Build()
    {
        var model = CarModels.Build(Index, GameObject.Scene, Transform);
        if (Paint != null) model.Body.SharedMaterial = Paint;
        if (GetComponent<VehicleController>() is { } controller) controller.Wheels = model.Wheels.Select(w => w.Transform).ToList();
        return Model = model;
    }
}
