namespace Kavir.Engine.Services;

/// <summary>Random numbers from a seed: the same seed gives the same draws.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly Random random;
    private readonly object gate = new();

    public SeededRandom(int seed) => random = new Random(seed);

    /// <summary>Seeded from the system's random source.</summary>
    public SeededRandom() : this(Random.Shared.Next()) { }

    public float Value
    {
        get { lock (gate) return (float)random.NextDouble(); }
    }

    /// <summary>When <paramref name="maxExclusive"/> is not above <paramref name="minInclusive"/>, the result is the minimum.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (gate) return random.Next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        var v = Value;
        return Math.Clamp(minInclusive + (maxInclusive - minInclusive) * v,
            Math.Min(minInclusive, maxInclusive), Math.Max(minInclusive, maxInclusive));
    }
}
