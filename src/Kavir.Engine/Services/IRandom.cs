namespace Kavir.Engine.Services;

/// <summary>Random numbers, injected so tests can fix every draw.</summary>
public interface IRandom
{
    /// <summary>Uniform in [0, 1].</summary>
    float Value { get; }
    /// <summary>Integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>Float in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);
}
