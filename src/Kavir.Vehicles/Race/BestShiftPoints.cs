namespace Kavir.Vehicles;

/// <summary>
/// The best moment to shift out of each gear: the engine speed above which the next gear pulls harder at the same
/// road speed (torque times ratio), with the engine's own limit (the rev limiter's cut, or the governor that eases
/// the torque out just below the maximum engine speed) counted in.
/// </summary>
public static class BestShiftPoints
{
    /// <summary>
    /// The best shift point out of each gear but the last (index = gear index), in rpm, for the car as it is
    /// set up (its torque curve, gears, engine speeds and limiter mode).
    /// </summary>
    public static float[] For(Vehicle car)
    {
        float max = MathF.Max(car.MaxEngineRpm, car.MinEngineRpm + 1f);
        var points = new float[Math.Max(0, car.Gears.Count - 1)];
        for (int g = 0; g < points.Length; g++)
        {
            float step = car.Gears[g + 1].Ratio / car.Gears[g].Ratio;
            float best = Limit(car, max);
            // From the bottom of the band upwards: the first engine speed at which the next gear pulls at least as hard.
            for (float rpm = MathF.Max(car.LaunchRpm, car.MinEngineRpm); rpm <= max; rpm += max / 2000f)
            {
                float here = Pull(car, rpm, max) * car.Gears[g].Ratio;
                float next = Pull(car, rpm * step, max) * car.Gears[g + 1].Ratio;
                if (next >= here) { best = rpm; break; }
            }
            points[g] = best;
        }
        return points;
    }

    /// <summary>Where the engine stops pulling: just under the limiter's cut, or at the top of the governor.</summary>
    private static float Limit(Vehicle car, float max) => car.RevLimiter ? max - 1f : max;

    /// <summary>Full-throttle torque share at an engine speed, with the governor when the limiter is off.</summary>
    private static float Pull(Vehicle car, float rpm, float max)
    {
        float t = car.TorqueCurve.Evaluate(rpm / max);
        if (!car.RevLimiter) t *= Math.Clamp((max - rpm) / (0.02f * max), 0f, 1f);
        else if (rpm >= max - 1f) t = 0;
        return t;
    }
}
