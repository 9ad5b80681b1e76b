using Kavir.Engine.Services;

namespace Kavir.Game.Platform;

/// <summary>
/// The phone's system toast, mapped to the desktop shell's transient message: made with a text and a duration
/// (<see cref="LENGTH_SHORT"/> or <see cref="LENGTH_LONG"/>), then shown.
/// </summary>
public sealed class Toast
{
    public const int LENGTH_SHORT = 0;
    public const int LENGTH_LONG = 1;

    private readonly IShell shell;

    private Toast(IShell shell, string text, int duration)
    {
        this.shell = shell;
        Text = text;
        Duration = duration;
    }

    /// <summary>The message.</summary>
    public string Text { get; }
    /// <summary>LENGTH_SHORT or LENGTH_LONG.</summary>
    public int Duration { get; }

    public static Toast MakeText(IShell shell, string text, int duration) =>
        new(shell ?? throw new ArgumentNullException(nameof(shell)), text ?? "", duration);

    public void Show() => shell.Toast(Text, Duration == LENGTH_LONG);
}
