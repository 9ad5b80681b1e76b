namespace Kavir.Desktop.Window;

/// <summary>Whether a desktop display is there to open a window on.</summary>
public static class Display
{
    public const string MissingMessage =
        "Kavir needs a desktop display to open its window, but neither DISPLAY nor WAYLAND_DISPLAY is set. " +
        "Run it from a desktop session, under a virtual display (xvfb-run -a kavir ...), or with --headless.";

    /// <summary>Exit code of a run that could not open its window.</summary>
    public const int NoDisplayExitCode = 2;

    public static bool Available(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
