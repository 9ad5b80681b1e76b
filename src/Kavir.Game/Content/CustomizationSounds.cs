using Kavir.Engine.Audio;

namespace Kavir.Game.Content;

/// <summary>The garage's air suspension sound, made in code.</summary>
public static class CustomizationSounds
{
    private static readonly Lazy<AudioClip> pneumatic = new(Pneumatic);

    /// <summary>Air rushing through a valve with a low compressor hum under it; loops while the body moves.</summary>
    public static AudioClip PneumaticLoop => pneumatic.Value;

    private static AudioClip Pneumatic()
    {
        const int rate = Sounds.SampleRate;
        var n = rate / 2;
        var s = new float[n];
        var noise = new Random(23);
        float lp = 0, band = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var w = (float)(noise.NextDouble() * 2 - 1);
            // Hiss: noise high-passed (noise minus its slow part), its level fluttering like a valve.
            lp += 0.08f * (w - lp);
            band += 0.6f * ((w - lp) - band);
            var flutter = 0.8f + 0.2f * MathF.Sin(MathF.Tau * 14 * t);
            // Hum: 100 Hz and 200 Hz, whole periods in half a second, so the loop has no seam.
            var hum = 0.18f * MathF.Sin(MathF.Tau * 100 * t) + 0.08f * MathF.Sin(MathF.Tau * 200 * t);
            s[i] = 0.5f * band * flutter + hum;
        }
        var fade = rate / 100;
        for (var i = 0; i < fade; i++)
        {
            var k = i / (float)fade;
            s[i] *= k;
            s[n - 1 - i] *= k;
        }
        for (var i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip("Pneumatic", s, rate);
    }
}
