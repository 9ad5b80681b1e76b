/*
 * Checks that the controller, the pedals, buttons and dashboard pass input and state correctly
 * between a scene and the vehicle simulation. Each test builds its own Race, adds cars and
 * controls, sets inputs, and lets scene time pass with Run before it asserts. Nothing moves
 * between calls to Run, so an input takes effect only in the run that follows it. The figures are
 * bounds on behaviour; exact performance is not measured here.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Physics;
using Kavir.Engine.UI;
using Kavir.Vehicles;

namespace Kavir.Vehicles.Tests;

/// <summary>The controller and the on-screen controls inside a running scene on a manual clock.</summary>
public class ComponentTests
{
    /// <summary>
    /// Owns a headless runtime with one empty scene, so that tests share no objects or input state.
    /// </summary>
    private sealed class Race
    {
        public readonly GameRuntime Runtime = Headless.Runtime();
        public Scene Scene => Runtime.ActiveScene;

        /// <summary>
        /// The scene must be loaded before Scene or Car is used, because both work on the active
        /// scene.
        /// </summary>
        public Race() { Runtime.RegisterScene("race", _ => { }); Runtime.LoadScene("race"); }

        /// <summary>
        /// Builds a car with an engine of 200 horsepower, given in watts, whatever its mass.
        /// Without a body the controller has to move the transform itself.
        /// </summary>
        public VehicleController Car(string name, float mass, Vector3 position, float yawDegrees = 0, bool body = true)
        {
            var go = Scene.Create(name);
            go.Transform.Position = position;
            go.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
            if (body) go.AddComponent<Rigidbody>().Mass = mass;
            var controller = go.AddComponent<VehicleController>();
            var car = Vehicle.RoadCar(1000f, 200f * 745.7f, new VehicleSettings());
            car.Mass = mass;
            controller.Vehicle = car;
            return controller;
        }

        public void Run(float seconds) => Runtime.Run(seconds);
    }

    [Fact]
    public void ControllerTakesTheMassFromTheBodyAndDrivesAlongTheCarsForwardAxis()
    {
        var race = new Race();
        var heavy = race.Car("heavy", 1000f, new Vector3(0, 0, 0));
        var light = race.Car("light", 800f, new Vector3(5, 0, 0), yawDegrees: 90f);
        // Freezing X and rotation keeps this car on its own line along Z, where its distance is
        // read.
        heavy.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        heavy.Vehicle.Mass = 1f; // the body's mass wins
        heavy.ThrottleInput = light.ThrottleInput = 1f;

        race.Run(5f);

        Assert.Equal(1000f, heavy.Mass);
        Assert.Equal(800f, light.Mass);
        var h = heavy.Transform.Position;
        var l = light.Transform.Position;
        // With no yaw the car drives along +Z. The other, turned by 90 degrees, drives along +X
        // from 5, so 5 is taken off before comparing with its distance.
        Assert.Equal(heavy.Vehicle.Distance, h.Z, 0.5f);
        Assert.Equal(0f, h.X, 0.001f);
        Assert.Equal(light.Vehicle.Distance, l.X - 5f, 0.5f);
        Assert.Equal(0f, l.Z, 0.01f);
        // Both engines are alike, so the lead of over 2 m comes from 800 kg against 1000 kg.
        Assert.True(light.Vehicle.Distance > heavy.Vehicle.Distance + 2f);
    }

    [Fact]
    public void CarWithoutABodyIsMovedDirectlyAndItsWheelsSpin()
    {
        var race = new Race();
        var car = race.Car("car", 1000f, Vector3.Zero, body: false);
        var wheel = race.Scene.Create("wheel", car.Transform);
        car.Wheels.Add(wheel.Transform);
        car.ThrottleInput = 1f;

        race.Run(3f);

        Assert.Equal(car.Vehicle.Distance, car.Transform.Position.Z, 0.5f);
        Assert.True(car.Vehicle.Distance > 10f);
        // The wheel started unrotated under the car, so a changed local rotation is its own spin
        // and not the car's movement.
        Assert.NotEqual(Quaternion.Identity, wheel.Transform.LocalRotation);
    }

    [Fact]
    public void PedalHeldByThePointerOrTheGameDrivesTheCarUntilReleased()
    {
        var race = new Race();
        var car = race.Car("car", 1000f, Vector3.Zero);
        var canvas = race.Scene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var pedalObject = race.Scene.Create("gas", canvas.Transform);
        // The pedal is 200 by 200 around the centre of the canvas, and the mouse is put at (960,
        // 540) below so that it lands on it.
        pedalObject.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        pedalObject.AddComponent<Image>();
        pedalObject.AddComponent<Button>();
        var pedal = pedalObject.AddComponent<PedalControl>();
        pedal.Controller = car;

        var input = race.Runtime.Input;
        input.WarpMouse(new Vector2(960, 540));
        input.SetMouseButton(0, true);
        race.Run(2f);
        Assert.True(pedal.Pressed);
        Assert.True(car.Speed > 5f);

        // A tenth of a second must be enough for the release to reach both the pedal and the
        // throttle.
        input.SetMouseButton(0, false);
        race.Run(0.1f);
        Assert.False(pedal.Pressed);
        Assert.Equal(0f, car.Vehicle.AppliedThrottle);

        pedal.Pressed = true; // held by the game, with no pointer on it
        // A full second of frames shows that the pedal's update does not clear a press that no
        // pointer made.
        race.Run(1f);
        Assert.True(pedal.Pressed);
        Assert.Equal(1f, car.Vehicle.AppliedThrottle);

        // External control wins over a pedal that is still held, so the throttle falls to zero.
        car.ExternalControl = true;
        race.Run(0.1f);
        Assert.Equal(0f, car.Vehicle.AppliedThrottle);
    }

    [Fact]
    public void NitroKeyIsHeldAcrossFramesAndReleasedWithTheKey()
    {
        var race = new Race();
        var car = race.Car("car", 1000f, Vector3.Zero);
        car.ThrottleInput = 1f;
        var nitro = race.Scene.Create("nitro").AddComponent<NitroControl>();
        nitro.Controller = car;
        nitro.Key = Key.Space;

        // The car gets moving first, so that nitro is used at speed.
        race.Run(1f);
        // SetKey holds the key down until it is set to false, so the press must last through all
        // frames of the next second.
        race.Runtime.Input.SetKey(Key.Space, true);
        race.Run(1f);
        Assert.True(nitro.Pressed);
        Assert.True(car.IsUsingNitro);
        Assert.True(car.NitroAmount < 1f);

        race.Runtime.Input.SetKey(Key.Space, false);
        race.Run(0.1f);
        Assert.False(nitro.Pressed);
        Assert.False(car.IsUsingNitro);
    }

    [Fact]
    public void DashboardButtonWorksOnlyWhileEnabledAndTheDashboardShowsTheCar()
    {
        var race = new Race();
        var car = race.Car("car", 1000f, Vector3.Zero);
        // With the automatic gearbox off, only the button can change the gear in this test.
        car.Vehicle.Settings.AutomaticGearbox = false;
        var buttonObject = race.Scene.Create("up");
        var up = buttonObject.AddComponent<DashboardButton>();
        up.Controller = car;
        up.Key = Key.E;
        up.Enabled = false;
        var labels = race.Scene.Create("dash");
        var dash = labels.AddComponent<VehicleDashboard>();
        dash.Controller = car;
        dash.GearLabel = race.Scene.Create("gear", labels.Transform).AddComponent<Label>();
        dash.SpeedLabel = race.Scene.Create("speed", labels.Transform).AddComponent<Label>();

        // A press and release from code must be ignored while the button is disabled; otherwise
        // the gear would already be 2 below.
        up.Pressed = true;
        up.Pressed = false;
        race.Run(0.1f);
        Assert.Equal(1, car.GearNumber);

        up.Enabled = true;
        // One tap must shift exactly once, from 1 to 2, though several frames pass.
        race.Runtime.Input.Tap(Key.E);
        race.Run(0.1f);
        Assert.Equal(2, car.GearNumber);
        Assert.Equal("2", dash.GearLabel.Text);

        // Neutral replaces the gear number by "N", and full throttle must not move the car, so the
        // speed reads "0".
        car.NeutralGear = true;
        car.ThrottleInput = 1f;
        race.Run(0.1f);
        Assert.Equal("N", dash.GearLabel.Text);
        Assert.Equal("0", dash.SpeedLabel.Text);
    }

    [Fact]
    public void CopiedCarHasItsOwnSimulation()
    {
        var race = new Race();
        var template = race.Car("template", 1000f, Vector3.Zero);
        // The marked value must arrive in the copy, which shows that the gears are copied and not
        // rebuilt from defaults.
        template.Gears[^1].MaxSpeed = 123;
        var copy = race.Runtime.Instantiate(template.GameObject).GetComponent<VehicleController>()!;

        Assert.NotSame(template.Vehicle, copy.Vehicle);
        Assert.Equal(123, copy.Gears[^1].MaxSpeed);
        // Changes to the copy's gears and top speed must not reach the template; a shared gear
        // list would show 200 there.
        copy.Gears[^1].MaxSpeed = 200;
        copy.TopSpeed = 50f;
        Assert.Equal(123, template.Gears[^1].MaxSpeed);
        Assert.NotEqual(50f, template.TopSpeed);
    }
}
