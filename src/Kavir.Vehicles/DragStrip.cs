namespace Kavir.Vehicles;

/// <summary>Time and speed of one car over a measured distance from a standing start.</summary>
public readonly record struct DragRun(bool Finished, float ElapsedTime, float TrapSpeed);

/// <summary>Runs a car down a straight strip at full throttle, headless, step by step.</summary>
public static class DragStrip
{
    /// <summary>A quarter mile in metres.</summary>
    public const float QuarterMile = 402.336f;

    /// <summary>The physics step of the game in seconds.</summary>
    public const float Step = 0.02f;

    /// <summary>
    /// Drives <paramref name="car"/> from where it stands at full throttle until it has covered
    /// <paramref name="distance"/> metres or <paramref name="timeLimit"/> seconds have passed. The
    /// time and speed at the line are interpolated within the step that crosses it. The car keeps
    /// its own set-up; only its throttle and brake inputs are written.
    /// </summary>
    public static DragRun Run(Vehicle car, float distance = QuarterMile, float dt = Step, float timeLimit = 120f)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (!(dt > 0)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "The step must be above zero.");
        float start = car.Distance;
        car.ThrottleInput = 1f;
        car.BrakeInput = 0f;
        float t = 0;
        while (t < timeLimit)
        {
            float d0 = car.Distance - start, v0 = car.Speed;
            car.Step(dt);
            t += dt;
            float d1 = car.Distance - start;
            if (d1 >= distance)
            {
                float k = d1 > d0 ? (distance - d0) / (d1 - d0) : 1f;
                return new DragRun(true, t - dt + k * dt, v0 + k * (car.Speed - v0));
            }
        }
        return new DragRun(false, t, car.Speed);
    }
}
