using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Services;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Garage;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Garage;

/// <summary>Stands in for the profile service and the popup: a money label and bookings the test answers.</summary>
public sealed class FakeDesk : Component, IMoneyDesk, IPopupDesk
{
    public string MoneyText { get; set; } = "1000000";
    public List<(string Reason, string Amount, Action<bool>? Callback)> Bookings { get; } = new();
    public List<(string Text, int Style)> Popups { get; } = new();
    private readonly Queue<Action<bool>?> pending = new();

    public void SAMX(string reason, string amount, Action<bool>? callback)
    {
        Bookings.Add((reason, amount, callback));
        pending.Enqueue(callback);
    }

    /// <summary>Ends the oldest booking still waiting.</summary>
    public void Answer(bool ok) => pending.Dequeue()?.Invoke(ok);

    public void ST(string text, int style, float seconds) => Popups.Add((text, style));
}

/// <summary>Counts the one-shot sounds the runtime hands to the audio output.</summary>
public sealed class SoundLog : IAudioOutput
{
    public List<string> Played { get; } = new();
    public void Sync(IReadOnlyList<AudioSource> sources, float masterVolume, IReadOnlyList<OneShot> oneShots) =>
        Played.AddRange(oneShots.Select(o => o.Clip.Name));
}

/// <summary>The garage's shop side as the game builds it, on a manual clock with in-memory services.</summary>
public sealed class GarageRig
{
    public GameRuntime Runtime { get; }
    public MemoryPreferences Prefs { get; }
    public MemoryLog Log { get; } = new();
    public SoundLog Sounds { get; } = new();
    public ENMS Store { get; }
    public FakeDesk Desk { get; private set; } = null!;
    public GarageShop.Parts Parts { get; private set; } = null!;
    public CRSMAR Shop => Parts.Shop;
    public GUPMAR Upgrades => Parts.Upgrades;

    public GarageRig(MemoryPreferences? prefs = null, Action<ENMS>? seed = null)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Store = new ENMS(Prefs);
        seed?.Invoke(Store);
        var services = Headless.Services(preferences: Prefs, log: Log);
        services.AudioOutput = Sounds;
        Runtime = Headless.Runtime(services);
        Runtime.RegisterScene("garage", scene =>
        {
            Desk = scene.Create("Desk").AddComponent(new FakeDesk());
            Parts = GarageShop.Build(scene, new GameSettings(new ServerAddresses("http://127.0.0.1:1")));
        });
        Runtime.LoadScene("garage");
        Frame();
    }

    public void Frame() => Runtime.Step(1.0 / 60);

    /// <summary>The visible shop buttons: B buy, R rent, S select, L sell.</summary>
    public string Buttons =>
        (Shop.BB!.GameObject.ActiveSelf ? "B" : "") + (Shop.RB!.GameObject.ActiveSelf ? "R" : "") +
        (Shop.SB!.GameObject.ActiveSelf ? "S" : "") + (Shop.SLB!.GameObject.ActiveSelf ? "L" : "");

    public int Selected => Store.GetInt(Cars.SelectedCarKey, 0);
    public int LastPurchased => Store.GetInt(Cars.LastPurchasedCarKey, -1);

    /// <summary>Steps forward to a car index with the next button.</summary>
    public void GoTo(int index)
    {
        while (Shop.SINDX != index) Shop.NCF();
    }
}
