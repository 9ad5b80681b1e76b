namespace Kavir.Vehicles;

/// <summary>
/// The race's random draws from one seed (SplitMix64): integer arithmetic only, so the same seed gives the same
/// draws on every machine, build and runtime.
/// </summary>
public struct RaceRandom(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));

    /// <summary>A number from 0 up to but not including 1, in steps of 2⁻²⁴ (exact in a float).</summary>
    public float Value() => (Next() >> 40) * (1f / 16777216f);

    /// <summary>A number from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}
