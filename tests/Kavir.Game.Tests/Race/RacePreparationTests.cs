/*
 * Tests the components that set up two cars around the start of a race: masses from stored
 * upgrades, movement locks, speed limits, the hold in neutral and a driver with a fixed throttle.
 * TwoCars builds a scene with one player car and one opponent, and its callback lets a test add
 * the component under test once both car lists exist. Delayed effects are checked by running the
 * clock to just before the expected moment and then just past it. Effects that follow a frame are
 * checked after a single step.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Physics;
using Kavir.Engine.Services;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Race;

/// <summary>Two car lists with one car each (the player's carries its key prefix), for the preparation components.</summary>
public sealed class TwoCars
{
    /// <summary>
    /// The fields start as null and are filled while Build loads its scene, so an instance is
    /// usable only when it comes from Build.
    /// </summary>
    public GameRuntime Rt = null!;
    public CRLMAR Players = null!;
    public ACLMAR Opponents = null!;
    public VehicleController Player = null!, Opponent = null!;
    public Rigidbody PlayerBody = null!, OpponentBody = null!;

    public static TwoCars Build(Action<Scene, TwoCars> add, IPreferences? prefs = null, VehicleSettings? settings = null)
    {
        var t = new TwoCars();
        t.Rt = Headless.Runtime(Headless.Services(preferences: prefs));
        // Registering only stores the builder; LoadScene runs it. The add callback comes last
        // inside it, because the components it creates take c.Players and c.Opponents as they are
        // at that moment.
        t.Rt.RegisterScene("t", scene =>
        {
            var player = Car(scene, "PlayerCars", "Car7_", settings, out t.Player, out t.PlayerBody);
            t.Players = player.Transform.Parent!.GameObject.AddComponent(new CRLMAR { CROS = { player }, KYS = "Selected" });
            var opponent = Car(scene, "OpponentCars", "", settings, out t.Opponent, out t.OpponentBody);
            t.Opponents = opponent.Transform.Parent!.GameObject.AddComponent(new ACLMAR { CROS = { opponent }, KYS = "Selected" });
            add(scene, t);
        });
        t.Rt.LoadScene("t");
        return t;
    }

    /// <summary>
    /// Creates a root object for the list and the car as its child. The caller reaches the root
    /// again through the car's parent to attach the list component, which needs the finished car.
    /// </summary>
    private static GameObject Car(Scene scene, string name, string prefix, VehicleSettings? settings, out VehicleController car, out Rigidbody body)
    {
        var list = scene.Create(name);
        var go = scene.Create(name + "0", list.Transform);
        // Only a car with a prefix gets the component. For the player, the prefix "Car7_" and the
        // suffix "T" make up the stored key "Car7_T"; the opponent goes without.
        if (prefix != "") go.AddComponent(new PRFSMAR { KYS = prefix });
        body = go.AddComponent(new Rigidbody { Mass = 1000 });
        car = go.AddComponent(new VehicleController { Vehicle = new Vehicle(settings ?? new VehicleSettings()) });
        return go;
    }
}

/// <summary>
/// Writes the package-wide automatic-gearbox switch, which every race scene's player car follows and writes too:
/// run alone, so no race in a parallel test class sees this class's value or overwrites it mid-test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedGearboxCollection
{
    public const string Name = "shared gearbox switch";
}

[Collection(SharedGearboxCollection.Name)]
public class RacePreparationTests
{
    /// <summary>
    /// The player's expected mass is 1000 less 25 for each upgrade level of any kind: levels 1, 0,
    /// 2 and 1 add up to 4, so 1000 - 100 = 900, and eight levels give 800. The opponent is
    /// expected to match the player at 925 in the second row and to weigh 800 in the others.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1000f, 800f)]
    [InlineData(3, 0, 0, 0, 925f, 925f)]
    [InlineData(2, 2, 2, 2, 800f, 800f)]
    [InlineData(1, 0, 2, 1, 900f, 800f)]
    [InlineData(0, 0, 0, 8, 800f, 800f)]
    public void Masses_come_from_the_stored_upgrade_levels_one_second_after_start(int turbo, int engine, int nitro, int weight, float player, float opponent)
    {
        var prefs = new MemoryPreferences();
        var store = new ENMS(prefs);
        store.SetInt("Car7_T", turbo); store.SetInt("Car7_E", engine); store.SetInt("Car7_N", nitro); store.SetInt("Car7_W", weight);
        store.SetInt("Car8_T", 9); // another car's levels do not count
        var t = TwoCars.Build((scene, c) => scene.Create("Upgrades").AddComponent(new LUPMAR
        {
            CRS = c.Players, AR = c.Opponents, TS = "T", ES = "E", NS = "N", WS = "W",
        }), prefs);
        // Running to 0.9 and then to 1.1 seconds brackets the delay, so a change that comes too
        // early fails as well as one that never comes.
        t.Rt.Run(0.9);
        Assert.Equal(1000f, t.PlayerBody.Mass);
        t.Rt.Run(0.2);
        Assert.Equal(player, t.PlayerBody.Mass);
        Assert.Equal(opponent, t.OpponentBody.Mass);
        // The controller must report the new mass too, not only the rigid body.
        Assert.Equal(player, t.Player.Mass, 3);
    }

    [Fact]
    public void The_strip_lock_freezes_sideways_movement_and_turning_of_the_chosen_car()
    {
        var t = TwoCars.Build((scene, c) =>
        {
            scene.Create("PlayerLock").AddComponent(new RBCRMAR { CRLMAR = c.Players, ACLMAR = c.Opponents });
            // The first lock keeps its default switches, while this one turns FRY off and FPY on.
            // The expected flags differ accordingly: the opponent may still turn about Y but
            // cannot move along it.
            scene.Create("OpponentLock").AddComponent(new RBCRMAR { ISAI = true, CRLMAR = c.Players, ACLMAR = c.Opponents, FRY = false, FPY = true });
        });
        t.Rt.Run(0.9);
        Assert.Equal(RigidbodyConstraints.None, t.PlayerBody.Constraints);
        t.Rt.Run(0.2);
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation, t.PlayerBody.Constraints);
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ,
            t.OpponentBody.Constraints);
        // Without the lock, one step of 0.02 seconds would move the car by 0.06 sideways and turn
        // it by 0.04 radians, so the exact comparisons below would fail.
        t.PlayerBody.Velocity = new Vector3(3, 0, 10);
        t.PlayerBody.AngularVelocity = new Vector3(0, 2, 0);
        t.Rt.Step(0.02);
        Assert.Equal(0f, t.PlayerBody.Transform.Position.X);
        Assert.Equal(Quaternion.Identity, t.PlayerBody.Transform.Rotation);
    }

    [Fact]
    public void Eleven_seconds_after_start_both_cars_share_the_top_speed_and_the_nitro_switch()
    {
        var t = TwoCars.Build((scene, c) => scene.Create("Limits").AddComponent(new ALCTMAR { CR = c.Players, AR = c.Opponents, SD = 250.7f, NS = false }));
        // The nitro must still be available at 10.9 seconds, which shows that the limits are not
        // applied at the start.
        t.Rt.Run(10.9);
        Assert.True(t.Player.NitroAvailable);
        t.Rt.Run(0.2);
        // The gear's limit is a whole number and drops the fraction, where rounding would give
        // 251. TopSpeed keeps the full 250.7.
        Assert.Equal(250, t.Player.Gears[^1].MaxSpeed);
        Assert.Equal(250.7f, t.Player.TopSpeed);
        Assert.Equal(250.7f, t.Opponent.TopSpeed);
        Assert.False(t.Player.NitroAvailable || t.Opponent.NitroAvailable);
    }

    [Fact]
    public void The_player_is_held_in_neutral_through_the_countdown_then_the_pedal_is_held_and_hidden()
    {
        // The race object is not added to the scene, so its countdown changes only when the test
        // writes CTTE. The values 3, 1 and 0 show that the car is still held at 1 and let go below
        // it.
        var race = new STRCMAR { CTTE = 3 };
        GameObject pedalObject = null!;
        PedalControl pedal = null!;
        var t = TwoCars.Build((scene, c) =>
        {
            pedalObject = scene.Create("Accelerator");
            pedal = pedalObject.AddComponent(new PedalControl { Controller = c.Player });
            scene.Create("Face", pedalObject.Transform);
            scene.Create("Text", pedalObject.Transform);
            scene.Create("Hold").AddComponent(new ATGSMAR { RCE = race, GS = pedalObject, CR = c.Players });
        });
        t.Rt.Step(Clock.Frame);
        Assert.True(t.Player.NeutralGear);
        Assert.False(t.Player.RevLimiter);
        Assert.False(pedal.Pressed);
        race.CTTE = 1;
        t.Rt.Step(Clock.Frame);
        Assert.True(t.Player.NeutralGear);
        race.CTTE = 0;
        t.Rt.Step(Clock.Frame);
        Assert.False(t.Player.NeutralGear);
        Assert.True(pedal.Pressed && pedalObject.ActiveSelf);
        // The pedal is hidden through its children; its own object has to stay active, as the
        // check above demands.
        Assert.All(pedalObject.Transform.Children, child => Assert.False(child.GameObject.ActiveSelf));
        t.Rt.Run(1);
        Assert.True(t.Player.Speed > 2, "the held pedal drives the car");
    }

    [Fact]
    public void The_fixed_throttle_driver_writes_its_inputs_every_frame_and_shifts_with_e_and_q_only_with_the_manual_gearbox()
    {
        bool before = VehicleController.AutomaticGearbox;
        // The switch is static and outlives the test, so the finally block restores it even when
        // an assertion in the helper throws.
        try { ShiftsWithEAndQOnlyWithTheManualGearbox(); }
        finally { VehicleController.AutomaticGearbox = before; }
    }

    private static void ShiftsWithEAndQOnlyWithTheManualGearbox()
    {
        var settings = new VehicleSettings();
        ACTLMAR driver = null!;
        var t = TwoCars.Build((scene, c) => driver = c.Player.GameObject.AddComponent(new ACTLMAR { TV = 0.7f, UAG = false }), settings: settings);
        t.Player.Vehicle.Settings = settings;
        // Setting the brake to 1 first makes the later 0 meaningful: it can only come from the
        // driver writing its inputs in that frame.
        t.Player.BrakeInput = 1;
        t.Rt.Step(Clock.Frame);
        Assert.Equal(0.7f, t.Player.ThrottleInput);
        Assert.Equal(0f, t.Player.BrakeInput);
        Assert.False(VehicleController.AutomaticGearbox);

        // Both in one frame in first gear: up, then down, back to first (the other order would end in second).
        t.Rt.Input.Tap(Key.E);
        t.Rt.Input.Tap(Key.Q);
        t.Rt.Step(Clock.Frame);
        Assert.Equal(0, t.Player.GearIndex);
        t.Rt.Input.Tap(Key.E);
        t.Rt.Step(Clock.Frame);
        Assert.Equal(1, t.Player.GearIndex);
        t.Rt.Input.Tap(Key.Q);
        t.Rt.Step(Clock.Frame);
        Assert.Equal(0, t.Player.GearIndex);

        driver.UAG = true;
        // The car is in first gear, where the same tap raised the index to 1 a few steps earlier.
        // Staying at 0 shows that the driver ignores the key once UAG is on.
        t.Rt.Input.Tap(Key.E);
        t.Rt.Step(Clock.Frame);
        Assert.Equal(0, t.Player.GearIndex);
        Assert.True(VehicleController.AutomaticGearbox);
    }
}
