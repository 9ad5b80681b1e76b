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
    /// <summary>The simulation behind <see cref="Vehicle"/>.</summary>
    private Vehicle vehicle = new();
    /// <summary>The car's rigid body, found at creation (or at the first physics step).</summary>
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

    /// <summary>Top speed in km/h; 0 holds the car still.</summary>
    public float TopSpeed { get => vehicle.TopSpeed; set => vehicle.TopSpeed = value; }
    /// <summary>Maximum engine torque in N·m.</summary>
    public float MaxEngineTorque { get => vehicle.MaxEngineTorque; set => vehicle.MaxEngineTorque = value; }
    /// <summary>Idle engine speed in rpm.</summary>
    public float MinEngineRpm { get => vehicle.MinEngineRpm; set => vehicle.MinEngineRpm = value; }
    /// <summary>Maximum engine speed in rpm.</summary>
    public float MaxEngineRpm { get => vehicle.MaxEngineRpm; set => vehicle.MaxEngineRpm = value; }
    /// <summary>Engine speed in rpm now.</summary>
    public float EngineRpm => vehicle.EngineRpm;
    /// <summary>Forward gears, first to last.</summary>
    public List<Gear> Gears => vehicle.Gears;
    /// <summary>0-based index of the selected gear.</summary>
    public int GearIndex => vehicle.GearIndex;
    /// <summary>Gear shown on a dashboard: 1 for first, 0 in neutral.</summary>
    public int GearNumber => vehicle.GearNumber;
    /// <summary>Nitro left, 0 (empty) .. 1 (full).</summary>
    public float NitroAmount { get => vehicle.NitroAmount; set => vehicle.NitroAmount = value; }
    /// <summary>Extra torque while nitro burns, as a share of the engine's torque.</summary>
    public float NitroBoost { get => vehicle.NitroBoost; set => vehicle.NitroBoost = value; }
    /// <summary>Nitro may be used at all.</summary>
    public bool NitroAvailable { get => vehicle.NitroAvailable; set => vehicle.NitroAvailable = value; }
    /// <summary>Nitro burnt in the last step.</summary>
    public bool IsUsingNitro => vehicle.IsUsingNitro;
    /// <summary>Throttle 0..1 set by code.</summary>
    public float ThrottleInput { get => vehicle.ThrottleInput; set => vehicle.ThrottleInput = value; }
    /// <summary>Brake 0..1 set by code.</summary>
    public float BrakeInput { get => vehicle.BrakeInput; set => vehicle.BrakeInput = value; }
    /// <summary>Steering -1..1 set by code (turns only the front wheels' look).</summary>
    public float SteeringInput { get => vehicle.SteeringInput; set => vehicle.SteeringInput = value; }
    /// <summary>Nitro wanted, set by code.</summary>
    public bool NitroInput { get => vehicle.NitroInput; set => vehicle.NitroInput = value; }
    /// <summary>Engine disconnected from the wheels.</summary>
    public bool NeutralGear { get => vehicle.NeutralGear; set => vehicle.NeutralGear = value; }
    /// <summary>On: the fuel is cut for a moment at the maximum engine speed; off: the engine is held smoothly there.</summary>
    public bool RevLimiter { get => vehicle.RevLimiter; set => vehicle.RevLimiter = value; }
    /// <summary>Inputs come only from code; the on-screen controls are ignored.</summary>
    public bool ExternalControl { get => vehicle.ExternalControl; set => vehicle.ExternalControl = value; }
    /// <summary>A gear change is under way (no drive reaches the wheels).</summary>
    public bool IsShifting => vehicle.IsShifting;
    /// <summary>Forward speed in m/s.</summary>
    public float Speed => vehicle.Speed;
    /// <summary>Forward speed in km/h.</summary>
    public float SpeedKmh => vehicle.SpeedKmh;
    /// <summary>Share of the engine's drive lost to wheelspin in the last step, 0..1.</summary>
    public float WheelSlip => vehicle.WheelSlip;
    /// <summary>The mass used in the last step: the rigid body's when there is one.</summary>
    public float Mass => vehicle.Mass;

    public bool ShiftUp() => race is { Over: false } && racesAsPlayer ? race.Apply(RaceAction.ShiftUp) : vehicle.ShiftUp();
    public bool ShiftDown() => race is { Over: false } && racesAsPlayer ? race.Apply(RaceAction.ShiftDown) : vehicle.ShiftDown();

    /// <summary>A dashboard control was pressed: in a race only the gear changes count, and they go to the race.</summary>
    public void Press(VehicleControlRole role)
    {
        if (race is not { Over: false }) vehicle.Press(role);
        else if (racesAsPlayer && !vehicle.ExternalControl && role is VehicleControlRole.ShiftUp) race.Apply(RaceAction.ShiftUp);
        else if (racesAsPlayer && !vehicle.ExternalControl && role is VehicleControlRole.ShiftDown) race.Apply(RaceAction.ShiftDown);
    }

    /// <summary>The race this car follows (null while it drives by itself), whether it is the race's player car, and
    /// where it stood when the race took it.</summary>
    private RaceSimulation? race;
    private bool racesAsPlayer;
    private Vector3 raceOrigin;

    /// <summary>The race this car follows, or null.</summary>
    public RaceSimulation? Race => race;

    /// <summary>
    /// From now on the car is the race's player or opponent car: the race steps it (this controller no longer does),
    /// its gear changes go to the race as the player's inputs, and the car object stands where the race has it.
    /// </summary>
    public void Follow(RaceSimulation raceToFollow, bool asPlayer)
    {
        race = raceToFollow;
        racesAsPlayer = asPlayer;
        Vehicle = asPlayer ? raceToFollow.Player : raceToFollow.Opponent;
        raceOrigin = Transform.Position - Transform.Forward * vehicle.Distance;
    }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (race is { Over: false })
        {
            // The race moves the car; the object only shows where it is.
            Transform.Position = raceOrigin + Transform.Forward * vehicle.Distance;
            if (body is { IsKinematic: false, IsDestroyed: false }) body.Velocity = Vector3.Zero;
            return;
        }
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
