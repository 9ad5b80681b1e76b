using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Vehicles;

namespace Kavir.Game.Timing;

/// <summary>The player's car as the race scene prepares it, without a scene (see <see cref="RaceRules.BuildPlayerCar"/>).</summary>
public static class RaceCarSetup
{
    public static Vehicle Build(CarSpec car, UpgradeLevels levels, RaceSceneData data) => data.Rules.BuildPlayerCar(car.Race, levels);

    /// <summary>The race's common top speed, given to both cars one second after the release.</summary>
    public static void ApplyCommonTopSpeed(Vehicle v, RaceSceneData data) => data.Rules.ApplyCommonTopSpeed(v);
}
