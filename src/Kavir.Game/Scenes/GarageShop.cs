using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Shell;

namespace Kavir.Game.Scenes;

/// <summary>
/// Builds the garage's shop side: the showroom, the catalogue's cars (each with its record, key prefix and
/// upgrade data, all hidden until the shop shows one), the orbit camera, the shop panel and the upgrade panel.
/// </summary>
public static class GarageShop
{
    /// <summary>What the builder made, for the scene and for tests.</summary>
    public sealed record Parts(CRSMAR Shop, GUPMAR Upgrades, CAMMAR Camera, IReadOnlyList<GameObject> Cars, GameObject Canvas);

    /// <summary>Builds the room, the cars and the camera under the stage (or the scene's root) and the panels on
    /// the canvas (or a canvas of their own).</summary>
    public static Parts Build(Scene scene, GameSettings settings, GameObject? canvas = null, GameObject? stage = null)
    {
        var root = stage?.Transform;
        GarageShopRoom.Build(scene, root);

        var carsRoot = scene.Create("Cars", root);
        var cars = new List<GameObject>();
        for (var i = 0; i < Content.Cars.All.Count; i++) cars.Add(BuildCar(scene, carsRoot.Transform, i, GarageShopRoom.TurntableTop));

        var camera = BuildCamera(scene, root);
        canvas ??= Ui.Canvas(scene, "GarageCanvas");

        var shopGo = scene.Create("CarShop", root);
        var upgradesGo = scene.Create("Upgrades", root);
        var shop = new CRSMAR
        {
            CROS = cars,
            KYS = Content.Cars.SelectedCarKey,
            LPCS = Content.Cars.LastPurchasedCarKey,
        };
        var upgrades = new GUPMAR
        {
            CS = shop,
            TM = Content.Cars.TurboGrowth, EM = Content.Cars.EngineGrowth, NM = Content.Cars.NitroGrowth, WM = Content.Cars.WeightGrowth,
            UPS = UpgradeSound(),
        };
        shop.GUP = upgrades;
        GarageShopPanels.BuildShopPanel(canvas.Transform, shop);
        GarageShopPanels.BuildUpgradePanel(canvas.Transform, upgrades, Content.Cars.All.Max(c => c.MaxUpgrade));

        // The upgrade panel first, so that the shop's first refresh finds it ready to be pointed.
        upgradesGo.AddComponent(upgrades);
        shopGo.AddComponent(shop);
        return new Parts(shop, upgrades, camera, cars, canvas);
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

    private static CAMMAR BuildCamera(Scene scene, Transform? root)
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

    /// <summary>A short rising chime for a successful upgrade.</summary>
    private static AudioClip UpgradeSound() => AudioClip.Generate("Upgrade", 0.45f, t =>
    {
        var f = 520 + 700 * t;
        var env = MathF.Exp(-t * 6) * MathF.Min(1, t * 80);
        return 0.35f * env * (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * f * 2 * t));
    });
}
