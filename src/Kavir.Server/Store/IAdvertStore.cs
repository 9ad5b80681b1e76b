namespace Kavir.Server.Store;

/// <summary>An advert as the game lists it.</summary>
public sealed record AdvertInfo(long Id, int Seconds, string Link);

public enum ViewOutcome
{
    /// <summary>The view is complete: it may now pay one "Free Cash" booking.</summary>
    Completed,
    /// <summary>Completed sooner than the advert's length after it was opened.</summary>
    TooSoon,
    /// <summary>No open view with that number for this player.</summary>
    Unknown,
}

/// <summary>The house adverts' area of the store: the adverts, and the views that the "Free Cash" booking pays against.</summary>
public interface IAdvertStore
{
    Task<long> AddAdvertAsync(byte[] picture, string link, int seconds);
    Task<IReadOnlyList<AdvertInfo>> ListAdvertsAsync();
    Task<byte[]?> AdvertPictureAsync(long id);
    Task<bool> RemoveAdvertAsync(long id);
    /// <summary>Opens a view of an advert for a player; null when there is no such advert.</summary>
    Task<long?> OpenAdvertViewAsync(string userId, long advertId);
    /// <summary>Completes a player's open view, if at least the advert's length has passed since it was opened.</summary>
    Task<ViewOutcome> CompleteAdvertViewAsync(string userId, long viewId);
}
