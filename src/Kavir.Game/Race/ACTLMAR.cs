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
    public VehicleController? VHL { get; private set; }
    public float TV { get; set; } = 1f;
    public bool ECE { get; set; }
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
