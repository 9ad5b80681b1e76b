namespace Kavir.Engine.Services;

/// <summary>Why an advert could not be prepared or shown: the placement it was for and a reason in plain words.</summary>
public sealed record AdError(string PlacementId, string Reason);

/// <summary>How a rewarded advert was closed: the placement and whether the player watched it to the end.</summary>
public sealed record AdReward(string PlacementId, bool Earned);

/// <summary>
/// The events a rewarded-advert service raises, on the game's main thread: an error, an advert loaded, an advert
/// closed. A component makes one, attaches its handlers and registers it with <see cref="IAdvertising.AddListener"/>.
/// </summary>
public sealed class AdListener
{
    public event Action<object, AdError>? Error;
    public event Action<object, string>? Loaded;
    public event Action<object, AdReward>? Closed;

    public void RaiseError(object sender, AdError error) => Error?.Invoke(sender, error);
    public void RaiseLoaded(object sender, string placementId) => Loaded?.Invoke(sender, placementId);
    public void RaiseClosed(object sender, AdReward reward) => Closed?.Invoke(sender, reward);
}

/// <summary>
/// A rewarded-video advertising service as the game drives it: configure it with the game's application
/// identifier, prepare an advert for a placement, listen for its events, ask whether it is loaded, show it.
/// </summary>
public interface IAdvertising
{
    void Configure(string applicationId);
    void Prepare(string placementId);
    void AddListener(AdListener listener);
    bool IsLoaded(string placementId);
    void Show(string placementId);
}

/// <summary>
/// An advertising service that only does what a test tells it: <see cref="Load"/>, <see cref="Fail"/> and
/// <see cref="Close"/> raise the events; it remembers every call made to it.
/// </summary>
public sealed class MemoryAdvertising : IAdvertising
{
    readonly List<AdListener> listeners = [];
    readonly HashSet<string> loaded = [];

    public List<string> Configured { get; } = [];
    public List<string> Prepared { get; } = [];
    public List<string> Shown { get; } = [];
    public int ListenerCount => listeners.Count;

    public void Configure(string applicationId) => Configured.Add(applicationId);
    public void Prepare(string placementId) => Prepared.Add(placementId);
    public void AddListener(AdListener listener) { if (!listeners.Contains(listener)) listeners.Add(listener); }
    public bool IsLoaded(string placementId) => loaded.Contains(placementId);

    /// <summary>Shows the loaded advert; like a real network it is used up by showing.</summary>
    public void Show(string placementId)
    {
        Shown.Add(placementId);
        loaded.Remove(placementId);
    }

    public void Load(string placementId)
    {
        loaded.Add(placementId);
        foreach (var l in listeners.ToArray()) l.RaiseLoaded(this, placementId);
    }

    public void Fail(string placementId, string reason)
    {
        foreach (var l in listeners.ToArray()) l.RaiseError(this, new AdError(placementId, reason));
    }

    public void Close(string placementId, bool earned)
    {
        foreach (var l in listeners.ToArray()) l.RaiseClosed(this, new AdReward(placementId, earned));
    }
}
