using Kavir.Engine;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>One second after the release (<see cref="Delay"/> after the scene starts) gives both cars a common top speed and sets whether nitro is available.</summary>
public sealed class ALCTMAR : Component
{
    /// <summary>The player's car list (scene).</summary>
    public CRLMAR? CR { get; set; }
    /// <summary>The opponent's car list (scene).</summary>
    public ACLMAR? AR { get; set; }
    /// <summary>Whether both cars may use nitro from then on (scene).</summary>
    public bool NS { get; set; }
    /// <summary>Common top speed in km/h of both cars; the player's top gear gets it in whole km/h (scene).</summary>
    public float SD { get; set; }

    /// <summary>Seconds from the scene's start to <see cref="LD"/>: the countdown and the second after the release (scene).</summary>
    public float Delay { get; set; } = 11f;

    protected override void Start() => After(Delay, LD);

    public void LD()
    {
        var player = CR?.Car?.GetComponent<VehicleController>();
        var opponent = AR?.Car?.GetComponent<VehicleController>();
        // Once the race simulation has the cars, it gives the common top speed at its own step.
        if (player?.Race != null) return;
        if (player is { Gears.Count: > 0 }) player.Gears[^1].MaxSpeed = (int)SD;
        if (opponent != null) opponent.NitroAvailable = NS;
        if (player != null) player.NitroAvailable = NS;
        if (opponent != null) opponent.TopSpeed = SD;
        if (player != null) player.TopSpeed = SD;
    }
}
