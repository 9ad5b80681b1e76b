using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.Services;
using Kavir.Game.Account;
using Kavir.Game.Content;

namespace Kavir.Game.Rewards;

/// <summary>One of the game's own adverts as the server lists it.</summary>
/// <param name="Id">The advert's number on the server; views are opened and completed for it.</param>
/// <param name="Seconds">How long it must be watched for the reward.</param>
/// <param name="Link">The advert's link; empty for none.</param>
/// <param name="Picture">The advert's picture.</param>
public sealed record HouseAdvert(long Id, int Seconds, string Link, Picture Picture);

/// <summary>
/// The rewarded-advert service of the desktop game: with no advertising network, it serves the game's own adverts
/// from the game server. Preparing fetches the advert list and the next advert's picture; showing opens a view on
/// the server and puts the advert over the whole screen with a countdown, its link and a close button. Watching to
/// the end completes the view on the server, which is what lets the "Free Cash" booking pay; closing early, or a
/// view the server would not open or complete, closes the advert with the reward not earned. After an advert
/// closes the next one is prepared, as an advertising network would.
/// </summary>
public sealed class HouseAdverts : IAdvertising
{
    /// <summary>The error reported when the server lists no adverts.</summary>
    public const string NoAdverts = "no adverts on the server";
    /// <summary>How long each request to the server may take.</summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>The game the adverts are shown in.</summary>
    readonly GameRuntime runtime;
    /// <summary>The server's addresses (advert list, pictures, views).</summary>
    readonly ServerAddresses server;
    /// <summary>The listeners told when an advert loads, fails, shows or closes.</summary>
    readonly List<AdListener> listeners = [];
    /// <summary>The advert ready to show, by placement.</summary>
    readonly Dictionary<string, HouseAdvert> loaded = new(StringComparer.Ordinal);
    /// <summary>The placements whose advert is being fetched.</summary>
    readonly HashSet<string> preparing = new(StringComparer.Ordinal);
    /// <summary>Counts adverts prepared; picks the next advert of the list in turn.</summary>
    int next;

    public HouseAdverts(GameRuntime runtime, ServerAddresses server)
    {
        this.runtime = runtime;
        this.server = server;
    }

    /// <summary>The application identifier configured last (house adverts need none).</summary>
    public string ApplicationId { get; private set; } = "";

    /// <summary>The overlay on screen, or null.</summary>
    public AdvertOverlay? Showing { get; private set; }

    /// <summary>The game's log.</summary>
    ILog Log => runtime.Services.Log;

    public void Configure(string applicationId) => ApplicationId = applicationId ?? "";

    public void AddListener(AdListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public bool IsLoaded(string placementId) => loaded.ContainsKey(placementId ?? "");

    public void Prepare(string placementId)
    {
        placementId ??= "";
        if (loaded.ContainsKey(placementId) || !preparing.Add(placementId)) return;
        runtime.MainThread.When(OnlineClient.Of(runtime).SendAsync(GameRequests.AdvertList(server.Adverts), Timeout), outcome =>
        {
            if (!outcome.IsSuccess) { Failed(placementId, "the advert list cannot be fetched: " + outcome.Error); return; }
            var list = AdvertEntry.ParseList(outcome.Text);
            if (list.Count == 0) { Failed(placementId, NoAdverts); return; }
            var (id, seconds, link) = list[next++ % list.Count];
            runtime.MainThread.When(OnlineClient.Of(runtime).SendAsync(GameRequests.Picture(server.AdvertPicture(id)), Timeout), picture =>
            {
                if (!picture.IsSuccess) { Failed(placementId, $"the picture of advert {id} cannot be fetched: {picture.Error}"); return; }
                if (!PngPicture.TryRead(picture.Bytes, "advert-" + id, out var image, out var error))
                {
                    Failed(placementId, $"the picture of advert {id} cannot be read: {error}");
                    return;
                }
                preparing.Remove(placementId);
                loaded[placementId] = new HouseAdvert(id, seconds, link, image!);
                Raise(l => l.RaiseLoaded(this, placementId));
            });
        });
    }

    public void Show(string placementId)
    {
        placementId ??= "";
        if (Showing is not null && Showing.IsLive) return;
        if (!loaded.Remove(placementId, out var advert))
        {
            Raise(l => l.RaiseError(this, new AdError(placementId, "no advert is loaded")));
            return;
        }
        var overlay = AdvertOverlay.Build(runtime.ActiveScene, advert);
        Showing = overlay;
        overlay.LinkClicked = () => runtime.Services.Shell.OpenUrl(advert.Link);
        overlay.Closed = earned => Finish(placementId, earned);
        var user = runtime.Services.Device.UniqueId;
        runtime.MainThread.When(OnlineClient.Of(runtime).SendAsync(GameRequests.AdvertView(server.AdvertView, user,
            advert.Id.ToString(CultureInfo.InvariantCulture)), Timeout), outcome =>
        {
            if (!overlay.IsLive) return;
            if (!outcome.IsSuccess || !long.TryParse(outcome.Text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var view))
            {
                Raise(l => l.RaiseError(this, new AdError(placementId, "the server did not open a view: " + (outcome.IsSuccess ? outcome.Text : outcome.Error))));
                overlay.Close(false);
                return;
            }
            // The countdown starts once the server has the view open, so it never ends before the server's own clock.
            overlay.StartCountdown(() => Complete(placementId, overlay, user, view));
        });
    }

    /// <summary>How many times a completion the server calls too soon is asked again, half a second apart: the
    /// two clocks may disagree by a frame or a slow reply, and a player who watched to the end keeps the reward.</summary>
    const int TooSoonRetries = 3;

    void Complete(string placementId, AdvertOverlay overlay, string user, long view, int attempt = 0)
    {
        runtime.MainThread.When(OnlineClient.Of(runtime).SendAsync(GameRequests.AdvertComplete(server.AdvertComplete, user,
            view.ToString(CultureInfo.InvariantCulture)), Timeout), outcome =>
        {
            if (!overlay.IsLive) return;
            if (outcome.Kind == HttpOutcomeKind.HttpError && outcome.Status == 409 && attempt < TooSoonRetries)
            {
                runtime.MainThread.When(Task.Delay(500).ContinueWith(_ => true), _ => Complete(placementId, overlay, user, view, attempt + 1));
                return;
            }
            if (!outcome.IsSuccess)
                Raise(l => l.RaiseError(this, new AdError(placementId, "the server did not complete the view: " + outcome.Error + " " + outcome.Text)));
            overlay.Close(outcome.IsSuccess);
        });
    }

    void Finish(string placementId, bool earned)
    {
        Showing = null;
        Raise(l => l.RaiseClosed(this, new AdReward(placementId, earned)));
        Prepare(placementId);
    }

    void Failed(string placementId, string reason)
    {
        preparing.Remove(placementId);
        Log.Info($"House adverts: {reason}");
        Raise(l => l.RaiseError(this, new AdError(placementId, reason)));
    }

    void Raise(Action<AdListener> raise)
    {
        foreach (var l in listeners.ToArray())
        {
            try { raise(l); }
            catch (Exception e) { Log.Error($"An advert listener failed: {e}"); }
        }
    }
}
