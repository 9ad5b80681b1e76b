using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// Drives the car it sits on with a fixed throttle and no brake or steering, sets the package-wide
/// automatic-gearbox switch, and shifts up with E and down with Q while the gearbox is manual.
/// </summary>
public sealed class ACTLMAR : Component
{
    /// <summary>The vehicle controller on the same object, taken at start.</summary>
    public VehicleController? VHL { get; private set; }
    /// <summary>Throttle input (0..1) written into the car every frame.</summary>
    public float TV { get; set; } = 1f;
    /// <summary>The car's external-control flag, written every frame: while true the on-screen controls are ignored.</summary>
    public bool ECE { get; set; }
    /// <summary>The package-wide automatic-gearbox switch, written every frame; while false, E and Q shift.</summary>
    public bool UAG { get; set; }

    protected override void Start() => VHL = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (VHL == null) return;
        VHL.ExternalControl = ECE;
        VHL.ThrottleInput = TV;
        VHL.BrakeInput = 0;
        VHL.SteeringInput = 0;
        VehicleController.AutomaticGearbox = UAG;
        if (!UAG)
        {
            if (Input.GetKeyDown(Key.E)) VHL.ShiftUp();
            if (Input.GetKeyDown(Key.Q)) VHL.ShiftDown();
        }
    }
}
