namespace Kavir.Engine.Services;

/// <summary>A shell that only remembers what was asked of it: links, toasts, shares, the clipboard and quitting.</summary>
public sealed class MemoryShell : IShell
{
    private readonly object _gate = new();
    private readonly List<string> _openedUrls = new();
    private readonly List<(string Text, bool Long)> _toasts = new();
    private readonly List<string> _shares = new();
    private string _clipboard = "";
    private int _quitCount;

    public IReadOnlyList<string> OpenedUrls { get { lock (_gate) return _openedUrls.ToArray(); } }
    public IReadOnlyList<(string Text, bool Long)> Toasts { get { lock (_gate) return _toasts.ToArray(); } }
    public IReadOnlyList<string> Shares { get { lock (_gate) return _shares.ToArray(); } }
    public string Clipboard { get { lock (_gate) return _clipboard; } }
    public bool QuitRequested => QuitCount > 0;
    public int QuitCount => Volatile.Read(ref _quitCount);

    public void OpenUrl(string url) { lock (_gate) _openedUrls.Add(url); }
    public void Quit() => Interlocked.Increment(ref _quitCount);
    public void Toast(string text, bool longDuration) { lock (_gate) _toasts.Add((text, longDuration)); }
    public void Share(string text) { lock (_gate) _shares.Add(text); }
    public string GetClipboard() => Clipboard;
    public void SetClipboard(string text) { lock (_gate) _clipboard = text ?? ""; }
}
