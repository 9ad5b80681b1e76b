using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Game.Platform;

namespace Kavir.Game.Core;

/// <summary>Tells the player something with a system toast: a short text that goes away by itself. A component
/// reaches the toast of its own game: <c>TSTMAR.In(Runtime).MT(text, 0)</c>.</summary>
public sealed class TSTMAR
{
    private readonly IShell shell;

    private TSTMAR(IShell shell) => this.shell = shell;

    /// <summary>The toast of a game.</summary>
    public static TSTMAR In(GameRuntime runtime) => new(runtime.Services.Shell);

    /// <summary>Shows the message as a toast; length 0 keeps it up for the short time, any other value the long
    /// time. Returns at once.</summary>
    public void MT(string message, int length) =>
        Toast.MakeText(shell, message, length == 0 ? Toast.LENGTH_SHORT : Toast.LENGTH_LONG).Show();
}
