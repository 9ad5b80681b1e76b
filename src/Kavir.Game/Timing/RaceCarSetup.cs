using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Vehicles;

namespace Kavir.Game.Timing;

/// <summary>A car's four upgrade levels: turbo, engine, nitro, weight.</summary>
public readonly record struct UpgradeLevels(int Turbo, int Engine, int Nitro, int Weight)
{
    /// <summary>The four levels added up.</summary>
    public int Sum => Turbo + Engine + Nitro + Weight;

    /// <summary>The levels with one more of a kind (0 turbo, 1 engine, 2 nitro, 3 weight).</summary>
    public UpgradeLevels Next(int kind) => kind switch
    {
        0 => this with { Turbo = Turbo + 1 },
        1 => this with { Engine = Engine + 1 },
        2 => this with { Nitro = Nitro + 1 },
        3 => this with { Weight = Weight + 1 },
        _ => this,
    };
}

/// <summary>
/// The player's car as the race scene prepares it, without a scene: the catalogue car's race engine and
/// gearbox, the race's nitro, the mass its upgrade levels give it, the limiter mode it races with (the
/// countdown leaves the rev limiter off) and the manual gearbox. What the race does one second after the
/// release (the common top speed) is <see cref="ApplyCommonTopSpeed"/>.
/// </summary>
public static class RaceCarSetup
{
    public static Vehicle Build(CarSpec car, UpgradeLevels levels, RaceSceneData data)
    {
        var v = RaceCars.Build(car, new VehicleSettings { AutomaticGearbox = data.AutomaticGearbox });
        v.NitroBoost = data.NitroBoost;
        v.NitroDuration = data.NitroDuration;
        v.NitroAvailable = data.NitroAvailable;
        v.Mass = LUPMAR.CAL(levels.Turbo, levels.Engine, levels.Nitro, levels.Weight);
        v.RevLimiter = false;
        v.Gearbox = data.AutomaticGearbox ? GearboxMode.Automatic : GearboxMode.Manual;
        return v;
    }

    /// <summary>The race's common top speed, given to both cars one second after the release.</summary>
    public static void ApplyCommonTopSpeed(Vehicle v, RaceSceneData data)
    {
        if (v.Gears.Count > 0) v.Gears[^1].MaxSpeed = (int)data.CommonTopSpeed;
        v.TopSpeed = data.CommonTopSpeed;
    }

    /// <summary>Seconds after the release at which the race gives the common top speed.</summary>
    public const float CommonTopSpeedAfter = 1f;
}
