using System.Runtime.InteropServices;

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

    /// <summary>
    /// Why the X display named by DISPLAY cannot be reached, or null when it can (or when there is no DISPLAY to
    /// check). Raylib's window library ends the process when it cannot connect, so this is asked first.
    /// </summary>
    public static string? XDisplayProblem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name)) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6, Debian package libx11-6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            var display = Open(open);
            if (display == IntPtr.Zero) return $"the X display '{name}' cannot be reached";
            Close(close, display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    static unsafe IntPtr Open(IntPtr function) => ((delegate* unmanaged<IntPtr, IntPtr>)function)(IntPtr.Zero);
    static unsafe void Close(IntPtr function, IntPtr display) => ((delegate* unmanaged<IntPtr, int>)function)(display);
}
