using Kavir.Engine.Services;

namespace Kavir.Engine;

/// <summary>The services a runtime hands its components; each has a real and an in-memory implementation.</summary>
public sealed class EngineServices
{
    public required IPreferences Preferences { get; init; }
    public required IHttp Http { get; init; }
    public required IDevice Device { get; init; }
    public required IShell Shell { get; init; }
    public required IRandom Random { get; init; }
    public required ILog Log { get; init; }
    public ITextMeasurer TextMeasurer { get; set; } = new EstimateTextMeasurer();
    public Audio.IAudioOutput AudioOutput { get; set; } = new Audio.SilentAudioOutput();
    /// <summary>The rewarded-advert service; null until the game (or a test) provides one.</summary>
    public IAdvertising? Advertising { get; set; }
    /// <summary>Where the game keeps its files.</summary>
    public string DataDirectory { get; init; } = "";
}

public static class Headless
{
    /// <summary>In-memory services for tests and tools: fake HTTP, memory preferences, a fixed random seed.</summary>
    public static EngineServices Services(IHttp? http = null, IRandom? random = null, IPreferences? preferences = null,
        IDevice? device = null, ILog? log = null) => new()
        {
            Preferences = preferences ?? new MemoryPreferences(),
            Http = http ?? new FakeHttp(),
            Device = device ?? new FakeDevice(),
            Shell = new MemoryShell(),
            Random = random ?? new SeededRandom(1),
            Log = log ?? new MemoryLog(),
        };

    /// <summary>A runtime on a manual clock with in-memory services.</summary>
    public static GameRuntime Runtime(EngineServices? services = null) => new(new ManualClock(), services ?? Services());
}
