/*
 * Steps vehicles directly, without a scene, and compares the results with quarter-mile estimates,
 * force formulas and the limits set on the car. RoadCar builds a car from its weight-to-power
 * ratio, and a test then either hands it to DragStrip or sets its inputs and advances it in fixed
 * steps. Inputs hold their value until changed, so a later phase of a test starts from the speed,
 * gear and inputs the earlier one left. Speeds are in metres per second unless a name says km/h or
 * mph.
 */
using Kavir.Vehicles;

namespace Kavir.Vehicles.Tests;

/// <summary>Full-throttle runs checked against published drag-racing physics and the car's own limits.</summary>
public class DrivetrainTests
{
    /// <summary>
    /// The same step as the drag strip's, so that both ways of running a car integrate alike.
    /// </summary>
    private const float Dt = DragStrip.Step;
    private const float LbPerKg = 2.20462f;
    private const float WattsPerHp = 745.7f;

    /// <summary>A 1500 kg road car (driver included) with the package's car torque curve and a six-speed box geared for its power.</summary>
    internal static Vehicle RoadCar(float poundsPerHp, float massKg = 1500f)
    {
        // Power follows from the weight: 1500 kg is about 3307 lb, which at 10 lb per horsepower
        // gives 331 hp, or about 247 kW. A higher ratio therefore means a weaker engine.
        var car = Vehicle.RoadCar(massKg, massKg * LbPerKg / poundsPerHp * WattsPerHp, new VehicleSettings());
        // 400 km/h keeps the speed cap out of the way, so that power and gearing decide the
        // result.
        car.TopSpeed = 400f;
        return car;
    }

    private static void Run(Vehicle car, float seconds)
    {
        // Time adds up in floats, so the number of steps can be one off for a given duration;
        // callers should not count on an exact count.
        for (float t = 0; t < seconds; t += Dt) car.Step(Dt);
    }

    // Hale: ET = 5.825 (W/P)^(1/3) s; Huntington: ET = 6.290 (W/P)^(1/3) s; trap = 230 (P/W)^(1/3) mph.
    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(15f)]
    [InlineData(30f)]
    public void QuarterMileLiesBetweenHaleAndHuntingtonWithTrapSpeedNearTheEstimate(float poundsPerHp)
    {
        var car = RoadCar(poundsPerHp);
        var run = DragStrip.Run(car);

        Assert.True(run.Finished);
        // For 10 lb per horsepower the cube root is 2.154, so the time must lie between 12.55 and
        // 13.55 s and the trap speed within 10 percent of 106.8 mph.
        double k = Math.Cbrt(poundsPerHp);
        Assert.InRange(run.ElapsedTime, 5.825 * k, 6.290 * k);
        double trapMph = run.TrapSpeed * 2.23694;
        double estimate = 230 / k;
        Assert.InRange(trapMph, estimate * 0.9, estimate * 1.1);
        Assert.True(car.GearIndex > 0, "a quarter mile at full throttle needs more than first gear");
    }

    // The strip is measured from where the car stands, not from where its odometer started.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(250f)]
    [InlineData(401.9f)]
    public void AStripIsMeasuredFromWhereAStandingCarWasMovedTo(float movedMetres)
    {
        var fresh = DragStrip.Run(RoadCar(10f));
        var moved = RoadCar(10f);
        // Only the odometer changes; the car still stands. At 401.9 m, a strip measured from zero
        // would end almost at once, as a quarter mile is about 402.3 m.
        moved.Distance = movedMetres;
        var run = DragStrip.Run(moved);
        Assert.True(run.Finished);
        // The same run, to the rounding of a larger odometer reading.
        Assert.Equal(fresh.ElapsedTime, run.ElapsedTime, 0.001f);
        Assert.Equal(fresh.TrapSpeed, run.TrapSpeed, 0.001f);
        // It stopped within the step that crossed the line: a quarter mile on from where it stood.
        Assert.InRange(moved.Distance - movedMetres, DragStrip.QuarterMile, DragStrip.QuarterMile + run.TrapSpeed * DragStrip.Step * 1.5f);
    }

    [Fact]
    public void CarGearedForItsPowerTopsOutAtItsPowerLimitedSpeed()
    {
        var car = RoadCar(10f);
        // Read before the run, as a prediction from power and resistance. Two minutes give the car
        // time to creep up to it.
        float expected = car.PowerLimitedTopSpeed;
        car.ThrottleInput = 1f;
        Run(car, 120f);
        Assert.InRange(car.Speed, expected * 0.97f, expected * 1.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(120f)]
    public void TopSpeedIsNeverPassed(float topSpeed)
    {
        var car = RoadCar(10f);
        car.TopSpeed = topSpeed;
        car.ThrottleInput = 1f;
        float highest = 0;
        // The peak over all steps is kept, so a brief overshoot is caught even if the car settles
        // back below the cap.
        for (int i = 0; i < 1500; i++) { car.Step(Dt); highest = MathF.Max(highest, car.SpeedKmh); }
        Assert.True(highest <= topSpeed + 0.01f, $"reached {highest} km/h");
        // The car must also come within 1 km/h of the cap; without this a car that hardly moved
        // would pass.
        Assert.True(highest >= topSpeed - 1f, $"only reached {highest} km/h");
        if (topSpeed == 0) Assert.Equal(0f, car.Distance);
    }

    [Fact]
    public void LoweringTheTopSpeedBringsAMovingCarDownToIt()
    {
        var car = RoadCar(10f);
        car.TopSpeed = 10f;
        car.ThrottleInput = 1f;
        Run(car, 2f);
        Assert.Equal(10f, car.SpeedKmh, 0.1f);

        // The throttle is still fully open, so the cap alone must bring the car to an exact stop
        // and hold it there.
        car.TopSpeed = 0f;
        Run(car, 1f);
        Assert.Equal(0f, car.Speed);
        float stoppedAt = car.Distance;
        Run(car, 5f);
        Assert.Equal(stoppedAt, car.Distance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GearMaximumSpeedCapsAManualGearboxAndShiftsAnAutomaticOne(bool automatic)
    {
        var car = RoadCar(10f);
        car.Settings.AutomaticGearbox = automatic;
        // First gear is capped at 30 km/h. The manual box is never told to shift and so stays at
        // the cap; the automatic one must change up and pull past 40.
        car.Gears[0].MaxSpeed = 30;
        car.ThrottleInput = 1f;
        Run(car, 5f);
        if (automatic)
        {
            Assert.True(car.GearIndex > 0);
            Assert.True(car.SpeedKmh > 40f);
        }
        else
        {
            Assert.Equal(0, car.GearIndex);
            Assert.InRange(car.SpeedKmh, 29f, 30.5f);
        }
    }

    [Fact]
    public void TractionBoundsTheLaunchOfAnOverpoweredCar()
    {
        var car = RoadCar(1f); // absurd power: the tyres, not the engine, set the launch
        car.DrivenWheels = DrivenWheels.All;
        car.ThrottleInput = 1f;
        car.Step(Dt);
        car.Step(Dt);
        Assert.True(car.WheelSlip > 0.5f);
        // With all wheels driven the full weight presses on driven tyres, so grip times gravity is
        // the ceiling. The launch must use at least 90 percent of it.
        Assert.InRange(car.Acceleration, car.Grip * Vehicle.Gravity * 0.9f, car.Grip * Vehicle.Gravity);

        var slippery = RoadCar(1f);
        slippery.DrivenWheels = DrivenWheels.All;
        slippery.Grip = 0.7f;
        slippery.ThrottleInput = 1f;
        slippery.Step(Dt);
        slippery.Step(Dt);
        // The two cars differ only in grip, so the weaker launch must come from the tyres.
        Assert.True(slippery.Acceleration < car.Acceleration * 0.5f);
    }

    [Fact]
    public void HeavierCarIsSlowerOverTheQuarterMile()
    {
        var light = RoadCar(10f);
        var heavy = RoadCar(10f);
        // Set after the engine was sized, so the ratio rises from 10 to 12 lb per horsepower. By
        // the cube-root rule that costs roughly 0.8 s, well above the 0.3 s asked for.
        heavy.Mass = 1800f; // same engine, 300 kg more
        Assert.True(DragStrip.Run(heavy).ElapsedTime > DragStrip.Run(light).ElapsedTime + 0.3f);
    }

    [Fact]
    public void BrakeStopsTheCarEvenWithTheThrottleHeldAndNeverReverses()
    {
        var car = RoadCar(10f);
        car.ThrottleInput = 1f;
        Run(car, 8f);
        Assert.True(car.SpeedKmh > 100f);

        // The throttle stays at 1, so the brake has to overcome the engine as well. Speed must
        // reach exactly zero, and an unchanged distance rules out creeping in either direction.
        car.BrakeInput = 1f;
        Run(car, 6f);
        Assert.Equal(0f, car.Speed);
        float stoppedAt = car.Distance;
        Run(car, 2f);
        Assert.Equal(stoppedAt, car.Distance);
    }

    [Fact]
    public void CoastingCarSlowsByDragAndRollingResistance()
    {
        var car = RoadCar(10f);
        car.ThrottleInput = 1f;
        Run(car, 10f);
        car.ThrottleInput = 0f;
        // Neutral takes the engine out of the sum, leaving only air drag and rolling resistance.
        car.NeutralGear = true;
        // Taken before the step, because the drag in the formula below belongs to the speed at
        // which the step begins.
        float v = car.Speed;
        car.Step(Dt);
        float force = 0.5f * Vehicle.AirDensity * car.DragArea * v * v + car.RollingResistance * car.Mass * Vehicle.Gravity;
        // The spinning wheels must slow down too: their inertia divided by the radius squared acts
        // as extra mass.
        float expected = -force / (car.Mass + car.WheelInertia / (car.WheelRadius * car.WheelRadius));
        Assert.Equal(expected, car.Acceleration, 0.01f);
    }

    [Fact]
    public void ZeroMassFromTheBodyDoesNotBreakTheSimulation()
    {
        var car = RoadCar(10f);
        // Force divided by a mass of zero would give infinity or NaN and spoil speed and distance
        // for good, so the simulation has to work with a usable mass instead.
        car.Mass = 0f;
        car.ThrottleInput = 1f;
        Run(car, 5f);
        Assert.True(float.IsFinite(car.Speed) && float.IsFinite(car.Distance) && car.Speed > 0);
    }

    // At 40 km/h the launch clutch has bitten; at 10 km/h it still slips, and the shift itself lets it out.
    [Theory]
    [InlineData(10f)]
    [InlineData(40f)]
    public void OnTheMoveTheEngineFollowsTheRoadSpeedInAnyGearAndTheClutchSlipsAgainOnlyFromRest(float shiftAtKmh)
    {
        var car = RoadCar(10f);
        car.Gearbox = GearboxMode.Manual;
        car.ThrottleInput = 1f;
        Run(car, 0.2f);
        Assert.False(car.ClutchEngaged);
        Assert.True(car.EngineRpm > car.MinEngineRpm + 500, "pulling away, the clutch lets the engine rise towards its launch speed");
        // The 200 m bound turns a car that never reaches the speed into a failed test and not an
        // endless loop.
        while (car.SpeedKmh < shiftAtKmh) { Assert.True(car.Distance < 200); car.Step(Dt); }

        // Straight into top gear: the engine drops to what the road speed gives in that gear.
        while (car.ShiftUp()) { }
        // Half a second lets the shift finish and the clutch engage before the engine speed is
        // read.
        Run(car, 0.5f);
        Assert.True(car.ClutchEngaged);
        // RoadSpeedAt for 1 rpm gives the speed per rpm in top gear, so dividing by it yields the
        // engine speed that matches the road.
        float roadRpm = car.Speed / car.RoadSpeedAt(1f, car.Gears[^1]);
        // In a tall gear the road may ask for less than the engine's minimum, which then holds.
        Assert.Equal(MathF.Max(roadRpm, car.MinEngineRpm), car.EngineRpm, 10f); // read at the start of the last step
        Assert.True(car.EngineRpm < car.LaunchRpm / 2, $"a tall gear at low speed bogs the engine ({car.EngineRpm:F0} rpm)");

        // Brought to rest, the next start slips the clutch again.
        car.ThrottleInput = 0; car.BrakeInput = 1;
        Run(car, 8f);
        Assert.Equal(0f, car.Speed);
        Assert.False(car.ClutchEngaged);
    }

    [Theory]
    [InlineData(0.55f)]
    [InlineData(0.75f)]
    public void ShiftingEarlyLosesTimeOverTheQuarterMile(float shiftAtShare)
    {
        // Returns the time for a quarter mile when shifting at the given share of the highest
        // engine speed. A car that never arrives stops at 60 s.
        float Run400(float share)
        {
            var car = RoadCar(10f);
            car.Gearbox = GearboxMode.Manual;
            car.ThrottleInput = 1f;
            float t = 0;
            while (car.Distance < DragStrip.QuarterMile && t < 60)
            {
                // Engine speed can still be above the mark during a shift, so without the first
                // check one crossing could skip gears. In top gear ShiftUp returns false and
                // changes nothing.
                if (!car.IsShifting && car.EngineRpm >= car.MaxEngineRpm * share) car.ShiftUp();
                car.Step(Dt);
                t += Dt;
            }
            return t;
        }
        // 0.98 puts the mark just below the limit, where the engine can surely reach it.
        float atTheLimit = Run400(0.98f), early = Run400(shiftAtShare);
        Assert.True(early > atTheLimit + 0.2f, $"shifting at {shiftAtShare:P0} of the engine speed: {early:F2} s against {atTheLimit:F2} s");
    }
}
