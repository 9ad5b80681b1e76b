using Kavir.Contract;
using Kavir.Engine.Services;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Garage;
using Kavir.Game.Race;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Loop;

/// <summary>The garage's start button against the real server: the race's ticket is asked for before its fuel is booked.</summary>
public sealed class TicketedLaunchTests : IAsyncLifetime
{
    private TestServer server = null!;
    private readonly HttpService service = new();

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        service.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>An open garage on the real server whose next search finds an opponent after 5 s.</summary>
    private (GarageHarness Garage, TrackingHttp Http) Launch(Action<ENMS>? seed = null, bool realRace = false)
    {
        var http = new TrackingHttp(service);
        var g = new GarageHarness(http, server.BaseAddress, seed: seed, realRace: realRace).Open(0);
        Clock.Until(g.Runtime, () => g.Profile.PMT!.Text == "25000", 5, http);
        g.Parts.Launch.Search.Enabled = false;
        g.Parts.Config.Config.R.APIO.CNS = 1f;
        g.Random.Enqueue(5, 0.1f);
        g.Parts.Launch.Launch.GO!.Click();
        return (g, http);
    }

    private static int StartGames(TrackingHttp http) =>
        http.Posts.Count(p => p.Fields.Any(f => f.Key == FieldNames.Operation && f.Value == BookingReasons.StartGame));

    private static int Tickets(TrackingHttp http) => http.Posts.Count(p => p.Url.EndsWith(RaceRoutes.Ticket, StringComparison.Ordinal));

    public static TheoryData<string, Action<ENMS>, string> Unpaid => new()
    {
        // A car the game believes bought (its own store says so) but the ledger has no purchase of.
        { "car", s => { s.SetInt(Cars.SelectedCarKey, 3); s.SetInt(CRSMAR.PurchasedKey(3), 1); },
            "این خودرو را نخریده‌ای؛ با خودرویی که داری مسابقه بده." },
        // The first car, with turbo levels the ledger never sold.
        { "levels", s => s.SetInt(Cars.All[0].KeyPrefix + Cars.TurboSuffix, 2), "این سطح ارتقا برای خودرو پرداخت نشده است." },
    };

    [Theory]
    [MemberData(nameof(Unpaid))]
    public async Task AnUnpaidCarOrLevelIsRefusedBeforeTheRaceWithTheServersReasonAndSpendsNothing(string what, Action<ENMS> seed, string reason)
    {
        var (g, http) = Launch(seed);
        int fuel = g.Profile.FL;
        Clock.Until(g.Runtime, () => g.Shell.Toasts.Count > 0, 8, http);

        Assert.Equal((reason, false), Assert.Single(g.Shell.Toasts));
        Assert.False(g.Parts.Launch.SearchPanel.ActiveSelf, what);
        Clock.Run(g.Runtime, 3, http);
        Assert.Equal(0, StartGames(http));
        Assert.Equal(0, g.RaceScenesBuilt);
        Assert.Null(RaceTickets.Of(g.Runtime).Pending);
        // The server's record agrees: the tank is as it was and no race was started.
        Assert.Equal(fuel, g.Profile.FL);
        Assert.Equal(25000, await server.MoneyAsync(g.Device.UniqueId));
    }

    [Fact]
    public void APaidCarGetsItsTicketBeforeTheStartGameAndTheRaceRacesOnIt()
    {
        var (g, http) = Launch(realRace: true);
        Clock.Until(g.Runtime, () => g.Runtime.ActiveScene.Name == SceneNames.Race, 10, http);
        var run = g.Runtime.FindObjectOfType<RaceRun>()!;
        Clock.Run(g.Runtime, 1, http);

        // One ticket, asked for before the race's fuel booking, and the race took it without asking again.
        Assert.Equal(1, Tickets(http));
        int ticketAt = http.Posts.FindIndex(p => p.Url.EndsWith(RaceRoutes.Ticket, StringComparison.Ordinal));
        int startAt = http.Posts.FindIndex(p => p.Fields.Any(f => f.Key == FieldNames.Operation && f.Value == BookingReasons.StartGame));
        Assert.InRange(ticketAt, 0, startAt - 1);
        Assert.True(run.HasTicket);
        Assert.True(run.TicketId > 0);
        Assert.Null(RaceTickets.Of(g.Runtime).Pending);
    }
}
