using Kavir.Engine.Audio;

namespace Kavir.Game.Content;

/// <summary>
/// The race's sounds, made in code: engine loops whose pitch follows the engine speed, tyre squeal,
/// the start horn and the countdown tick. Loops hold a whole number of periods of every partial so
/// they repeat without a click. Clips are made once and shared.
/// </summary>
public static class Sounds
{
    public const int SampleRate = 22050;

    /// <summary>The engine speed that <see cref="Engine"/> sounds at pitch 1.</summary>
    public const float EngineReferenceRpm = 3000f;

    private static readonly Lazy<AudioClip> engine = new(() => EngineLoop("Engine", 100f, 0.35f));
    private static readonly Lazy<AudioClip> engineIdle = new(() => EngineLoop("EngineIdle", 40f, 0.2f));
    private static readonly Lazy<AudioClip> engineMedium = new(() => EngineLoop("EngineMedium", 80f, 0.35f));
    private static readonly Lazy<AudioClip> engineHigh = new(() => EngineLoop("EngineHigh", 140f, 0.5f));
    private static readonly Lazy<AudioClip> tyres = new(TyreLoop);
    private static readonly Lazy<AudioClip> start = new(StartHorn);
    private static readonly Lazy<AudioClip> tick = new(Tick);

    /// <summary>A four-cylinder engine at <see cref="EngineReferenceRpm"/> (firing at 100 Hz); loops.</summary>
    public static AudioClip Engine => engine.Value;
    public static AudioClip EngineIdle => engineIdle.Value;
    public static AudioClip EngineMedium => engineMedium.Value;
    public static AudioClip EngineHigh => engineHigh.Value;
    /// <summary>Tyres scrubbing on asphalt; loops.</summary>
    public static AudioClip Tyres => tyres.Value;
    /// <summary>The start horn as the cars are released.</summary>
    public static AudioClip Start => start.Value;
    /// <summary>The countdown tick, one a second.</summary>
    public static AudioClip CountdownTick => tick.Value;

    /// <summary>Pitch that makes <see cref="Engine"/> sound like the given engine speed.</summary>
    public static float EnginePitch(float rpm) => Math.Clamp(rpm / EngineReferenceRpm, 0.05f, 4f);

    /// <summary>
    /// An engine hum: the firing frequency with falling harmonics, a sub-harmonic rumble (one cylinder a
    /// little stronger than the others) and a soft rasp. One second long, so every whole-hertz partial loops.
    /// </summary>
    private static AudioClip EngineLoop(string name, float firing, float rasp)
    {
        int n = SampleRate;
        var s = new float[n];
        var noise = new Random(7);
        // Rasp: noise gated by the firing pulses, faded out at both ends so the seam stays clean.
        int fade = SampleRate / 100;
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float ph = 2 * MathF.PI * firing * t;
            float v = 0.55f * MathF.Sin(ph) + 0.28f * MathF.Sin(2 * ph + 0.4f) + 0.16f * MathF.Sin(3 * ph + 1.1f)
                      + 0.09f * MathF.Sin(4 * ph + 2.0f) + 0.22f * MathF.Sin(ph / 2) + 0.08f * MathF.Sin(ph / 4 + 0.7f);
            float pulse = MathF.Pow(0.5f + 0.5f * MathF.Sin(ph), 6);
            float w = (float)(noise.NextDouble() * 2 - 1);
            prev = prev * 0.6f + w * 0.4f;
            float edge = MathF.Min(1, MathF.Min(i, n - 1 - i) / (float)fade);
            v += rasp * pulse * prev * edge;
            s[i] = 0.5f * v;
        }
        return new AudioClip(name, Clamp(s), SampleRate);
    }

    private static AudioClip TyreLoop()
    {
        int n = SampleRate;
        var s = new float[n];
        var noise = new Random(11);
        float lp = 0, hp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float w = (float)(noise.NextDouble() * 2 - 1);
            lp += 0.35f * (w - lp);
            hp = lp - hp * 0.2f;
            float squeal = 0.35f * MathF.Sin(2 * MathF.PI * 1900 * t + 0.6f * MathF.Sin(2 * MathF.PI * 7 * t))
                           + 0.15f * MathF.Sin(2 * MathF.PI * 2850 * t);
            s[i] = 0.45f * hp + squeal * (0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 3 * t));
        }
        int fade = SampleRate / 50;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] *= k;
            s[n - 1 - i] *= k;
        }
        return new AudioClip("Tyres", Clamp(s), SampleRate);
    }

    private static AudioClip StartHorn() => AudioClip.Generate("Start", 0.9f, t =>
    {
        float env = MathF.Min(1, t / 0.02f) * MathF.Min(1, (0.9f - t) / 0.15f);
        float ph = 2 * MathF.PI * 660 * t;
        return 0.45f * env * (MathF.Sin(ph) + 0.5f * MathF.Sin(2 * ph) + 0.25f * MathF.Sin(3 * ph)) / 1.75f * 1.6f;
    }, SampleRate);

    private static AudioClip Tick() => AudioClip.Generate("Tick", 0.12f, t =>
        0.7f * MathF.Exp(-t * 45) * (MathF.Sin(2 * MathF.PI * 1250 * t) + 0.3f * MathF.Sin(2 * MathF.PI * 2500 * t)), SampleRate);

    private static float[] Clamp(float[] s)
    {
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }
}
