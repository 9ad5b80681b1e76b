using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Physics;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Garage.Customizations;
using Kavir.Game.Race;
using Kavir.Vehicles;

namespace Kavir.Game.Scenes;

/// <summary>
/// The two car lists, in catalogue order, their cars in their lanes behind the start line: the player's (the list
/// shows the stored car) and the opponent's (a copy of the same car in a shared paint that gets a random colour),
/// with the opponent cars' accelerator pedals and name tag.
/// </summary>
public sealed record RaceGrid(CRLMAR Players, ACLMAR Opponents, P2MAR OpponentPaint, IReadOnlyList<PedalControl> OpponentPedals,
    AINEMAR NameTag)
{
    /// <summary>The opponent cars' paint until the scene gives it its random colour.</summary>
    public static readonly Color OpponentColour = Color.FromHex("#2E3440");

    public static RaceGrid Build(RaceContext race)
    {
        var scene = race.Scene;
        var playerList = BuildList(race, "PlayerCars", -Strip.LaneOffset, null, out var playerCars, out _)
            .AddComponent(new CRLMAR { CROS = playerCars, KYS = race.Data.SelectedCarKey });
        var opponentPaint = new Material(OpponentColour, "OpponentBody") { Smoothness = 0.85f, Metallic = 0.35f };
        var paint = scene.Create("OpponentPaint").AddComponent(new P2MAR { BD = opponentPaint });
        var opponentList = BuildList(race, "OpponentCars", Strip.LaneOffset, opponentPaint, out var opponentCars, out var pedals)
            .AddComponent(new ACLMAR { CROS = opponentCars, KYS = race.Data.OpponentCarKey });
        var nameTag = AINEMAR.AddTo(scene, opponentList);
        return new RaceGrid(playerList, opponentList, paint, pedals, nameTag);
    }

    private static GameObject BuildList(RaceContext race, string name, float lane, Material? paint,
        out List<GameObject> cars, out List<PedalControl> pedals)
    {
        var scene = race.Scene;
        bool opponent = paint != null;
        var listObject = scene.Create(name);
        cars = new List<GameObject>();
        pedals = new List<PedalControl>();
        for (int i = 0; i < Cars.All.Count; i++)
        {
            var entry = Cars.All[i];
            var car = scene.Create((opponent ? "OpponentCar" : "PlayerCar") + i, listObject.Transform);
            car.SetActive(false); // the car list shows the stored one
            car.Transform.Position = new Vector3(lane, 0, -2.6f);
            car.AddComponent(new PRFSMAR { KYS = entry.KeyPrefix });
            car.AddComponent(new Rigidbody { Mass = 1000 });
            car.AddComponent(new CarModelLoader { Index = i, Paint = paint });
            CustomizationSetup.AddLoaders(car, i, random: opponent);
            var vehicle = RaceCars.Build(entry);
            vehicle.NitroBoost = race.Data.NitroBoost;
            vehicle.NitroDuration = race.Data.NitroDuration;
            if (opponent) RaceCars.SetUpOpponent(vehicle, entry);
            var controller = car.AddComponent(new VehicleController { Vehicle = vehicle });
            car.AddComponent(new EngineSound { Car = controller, Loudness = opponent ? 0.55f : 1f });
            if (opponent)
            {
                car.AddComponent(new AIMAR());
                car.AddComponent(new AIBRMAR { carController = controller });
                pedals.Add(car.AddComponent(new PedalControl { Pedal = Pedal.Accelerator, Controller = controller }));
            }
            cars.Add(car);
        }
        return listObject;
    }
}
