namespace Kavir.Desktop.Shell;

/// <summary>Transient messages shown one after another at the bottom of the screen: about 2 s short, 3.5 s long.</summary>
public sealed class Toasts
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;

    readonly Queue<(string Text, float Seconds)> waiting = new();
    float left;

    /// <summary>The message on screen now, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>0..1: how visible the current message is (it fades in and out over a fifth of a second).</summary>
    public float Opacity { get; private set; }

    float total;

    /// <summary>At most this many wait their turn; older ones give way, so a burst does not keep the screen busy for minutes.</summary>
    public const int MaxWaiting = 5;

    public void Show(string text, bool longDuration)
    {
        waiting.Enqueue((text, longDuration ? LongSeconds : ShortSeconds));
        while (waiting.Count > MaxWaiting) waiting.Dequeue();
        if (Current is null) Next();
    }

    /// <summary>Advances by real seconds (toasts do not slow with the game's time scale).</summary>
    public void Update(float seconds)
    {
        if (Current is null) return;
        left -= seconds;
        if (left <= 0) Next();
        if (Current is null) { Opacity = 0; return; }
        const float fade = 0.2f;
        Opacity = Math.Clamp(Math.Min(left / fade, (total - left) / fade), 0f, 1f);
    }

    void Next()
    {
        if (waiting.Count == 0) { Current = null; return; }
        var (text, seconds) = waiting.Dequeue();
        Current = text;
        left = total = seconds;
        Opacity = 0;
    }
}
