using Kavir.Game.Content;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// How a catalogue car drives in the race: the car's race figures (<see cref="RaceCar"/>) built into a vehicle, and
/// the opponent's copy of it set up by <see cref="SetUpOpponent"/>.
/// </summary>
public static class RaceCars
{
    public static Vehicle Build(CarSpec car, VehicleSettings? settings = null) => car.Race.Build(settings);

    /// <summary>Sets up the opponent's copy of a car (see <see cref="RaceCar.SetUpOpponent"/>).</summary>
    public static void SetUpOpponent(Vehicle opponent, CarSpec car) => car.Race.SetUpOpponent(opponent);
}
