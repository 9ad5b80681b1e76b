using System.Numerics;

namespace Kavir.Engine.Input;

/// <summary>Keys the game reads. The window maps its own key codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>One finger on a touch screen (none on the desktop).</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// What the player is doing this frame: keys pressed, held and released, typed characters, mouse buttons and
/// position (window pixels, y down), the axes "Mouse X", "Mouse Y" and "Mouse ScrollWheel", and touches.
/// The window (or a test) fills it before each frame; per-frame parts clear at the frame's end.
/// </summary>
public sealed class InputState
{
    /// <summary>Axis units per pixel of mouse movement.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    private readonly HashSet<Key> held = new(), pressed = new(), released = new(), forced = new();
    private readonly bool[] buttons = new bool[3], buttonsDown = new bool[3], buttonsUp = new bool[3];
    private readonly List<Touch> touches = new();
    private readonly System.Text.StringBuilder typed = new();
    private Vector2 mouseDelta;
    private float scroll;

    public Vector2 MousePosition { get; private set; }
    public string TypedText => typed.ToString();
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKeyUp(Key key) => released.Contains(key);

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && buttons[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && buttonsDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && buttonsUp[button];

    public float GetAxis(string name) => name switch
    {
        "Mouse X" => mouseDelta.X * MouseAxisPerPixel,
        "Mouse Y" => -mouseDelta.Y * MouseAxisPerPixel, // up is positive
        "Mouse ScrollWheel" => scroll,
        _ => 0f,
    };

    // ---- feeding -----------------------------------------------------------------------------------------

    public void SetKey(Key key, bool down)
    {
        if (!down && forced.Contains(key)) return;
        if (down) { if (held.Add(key)) pressed.Add(key); }
        else if (held.Remove(key)) released.Add(key);
    }

    /// <summary>Holds a key down whatever the keyboard says, until let go here (scripts).</summary>
    public void ForceKey(Key key, bool down)
    {
        if (down) { forced.Add(key); SetKey(key, true); }
        else { forced.Remove(key); SetKey(key, false); }
    }

    /// <summary>Presses and releases a key within one frame (scripts, tests).</summary>
    public void Tap(Key key) { pressed.Add(key); released.Add(key); }

    public void Type(string text) => typed.Append(text);

    public void SetMousePosition(Vector2 position)
    {
        mouseDelta += position - MousePosition;
        MousePosition = position;
    }

    /// <summary>Moves the pointer without counting it as movement (the first frame, a teleport).</summary>
    public void WarpMouse(Vector2 position) => MousePosition = position;

    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or >= 3) return;
        if (down && !buttons[button]) buttonsDown[button] = true;
        if (!down && buttons[button]) buttonsUp[button] = true;
        buttons[button] = down;
    }

    /// <summary>Wheel notches this frame; positive rolls away from the player.</summary>
    public void AddScroll(float notches) => scroll += notches * 0.1f;

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    internal void EndFrame()
    {
        pressed.Clear(); released.Clear();
        Array.Clear(buttonsDown); Array.Clear(buttonsUp);
        typed.Clear();
        mouseDelta = Vector2.Zero;
        scroll = 0;
    }
}
