using System.Diagnostics;

namespace Kavir.Engine;

/// <summary>A source of real seconds. The window passes the real one; tests pass a manual one.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to, so a whole race can run in milliseconds.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Step(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
