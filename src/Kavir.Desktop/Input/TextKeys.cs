using Kavir.Engine.Input;
using Raylib_cs;

namespace Kavir.Desktop.Input;

/// <summary>The keys of text editing that repeat while held, as in any text box.</summary>
static class TextKeys
{
    static readonly (KeyboardKey From, Key To)[] Repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
    ];

    public static void Repeat(InputState input)
    {
        foreach (var (from, to) in Repeating)
            if (Raylib.IsKeyPressedRepeat(from)) input.Tap(to);
    }
}
