namespace Kavir.Desktop.Input;

/// <summary>A mouse button going down or up, as an event source saw it (0 left, 1 right, 2 middle).</summary>
public readonly record struct ButtonEvent(int Button, bool Pressed);

/// <summary>What the window's own polling said of a button this frame.</summary>
public readonly record struct PolledButton(bool Down, bool Pressed, bool Released);

/// <summary>
/// Finds the clicks the window's polling lost. raylib reads a button's state once a frame, so a press and its
/// release that arrive between two frames (a touchpad tap) leave no trace there; an event source sees both. A
/// button counts as clicked in a frame when the source saw it pressed and released again in that frame and the
/// polling saw nothing of it (no press, no release, not down): the feeder then presses and releases it in that
/// frame, as it does for keys. A click the polling saw in part is left to the polling, so nothing counts twice.
/// </summary>
public static class QuickClicks
{
    public const int Buttons = 3;

    /// <summary>Per button (into <paramref name="lost"/>), whether this frame's events hold a click the polling lost.</summary>
    public static void Lost(IReadOnlyList<ButtonEvent> events, Func<int, PolledButton> polled, Span<bool> lost)
    {
        for (var b = 0; b < Buttons; b++)
        {
            // A press followed later in the frame by a release.
            lost[b] = false;
            var pressed = false;
            var clicked = false;
            foreach (var e in events)
            {
                if (e.Button != b) continue;
                if (e.Pressed) pressed = true;
                else if (pressed) clicked = true;
            }
            if (!clicked) continue;
            var p = polled(b);
            lost[b] = !p.Down && !p.Pressed && !p.Released;
        }
    }
}
