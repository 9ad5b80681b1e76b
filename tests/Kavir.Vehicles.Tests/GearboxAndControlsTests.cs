/*
 * Drives a Vehicle in fixed time steps and checks the state it reports: engine speed, gear, road
 * speed and nitro left. Inputs are set on the car directly or through attached VehicleControl
 * objects, then Run advances time; whole timed passes go through DragStrip.Run instead. Tests
 * build their own cars and settings, so they can run in any order. Button actions are checked
 * without any step, while pedals and nitro show their effect only after stepping.
 */
using Kavir.Vehicles;

namespace Kavir.Vehicles.Tests;

/// <summary>Neutral, rev limiter, shifting, nitro and the on-screen controls, as the race uses them.</summary>
public class GearboxAndControlsTests
{
    private const float Dt = DragStrip.Step;

    private static Vehicle Car(bool automatic = true)
    {
        var car = DrivetrainTests.RoadCar(10f);
        car.Settings.AutomaticGearbox = automatic;
        return car;
    }

    /// <summary>
    /// Leaves the inputs alone, so whatever the caller set stays in force throughout. Time advances
    /// in whole steps, so a duration between two steps is rounded up, and zero runs none.
    /// </summary>
    private static void Run(Vehicle car, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) car.Step(Dt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NeutralRevsTheEngineWithoutMovingAndTheLimiterMakesItBounce(bool revLimiter)
    {
        var car = Car();
        car.NeutralGear = true;
        car.RevLimiter = revLimiter;
        car.ThrottleInput = 1f;
        // Lets the engine climb to its limit first; otherwise the run-up would be sampled below
        // and drag the low value down even without the limiter.
        Run(car, 1f);
        float low = float.MaxValue, high = 0;
        for (int i = 0; i < 50; i++)
        {
            car.Step(Dt);
            low = MathF.Min(low, car.EngineRpm);
            high = MathF.Max(high, car.EngineRpm);
        }
        Assert.Equal(0f, car.Distance);
        Assert.Equal(0, car.GearNumber);
        // The float third argument is a tolerance of 1 rpm; an int there would mean decimal
        // places.
        Assert.Equal(car.MaxEngineRpm, high, 1f);
        if (revLimiter) Assert.True(low < car.MaxEngineRpm - 300f, $"engine speed stayed between {low} and {high}");
        else Assert.Equal(car.MaxEngineRpm, low, 1f);

        car.ThrottleInput = 0f;
        Run(car, 2f);
        Assert.Equal(car.MinEngineRpm, car.EngineRpm, 1f);
    }

    [Fact]
    public void LeavingNeutralAfterARevvedCountdownPullsAwayInFirst()
    {
        var car = Car();
        car.NeutralGear = true;
        car.RevLimiter = false;
        car.ThrottleInput = 1f;
        Run(car, 3f);

        // The throttle is still held and the engine is at its maximum, yet the automatic gearbox
        // must not take that as a reason to leave first during the next second.
        car.NeutralGear = false;
        Run(car, 1f);
        Assert.Equal(1, car.GearNumber);
        Assert.True(car.SpeedKmh > 20f);
    }

    [Fact]
    public void ManualGearboxStaysInGearAndShiftsOnlyWhenAsked()
    {
        var car = Car(automatic: false);
        car.ThrottleInput = 1f;
        Run(car, 6f);
        Assert.Equal(1, car.GearNumber);
        float firstGearLimit = car.Gears[0].MaxSpeed;
        Assert.InRange(car.SpeedKmh, firstGearLimit - 2f, firstGearLimit + 0.5f);

        Assert.True(car.ShiftUp());
        // The gear number changes as soon as the shift is requested, while IsShifting stays true
        // until the shift time has passed.
        Assert.Equal(2, car.GearNumber);
        Assert.True(car.IsShifting);
        float before = car.Speed;
        // Stops at 90% of the shift time, so the speed is read while the change is still under
        // way.
        Run(car, car.ShiftTime * 0.9f);
        Assert.True(car.Speed <= before, "no drive reaches the wheels while shifting");
        Run(car, 1f);
        Assert.False(car.IsShifting);
        Assert.True(car.Speed > before);

        Assert.True(car.ShiftDown());
        Assert.False(car.ShiftDown());
        Assert.Equal(1, car.GearNumber);
        // No step runs between these calls, so ShiftUp has to accept a request while the previous
        // change is unfinished. Its false result in top gear ends the loop.
        while (car.ShiftUp()) { }
        Assert.Equal(car.Gears.Count, car.GearNumber);
    }

    [Fact]
    public void EachCarCanOverrideThePackageWideGearbox()
    {
        var settings = new VehicleSettings { AutomaticGearbox = false };
        var follower = new Vehicle(settings);
        var computer = new Vehicle(settings) { Gearbox = GearboxMode.Automatic };
        Assert.False(follower.IsAutomatic);
        Assert.True(computer.IsAutomatic);
        // Changed after the cars were built: a car without its own Gearbox value must follow the
        // shared settings live, not a value taken at construction.
        settings.AutomaticGearbox = true;
        Assert.True(follower.IsAutomatic);
        Assert.False(new Vehicle(settings) { Gearbox = GearboxMode.Manual }.IsAutomatic);
    }

    [Fact]
    public void NitroBoostsUntilTheBottleIsEmpty()
    {
        var plain = DragStrip.Run(Car());

        var boosted = Car();
        boosted.NitroInput = true;
        var withNitro = DragStrip.Run(boosted);
        Assert.True(withNitro.ElapsedTime < plain.ElapsedTime - 0.2f, $"{withNitro.ElapsedTime} vs {plain.ElapsedTime}");
        // NitroInput is still true here, so it is the empty bottle that ends the boost.
        Assert.Equal(0f, boosted.NitroAmount);
        Assert.False(boosted.IsUsingNitro);

        var timed = Car();
        timed.NitroInput = true;
        timed.ThrottleInput = 1f;
        Run(timed, 1f);
        Assert.True(timed.IsUsingNitro);
        // The amount is a fraction of a full bottle and drains evenly: with a duration of 4
        // seconds, one second leaves 1 - 1/4 = 0.75.
        Assert.Equal(1f - 1f / timed.NitroDuration, timed.NitroAmount, 0.02f);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void NitroDoesNothingWhenUnavailableOrEmpty(bool available, float amount)
    {
        var plain = DragStrip.Run(Car());
        var car = Car();
        car.NitroInput = true;
        car.NitroAvailable = available;
        car.NitroAmount = amount;
        var run = DragStrip.Run(car);
        // Compared without tolerance, because a boost in even a single step could shift the time.
        // The amount must also stay put, so an unavailable bottle does not drain.
        Assert.Equal(plain.ElapsedTime, run.ElapsedTime);
        Assert.Equal(amount, car.NitroAmount);
    }

    [Fact]
    public void HeldPedalsAndNitroDriveTheCarUnlessItIsExternallyControlled()
    {
        var car = Car();
        var gas = new VehicleControl(VehicleControlRole.Accelerator);
        var nitro = new VehicleControl(VehicleControlRole.Nitro);
        var brake = new VehicleControl(VehicleControlRole.Brake);
        car.Attach(gas);
        car.Attach(nitro);
        car.Attach(brake);

        car.ExternalControl = true;
        gas.Pressed = true;
        Run(car, 1f);
        Assert.Equal(0f, car.Speed);

        // The accelerator is not pressed again: a pedal held during external control takes effect
        // once that control ends.
        car.ExternalControl = false;
        nitro.Pressed = true;
        Run(car, 1f);
        Assert.True(car.Speed > 0);
        Assert.True(car.IsUsingNitro);
        Assert.Equal(1f, car.AppliedThrottle);

        // The button stays pressed; disabling it alone must cut the nitro by the next step.
        nitro.Enabled = false;
        car.Step(Dt);
        Assert.False(car.IsUsingNitro);

        brake.Pressed = true; // held pressed by the game after the finish; the accelerator stays held too
        Run(car, 5f);
        Assert.Equal(0f, car.Speed);
    }

    [Fact]
    public void DashboardButtonsActOncePerPressAndOnlyWhenEnabled()
    {
        var settings = new VehicleSettings();
        var car = new Vehicle(settings);
        var up = new VehicleControl(VehicleControlRole.ShiftUp) { Enabled = false };
        var neutral = new VehicleControl(VehicleControlRole.Neutral);
        var gearbox = new VehicleControl(VehicleControlRole.Gearbox);
        car.Attach(up);
        car.Attach(neutral);
        car.Attach(gearbox);

        // A press while disabled is dropped, not saved up: were it replayed on enabling, the index
        // below would be 2 instead of 1.
        up.Pressed = true;
        up.Pressed = false;
        Assert.Equal(0, car.GearIndex);

        up.Enabled = true;
        up.Pressed = true;
        up.Pressed = true; // still held: no second shift
        Assert.Equal(1, car.GearIndex);
        up.Pressed = false;
        up.Pressed = true;
        Assert.Equal(2, car.GearIndex);

        neutral.Pressed = true;
        Assert.True(car.NeutralGear);
        // This button writes to the settings object, so it switches every car that shares it and
        // has no gearbox mode of its own.
        gearbox.Pressed = true;
        Assert.False(settings.AutomaticGearbox);

        car.Detach(up);
        // The button is still held from its last press, so it must be released before setting it
        // again counts as a new press.
        up.Pressed = false;
        up.Pressed = true;
        Assert.Equal(2, car.GearIndex);
    }
}
