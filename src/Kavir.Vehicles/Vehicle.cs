namespace Kavir.Vehicles;

/// <summary>
/// One car's longitudinal drivetrain and driving controller, with no engine behind it: call
/// <see cref="Step"/> once per physics step (0.02 s in the game) and read speed, distance and
/// engine speed back. The scene component <c>VehicleController</c> wraps one of these.
///
/// What the race's components work with, by name:
/// top speed = <see cref="TopSpeed"/> (km/h); maximum engine torque = <see cref="MaxEngineTorque"/> (N·m);
/// engine speeds = <see cref="MinEngineRpm"/> (idle), <see cref="MaxEngineRpm"/>, <see cref="EngineRpm"/>;
/// gears = <see cref="Gears"/> (each with <see cref="Gear.MaxSpeed"/>), <see cref="GearIndex"/>;
/// nitro = <see cref="NitroAmount"/>, <see cref="NitroBoost"/>, <see cref="NitroAvailable"/>;
/// inputs = <see cref="ThrottleInput"/>, <see cref="BrakeInput"/>, <see cref="SteeringInput"/>, <see cref="NitroInput"/>;
/// neutral gear = <see cref="NeutralGear"/>; rev limiter = <see cref="RevLimiter"/>;
/// shifting = <see cref="ShiftUp"/>, <see cref="ShiftDown"/>; external control = <see cref="ExternalControl"/>;
/// on-screen pedals, nitro and dashboard buttons = <see cref="Attach"/> with <see cref="IVehicleControl.Pressed"/>;
/// the package-wide automatic gearbox = <see cref="VehicleSettings.AutomaticGearbox"/>;
/// the car's mass (from its rigid body) = <see cref="Mass"/> (kg).
///
/// Inputs: the code-set inputs and the held on-screen controls add up (the larger wins) unless
/// <see cref="ExternalControl"/> is set, in which case only the code-set inputs count.
/// </summary>
public sealed class Vehicle
{
    /// <summary>Gravitational acceleration in m/s².</summary>
    public const float Gravity = 9.81f;
    /// <summary>Density of the air in kg/m³.</summary>
    public const float AirDensity = 1.2f;
    /// <summary>Revolutions per minute in one radian per second.</summary>
    private const float RpmPerRadPerSecond = 60f / (2f * MathF.PI);

    /// <summary>The attached on-screen controls.</summary>
    private List<IVehicleControl> controls = new();
    /// <summary>Seconds left of the gear change under way.</summary>
    private float shiftTimer;
    /// <summary>Seconds left of the rev limiter's fuel cut.</summary>
    private float limiterCutTimer;
    /// <summary>Forward acceleration of the last step (m/s², not below 0), for the weight moving rearward.</summary>
    private float lastAcceleration;
    /// <summary>Mass in kg behind <see cref="Mass"/>.</summary>
    private float mass = 1000f;
    /// <summary>The clutch has bitten; behind <see cref="ClutchEngaged"/>.</summary>
    private bool clutchEngaged;

    public Vehicle(VehicleSettings? settings = null)
    {
        Settings = settings ?? VehicleSettings.Shared;
        Gears = new List<Gear>
        {
            new(3.60f), new(2.19f), new(1.41f), new(1.00f), new(0.83f), new(0.69f),
        };
        UpdateGearMaxSpeeds();
        EngineRpm = MinEngineRpm;
    }

    /// <summary>
    /// A road car of the given mass (kg) and peak power (W): the car torque curve, the six-speed
    /// gearbox geared for that power (<see cref="FitFinalDrive"/>), rear-wheel drive.
    /// </summary>
    public static Vehicle RoadCar(float massKg, float peakPowerWatts, VehicleSettings? settings = null)
    {
        var car = new Vehicle(settings) { Mass = massKg };
        car.SetPeakPower(peakPowerWatts);
        car.FitFinalDrive();
        car.TopSpeed = MathF.Ceiling(car.PowerLimitedTopSpeed * 3.6f);
        return car;
    }

    // ---- set-up ----

    /// <summary>Package-wide settings this car follows (the automatic gearbox switch).</summary>
    public VehicleSettings Settings { get; set; }

    /// <summary>Mass in kg; the scene component copies it from the car's rigid body every step.</summary>
    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) ? value : mass;
    }

    /// <summary>Mass below which the simulation does not go (a body of zero mass cannot be driven).</summary>
    public const float MinimumMass = 50f;

    /// <summary>Top speed in km/h. Above it the car is slowed at <see cref="SpeedLimitDeceleration"/>; 0 holds it still.</summary>
    public float TopSpeed { get => topSpeed; set => topSpeed = float.IsNaN(value) ? topSpeed : value; }
    /// <summary>Top speed in km/h behind <see cref="TopSpeed"/>.</summary>
    private float topSpeed = 250f;

    /// <summary>Maximum engine torque in N·m, the top of <see cref="TorqueCurve"/>.</summary>
    public float MaxEngineTorque { get => maxTorque; set => maxTorque = float.IsFinite(value) ? value : maxTorque; }
    /// <summary>Maximum engine torque in N·m behind <see cref="MaxEngineTorque"/>.</summary>
    private float maxTorque = 400f;

    /// <summary>Idle (minimum) engine speed in rpm.</summary>
    public float MinEngineRpm { get; set; } = 900f;

    /// <summary>Maximum engine speed in rpm; the engine gives no torque beyond it.</summary>
    public float MaxEngineRpm { get; set; } = 7200f;

    /// <summary>
    /// Engine speed the clutch holds while it slips as the car pulls away at full throttle. Once the clutch has
    /// bitten (the road speed has brought the engine up to it) it stays closed until the car stands still again.
    /// </summary>
    public float LaunchRpm { get; set; } = 4000f;

    /// <summary>Shape of the full-throttle torque over the engine speed range.</summary>
    public TorqueCurve TorqueCurve { get; set; } = TorqueCurve.Car;

    /// <summary>Forward gears, first to last.</summary>
    public List<Gear> Gears { get; private set; }

    /// <summary>Final-drive ratio, multiplied with each gear's ratio.</summary>
    public float FinalDrive { get; set; } = 3.70f;

    /// <summary>Share of engine torque that reaches the wheels.</summary>
    public float DrivetrainEfficiency { get; set; } = 0.88f;

    /// <summary>Time in seconds during which no drive reaches the wheels while changing gear.</summary>
    public float ShiftTime { get; set; } = 0.2f;

    /// <summary>Whether this car follows the package-wide gearbox switch or its own.</summary>
    public GearboxMode Gearbox { get; set; } = GearboxMode.Shared;

    /// <summary>Driven wheels' rolling radius in metres.</summary>
    public float WheelRadius { get; set; } = 0.33f;

    /// <summary>Moment of inertia of all four wheels together, kg·m².</summary>
    public float WheelInertia { get; set; } = 4f;

    /// <summary>Moment of inertia of the engine, clutch and gearbox input, kg·m².</summary>
    public float EngineInertia { get; set; } = 0.2f;

    /// <summary>
    /// Tyre friction coefficient on a prepared drag strip: the largest drive or brake force is this
    /// times the load on the wheels.
    /// </summary>
    public float Grip { get; set; } = 1.5f;

    /// <summary>Which wheels the engine drives, and so which axle's load limits the grip.</summary>
    public DrivenWheels DrivenWheels { get; set; } = DrivenWheels.Rear;

    /// <summary>Share of the weight on the rear axle at rest.</summary>
    public float RearWeightShare { get; set; } = 0.52f;

    /// <summary>Height of the centre of mass in metres (weight moves to the rear as the car accelerates).</summary>
    public float CenterOfMassHeight { get; set; } = 0.5f;

    /// <summary>Distance between the axles in metres.</summary>
    public float Wheelbase { get; set; } = 2.6f;

    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float DragArea { get; set; } = 0.68f;

    /// <summary>Rolling-resistance coefficient: the force is this times the car's weight.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Deceleration in m/s² of a fully pressed brake (limited by grip).</summary>
    public float BrakeDeceleration { get; set; } = 9f;

    /// <summary>How hard, in m/s², the car is slowed when it is above its top speed.</summary>
    public float SpeedLimitDeceleration { get; set; } = 10f;

    /// <summary>Engine drag with the throttle shut, as a share of the maximum torque at the maximum engine speed.</summary>
    public float EngineBraking { get; set; } = 0.12f;

    /// <summary>How fast the engine speeds up and slows down in rpm/s when it turns freely (neutral, clutch open).</summary>
    public float FreeRevRate { get; set; } = 12000f;

    /// <summary>While the rev limiter is on, the fuel cut in seconds each time the engine reaches its maximum speed.</summary>
    public float RevLimiterCutTime { get; set; } = 0.08f;

    /// <summary>Extra torque while nitro burns, as a share of the engine's torque (0.5 = half as much again).</summary>
    public float NitroBoost { get; set; } = 0.5f;

    /// <summary>Seconds a full nitro bottle lasts.</summary>
    public float NitroDuration { get; set; } = 4f;

    /// <summary>Nitro gained back per second when not burning, as a share of a full bottle.</summary>
    public float NitroRefillRate { get; set; }

    /// <summary>Largest front-wheel angle in degrees at full steering input (for the wheels' look only).</summary>
    public float MaxSteerAngle { get; set; } = 30f;

    // ---- inputs ----

    /// <summary>The code-set throttle, brake and steering behind their inputs.</summary>
    private float throttle, brake, steering;

    /// <summary>Throttle 0..1 set by code.</summary>
    public float ThrottleInput { get => throttle; set => throttle = Clamp01(value); }

    /// <summary>Brake 0..1 set by code.</summary>
    public float BrakeInput { get => brake; set => brake = Clamp01(value); }

    /// <summary>Steering -1 (left) .. 1 (right) set by code; the strip is straight, so it only turns the front wheels' look.</summary>
    public float SteeringInput
    {
        get => steering;
        set => steering = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Nitro wanted, set by code.</summary>
    public bool NitroInput { get; set; }

    /// <summary>Inputs come only from code; the on-screen controls are ignored.</summary>
    public bool ExternalControl { get; set; }

    /// <summary>Engine disconnected from the wheels; it revs freely with the throttle.</summary>
    public bool NeutralGear { get; set; }

    /// <summary>
    /// On: reaching the maximum engine speed cuts the fuel for a moment, so the engine speed bounces.
    /// Off: the engine is held smoothly at its maximum speed.
    /// </summary>
    public bool RevLimiter { get; set; } = true;

    /// <summary>Nitro may be used at all.</summary>
    public bool NitroAvailable { get; set; } = true;

    // ---- state ----

    /// <summary>Forward speed in m/s (never below 0: the car has no reverse).</summary>
    public float Speed { get; private set; }

    /// <summary>Forward speed in km/h.</summary>
    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Distance driven in metres.</summary>
    public float Distance { get; set; }

    /// <summary>Acceleration over the last step in m/s².</summary>
    public float Acceleration { get; private set; }

    /// <summary>Engine speed in rpm.</summary>
    public float EngineRpm { get; private set; }

    /// <summary>0-based index into <see cref="Gears"/> of the selected gear.</summary>
    public int GearIndex { get; private set; }

    /// <summary>Gear shown on a dashboard: 1 for first, 0 in neutral.</summary>
    public int GearNumber => NeutralGear ? 0 : GearIndex + 1;

    /// <summary>Nitro left, 0 (empty) .. 1 (full).</summary>
    public float NitroAmount { get; set; } = 1f;

    /// <summary>Nitro burnt in the last step.</summary>
    public bool IsUsingNitro { get; private set; }

    /// <summary>
    /// The launch clutch has bitten (or a gear was changed on the move): from here on the engine turns with the wheels
    /// (road speed times the gear), and slips only to keep the engine at idle, until the car comes to rest.
    /// </summary>
    public bool ClutchEngaged => clutchEngaged;

    /// <summary>A gear change is under way (no drive reaches the wheels).</summary>
    public bool IsShifting => shiftTimer > 0;

    /// <summary>The rev limiter is cutting the fuel right now.</summary>
    public bool IsRevLimiting => limiterCutTimer > 0;

    /// <summary>Share of the engine's drive lost to wheelspin in the last step, 0..1 (for tyre sounds and smoke).</summary>
    public float WheelSlip { get; private set; }

    /// <summary>Throttle actually applied in the last step, from code and held controls, after the brake has taken its share.</summary>
    public float AppliedThrottle { get; private set; }

    /// <summary>Brake actually applied in the last step.</summary>
    public float AppliedBrake { get; private set; }

    /// <summary>Front-wheel angle in degrees for the wheels' look.</summary>
    public float SteerAngle => SteeringInput * MaxSteerAngle;

    /// <summary>Wheel turning speed in degrees per second, for spinning the wheel models.</summary>
    public float WheelSpinRate => Speed / WheelRadius * (180f / MathF.PI);

    /// <summary>True when this car shifts by itself now.</summary>
    public bool IsAutomatic => Gearbox switch
    {
        GearboxMode.Automatic => true,
        GearboxMode.Manual => false,
        _ => Settings.AutomaticGearbox,
    };

    /// <summary>The attached on-screen controls.</summary>
    public IReadOnlyList<IVehicleControl> Controls => controls;

    /// <summary>Highest power in watts over the engine speed range at full throttle without nitro.</summary>
    public float PeakPower
    {
        get
        {
            float best = 0;
            for (int i = 0; i <= 200; i++)
            {
                float rpm = MinEngineRpm + (MaxEngineRpm - MinEngineRpm) * i / 200f;
                float p = MaxEngineTorque * TorqueCurve.Evaluate(rpm / MaxEngineRpm) * rpm / RpmPerRadPerSecond;
                if (p > best) best = p;
            }
            return best;
        }
    }

    // ---- operations ----

    /// <summary>Sets <see cref="MaxEngineTorque"/> so that <see cref="PeakPower"/> comes to <paramref name="watts"/>.</summary>
    public void SetPeakPower(float watts)
    {
        if (!(watts >= 0) || !float.IsFinite(watts)) throw new ArgumentOutOfRangeException(nameof(watts), watts, "Power must be zero or more.");
        MaxEngineTorque = 1f;
        float perNewtonMetre = PeakPower;
        MaxEngineTorque = perNewtonMetre > 0 ? watts / perNewtonMetre : 0;
    }

    /// <summary>Attaches an on-screen control to this car.</summary>
    public void Attach(IVehicleControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        if (controls.Contains(control)) return;
        controls.Add(control);
        if (control is VehicleControl plain) plain.Target = this;
    }

    public void Detach(IVehicleControl control)
    {
        if (controls.Remove(control) && control is VehicleControl plain && plain.Target == this) plain.Target = null;
    }

    /// <summary>The action of a dashboard button pressed once (pedal and nitro roles act while held instead).</summary>
    public void Press(VehicleControlRole role)
    {
        if (ExternalControl) return;
        switch (role)
        {
            case VehicleControlRole.ShiftUp: ShiftUp(); break;
            case VehicleControlRole.ShiftDown: ShiftDown(); break;
            case VehicleControlRole.Neutral: NeutralGear = !NeutralGear; break;
            case VehicleControlRole.Gearbox: Settings.AutomaticGearbox = !Settings.AutomaticGearbox; break;
        }
    }

    /// <summary>One gear up, if there is one; the drive is cut for <see cref="ShiftTime"/>.</summary>
    public bool ShiftUp() => ShiftTo(GearIndex + 1);

    /// <summary>One gear down, if there is one.</summary>
    public bool ShiftDown() => ShiftTo(GearIndex - 1);

    private bool ShiftTo(int index)
    {
        if (index < 0 || index >= Gears.Count || index == GearIndex) return false;
        GearIndex = index;
        if (Speed > 0) clutchEngaged = true; // a driver changing gear on the move has let the clutch out
        if (!NeutralGear) shiftTimer = ShiftTime;
        return true;
    }

    /// <summary>Sets every gear's maximum speed to the road speed at the maximum engine speed in that gear.</summary>
    public void UpdateGearMaxSpeeds()
    {
        foreach (var g in Gears) g.MaxSpeed = (int)MathF.Floor(RoadSpeedAt(MaxEngineRpm, g) * 3.6f);
    }

    /// <summary>
    /// Speed in m/s at which the engine's peak power is all spent on air drag and rolling
    /// resistance: the highest speed the car can reach on the flat.
    /// </summary>
    public float PowerLimitedTopSpeed
    {
        get
        {
            float power = PeakPower * DrivetrainEfficiency;
            float drag = 0.5f * AirDensity * DragArea, roll = RollingResistance * MathF.Max(mass, MinimumMass) * Gravity;
            float lo = 0, hi = 200;
            for (int i = 0; i < 40; i++)
            {
                float mid = 0.5f * (lo + hi);
                if ((drag * mid * mid + roll) * mid < power) lo = mid; else hi = mid;
            }
            return lo;
        }
    }

    /// <summary>
    /// Gears the car the way a maker would for its power: picks the final drive so that the last
    /// gear runs out of engine speed just above <see cref="PowerLimitedTopSpeed"/>, then sets
    /// every gear's maximum speed from it.
    /// </summary>
    public void FitFinalDrive(float overRun = 1.1f)
    {
        float v = PowerLimitedTopSpeed * overRun;
        if (v > 0) FinalDrive = MaxEngineRpm / RpmPerRadPerSecond * WheelRadius / (v * Gears[^1].Ratio);
        UpdateGearMaxSpeeds();
    }

    /// <summary>Road speed in m/s at an engine speed in a gear, clutch closed.</summary>
    public float RoadSpeedAt(float rpm, Gear gear) => rpm / RpmPerRadPerSecond / (gear.Ratio * FinalDrive) * WheelRadius;

    /// <summary>A car with the same set-up and inputs, at rest, with no controls attached.</summary>
    public Vehicle Clone()
    {
        var copy = (Vehicle)MemberwiseClone();
        copy.controls = new List<IVehicleControl>();
        copy.Gears = Gears.Select(g => new Gear(g.Ratio, g.MaxSpeed)).ToList();
        copy.Reset();
        return copy;
    }

    /// <summary>Puts the car back at rest at distance 0 in first gear with a full nitro bottle; set-up and inputs stay.</summary>
    public void Reset()
    {
        Speed = 0; Distance = 0; Acceleration = 0; lastAcceleration = 0;
        GearIndex = 0; shiftTimer = 0; limiterCutTimer = 0;
        EngineRpm = MinEngineRpm; NitroAmount = 1f; IsUsingNitro = false; WheelSlip = 0; clutchEngaged = false;
    }

    /// <summary>Advances the car by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        if (Gears.Count == 0) throw new InvalidOperationException("A car needs at least one gear.");
        if (GearIndex >= Gears.Count) GearIndex = Gears.Count - 1;

        ReadInputs(out float throttle, out float brake, out bool nitroWanted);
        throttle *= 1f - brake; // the brake wins: pressing it lifts the throttle as far
        AppliedThrottle = throttle;
        AppliedBrake = brake;

        float mass = MathF.Max(this.mass, MinimumMass);
        float maxRpm = MathF.Max(MaxEngineRpm, MinEngineRpm + 1f);
        float v = Speed;

        if (shiftTimer > 0) shiftTimer = MathF.Max(0, shiftTimer - dt);
        if (limiterCutTimer > 0) limiterCutTimer = MathF.Max(0, limiterCutTimer - dt);

        if (!NeutralGear && shiftTimer <= 0 && IsAutomatic) AutoShift(v, throttle, maxRpm);

        var gear = Gears[GearIndex];
        float ratio = gear.Ratio * FinalDrive;
        float wheelRpm = v / WheelRadius * ratio * RpmPerRadPerSecond;
        bool coupled = !NeutralGear && shiftTimer <= 0;
        bool cut = limiterCutTimer > 0;

        bool nitro = nitroWanted && NitroAvailable && NitroAmount > 0 && throttle > 0.01f && coupled && !cut;
        IsUsingNitro = nitro;
        if (nitro) NitroAmount = MathF.Max(0, NitroAmount - dt / MathF.Max(NitroDuration, 1e-3f));
        else if (NitroRefillRate > 0) NitroAmount = MathF.Min(1f, NitroAmount + NitroRefillRate * dt);

        float driveForce = 0;
        float rpm = EngineRpm;
        bool clutchLocked = false;
        if (coupled)
        {
            // Pulling away, the clutch slips at the launch speed until the road speed catches up; after that the
            // engine follows the wheels (held at idle below it), so a gear too tall for the speed bogs it down.
            float clutchRpm = clutchEngaged ? MinEngineRpm : MinEngineRpm + throttle * (MathF.Max(LaunchRpm, MinEngineRpm) - MinEngineRpm);
            bool locked = clutchLocked = wheelRpm >= clutchRpm;
            if (locked && v > 0) clutchEngaged = true;
            rpm = locked ? wheelRpm : clutchEngaged ? clutchRpm : Approach(rpm, clutchRpm, FreeRevRate * dt);
            rpm = MathF.Min(rpm, maxRpm);
            float torque;
            if (throttle > 0 && !cut)
            {
                torque = MaxEngineTorque * TorqueCurve.Evaluate(rpm / maxRpm) * throttle;
                if (!RevLimiter) torque *= Governor(rpm, maxRpm);
                if (nitro) torque *= 1f + NitroBoost;
            }
            else torque = locked && v > 0 ? -EngineBraking * MaxEngineTorque * (rpm / maxRpm) : 0;
            driveForce = torque * ratio * DrivetrainEfficiency / WheelRadius;
            float kmh = v * 3.6f;
            if (driveForce > 0 && ((gear.MaxSpeed > 0 && kmh >= gear.MaxSpeed) || kmh >= TopSpeed)) driveForce = 0;
        }
        else
        {
            float target;
            if (NeutralGear) target = cut ? MinEngineRpm : MinEngineRpm + throttle * (maxRpm - MinEngineRpm);
            else target = MathF.Max(wheelRpm, MinEngineRpm); // clutch open while shifting: settle on the new gear
            rpm = Math.Clamp(Approach(rpm, target, FreeRevRate * dt), MinEngineRpm, maxRpm);
        }
        if (RevLimiter && throttle > 0 && !cut && rpm >= maxRpm - 1f) limiterCutTimer = RevLimiterCutTime;
        EngineRpm = rpm;

        // Traction: the driven wheels' load, with weight moving rearward as the car accelerates.
        float weight = mass * Gravity;
        float transfer = mass * lastAcceleration * CenterOfMassHeight / Wheelbase;
        float load = DrivenWheels switch
        {
            DrivenWheels.Rear => weight * RearWeightShare + transfer,
            DrivenWheels.Front => weight * (1 - RearWeightShare) - transfer,
            _ => weight,
        };
        float traction = Grip * MathF.Max(load, 0);
        WheelSlip = 0;
        if (driveForce > traction)
        {
            WheelSlip = (driveForce - traction) / driveForce;
            driveForce = traction;
        }

        float resist = 0.5f * AirDensity * DragArea * v * v + RollingResistance * weight
                       + MathF.Min(brake * BrakeDeceleration, Grip * Gravity) * mass;
        // Turning parts add to the mass to be accelerated: the wheels always, the engine and gearbox
        // (geared up by the overall ratio) only while the clutch is closed and the tyres grip.
        float r2 = WheelRadius * WheelRadius;
        float inertia = mass + WheelInertia / r2
                        + (clutchLocked && WheelSlip == 0 ? EngineInertia * ratio * ratio / r2 : 0);
        float a = (driveForce - resist) / inertia;
        if (v <= 0 && a < 0) a = 0;

        float vNew = MathF.Max(0, v + a * dt);
        float limit = MathF.Max(TopSpeed, 0) / 3.6f;
        if (vNew > limit) vNew = v <= limit ? limit : MathF.Max(limit, MathF.Min(vNew, v - SpeedLimitDeceleration * dt));

        Distance += 0.5f * (v + vNew) * dt;
        Acceleration = (vNew - v) / dt;
        lastAcceleration = MathF.Max(Acceleration, 0);
        Speed = vNew;
        if (vNew <= 0) clutchEngaged = false; // at rest the next start slips the clutch again
    }

    private void AutoShift(float v, float throttle, float maxRpm)
    {
        var gear = Gears[GearIndex];
        float ratio = gear.Ratio * FinalDrive;
        float rpm = v / WheelRadius * ratio * RpmPerRadPerSecond;
        if (GearIndex + 1 < Gears.Count)
        {
            var next = Gears[GearIndex + 1];
            float nextRpm = rpm * next.Ratio / gear.Ratio;
            bool atLimit = rpm >= maxRpm * 0.98f || (gear.MaxSpeed > 0 && v * 3.6f >= gear.MaxSpeed - 1);
            // Shift when the next gear pulls at least as hard as this one would.
            bool better = throttle > 0.5f && nextRpm >= LaunchRpm
                && TorqueCurve.Evaluate(nextRpm / maxRpm) * next.Ratio >= TorqueCurve.Evaluate(rpm / maxRpm) * gear.Ratio;
            if (atLimit || better) { ShiftTo(GearIndex + 1); return; }
        }
        if (GearIndex > 0)
        {
            var lower = Gears[GearIndex - 1];
            float lowerRpm = rpm * lower.Ratio / gear.Ratio;
            float downRpm = MinEngineRpm + 0.25f * (maxRpm - MinEngineRpm);
            bool lowerHasRoom = lower.MaxSpeed <= 0 || v * 3.6f < lower.MaxSpeed - 5;
            if (rpm < downRpm && lowerRpm < maxRpm * 0.85f && lowerHasRoom) ShiftTo(GearIndex - 1);
        }
    }

    /// <summary>Nitro wanted now, by code or by a held nitro control (unless the car is under external control).</summary>
    public bool NitroWanted
    {
        get
        {
            ReadInputs(out _, out _, out bool nitro);
            return nitro;
        }
    }

    private void ReadInputs(out float throttle, out float brake, out bool nitro)
    {
        throttle = this.throttle;
        brake = this.brake;
        nitro = NitroInput;
        if (ExternalControl) return;
        foreach (var c in controls)
        {
            if (!c.Pressed || !c.IsLive) continue;
            switch (c.Role)
            {
                case VehicleControlRole.Accelerator: throttle = 1f; break;
                case VehicleControlRole.Brake: brake = 1f; break;
                case VehicleControlRole.Nitro: nitro = true; break;
            }
        }
    }

    /// <summary>Without the rev limiter: eases the torque out over the last 2 % below the maximum engine speed.</summary>
    private static float Governor(float rpm, float maxRpm) => Math.Clamp((maxRpm - rpm) / (0.02f * maxRpm), 0f, 1f);

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
