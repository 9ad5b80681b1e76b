namespace Kavir.Engine.Services;

/// <summary>The operating system around the game: links, quitting, toasts, sharing, clipboard.</summary>
public interface IShell
{
    void OpenUrl(string url);
    void Quit();
    /// <summary>A transient message at the bottom of the screen; long ≈ 3.5 s, short ≈ 2 s.</summary>
    void Toast(string text, bool longDuration);
    void Share(string text);
    string GetClipboard();
    void SetClipboard(string text);
}
