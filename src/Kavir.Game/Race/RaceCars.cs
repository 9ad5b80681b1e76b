using Kavir.Game.Content;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// How a catalogue car drives in the race: its engine (torque, engine speeds), its gearbox (the catalogue's number
/// of gears, spread from a short first to an overdrive top, geared so the top gear runs out at the car's top
/// speed) and its driven wheels. The opponent's copy of a car is tuned by <see cref="OpponentTorque"/>.
/// The shift light's bands are fixed (6000 to 6800 rpm and up), so every car's engine revs to between
/// <see cref="LowestMaxRpm"/> and <see cref="HighestMaxRpm"/>: its top band is then the moment to shift.
/// </summary>
public static class RaceCars
{
    public const float FirstGear = 3.6f, TopGear = 0.72f;
    public const float LowestMaxRpm = 6900f, HighestMaxRpm = 7400f;

    /// <summary>The race engine's maximum speed for a catalogue car.</summary>
    public static float MaxRpm(CarSpec car) => Math.Clamp(car.EngineSpeed, LowestMaxRpm, HighestMaxRpm);

    public static Vehicle Build(CarSpec car, VehicleSettings? settings = null)
    {
        var v = new Vehicle(settings)
        {
            MaxEngineTorque = car.Torque,
            MaxEngineRpm = MaxRpm(car),
            MinEngineRpm = 900,
            LaunchRpm = 4000,
            TopSpeed = car.TopSpeed,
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

    /// <summary>
    /// The opponent's torque before the race controller's random offset of -70 to +299 N·m (mean +114.5): the car's
    /// own torque less that mean and a further share, so that a player of the same car who shifts well and uses
    /// nitro well wins about half the races against the lighter opponent; never below 40 % of the car's torque.
    /// </summary>
    public static float OpponentTorque(CarSpec car, float share) => MathF.Max(car.Torque * share - 114.5f, car.Torque * 0.4f);
}
