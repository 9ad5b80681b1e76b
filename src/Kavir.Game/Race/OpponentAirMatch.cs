using Kavir.Engine;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// Gives the opponent's car the player's air drag per kilogram. Without upgrades the opponent is made lighter than
/// the player, and a lighter car with the same body loses more of its pull to the air; in the strongest cars, which
/// spend the race at the tyres' limit, that alone would leave it unable to keep up whatever its engine. With the
/// drag area scaled by the two masses the race is decided by the engines and the driving, at every upgrade level.
/// </summary>
public sealed class OpponentAirMatch : Component
{
    /// <summary>The player's car list (scene).</summary>
    public CRLMAR? Players { get; set; }
    /// <summary>The opponent's car list (scene).</summary>
    public ACLMAR? Opponents { get; set; }
    /// <summary>The opponent body's own drag area, taken at the first physics step.</summary>
    private float? bodyDrag;

    protected override void FixedUpdate()
    {
        var player = Players?.Car?.GetComponent<VehicleController>();
        var opponent = Opponents?.Car?.GetComponent<VehicleController>();
        // Once the race simulation has the cars, it matches the air itself.
        if (player == null || opponent == null || opponent.Race != null) return;
        bodyDrag ??= opponent.Vehicle.DragArea;
        float playerMass = MathF.Max(player.Vehicle.Mass, Vehicle.MinimumMass);
        opponent.Vehicle.DragArea = bodyDrag.Value * MathF.Max(opponent.Vehicle.Mass, Vehicle.MinimumMass) / playerMass;
    }
}
