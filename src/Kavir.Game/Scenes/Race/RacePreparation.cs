using Kavir.Engine;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Race;

namespace Kavir.Game.Scenes;

/// <summary>
/// The cars made ready for the start: the masses from the upgrades, the strip locks, the common top speed, the held
/// accelerator of the countdown, the opponent's match in the air, and the player's gearbox keys (E and Q).
/// </summary>
public sealed record RacePreparation(LUPMAR Upgrades, RBCRMAR PlayerLock, RBCRMAR OpponentLock, ALCTMAR TopSpeed, ATGSMAR HeldPedal,
    OpponentAirMatch AirMatch, IReadOnlyList<ACTLMAR> Gearboxes)
{
    public static RacePreparation Build(RaceContext race, RaceGrid grid, RaceHud hud, RaceControl control)
    {
        var scene = race.Scene;
        var data = race.Data;
        var raceObject = control.Race;
        var players = grid.Players;
        var opponents = grid.Opponents;
        var upgrades = raceObject.AddComponent(new LUPMAR
        {
            CRS = players, AR = opponents,
            TS = Cars.TurboSuffix, ES = Cars.EngineSuffix, NS = Cars.NitroSuffix, WS = Cars.WeightSuffix,
        });
        var playerLock = scene.Create("PlayerLock", raceObject.Transform).AddComponent(new RBCRMAR { CRLMAR = players, ACLMAR = opponents });
        var opponentLock = scene.Create("OpponentLock", raceObject.Transform).AddComponent(new RBCRMAR { ISAI = true, CRLMAR = players, ACLMAR = opponents });
        var topSpeed = raceObject.AddComponent(new ALCTMAR
        {
            CR = players, AR = opponents, NS = data.NitroAvailable, SD = data.CommonTopSpeed,
            Delay = data.Countdown + data.Rules.CommonTopSpeedAfter,
        });
        var held = raceObject.AddComponent(new ATGSMAR { RCE = control.Controller, GS = hud.PedalObject, CR = players });
        var air = raceObject.AddComponent(new OpponentAirMatch { Players = players, Opponents = opponents });

        // The player's car shifts with E and Q; its throttle comes from the held pedal once the cars are released.
        var gearboxes = players.CROS.Select(car => car.AddComponent(new ACTLMAR { TV = 0, ECE = false, UAG = data.AutomaticGearbox })).ToList();
        return new RacePreparation(upgrades, playerLock, opponentLock, topSpeed, held, air, gearboxes);
    }
}
