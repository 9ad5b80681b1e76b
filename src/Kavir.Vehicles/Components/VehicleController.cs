using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Physics;

namespace Kavir.Vehicles;

/// <summary>
/// The vehicle controller on a car object: runs the car's <see cref="Vehicle"/> every physics step,
/// taking the mass from the car's rigid body and driving the car along its own forward axis
/// (through the body's velocity, or by moving the object when it has no body), and spins the
/// wheel models each frame. Its members are those of <see cref="Vehicle"/>, which see for the
/// meaning of each; <see cref="AutomaticGearbox"/> is the package-wide gearbox switch.
/// </summary>
public sealed class VehicleController : Component
{
    private Vehicle vehicle = new();
    private Rigidbody? body;

    /// <summary>The wheel models, spun about their own X axis by the road speed (set with the scene; may be empty).</summary>
    public List<Transform> Wheels { get; set; } = new();

    /// <summary>The simulation behind this controller, with every set-up value.</summary>
    public Vehicle Vehicle
    {
        get => vehicle;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == vehicle) return;
            foreach (var control in vehicle.Controls.ToArray())
            {
                vehicle.Detach(control);
                value.Attach(control);
            }
            vehicle = value;
        }
    }

    /// <summary>The package-wide automatic-gearbox setting (every car that follows the shared setting).</summary>
    public static bool AutomaticGearbox
    {
        get => VehicleSettings.Shared.AutomaticGearbox;
        set => VehicleSettings.Shared.AutomaticGearbox = value;
    }

    public float TopSpeed { get => vehicle.TopSpeed; set => vehicle.TopSpeed = value; }
    public float MaxEngineTorque { get => vehicle.MaxEngineTorque; set => vehicle.MaxEngineTorque = value; }
    public float MinEngineRpm { get => vehicle.MinEngineRpm; set => vehicle.MinEngineRpm = value; }
    public float MaxEngineRpm { get => vehicle.MaxEngineRpm; set => vehicle.MaxEngineRpm = value; }
    public float EngineRpm => vehicle.EngineRpm;
    public List<Gear> Gears => vehicle.Gears;
    public int GearIndex => vehicle.GearIndex;
    public int GearNumber => vehicle.GearNumber;
    public float NitroAmount { get => vehicle.NitroAmount; set => vehicle.NitroAmount = value; }
    public float NitroBoost { get => vehicle.NitroBoost; set => vehicle.NitroBoost = value; }
    public bool NitroAvailable { get => vehicle.NitroAvailable; set => vehicle.NitroAvailable = value; }
    public bool IsUsingNitro => vehicle.IsUsingNitro;
    public float ThrottleInput { get => vehicle.ThrottleInput; set => vehicle.ThrottleInput = value; }
    public float BrakeInput { get => vehicle.BrakeInput; set => vehicle.BrakeInput = value; }
    public float SteeringInput { get => vehicle.SteeringInput; set => vehicle.SteeringInput = value; }
    public bool NitroInput { get => vehicle.NitroInput; set => vehicle.NitroInput = value; }
    public bool NeutralGear { get => vehicle.NeutralGear; set => vehicle.NeutralGear = value; }
    public bool RevLimiter { get => vehicle.RevLimiter; set => vehicle.RevLimiter = value; }
    public bool ExternalControl { get => vehicle.ExternalControl; set => vehicle.ExternalControl = value; }
    public bool IsShifting => vehicle.IsShifting;
    public float Speed => vehicle.Speed;
    public float SpeedKmh => vehicle.SpeedKmh;
    public float WheelSlip => vehicle.WheelSlip;
    /// <summary>The mass used in the last step: the rigid body's when there is one.</summary>
    public float Mass => vehicle.Mass;

    public bool ShiftUp() => vehicle.ShiftUp();
    public bool ShiftDown() => vehicle.ShiftDown();

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        body ??= GetComponent<Rigidbody>();
        if (body != null) vehicle.Mass = body.Mass;
        float dt = Time.DeltaTime;
        vehicle.Step(dt);

        var forward = Transform.Forward;
        if (body is { IsKinematic: false, IsDestroyed: false })
        {
            var v = forward * vehicle.Speed;
            if (body.UseGravity) v.Y = body.Velocity.Y;
            body.Velocity = v;
        }
        else
        {
            Transform.Position += forward * (vehicle.Speed * dt);
        }
    }

    protected override void Update()
    {
        float degrees = vehicle.WheelSpinRate * Time.DeltaTime;
        if (degrees == 0) return;
        foreach (var wheel in Wheels) wheel?.Rotate(Vector3.UnitX, degrees);
    }

    protected override void OnCloned()
    {
        vehicle = vehicle.Clone();
        body = null;
    }
}
