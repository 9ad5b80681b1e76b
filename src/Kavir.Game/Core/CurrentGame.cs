using Kavir.Engine;

namespace Kavir.Game.Core;

/// <summary>
/// The running game that the game's static helpers speak to: the singleton accessor looks for its instance in it
/// and the system toast goes to its shell. Each scene of the game names its runtime here when it is built, and so
/// does every single-instance component when it wakes. The value follows the flow of control that set it (so two
/// games driven side by side, as in tests, keep apart); where no flow has set one, the last game named is used.
/// </summary>
public static class CurrentGame
{
    private static readonly AsyncLocal<GameRuntime?> Flow = new();
    private static GameRuntime? last;

    public static GameRuntime? Runtime => Flow.Value ?? Volatile.Read(ref last);

    public static void Use(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Flow.Value = runtime;
        Volatile.Write(ref last, runtime);
    }
}
