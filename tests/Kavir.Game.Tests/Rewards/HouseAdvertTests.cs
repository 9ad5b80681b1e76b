/*
 * Runs HouseAdverts over real HTTP against a GameServer on a temporary data directory, with
 * adverts added to that directory through AdminCommands. Two tests use a nearly empty runtime and
 * a listener that writes events down as strings; the other presses the watch button in a whole
 * garage. Replies take real network time, so the tests step with Clock.UntilReplied until a
 * condition holds instead of counting frames. xUnit makes a new instance for each test, so each
 * starts with its own server and directory.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Rewards;
using Kavir.Game.Scenes;
using Kavir.Server;

namespace Kavir.Game.Tests.Rewards;

// The house advert service against the real game server: prepare, show, close early, watch to the end, get paid once.
public sealed class HouseAdvertTests : IAsyncLifetime
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kavir-advert-tests-" + Guid.NewGuid().ToString("N"));
    private readonly HttpService http = new();
    private GameServer server = null!;

    /// <summary>
    /// xUnit awaits this before the test body, so the tests can use server although the field
    /// starts as null.
    /// </summary>
    public async Task InitializeAsync() => server = await GameServer.StartAsync(dir);

    public async Task DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the server has stopped, and
        // an open file can block the delete below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A file still in use leaves the directory behind instead of failing the test; exceptions
        // other than IOException still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call makes up a new device id, so the server sees a player with no earlier views or
    /// payments.
    /// </summary>
    private (GameRuntime Runtime, HouseAdverts Ads, List<string> Events) Service()
    {
        var runtime = Headless.Runtime(Headless.Services(http: http, device: new FakeDevice { UniqueId = "dev-" + Guid.NewGuid().ToString("N")[..12] }));
        runtime.RegisterScene("Garage", _ => { });
        runtime.LoadScene("Garage");
        var ads = new HouseAdverts(runtime, new ServerAddresses(server.BaseAddress));
        var events = new List<string>();
        var listener = new AdListener();
        listener.Loaded += (_, p) => events.Add("loaded " + p);
        listener.Error += (_, e) => events.Add("error " + e.Reason);
        // A bool is written as True or False, which is why the tests expect "closed False" and
        // "closed True".
        listener.Closed += (_, r) => events.Add("closed " + r.Earned);
        ads.AddListener(listener);
        return (runtime, ads, events);
    }

    [Fact]
    public async Task NoAdvertsOnTheServerIsAnErrorWithAReason()
    {
        var (runtime, ads, events) = Service();
        ads.Prepare("slot");
        Clock.UntilReplied(runtime, () => events.Count > 0, "the list");
        // Comparing the whole list also shows that no loaded event came before the error.
        Assert.Equal(["error " + HouseAdverts.NoAdverts], events);
        Assert.False(ads.IsLoaded("slot"));
        await Task.CompletedTask;
    }

    [Fact]
    public async Task AnAdvertAddedWhileTheGarageIsOpenIsShownAfterThePlayerWasToldThereWasNone()
    {
        var g = new GarageHarness(http, server.BaseAddress).Open(0);
        var watch = g.Runtime.Find("WatchAdvert")!.GetComponent<Button>()!;
        var ads = (HouseAdverts)g.Runtime.Services.Advertising!;
        Clock.UntilReplied(g.Runtime, () => g.Log.Messages.Any(m => m.Contains(HouseAdverts.NoAdverts)), "the empty list");
        Assert.True(watch.Click());
        Assert.Equal(AYADMAR.NoAdvertToast, g.Shell.Toasts.Last().Text);
        Assert.Null(ads.Showing);
        // Two lines come from the look made on opening and two from the press, so four means the
        // second look has ended empty as well.
        Clock.UntilReplied(g.Runtime, () => g.Log.Messages.Count(m => m.Contains(HouseAdverts.NoAdverts)) == 4, "the list fetched again");   // two lines a look

        // The advert goes into the running server's data, and the client hears of it only when the
        // next press fetches the list. The command returns 0 on success.
        Assert.Equal(0, await AdminCommands.RunAsync(["--data-dir", dir, "advert", "add", "--link", "https://example.org/ad", "--seconds", "5"],
            TextWriter.Null, TextWriter.Null));
        Assert.True(watch.Click());                                 // told again, and the list is fetched again
        Clock.UntilReplied(g.Runtime, () => ads.IsLoaded(AdvertButton.PlacementId), "the new advert");
        Assert.True(watch.Click());
        Assert.NotNull(ads.Showing);
        Assert.Equal(AYADMAR.WatchToast, g.Shell.Toasts.Last().Text);
    }

    [Fact]
    public async Task ClosingEarlyEarnsNothingAndWatchingToTheEndPaysOneFreeCash()
    {
        Assert.Equal(0, await AdminCommands.RunAsync(["--data-dir", dir, "advert", "add", "--link", "https://example.org/ad", "--seconds", "1"],
            TextWriter.Null, TextWriter.Null));
        var (runtime, ads, events) = Service();
        ads.Prepare("slot");
        Clock.UntilReplied(runtime, () => ads.IsLoaded("slot"), "the advert");
        Assert.Equal(["loaded slot"], events);

        ads.Show("slot");
        var overlay = ads.Showing!;
        Assert.NotNull(runtime.Find("AdvertCanvas/AdvertVeil/AdvertPicture")!.GetComponent<Image>()!.Picture);
        Assert.True(overlay.CloseButton!.Click());                 // closes at once, whatever the countdown says
        Assert.Equal("closed False", events[^1]);
        Assert.Null(runtime.Find("AdvertCanvas"));

        // The test does not call Prepare again: closing an advert makes the service fetch the next
        // one itself.
        Clock.UntilReplied(runtime, () => ads.IsLoaded("slot"), "the next advert");
        ads.Show("slot");
        overlay = ads.Showing!;
        Assert.True(overlay.LinkButton!.Click());
        Assert.Equal(["https://example.org/ad"], ((MemoryShell)runtime.Services.Shell).OpenedUrls);
        // Nothing is clicked to close this time, so the one-second advert has to run out by itself
        // in real time.
        Clock.UntilReplied(runtime, () => events[^1].StartsWith("closed"), "the end of the advert", realTime: true);
        Assert.Equal("closed True", events[^1]);

        var user = runtime.Services.Device.UniqueId;
        KeyValuePair<string, string>[] booking = [new("user_id", user), new("money_change", "500"), new("operation", "Free Cash"), new("action", "update_money")];
        Assert.True((await http.PostFormAsync(server.BaseAddress + "/game", booking)).IsSuccess);
        // The same form is sent twice. The first is paid from the one view watched to the end; the
        // second gets 409 because the view closed early left nothing to claim.
        Assert.Equal(409, (await http.PostFormAsync(server.BaseAddress + "/game", booking)).Status);
    }
}
