using Kavir.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using static Kavir.Server.Replies;

namespace Kavir.Server;

/// <summary>
/// The routes of the game's client contract, one file per area, each a thin route over the store: the player
/// (<see cref="PlayerApi"/>), the message board (<see cref="BoardApi"/>), the social lists and transfers
/// (<see cref="SocialApi"/>) and the banner and house adverts (<see cref="AdvertApi"/>). The service routes
/// (the race's connection watch and the health record) sit here.
/// </summary>
internal static class GameApi
{
    /// <param name="publicAddress">The address players reach the server by (never taken from a request's Host header).</param>
    /// <param name="time">The clock of the store and the race routes (a test's may move); the system's by default.</param>
    public static void Map(IEndpointRouteBuilder app, IGameStore store, GameRules rules, Func<string> publicAddress, TimeProvider? time = null)
    {
        PlayerApi.Map(app, store, rules);
        BoardApi.Map(app, store, rules);
        SocialApi.Map(app, store, rules);
        AdvertApi.MapBanner(app, store, publicAddress);
        RaceApi.Map(app, store, rules, time);
        GhostApi.Map(app, store);

        // The race's connection watch: answers only while the store does, so a dead database shows as no connection.
        app.MapGet(Routes.Ping, async () => await store.IsHealthyAsync() ? Text("pong") : Text(Texts.StoreUnavailable, StatusCodes.Status503ServiceUnavailable));

        app.MapGet(Routes.Health, async () =>
        {
            bool ok = await store.IsHealthyAsync();
            // When the latest integrity check ran (at start, or "admin check") and what it found.
            System.Text.Json.JsonElement? lastCheck = null;
            if (ok && await store.GetSettingAsync(SettingKeys.LastCheck) is { } check)
                try { lastCheck = System.Text.Json.JsonDocument.Parse(check).RootElement.Clone(); }
                catch (System.Text.Json.JsonException) { }
            var reply = new
            {
                last_check = lastCheck,
                status = ok ? "ok" : "database unavailable",
                uptime_s = (long)(DateTime.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds,
                gc_pause_ms = (long)GC.GetTotalPauseDuration().TotalMilliseconds,
                gc_collections = GC.CollectionCount(0),
                allocated_mb = GC.GetTotalAllocatedBytes() / (1024 * 1024),
            };
            return JsonReply(reply, ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
    }

    /// <summary>The player record as the server sends it: the game's eight fields, then the seconds until the next
    /// unit of fuel comes back by itself (0 when none is coming).</summary>
    internal static string Record(Player p, GameRules rules, long secondsToNextFuel)
    {
        var (level, progress) = Progression.FromExperience(p.Experience, rules.LevelStep);
        return PlayerRecord.Format(p.Name, p.Money, p.Banned, level, progress, p.Avatar, p.Fuel, p.LoginState, secondsToNextFuel);
    }
}
