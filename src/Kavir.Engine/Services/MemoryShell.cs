/*
 * Records each request in memory without touching the operating system. Text and lists are guarded
 * by one lock, and the list properties return array copies, so a list already fetched does not
 * change when later calls add to it.
 */
namespace Kavir.Engine.Services;

/// <summary>A shell that only remembers what was asked of it: links, toasts, shares, the clipboard and quitting.</summary>
public sealed class MemoryShell : IShell
{
    private readonly object gate = new();
    private readonly List<string> openedUrls = new();
    private readonly List<(string Text, bool Long)> toasts = new();
    private readonly List<string> shares = new();
    private string clipboard = "";
    /// <summary>
    /// Changed with Interlocked and read with Volatile, so it needs no lock.
    /// </summary>
    private int quitCount;

    public IReadOnlyList<string> OpenedUrls { get { lock (gate) return openedUrls.ToArray(); } }
    public IReadOnlyList<(string Text, bool Long)> Toasts { get { lock (gate) return toasts.ToArray(); } }
    public IReadOnlyList<string> Shares { get { lock (gate) return shares.ToArray(); } }
    public string Clipboard { get { lock (gate) return clipboard; } }
    public bool QuitRequested => QuitCount > 0;
    public int QuitCount => Volatile.Read(ref quitCount);

    public void OpenUrl(string url) { lock (gate) openedUrls.Add(url); }
    /// <summary>
    /// Returns to the caller, so code after a quit request still runs.
    /// </summary>
    public void Quit() => Interlocked.Increment(ref quitCount);
    public void Toast(string text, bool longDuration) { lock (gate) toasts.Add((text, longDuration)); }
    public void Share(string text) { lock (gate) shares.Add(text); }
    public string GetClipboard() => Clipboard;
    /// <summary>
    /// Null is stored as an empty string, so GetClipboard never returns null.
    /// </summary>
    public void SetClipboard(string text) { lock (gate) clipboard = text ?? ""; }
}
