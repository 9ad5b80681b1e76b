using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Garage;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests;

/// <summary>Counts the one-shot sounds the runtime hands to the audio output.</summary>
public sealed class SoundLog : IAudioOutput
{
    public List<string> Played { get; } = new();
    public void Sync(IReadOnlyList<AudioSource> sources, float masterVolume, IReadOnlyList<OneShot> oneShots) =>
        Played.AddRange(oneShots.Select(o => o.Clip.Name));
}

/// <summary>
/// The real garage scene, built through the game's own composition root and builders, on a manual clock: on a
/// <see cref="ScriptedServer"/> (the default), on any other HTTP, or on a real server's address. The race scene is
/// an empty stand-in that counts its loads (or the real one). <see cref="Open"/> loads the garage.
/// </summary>
public sealed class GarageHarness
{
    public const string FakeServer = "http://127.0.0.1:9";

    /// <summary>A garage on a scripted server (or <paramref name="http"/> and its <paramref name="server"/> address).</summary>
    public GarageHarness(IHttp? http = null, string server = FakeServer, MemoryPreferences? prefs = null, Action<ENMS>? seed = null,
        GarageSceneData? data = null, IEnumerable<Func<GarageContext, IGaragePart>>? more = null, bool realRace = false)
    {
        scripted = http is null ? new ScriptedServer() : null;
        Http = http ?? scripted!.Http;
        Prefs = prefs ?? new MemoryPreferences();
        Store = new ENMS(Prefs);
        seed?.Invoke(Store);
        Services = Headless.Services(Http, Random, Prefs, Device, log: Log);
        Services.AudioOutput = Sounds;
        Runtime = Headless.Runtime(Services);
        var settings = new GameSettings(new ServerAddresses(server));
        var extra = more?.ToArray() ?? Array.Empty<Func<GarageContext, IGaragePart>>();
        Runtime.RegisterScene(SceneNames.Garage, scene => Parts = GarageScene.Build(scene, settings, data ?? new GarageSceneData(), extra));
        Runtime.RegisterScene(SceneNames.Race, scene =>
        {
            RaceScenesBuilt++;
            if (realRace) RaceScene.Build(scene, settings);
        });
    }

    /// <summary>HTTP of a server that answers the record with the given text and everything else with "OK".</summary>
    public static FakeHttp Answering(Func<string> record) => ScriptedServer.Answering(record).Http;

    /// <summary>The shop's garage: a rich player (the record's money is <see cref="Money"/>), money bookings held
    /// until <see cref="Answer"/>, open and one frame run.</summary>
    public static GarageHarness ForShop(MemoryPreferences? prefs = null, Action<ENMS>? seed = null, bool realRace = false)
    {
        var g = new GarageHarness(prefs: prefs, seed: seed, realRace: realRace);
        g.Server.Money = 1000000;
        g.Server.Fuel = 5;
        g.Server.Avatar = 0;
        g.Server.Hold(Actions.UpdateMoney);
        g.Open(0);
        g.Frame();
        g.Money = "1000000";
        return g;
    }

    private readonly ScriptedServer? scripted;

    /// <summary>The scripted server (a garage made on other HTTP has none).</summary>
    public ScriptedServer Server => scripted ?? throw new InvalidOperationException("this garage runs on other HTTP");
    public IHttp Http { get; }
    public FakeHttp Fake => (FakeHttp)Http;
    public ScriptedRandom Random { get; } = new() { WhenEmpty = new SeededRandom(7) };
    public MemoryPreferences Prefs { get; }
    public ENMS Store { get; }
    public MemoryLog Log { get; } = new();
    public SoundLog Sounds { get; } = new();
    public FakeDevice Device { get; } = new() { UniqueId = "dev-" + Guid.NewGuid().ToString("N")[..12], Model = "Desk 9000" };
    public EngineServices Services { get; }
    public GameRuntime Runtime { get; }
    public MemoryShell Shell => (MemoryShell)Services.Shell;
    public int RaceScenesBuilt { get; private set; }

    /// <summary>What the composition root built (the last garage loaded).</summary>
    public GarageParts Parts { get; private set; } = null!;
    public DBMAR Profile => Parts.Garage.Profile;
    public CAMMAR Orbit => Parts.Room.Camera;
    public CRSMAR Shop => Parts.Shop.Shop;
    public GUPMAR Upgrades => Parts.Upgrades.Upgrades;
    public IReadOnlyList<GameObject> Cars => Shop.CROS;

    /// <summary>Loads the garage and runs it for a while (the first record arrives at once).</summary>
    public GarageHarness Open(double seconds = 0.1)
    {
        Runtime.LoadScene(SceneNames.Garage);
        if (seconds > 0) Runtime.Run(seconds);
        return this;
    }

    public void Frame() => Runtime.Step(1.0 / 60);

    /// <summary>Steps on this garage's runtime, to be run with <c>RunHeadless()</c>.</summary>
    public Kavir.Engine.Testing.SceneSteps Steps() => new(Runtime);
    public void Run(double seconds) => Runtime.Run(seconds);

    /// <summary>After a held reply has been completed off the main loop: waits (really) until its continuation is
    /// queued, then runs a frame so that it is handled.</summary>
    public void Settle()
    {
        Assert.True(Runtime.MainThread.WaitForWork(TimeSpan.FromSeconds(10)), "no reply arrived");
        Runtime.Step(1.0 / 60);
    }

    /// <summary>The money the header's plain label holds (and the scripted record reports).</summary>
    public string Money
    {
        get => Profile.PMT!.Text;
        set
        {
            if (scripted != null) scripted.MoneyText = value;
            Profile.PMT!.Text = value;
        }
    }

    /// <summary>Ends the oldest money booking still waiting and lets its reply be handled.</summary>
    public void Answer(bool ok) =>
        Answer(ok ? HttpOutcome.Ok(200, "OK") : HttpOutcome.Network("connection refused"));

    /// <summary>Answers the held money booking with <paramref name="outcome"/> and waits until it is handled.</summary>
    public void Answer(HttpOutcome outcome)
    {
        Server.Release(Actions.UpdateMoney, outcome);
        // The profile service is busy until the reply has been handled on the main loop.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Profile.ISREQ)
        {
            Assert.True(DateTime.UtcNow < until, "the booking's reply was never handled");
            Runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(20));
            Runtime.Step(0);
        }
    }

    /// <summary>Requests sent with this action (a device report has none: pass null), to any address.</summary>
    public IEnumerable<FakeHttpRequest> Bookings(string? action) => Fake.Requests.Where(r => r.Field("action") == action);

    /// <summary>Money bookings sent, as (reason, amount field).</summary>
    public IReadOnlyList<(string Reason, string Amount)> MoneyBookings =>
        Bookings(Actions.UpdateMoney).Select(r => (r.Field("operation")!, r.Field("money_change")!)).ToArray();

    /// <summary>Form posts to the game address with this action (a device report has none: pass null).</summary>
    public IReadOnlyList<FakeHttpRequest> Sent(string? action) => GamePosts.Where(r => r.Field("action") == action).ToArray();

    /// <summary>Every form post to the game address (the start-up configuration is a GET elsewhere).</summary>
    public IReadOnlyList<FakeHttpRequest> GamePosts =>
        Fake.Requests.Where(r => r.Method == "POST" && r.Url.EndsWith("/game", StringComparison.Ordinal)).ToArray();

    /// <summary>The text of the popup on screen, or null.</summary>
    public string? Popup =>
        new[] { "PopupSuccess", "PopupInfo", "PopupFailure" }.Select(n => Runtime.Find("PopupCanvas/" + n)!)
            .Where(p => p.ActiveSelf).Select(p => p.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text).LastOrDefault();

    /// <summary>The visible shop buttons: B buy, R rent, S select, L sell.</summary>
    public string Buttons =>
        (Shop.BB!.GameObject.ActiveSelf ? "B" : "") + (Shop.RB!.GameObject.ActiveSelf ? "R" : "") +
        (Shop.SB!.GameObject.ActiveSelf ? "S" : "") + (Shop.SLB!.GameObject.ActiveSelf ? "L" : "");

    public int Selected => Store.GetInt(Content.Cars.SelectedCarKey, 0);
    public int LastPurchased => Store.GetInt(Content.Cars.LastPurchasedCarKey, -1);

    /// <summary>Steps forward to a car index with the next button.</summary>
    public void GoTo(int index)
    {
        while (Shop.SINDX != index) Shop.NCF();
    }

    public Button Widget(string path) => Runtime.Find(path)!.GetComponent<Button>()!;
    public Label Text(string name) => Runtime.Find(name)!.GetComponent<Label>()!;
    public bool Visible(string name) => Runtime.Find(name)!.ActiveInHierarchy;
}
