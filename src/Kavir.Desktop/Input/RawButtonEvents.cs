using System.Runtime.InteropServices;

namespace Kavir.Desktop.Input;

/// <summary>
/// Mouse button presses and releases as X11 reports them, each one, however quickly they follow: XInput2's raw
/// button events selected on the root window over a connection of our own (raw events are not exclusive, so the
/// window library's own selection is untouched). Raw events come from every window; the feeder keeps them only
/// while the pointer is over the game's window. Null from <see cref="TryOpen"/> where there is no X server, no
/// XInput2 or no library: the feeder then relies on polling alone.
/// </summary>
public sealed unsafe class RawButtonEvents : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XIAllMasterDevices = 1, XIRawButtonPress = 15, XIRawButtonRelease = 16;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, byte* eventReturn);
    [DllImport(X11)] static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport(X11)] static extern int XFlush(nint display);
    [DllImport(Xi)] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    readonly nint display;
    readonly int opcode;
    readonly List<ButtonEvent> events = [];

    RawButtonEvents(nint display, int opcode) { this.display = display; this.opcode = opcode; }

    /// <summary>A connection to the X server the window is on, or null when raw button events cannot be had.</summary>
    public static RawButtonEvents? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var select = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &select, 1);
            XFlush(display);
            return new RawButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The presses and releases that arrived since the last call, oldest first (the list is reused).</summary>
    public IReadOnlyList<ButtonEvent> Read()
    {
        events.Clear();
        var e = stackalloc byte[192]; // XEvent
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (*(int*)e != GenericEvent || *(int*)(e + 32) != opcode) continue;
            var kind = *(int*)(e + 36);
            if (kind is not (XIRawButtonPress or XIRawButtonRelease) || XGetEventData(display, e) == 0) continue;
            try
            {
                // XIRawEvent: detail (the X button number) at 56.
                var data = *(byte**)(e + 48);
                var button = *(int*)(data + 56) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0) events.Add(new ButtonEvent(button, kind == XIRawButtonPress));
            }
            finally
            {
                XFreeEventData(display, e);
            }
        }
        return events;
    }

    public void Dispose() => XCloseDisplay(display);
}
