using System.Numerics;
using Kavir.Vehicles;

namespace Kavir.Game.Timing;

/// <summary>One reading of the dyno: engine speed (rpm), torque (N·m) and power (kW) at full throttle.</summary>
public readonly record struct DynoPoint(float Rpm, float Torque, float Power);

/// <summary>
/// The engine's full-throttle torque and power from idle to the limiter, read from the car's own torque
/// curve, maximum torque and limiter mode (the governor eases the torque out just below the maximum engine
/// speed when the rev limiter is off), without nitro.
/// </summary>
public static class Dyno
{
    public static DynoPoint[] Run(Vehicle car, int points = 64)
    {
        points = Math.Max(2, points);
        float min = car.MinEngineRpm, max = MathF.Max(car.MaxEngineRpm, min + 1f);
        var result = new DynoPoint[points];
        for (int i = 0; i < points; i++)
        {
            float rpm = min + (max - min) * i / (points - 1);
            float torque = car.MaxEngineTorque * car.TorqueCurve.Evaluate(rpm / max);
            if (!car.RevLimiter) torque *= Math.Clamp((max - rpm) / (0.02f * max), 0f, 1f);
            result[i] = new DynoPoint(rpm, torque, torque * rpm * MathF.Tau / 60f / 1000f);
        }
        return result;
    }

    /// <summary>The highest torque and power of a run and where they come.</summary>
    public static (DynoPoint PeakTorque, DynoPoint PeakPower) Peaks(IReadOnlyList<DynoPoint> run) =>
        (run.MaxBy(p => p.Torque), run.MaxBy(p => p.Power));

    public static List<Vector2> TorqueLine(IEnumerable<DynoPoint> run) => run.Select(p => new Vector2(p.Rpm, p.Torque)).ToList();
    public static List<Vector2> PowerLine(IEnumerable<DynoPoint> run) => run.Select(p => new Vector2(p.Rpm, p.Power)).ToList();
}
