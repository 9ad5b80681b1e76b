namespace Kavir.Vehicles;

/// <summary>
/// The shape of an engine's full-throttle torque: pairs of (engine speed as a fraction of the
/// maximum engine speed, torque as a fraction of the maximum engine torque), joined by straight
/// lines and held flat beyond the first and last point.
/// </summary>
public sealed class TorqueCurve
{
    private readonly float[] rpm;
    private readonly float[] torque;

    public TorqueCurve(params (float RpmFraction, float TorqueFraction)[] points)
    {
        if (points.Length == 0) throw new ArgumentException("A torque curve needs at least one point.", nameof(points));
        var sorted = points.OrderBy(p => p.RpmFraction).ToArray();
        rpm = new float[sorted.Length];
        torque = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            var (r, t) = sorted[i];
            if (!float.IsFinite(r) || r < 0) throw new ArgumentException($"Engine speed fraction {r} is not a number of zero or more.", nameof(points));
            if (!float.IsFinite(t) || t < 0) throw new ArgumentException($"Torque fraction {t} is not a number of zero or more.", nameof(points));
            if (i > 0 && r == rpm[i - 1]) throw new ArgumentException($"Two points share the engine speed fraction {r}.", nameof(points));
            rpm[i] = r;
            torque[i] = t;
        }
    }

    /// <summary>
    /// A road car's naturally aspirated engine: strong low down, a broad peak at about 60 % of the
    /// maximum engine speed, easing to 80 % at the top; peak power comes near the top.
    /// </summary>
    public static TorqueCurve Car { get; } = new(
        (0.10f, 0.60f), (0.30f, 0.82f), (0.50f, 0.96f), (0.62f, 1.00f),
        (0.75f, 0.98f), (0.90f, 0.90f), (1.00f, 0.80f));

    /// <summary>Torque fraction at the given fraction of the maximum engine speed.</summary>
    public float Evaluate(float rpmFraction)
    {
        var r = rpm;
        if (!(rpmFraction > r[0])) return torque[0];
        int last = r.Length - 1;
        if (rpmFraction >= r[last]) return torque[last];
        int i = 1;
        while (r[i] < rpmFraction) i++;
        float k = (rpmFraction - r[i - 1]) / (r[i] - r[i - 1]);
        return torque[i - 1] + k * (torque[i] - torque[i - 1]);
    }
}
