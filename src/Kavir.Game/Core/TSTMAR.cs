using Kavir.Game.Platform;

namespace Kavir.Game.Core;

/// <summary>Tells the player something with a system toast: a short text that goes away by itself.</summary>
public static class TSTMAR
{
    /// <summary>Shows the message as a toast; length 0 keeps it up for the short time, any other value the long
    /// time. Returns at once; with no game running nothing is shown.</summary>
    public static void MT(string message, int length)
    {
        var shell = CurrentGame.Runtime?.Services.Shell;
        if (shell is null) return;
        Toast.MakeText(shell, message, length == 0 ? Toast.LENGTH_SHORT : Toast.LENGTH_LONG).Show();
    }
}
