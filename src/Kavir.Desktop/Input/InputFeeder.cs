using System.Numerics;
using System.Text;
using Kavir.Engine.Input;
using Raylib_cs;

namespace Kavir.Desktop.Input;

/// <summary>
/// Reads raylib's keyboard, mouse and wheel once a frame into the engine's input state. Mouse clicks that fall
/// between two frames, which raylib's polling loses, are recovered from X11's raw button events when the machine
/// has them (see <see cref="QuickClicks"/>).
/// </summary>
public sealed class InputFeeder : IDisposable
{
    /// <summary>Engine keys and the raylib keys they come from.</summary>
    public static readonly IReadOnlyDictionary<Key, KeyboardKey> Keys = BuildKeys();

    bool first = true;
    readonly HashSet<KeyboardKey> tapped = [];
    readonly StringBuilder typed = new();
    RawButtonEvents? raw;
    bool rawTried;
    readonly bool[] lost = new bool[QuickClicks.Buttons];
    static readonly MouseButton[] RaylibButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    static readonly Func<int, PolledButton> Polled = b =>
        new(Raylib.IsMouseButtonDown(RaylibButtons[b]), Raylib.IsMouseButtonPressed(RaylibButtons[b]), Raylib.IsMouseButtonReleased(RaylibButtons[b]));

    /// <summary>False leaves raw button events alone (polling only).</summary>
    public bool UseRawEvents { get; init; } = true;

    static Dictionary<Key, KeyboardKey> BuildKeys()
    {
        var map = new Dictionary<Key, KeyboardKey>();
        for (var k = Key.A; k <= Key.Z; k++) map[k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[k] = KeyboardKey.F1 + (k - Key.F1);
        map[Key.Space] = KeyboardKey.Space;
        map[Key.Enter] = KeyboardKey.Enter;
        map[Key.Escape] = KeyboardKey.Escape;
        map[Key.Backspace] = KeyboardKey.Backspace;
        map[Key.Tab] = KeyboardKey.Tab;
        map[Key.Delete] = KeyboardKey.Delete;
        map[Key.Home] = KeyboardKey.Home;
        map[Key.End] = KeyboardKey.End;
        map[Key.Left] = KeyboardKey.Left;
        map[Key.Right] = KeyboardKey.Right;
        map[Key.Up] = KeyboardKey.Up;
        map[Key.Down] = KeyboardKey.Down;
        map[Key.LeftShift] = KeyboardKey.LeftShift;
        map[Key.RightShift] = KeyboardKey.RightShift;
        map[Key.LeftControl] = KeyboardKey.LeftControl;
        map[Key.RightControl] = KeyboardKey.RightControl;
        return map;
    }

    public void Feed(InputState input)
    {
        // A key pressed and let go between two frames shows only in raylib's queue of presses: it counts as
        // pressed and released in this frame rather than being lost.
        tapped.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) tapped.Add((KeyboardKey)k);
        foreach (var (key, raylibKey) in Keys)
        {
            var down = Raylib.IsKeyDown(raylibKey);
            if (!down && tapped.Contains(raylibKey))
            {
                input.SetKey(key, true);
                input.SetKey(key, false);
            }
            else input.SetKey(key, down);
        }
        // The numeric keypad's Enter counts as Enter.
        if (Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.Tap(Key.Enter);
        // Held editing keys repeat, as in any text box.
        TextKeys.Repeat(input);

        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c != 0x7F && Rune.IsValid(c)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.Type(typed.ToString());

        var mouse = Raylib.GetMousePosition();
        if (first) { input.WarpMouse(mouse); first = false; }
        else input.SetMousePosition(mouse);
        if (UseRawEvents && !rawTried)
        {
            rawTried = true;
            raw = RawButtonEvents.TryOpen();
        }
        var events = raw?.Read();
        // Raw events come from every window on the screen: only those while the pointer is over ours count.
        if (events is { Count: > 0 } && Raylib.IsCursorOnScreen()) QuickClicks.Lost(events, Polled, lost);
        else Array.Clear(lost);
        for (var b = 0; b < QuickClicks.Buttons; b++)
        {
            if (lost[b])
            {
                input.SetMouseButton(b, true);
                input.SetMouseButton(b, false);
            }
            else input.SetMouseButton(b, Raylib.IsMouseButtonDown(RaylibButtons[b]));
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
    }

    public void Dispose()
    {
        raw?.Dispose();
        raw = null;
    }

    /// <summary>An engine key by its name ("Enter", "escape", "a", "F11"), for scripts.</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "Digit" + name;
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
