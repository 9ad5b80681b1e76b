namespace Kavir.Engine.Services;

/// <summary>
/// Random numbers for tests: each draw takes the next scripted value as it is, whichever operation asks.
/// <c>new ScriptedRandom(0.3f, 42, 7f)</c> makes <c>Value</c> 0.3, then <c>Range(1, 100)</c> 42, then
/// <c>Range(5f, 9f)</c> 7. A value outside the asked range (or not whole for an int) is a mistake in the test
/// and throws. When the script runs out, draws come from <see cref="WhenEmpty"/>, or throw when it is null.
/// </summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<float> values = new();
    private readonly object gate = new();

    public ScriptedRandom(params float[] values) => Enqueue(values);

    /// <summary>Serves the draws after the script is used up; null makes them throw.</summary>
    public IRandom? WhenEmpty { get; set; }

    /// <summary>Values not yet drawn.</summary>
    public int Remaining
    {
        get { lock (gate) return values.Count; }
    }

    public void Enqueue(params float[] values)
    {
        lock (gate)
            foreach (var v in values) this.values.Enqueue(v);
    }

    public float Value
    {
        get
        {
            if (!TryNext(out var v)) return Fallback().Value;
            return v is >= 0f and <= 1f ? v : throw new InvalidOperationException($"Scripted value {v} is outside [0, 1]");
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (!TryNext(out var v)) return Fallback().Range(minInclusive, maxExclusive);
        var upper = Math.Max(minInclusive, maxExclusive - 1);
        if (v != MathF.Floor(v) || v < minInclusive || v > upper)
            throw new InvalidOperationException($"Scripted value {v} is not a whole number in [{minInclusive}, {maxExclusive})");
        return (int)v;
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (!TryNext(out var v)) return Fallback().Range(minInclusive, maxInclusive);
        if (v < Math.Min(minInclusive, maxInclusive) || v > Math.Max(minInclusive, maxInclusive))
            throw new InvalidOperationException($"Scripted value {v} is outside [{minInclusive}, {maxInclusive}]");
        return v;
    }

    private bool TryNext(out float value)
    {
        lock (gate) return values.TryDequeue(out value);
    }

    private IRandom Fallback() => WhenEmpty ?? throw new InvalidOperationException("The scripted random values are used up");
}
