using System.Collections.Concurrent;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Garage;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Garage;

/// <summary>Counts the one-shot sounds the runtime hands to the audio output.</summary>
public sealed class SoundLog : IAudioOutput
{
    public List<string> Played { get; } = new();
    public void Sync(IReadOnlyList<AudioSource> sources, float masterVolume, IReadOnlyList<OneShot> oneShots) =>
        Played.AddRange(oneShots.Select(o => o.Clip.Name));
}

/// <summary>
/// The real garage scene on a manual clock, with a fake server: the player record carries <see cref="Money"/>,
/// money bookings wait until the test answers them, everything else answers "OK".
/// </summary>
public sealed class GarageRig
{
    private readonly ConcurrentQueue<TaskCompletionSource<HttpOutcome>> bookings = new();
    private string money = "1000000";

    public GameRuntime Runtime { get; }
    public MemoryPreferences Prefs { get; }
    public MemoryLog Log { get; } = new();
    public SoundLog Sounds { get; } = new();
    public ENMS Store { get; }
    public FakeHttp Http { get; }
    public CRSMAR Shop { get; }
    public GUPMAR Upgrades { get; }
    public IReadOnlyList<GameObject> Cars => Shop.CROS;

    public GarageRig(MemoryPreferences? prefs = null, Action<ENMS>? seed = null)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Store = new ENMS(Prefs);
        seed?.Invoke(Store);
        Http = new FakeHttp(request =>
        {
            switch (request.Field("action"))
            {
                case "get_user_info": return Task.FromResult(HttpOutcome.Ok(200, $"Racer;{money};0;1;0;0;5;1"));
                case "update_money":
                    var tcs = new TaskCompletionSource<HttpOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
                    bookings.Enqueue(tcs);
                    return tcs.Task;
                default: return Task.FromResult(HttpOutcome.Ok(200, "OK"));
            }
        });
        var services = Headless.Services(http: Http, preferences: Prefs, log: Log);
        services.AudioOutput = Sounds;
        Runtime = Headless.Runtime(services);
        GameScenes.Register(Runtime, new GameSettings(new ServerAddresses("http://127.0.0.1:9")));
        Runtime.LoadScene(SceneNames.Garage);
        Shop = Runtime.FindObjectOfType<CRSMAR>()!;
        Upgrades = Runtime.FindObjectOfType<GUPMAR>()!;
        Frame();
        Money = money;
    }

    /// <summary>The money the header shows (and the server reports).</summary>
    public string Money
    {
        get => money;
        set { money = value; Runtime.FindObjectOfType<DBMAR>()!.PMT!.Text = value; }
    }

    public void Frame() => Runtime.Step(1.0 / 60);

    /// <summary>Ends the oldest money booking still waiting and lets its reply be handled.</summary>
    public void Answer(bool ok)
    {
        Assert.True(bookings.TryDequeue(out var tcs), "no booking is waiting");
        tcs.SetResult(ok ? HttpOutcome.Ok(200, "OK") : HttpOutcome.Network("connection refused"));
        // The profile service is busy until the reply has been handled on the main loop.
        var profile = Runtime.FindObjectOfType<DBMAR>()!;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (profile.ISREQ)
        {
            Assert.True(DateTime.UtcNow < until, "the booking's reply was never handled");
            Runtime.MainThread.WaitForWork(TimeSpan.FromMilliseconds(20));
            Runtime.Step(0);
        }
    }

    /// <summary>Money bookings sent, as (reason, amount field).</summary>
    public IReadOnlyList<(string Reason, string Amount)> Bookings =>
        Http.Requests.Where(r => r.Field("action") == "update_money").Select(r => (r.Field("operation")!, r.Field("money_change")!)).ToArray();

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
}
