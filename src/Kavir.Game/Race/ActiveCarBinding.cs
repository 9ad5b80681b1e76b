using Kavir.Engine;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// Scene wiring: once a car list has picked its car, hands that car's vehicle controller to the widgets
/// that work it (pedals, nitro, dashboard buttons, the dashboard, the camera, the engine sound).
/// </summary>
public sealed class ActiveCarBinding : Component
{
    /// <summary>The car list whose picked car is handed on (scene).</summary>
    public CRLMAR? List { get; set; }
    /// <summary>Hands the picked car's vehicle controller to the widgets that work it (scene).</summary>
    public Action<VehicleController>? Bind { get; set; }

    protected override void Awake()
    {
        if (List?.Car?.GetComponent<VehicleController>() is { } car) Bind?.Invoke(car);
        else Log.Warn("ActiveCarBinding: خودروی فعال پیدا نشد");
    }
}
