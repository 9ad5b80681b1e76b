namespace Kavir.Engine.Services;

/// <summary>Preferences kept in memory only; counts saves so tests can check when a caller saved.</summary>
public sealed class MemoryPreferences : PreferenceValues
{
    private int saveCount;

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount => Volatile.Read(ref saveCount);

    public override void Save() => Interlocked.Increment(ref saveCount);
}
