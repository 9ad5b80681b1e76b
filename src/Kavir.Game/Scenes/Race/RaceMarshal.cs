/*
 * Sets a car beside the strip with an AICRMAR component to drive it. Build makes the root object
 * first, hangs the car model under it, and then gives the driver that root, the model's four wheel
 * transforms and the three engine clips. The returned record holds the root and its driver.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Game.Content;
using Kavir.Game.Race;

namespace Kavir.Game.Scenes;

/// <summary>
/// A marshal's car rolls down the service road beside the strip: moved without physics, its engine note
/// following its speed.
/// </summary>
public sealed record RaceMarshal(GameObject Car, AICRMAR Driver)
{
    public static RaceMarshal Build(RaceContext race)
    {
        var scene = race.Scene;
        var marshal = scene.Create("MarshalCar");
        // A negative x of half the road's width plus 7 puts the car 7 units outside the road's
        // edge, with the road centred on x = 0.
        marshal.Transform.Position = new Vector3(-Strip.RoadWidth / 2 - 7f, 0, -30);
        var model = CarModels.Build(2, scene, marshal.Transform);
        model.Parts.Bake();
        model.Body.Material.Color = Color.FromHex("#F4F1E8");
        var driver = marshal.AddComponent(new AICRMAR
        {
            carObject = marshal, speed = 6f,
            frontLeftWheel = model.WheelFrontLeft.Transform, frontRightWheel = model.WheelFrontRight.Transform,
            rearLeftWheel = model.WheelRearLeft.Transform, rearRightWheel = model.WheelRearRight.Transform,
            idleClip = Sounds.EngineIdle, mediumClip = Sounds.EngineMedium, highClip = Sounds.EngineHigh, minPitch = 0.5f, maxPitch = 0.8f,
        });
        return new RaceMarshal(marshal, driver);
    }
}
