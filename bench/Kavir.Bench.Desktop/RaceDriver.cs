using System.Diagnostics;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Game.Race;
using Kavir.Vehicles;

/// <summary>
/// Drives the race for the bench as a player would: the accelerator held from the countdown on, a shift up near the
/// red line, and the nitro held over the last part of the measured stretch. The countdown is hurried by a time scale
/// of 10 set again every frame (the race's connection watch puts it back to 1 on each answer from the server) until
/// the cars are released.
/// </summary>
sealed class RaceDriver
{
    readonly GameRuntime runtime;
    readonly VehicleController? player;
    readonly double released;

    /// <summary>Game seconds after the release from which the nitro is held.</summary>
    public double NitroAfter { get; init; } = 4.5;

    RaceDriver(GameRuntime runtime, VehicleController? player) => (this.runtime, this.player, released) = (runtime, player, runtime.Time.Time);

    double lastShift = double.NegativeInfinity;

    double Since => runtime.Time.Time - released;

    /// <summary>Holds the accelerator and hurries the countdown until the release; the driver then takes over.</summary>
    public static RaceDriver Release(GameRuntime runtime, Action frame)
    {
        var race = runtime.FindObjectOfType<STRCMAR>() ?? throw new InvalidOperationException("the race scene has no race controller");
        runtime.Input.ForceKey(Key.W, true);
        var limit = Stopwatch.StartNew();
        while (race.CTTE > 0 && limit.Elapsed.TotalSeconds < 30)
        {
            runtime.Time.TimeScale = 10;
            frame();
        }
        runtime.Time.TimeScale = 1;
        if (race.CTTE > 0) throw new InvalidOperationException("the countdown did not end");
        return new RaceDriver(runtime, race.CRLMAR?.Car?.GetComponent<VehicleController>());
    }

    /// <summary>Before each frame: shift up near the red line, nitro on late in the stretch.</summary>
    public void Drive()
    {
        // One shift at a time: the engine speed takes a moment to fall after a shift.
        if (player is { } p && p.EngineRpm > p.MaxEngineRpm * 0.9f && p.GearIndex < p.Gears.Count - 1 && Since > lastShift + 0.8)
        {
            runtime.Input.Tap(Key.E);
            lastShift = Since;
        }
        runtime.Input.ForceKey(Key.Space, Since > NitroAfter);
    }

    public string State() => player is null ? "no player car"
        : $"player car at {player.SpeedKmh:F0} km/h in gear {player.GearNumber}, nitro left {player.NitroAmount:P0}, {Since:F1} s after the release";

    public void LetGo()
    {
        runtime.Input.ForceKey(Key.W, false);
        runtime.Input.ForceKey(Key.Space, false);
    }
}
