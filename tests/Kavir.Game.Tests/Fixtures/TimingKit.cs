using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Services;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;
using Kavir.Vehicles;

namespace Kavir.Game.Tests;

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
        var h = RaceHarness.ForCar(car, levels, data, prefs, new SeededRandom(5)).Open();
        return new TimedRace { Rt = h.Runtime, Prefs = h.Prefs, Recorder = h.Recorder, Race = h.Race, Player = h.Player };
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
