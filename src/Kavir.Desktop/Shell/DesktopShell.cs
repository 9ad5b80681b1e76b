using System.Diagnostics;
using Kavir.Engine.Services;
using Raylib_cs;

namespace Kavir.Desktop.Shell;

/// <summary>
/// The desktop around the game: links open in the browser through xdg-open, the clipboard is the window's,
/// toasts are drawn at the bottom of the window, quitting ends the loop. Share has no sheet here: the text
/// goes to the clipboard and a toast says so.
/// </summary>
public sealed class DesktopShell(ILog log, Toasts toasts) : IShell
{
    string memoryClipboard = "";

    /// <summary>True while a window is open (raylib's clipboard needs one); headless runs keep the clipboard in memory.</summary>
    public bool WindowOpen { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Runs the opener; tests replace it.</summary>
    public Action<string> Opener { get; init; } = OpenWithXdg;

    /// <summary>Opens http(s) links only: a link can come from the server, and a file or other scheme could run something.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warn($"Not opening a link that is not http or https: {url}");
            return;
        }
        try { Opener(uri.AbsoluteUri); }
        catch (Exception e) { log.Warn($"The link could not be opened ({e.Message}): {uri.AbsoluteUri}"); }
    }

    static void OpenWithXdg(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false }; // no shell: the link is one argument
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }

    public void Quit() => QuitRequested = true;

    public void Toast(string text, bool longDuration) => toasts.Show(text, longDuration);

    public const string SharedText = "متن کپی شد";

    public void Share(string text)
    {
        SetClipboard(text);
        toasts.Show(SharedText, false);
    }

    public string GetClipboard() => WindowOpen ? Raylib.GetClipboardText_() ?? "" : memoryClipboard;

    public void SetClipboard(string text)
    {
        memoryClipboard = text;
        if (WindowOpen) Raylib.SetClipboardText(text);
    }
}
