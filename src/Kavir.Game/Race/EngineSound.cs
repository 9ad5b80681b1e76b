using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Game.Content;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>A car's engine and tyre sounds: the engine loop's pitch follows the engine speed, the squeal follows wheel spin.</summary>
public sealed class EngineSound : Component
{
    /// <summary>The car heard; when not set, the controller on the same object is taken at start.</summary>
    public VehicleController? Car { get; set; }
    /// <summary>Loudness of this car as a whole (the opponent's is quieter).</summary>
    public float Loudness { get; set; } = 1f;
    /// <summary>The engine loop, made at start; pitch by engine speed, loudness by throttle and nitro.</summary>
    public AudioSource? Engine { get; private set; }
    /// <summary>The tyre squeal loop, made at start; silent while the tyres grip.</summary>
    public AudioSource? Tyres { get; private set; }

    protected override void Start()
    {
        Car ??= GetComponent<VehicleController>();
        var engineObject = GameObject.Scene.Create("EngineAudio", Transform);
        Engine = engineObject.AddComponent(new AudioSource { Clip = Sounds.Engine, Loop = true, Volume = 0.3f * Loudness });
        Engine.Play();
        var tyreObject = GameObject.Scene.Create("TyreAudio", Transform);
        Tyres = tyreObject.AddComponent(new AudioSource { Clip = Sounds.Tyres, Loop = true, Volume = 0 });
        Tyres.Play();
    }

    protected override void LateUpdate()
    {
        if (Car == null || Engine == null || Tyres == null) return;
        var v = Car.Vehicle;
        Engine.Pitch = Sounds.EnginePitch(v.EngineRpm);
        Engine.Volume = Loudness * (0.25f + 0.45f * v.AppliedThrottle + (v.IsUsingNitro ? 0.15f : 0));
        Tyres.Volume = Loudness * Math.Clamp(v.WheelSlip * 1.6f, 0f, 0.8f);
    }
}
