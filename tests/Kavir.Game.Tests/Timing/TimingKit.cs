using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Timing;

/// <summary>
/// A driver that works the car inside the physics step, right after the car's own step (it stands after the car's
/// controller): shifts up at the given engine speeds (as the prediction's ideal driver decides) and holds nitro from a gear. Its hand does not depend on the
/// frame rate, and it leaves the package-wide gearbox switch alone.
/// </summary>
public sealed class StepDriver : Component
{
    public float[] ShiftAt = Array.Empty<float>();
    public int NitroFromGear;
    public STRCMAR? Race;

    private float lastRpm;

    protected override void FixedUpdate()
    {
        var v = GetComponent<VehicleController>()!.Vehicle;
        float rpm = lastRpm;
        lastRpm = v.EngineRpm;
        if (Race == null || Race.CTTE >= 1 || v.NeutralGear) return;
        if (RunPredictor.ShouldShift(v, rpm, ShiftAt)) v.ShiftUp();
        v.NitroInput = NitroFromGear > 0 && v.GearNumber >= NitroFromGear;
    }
}

/// <summary>A whole race of the real race scene on a manual clock, with a server that answers everything.</summary>
public sealed class TimedRace
{
    public GameRuntime Rt = null!;
    public MemoryPreferences Prefs = new();
    public RaceRecorder Recorder = null!;
    public STRCMAR Race = null!;
    public VehicleController Player = null!;

    public static TimedRace Load(int car, RaceSceneData data, UpgradeLevels levels = default, MemoryPreferences? prefs = null)
    {
        var r = new TimedRace { Prefs = prefs ?? new MemoryPreferences() };
        var store = new ENMS(r.Prefs);
        store.SetInt(Cars.SelectedCarKey, car);
        var key = Cars.All[car].KeyPrefix;
        store.SetInt(key + Cars.TurboSuffix, levels.Turbo);
        store.SetInt(key + Cars.EngineSuffix, levels.Engine);
        store.SetInt(key + Cars.NitroSuffix, levels.Nitro);
        store.SetInt(key + Cars.WeightSuffix, levels.Weight);
        var http = new FakeHttp(q => Task.FromResult(HttpOutcome.Ok(200, q.Method == "GET" ? "pong" : "OK")));
        r.Rt = Headless.Runtime(Headless.Services(http: http, preferences: r.Prefs, random: new SeededRandom(5)));
        var settings = new GameSettings(new ServerAddresses("http://timing.test"));
        r.Rt.RegisterScene(SceneNames.Race, scene => RaceScene.Build(scene, settings, data));
        r.Rt.LoadScene(SceneNames.Race);
        r.Recorder = r.Rt.FindObjectOfType<RaceRecorder>()!;
        r.Race = r.Rt.FindObjectOfType<STRCMAR>()!;
        r.Player = r.Rt.Find("PlayerCars/PlayerCar" + car)!.GetComponent<VehicleController>()!;
        return r;
    }

    /// <summary>Puts a <see cref="StepDriver"/> in the player's seat.</summary>
    public TimedRace Driven(float[] shiftAt, int nitroFromGear)
    {
        Player.GameObject.AddComponent(new StepDriver { ShiftAt = shiftAt, NitroFromGear = nitroFromGear, Race = Race });
        return this;
    }

    /// <summary>
    /// Runs frames of the given length until the player's slip is kept. With <paramref name="shiftAt"/> the
    /// player taps E at those engine speeds; with <paramref name="nitroFromGear"/> it holds Space from that gear.
    /// </summary>
    public TimeSlip Run(double frame, float[]? shiftAt = null, int nitroFromGear = 0, Action? eachFrame = null)
    {
        while (Recorder.Slip == null)
        {
            Assert.True(Rt.Time.Time < 90, "the race ends within 90 s of game time");
            var v = Player.Vehicle;
            bool racing = Race.CTTE < 1 && !v.NeutralGear;
            if (shiftAt != null && racing && !v.IsShifting && v.GearIndex < shiftAt.Length && v.EngineRpm >= shiftAt[v.GearIndex])
                Rt.Input.Tap(Key.E);
            Rt.Input.SetKey(Key.Space, nitroFromGear > 0 && racing && v.GearNumber >= nitroFromGear);
            Rt.Step(frame);
            eachFrame?.Invoke();
        }
        return Recorder.Slip;
    }
}
