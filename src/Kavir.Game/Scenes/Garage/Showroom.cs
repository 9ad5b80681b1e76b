using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;
using Kavir.Game.Garage;

namespace Kavir.Game.Scenes;

/// <summary>
/// The garage's 3D stage: the showroom, the catalogue's cars (each with its record, key prefix and upgrade data,
/// all hidden until the shop shows one) and the orbit camera.
/// </summary>
public sealed record Showroom(GameObject Stage, IReadOnlyList<GameObject> Cars, CAMMAR Camera) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    public static Showroom Build(Scene scene)
    {
        var stage = scene.Create("GarageStage");
        var root = stage.Transform;
        GarageShopRoom.Build(scene, root);

        var carsRoot = scene.Create("Cars", root);
        var cars = new List<GameObject>();
        for (var i = 0; i < Content.Cars.All.Count; i++) cars.Add(BuildCar(scene, carsRoot.Transform, i, GarageShopRoom.TurntableTop));

        return new Showroom(stage, cars, BuildCamera(scene, root));
    }

    /// <summary>A car object of the catalogue, hidden: its record, key prefix and upgrade data, and the model (named
    /// "Model", with its wheels) standing at a height. Every scene that lists cars can build its list with this.</summary>
    public static GameObject BuildCar(Scene scene, Transform parent, int index, float standHeight = 0)
    {
        var entry = Content.Cars.All[index];
        var car = scene.Create(entry.Name.Replace(" ", ""), parent);
        car.SetActive(false);
        car.AddComponent(new CRDMAR
        {
            CI = CarsLogos.For(index), CN = entry.Name, CP = entry.Price, RP = entry.RentPrice, P = entry.Power, S = entry.TopSpeed,
            R = entry.EngineSpeed, G = entry.Gears, M = entry.Mass, D = entry.Drive, C = entry.Cylinders, CB = entry.Class,
        });
        car.AddComponent(new PRFSMAR { KYS = entry.KeyPrefix });
        car.AddComponent(new UPMAR
        {
            AUE = entry.KeyPrefix, MUL = entry.MaxUpgrade, BSE = entry.UpgradeBase,
            KT = Content.Cars.TurboSuffix, KE = Content.Cars.EngineSuffix, KN = Content.Cars.NitroSuffix, KW = Content.Cars.WeightSuffix,
        });
        var model = CarModels.Build(index, scene, car.Transform);
        model.Root.Transform.LocalPosition = new Vector3(0, standHeight, 0);
        Garage.Customizations.CustomizationSetup.AddToGarageCar(car, index, model);
        return car;
    }

    private static CAMMAR BuildCamera(Scene scene, Transform root)
    {
        var target = scene.Create("CameraTarget", root);
        target.Transform.Position = new Vector3(0, 0.75f, 0);
        var camGo = scene.Create("Main Camera", root);
        camGo.Transform.Position = new Vector3(-5.2f, 2.6f, 5.6f);
        camGo.Transform.LookAt(target.Transform.Position);
        var cam = camGo.AddComponent(new Camera { FieldOfView = 50, Background = new Color(0.05f, 0.055f, 0.07f) });
        var rig = scene.Create("CameraRig", root);
        return rig.AddComponent(new CAMMAR
        {
            TGT = target.Transform, CAM = cam,
            // Start three-quarter on from the front, a little above the roof line.
            D = 7f, MD = 5f, XD = 14f, CX = 140f, CY = 16f,
        });
    }
}
