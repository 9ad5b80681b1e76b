using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Race.StandIn;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// Builds a car's body when the car first becomes active and hands its wheels to the vehicle controller. The
/// car lists hold every car of the catalogue, but only the one on show ever gets a model, which keeps the
/// race scene small.
/// </summary>
public sealed class CarModelLoader : Component
{
    public Color Paint { get; set; } = Color.White;

    protected override void Awake()
    {
        var wheels = StandInCars.BuildModel(GameObject, Paint);
        if (GetComponent<VehicleController>() is { } controller) controller.Wheels = wheels;
    }
}
