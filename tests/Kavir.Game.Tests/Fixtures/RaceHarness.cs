using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.Testing;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Garage;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;
using Kavir.Vehicles;

namespace Kavir.Game.Tests;

/// <summary>
/// The real race scene, built through the game's own scene builder, beside the other scenes of the game, on a manual
/// clock: the server answers every probe with "pong" and every booking with <c>bookingReply</c>. The stored car and
/// its levels are set before the race loads (<see cref="ForCar"/>). <see cref="Open"/> loads the race; after it the
/// race controller, the recorder and both cars are at hand.
/// </summary>
public sealed class RaceHarness
{
    public const string Server = "http://race.test";

    public RaceHarness(MemoryPreferences? prefs = null, IRandom? random = null, string bookingReply = "OK", RaceSceneData? data = null)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Store = new ENMS(Prefs);
        Http = new FakeHttp(r => Task.FromResult(HttpOutcome.Ok(200, r.Method == "GET" ? "pong" : bookingReply)));
        Runtime = Headless.Runtime(Headless.Services(http: Http, preferences: Prefs, random: random ?? new SeededRandom(9)));
        var settings = new GameSettings(new ServerAddresses(Server));
        GameScenes.Register(Runtime, settings);
        if (data is not null) Runtime.RegisterScene(SceneNames.Race, scene => RaceScene.Build(scene, settings, data));
    }

    /// <summary>A race of a catalogue car with its upgrade levels stored, as the garage leaves them.</summary>
    public static RaceHarness ForCar(int car, UpgradeLevels levels = default, RaceSceneData? data = null, MemoryPreferences? prefs = null,
        IRandom? random = null)
    {
        var h = new RaceHarness(prefs, random, data: data);
        h.Store.SetInt(Cars.SelectedCarKey, car);
        var key = Cars.All[car].KeyPrefix;
        h.Store.SetInt(key + Cars.TurboSuffix, levels.Turbo);
        h.Store.SetInt(key + Cars.EngineSuffix, levels.Engine);
        h.Store.SetInt(key + Cars.NitroSuffix, levels.Nitro);
        h.Store.SetInt(key + Cars.WeightSuffix, levels.Weight);
        return h;
    }

    public GameRuntime Runtime { get; }
    public FakeHttp Http { get; }
    public MemoryPreferences Prefs { get; }
    public ENMS Store { get; }

    public STRCMAR Race { get; private set; } = null!;
    public RaceRecorder Recorder { get; private set; } = null!;
    public VehicleController Player { get; private set; } = null!;
    public VehicleController Opponent { get; private set; } = null!;

    /// <summary>Loads the race scene (no frame runs yet).</summary>
    public RaceHarness Open()
    {
        Runtime.LoadScene(SceneNames.Race);
        Race = Runtime.FindObjectOfType<STRCMAR>()!;
        Recorder = Runtime.FindObjectOfType<RaceRecorder>()!;
        Player = Runtime.FindObjectOfType<CRLMAR>()!.Car!.GetComponent<VehicleController>()!;
        Opponent = Runtime.FindObjectOfType<ACLMAR>()!.Car!.GetComponent<VehicleController>()!;
        return this;
    }

    /// <summary>Steps on this race's runtime, to be run with <c>RunHeadless()</c>.</summary>
    public SceneSteps Steps() => new(Runtime);

    /// <summary>Prize bookings sent, by their operation ("Winner" or "Loser").</summary>
    public IReadOnlyList<string> Prizes =>
        Http.Requests.Where(r => r.Method == "POST" && r.Field("operation") is "Winner" or "Loser").Select(r => r.Field("operation")!).ToArray();

    public bool Visible(string path) => Runtime.Find(path) is { ActiveInHierarchy: true };
}
