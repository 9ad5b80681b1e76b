namespace Kavir.Vehicles;

/// <summary>
/// Times one car down the strip from the simulation's own steps: fed the car's distance and speed after every
/// physics step, it starts the clock as the car leaves the line and reads the time at each beam, as a strip's
/// timing system does. Between two steps the car is taken to accelerate evenly, which is how the simulation
/// moves it, so a beam's time is exact within the step and does not depend on the frame rate.
/// </summary>
public sealed class RunTimer
{
    /// <summary>The strip's beams.</summary>
    private readonly SlipMarks marks;
    /// <summary>The beams in the order the car meets them.</summary>
    private readonly SlipMark[] beams;
    /// <summary>Each beam's time from leaving the line, seconds; NaN until crossed.</summary>
    private readonly double[] times;
    /// <summary>The speed at each beam, m/s.</summary>
    private readonly float[] speeds;
    /// <summary>Whether a step has been fed.</summary>
    private bool hasPrevious;
    /// <summary>The previous step's game time.</summary>
    private double prevTime;
    /// <summary>The previous step's distance.</summary>
    private float prevDistance;
    /// <summary>The previous step's speed.</summary>
    private float prevSpeed;
    /// <summary>The distance at which the car stood on the line.</summary>
    private float origin;

    public RunTimer(SlipMarks marks)
    {
        this.marks = marks;
        beams = marks.All.ToArray();
        times = Enumerable.Repeat(double.NaN, beams.Length).ToArray();
        speeds = new float[beams.Length];
    }

    /// <summary>The strip's beams.</summary>
    public SlipMarks Marks => marks;
    /// <summary>The car has left the line; <see cref="StartTime"/> is when.</summary>
    public bool Started { get; private set; }
    /// <summary>Game time the car left the line; NaN before.</summary>
    public double StartTime { get; private set; } = double.NaN;
    /// <summary>The car has crossed the finish beam.</summary>
    public bool Finished => !double.IsNaN(TimeAt(marks.Finish));
    /// <summary>Metres covered since the car left the line.</summary>
    public float Distance => hasPrevious ? prevDistance - origin : 0;

    /// <summary>
    /// One physics step's result: game time in seconds (any origin, rising), the car's distance driven in metres
    /// (any origin) and its speed in m/s. The first sample is where the car stands before it moves.
    /// </summary>
    public void Add(double time, float distance, float speed)
    {
        if (!double.IsFinite(time) || !float.IsFinite(distance) || !float.IsFinite(speed)) return;
        if (!hasPrevious || (!Started && distance <= prevDistance))
        {
            // Still standing (or the first look at the car): the run starts from here.
            hasPrevious = true;
            prevTime = time; prevDistance = distance; prevSpeed = speed;
            origin = distance;
            return;
        }
        if (time <= prevTime) return;
        if (!Started)
        {
            Started = true;
            StartTime = prevTime;
        }
        float d0 = prevDistance - origin, d1 = distance - origin;
        for (int i = 0; i < beams.Length; i++)
        {
            if (!double.IsNaN(times[i])) continue;
            float at = beams[i].Distance;
            if (at > d1 || at <= d0) continue;
            double tau = CrossingTime(d0, prevSpeed, d1, speed, time - prevTime, at);
            times[i] = prevTime + tau - StartTime;
            speeds[i] = prevSpeed + (float)((speed - prevSpeed) * tau / (time - prevTime));
        }
        prevTime = time; prevDistance = distance; prevSpeed = speed;
    }

    /// <summary>Seconds from leaving the line to a beam; NaN while the car has not reached it.</summary>
    public double TimeAt(SlipMark mark)
    {
        int i = Array.IndexOf(beams, mark);
        return i < 0 ? double.NaN : times[i];
    }

    /// <summary>The car's speed in m/s as it crossed a beam; NaN while it has not reached it.</summary>
    public float SpeedAt(SlipMark mark)
    {
        int i = Array.IndexOf(beams, mark);
        return i < 0 || double.IsNaN(times[i]) ? float.NaN : speeds[i];
    }

    /// <summary>The speed in m/s over a trap: its length over the time between its two beams.</summary>
    public float TrapSpeed(SlipMark from, SlipMark to)
    {
        double t = TimeAt(to) - TimeAt(from);
        return t > 0 ? (float)((to.Distance - from.Distance) / t) : float.NaN;
    }

    /// <summary>
    /// Time into a step at which an evenly accelerating car, going from <paramref name="d0"/> at
    /// <paramref name="v0"/> to <paramref name="d1"/> at <paramref name="v1"/> in <paramref name="dt"/>, passes
    /// <paramref name="at"/>.
    /// </summary>
    public static double CrossingTime(float d0, float v0, float d1, float v1, double dt, float at)
    {
        double gap = at - d0, a = (v1 - v0) / dt;
        double disc = (double)v0 * v0 + 2 * a * gap;
        if (disc >= 0)
        {
            double root = v0 + Math.Sqrt(disc);
            if (root > 1e-9)
            {
                double tau = 2 * gap / root;
                if (tau >= 0 && tau <= dt * (1 + 1e-9)) return Math.Min(tau, dt);
            }
        }
        // Not an even acceleration (a limit or a clamp inside the step): share the step by distance.
        return d1 > d0 ? dt * gap / (d1 - d0) : dt;
    }
}
