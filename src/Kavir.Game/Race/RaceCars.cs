using Kavir.Game.Content;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// How a catalogue car drives in the race: its engine (the catalogue's torque and engine speed, so the power the shop
/// shows is the power raced), its gearbox (the catalogue's number of gears, spread from a short first to an
/// overdrive top, geared so the top gear runs out at the car's top speed) and its driven wheels. The shift light's
/// bands are fixed (6000 to 6800 rpm and up), so every catalogue engine revs to between <see cref="LowestMaxRpm"/>
/// and <see cref="HighestMaxRpm"/>: its top band is then the moment to shift. The opponent's copy of a car is set
/// up by <see cref="SetUpOpponent"/>.
/// </summary>
public static class RaceCars
{
    /// <summary>Ratios of the first and the top gear; each gear between is the same step (a common factor) down from the one before.</summary>
    public const float FirstGear = 3.6f, TopGear = 0.72f;
    /// <summary>Bounds in rpm of every catalogue engine's maximum engine speed, so the shift light's top band is the moment to shift.</summary>
    public const float LowestMaxRpm = 6900f, HighestMaxRpm = 7400f;

    /// <summary>
    /// A sporting engine's full-throttle torque: it builds to its peak at 80 % of the maximum engine speed and eases
    /// to 90 % at the top, so power keeps rising nearly to the limiter. The shift light's top band (6800 rpm and up,
    /// 92 to 98 % of every catalogue engine's range) is where the engine pulls hardest; a gear taken at the first
    /// light drops the engine into its weak low range.
    /// </summary>
    public static readonly TorqueCurve EngineCurve = new(
        (0.10f, 0.42f), (0.30f, 0.62f), (0.50f, 0.80f), (0.65f, 0.93f), (0.80f, 1.00f), (0.90f, 0.98f), (1.00f, 0.90f));

    /// <summary>Share of the engine's torque that reaches the wheels of a race car.</summary>
    public const float DrivetrainEfficiency = 0.88f;

    public static Vehicle Build(CarSpec car, VehicleSettings? settings = null)
    {
        var v = new Vehicle(settings)
        {
            MaxEngineTorque = car.Torque,
            TorqueCurve = EngineCurve,
            MaxEngineRpm = car.EngineSpeed,
            MinEngineRpm = 900,
            LaunchRpm = 4000,
            TopSpeed = car.TopSpeed,
            DrivetrainEfficiency = DrivetrainEfficiency,
            DrivenWheels = car.Drive switch { "FWD" => DrivenWheels.Front, "AWD" => DrivenWheels.All, _ => DrivenWheels.Rear },
        };
        int n = Math.Max(2, car.Gears);
        v.Gears.Clear();
        for (int i = 0; i < n; i++) v.Gears.Add(new Gear(FirstGear * MathF.Pow(TopGear / FirstGear, i / (float)(n - 1))));
        // The top gear reaches the maximum engine speed a little above the top speed.
        float topMs = car.TopSpeed / 3.6f * 1.05f;
        float wheelRpm = topMs / v.WheelRadius * 60f / (2f * MathF.PI);
        v.FinalDrive = v.MaxEngineRpm / (wheelRpm * TopGear);
        v.UpdateGearMaxSpeeds();
        return v;
    }

    /// <summary>The race controller's random torque offset, from <see cref="STRCMAR.OffsetMin"/> to <see cref="STRCMAR.OffsetMax"/> N·m.</summary>
    private const float OffsetMean = (STRCMAR.OffsetMin + STRCMAR.OffsetMax) / 2f, OffsetSpan = STRCMAR.OffsetMax - STRCMAR.OffsetMin;

    /// <summary>
    /// Sets up the opponent's copy of a car so that the driver, not the draw, decides the race. The race controller
    /// adds a random −70 to +299 N·m to the opponent's torque setting at the release; on a 121 N·m engine that alone
    /// would run from a car that barely moves to one three times as strong. So the copy carries its torque setting
    /// on a larger scale: k times the torque with 1/k of the drivetrain share, which drives exactly as the engine
    /// it stands for (k = the offset's span over <see cref="CarSpec.OpponentRange"/> of the car's torque). For the
    /// middle draw it pulls <see cref="CarSpec.OpponentShare"/> of the car's torque, and the whole span of draws
    /// moves it by <see cref="CarSpec.OpponentRange"/> of it, evenly either side. It shifts by itself.
    /// </summary>
    public static void SetUpOpponent(Vehicle opponent, CarSpec car)
    {
        float k = Scale(car);
        opponent.MaxEngineTorque = OpponentSetting(car, car.OpponentShare) - OffsetMean;
        opponent.DrivetrainEfficiency = DrivetrainEfficiency / k;
        opponent.Gearbox = GearboxMode.Automatic;
    }

    /// <summary>The opponent's torque setting at which its copy pulls <paramref name="share"/> of the car's torque.</summary>
    public static float OpponentSetting(CarSpec car, float share) => share * car.Torque * Scale(car);

    /// <summary>The share of the car's torque the opponent's copy pulls with a given torque setting.</summary>
    public static float OpponentShareOf(CarSpec car, float setting) => setting / (car.Torque * Scale(car));

    private static float Scale(CarSpec car) => OffsetSpan / (car.OpponentRange * car.Torque);
}
