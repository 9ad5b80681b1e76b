using Kavir.Engine.Audio;

namespace Kavir.Game.Content;

/// <summary>
/// The background music, synthesised in code: three looping tracks, each with a lead melody, a bass line and
/// drums. Every note is written into the loop's buffer modulo its length, so a tail that runs past the end
/// sounds at the start and the loop repeats without a seam. Tracks are made once, when first asked for.
/// </summary>
public static class Music
{
    public const int SampleRate = 32000;

    /// <summary>All three, rendered side by side on first use (about a second of work on one core).</summary>
    static readonly Lazy<AudioClip[]> tracks = new(() =>
    {
        Func<Track>[] scores = [DesertNitro, NightStrip, Redline];
        var clips = new AudioClip[scores.Length];
        Parallel.For(0, scores.Length, i => clips[i] = Render(scores[i]()));
        return clips;
    });

    /// <summary>150 BPM, A minor: a bright sawtooth arpeggio hook over an octave-jumping bass and four-on-the-floor drums.</summary>
    public static AudioClip DesertNitroTrack => tracks.Value[0];
    /// <summary>118 BPM, E minor: a slow square-wave lead with vibrato over a warm pad, a pumping sub bass and a half-time beat.</summary>
    public static AudioClip NightStripTrack => tracks.Value[1];
    /// <summary>172 BPM, D minor: a plucked riff over a growling detuned bass and a broken drum-and-bass beat.</summary>
    public static AudioClip RedlineTrack => tracks.Value[2];

    /// <summary>The tracks a scene chooses from.</summary>
    public static List<AudioClip> Tracks() => [.. tracks.Value];

    // ---- the score -------------------------------------------------------------------------------------

    enum Voice { Lead, Pluck, SquareLead, Bass, SubBass, Reese, Pad, Kick, Snare, Clap, HatClosed, HatOpen, Ride }

    /// <summary>One note: start and length in sixteenths, a MIDI pitch (unused by drums) and a loudness.</summary>
    readonly record struct Note(Voice Voice, int Start, int Length, int Pitch, float Velocity);

    sealed record Track(string Name, float Bpm, int Bars, List<Note> Notes, float Duck);

    const int Sixteenths = 16;

    /// <summary>Chord tones of a minor or major triad on a root, spread over octaves, indexed from the root.</summary>
    static int Tone(int root, bool minor, int index)
    {
        int[] triad = minor ? [0, 3, 7] : [0, 4, 7];
        var octave = (int)Math.Floor(index / 3.0);
        return root + triad[((index % 3) + 3) % 3] + 12 * octave;
    }

    static Track DesertNitro()
    {
        var notes = new List<Note>();
        // Am F C G | Am F G E, twice: the second time the hook climbs.
        (int Root, bool Minor)[] chords = [(57, true), (53, false), (48, false), (55, false), (57, true), (53, false), (55, false), (52, false)];
        int[] hookA = [0, 1, 2, 3, 2, 1, 2, 4, 3, 2, 1, 2, 0, 1, 2, 1];
        int[] hookB = [3, 4, 5, 4, 3, 4, 5, 6, 5, 4, 3, 2, 3, 4, 3, 2];
        for (var bar = 0; bar < 16; bar++)
        {
            var (root, minor) = chords[bar % 8];
            var at = bar * Sixteenths;
            var hook = bar < 8 ? hookA : hookB;
            for (var s = 0; s < 16; s++)
            {
                // Accent the beats; rest now and then so the hook breathes.
                if (bar % 4 == 3 && s >= 12) break;
                notes.Add(new(Voice.Lead, at + s, 1, Tone(root + 12, minor, hook[s]), s % 4 == 0 ? 1f : 0.7f));
            }
            for (var e = 0; e < 8; e++)
                notes.Add(new(Voice.Bass, at + e * 2, 2, root - 12 + (e % 2 == 1 ? 12 : 0), e % 2 == 0 ? 1f : 0.8f));
            for (var b = 0; b < 4; b++) notes.Add(new(Voice.Kick, at + b * 4, 1, 0, 1f));
            notes.Add(new(Voice.Snare, at + 4, 1, 0, 0.9f));
            notes.Add(new(Voice.Snare, at + 12, 1, 0, 0.9f));
            for (var h = 0; h < 16; h++) notes.Add(new(Voice.HatClosed, at + h, 1, 0, h % 2 == 0 ? 0.55f : 0.35f));
            if (bar % 4 == 3) { notes.Add(new(Voice.Snare, at + 14, 1, 0, 0.6f)); notes.Add(new(Voice.Snare, at + 15, 1, 0, 0.75f)); }
        }
        return new Track("music-desert-nitro", 150, 16, notes, 0.35f);
    }

    static Track NightStrip()
    {
        var notes = new List<Note>();
        // Em C G D | Em C D B: long lead notes that sing over the pad.
        (int Root, bool Minor)[] chords = [(52, true), (48, false), (55, false), (50, false), (52, true), (48, false), (50, false), (47, false)];
        // The lead: (sixteenth, length, chord-tone index) per bar.
        (int S, int L, int I)[] phraseA = [(0, 6, 4), (6, 2, 3), (8, 4, 2), (12, 4, 3)];
        (int S, int L, int I)[] phraseB = [(0, 3, 5), (3, 3, 4), (6, 2, 3), (8, 8, 4)];
        for (var bar = 0; bar < 16; bar++)
        {
            var (root, minor) = chords[bar % 8];
            var at = bar * Sixteenths;
            foreach (var (s, l, i) in bar % 2 == 0 ? phraseA : phraseB)
                notes.Add(new(Voice.SquareLead, at + s, l, Tone(root + 12, minor, i + (bar >= 8 ? 1 : 0)), 0.9f));
            for (var i = 0; i < 3; i++) notes.Add(new(Voice.Pad, at, 16, Tone(root, minor, i + 1), 0.5f));
            notes.Add(new(Voice.SubBass, at, 3, root - 12, 1f));
            notes.Add(new(Voice.SubBass, at + 6, 2, root - 12, 0.8f));
            notes.Add(new(Voice.SubBass, at + 8, 3, root - 12, 0.9f));
            notes.Add(new(Voice.SubBass, at + 14, 2, root, 0.7f));
            notes.Add(new(Voice.Kick, at, 1, 0, 1f));
            notes.Add(new(Voice.Kick, at + 10, 1, 0, 0.8f));
            notes.Add(new(Voice.Clap, at + 8, 1, 0, 0.9f));
            for (var h = 2; h < 16; h += 4) notes.Add(new(Voice.HatOpen, at + h, 1, 0, 0.35f));
            for (var h = 0; h < 16; h += 2) notes.Add(new(Voice.HatClosed, at + h, 1, 0, 0.3f));
        }
        return new Track("music-night-strip", 118, 16, notes, 0.55f);
    }

    static Track Redline()
    {
        var notes = new List<Note>();
        // Dm Bb F C | Dm Bb C A: a syncopated plucked riff, the bass growling underneath.
        (int Root, bool Minor)[] chords = [(50, true), (46, false), (53, false), (48, false), (50, true), (46, false), (48, false), (45, false)];
        (int S, int I)[] riff = [(0, 3), (3, 4), (6, 5), (8, 4), (10, 3), (11, 2), (14, 3)];
        (int S, int I)[] riffB = [(0, 5), (2, 4), (3, 5), (6, 6), (8, 5), (10, 4), (12, 3), (14, 4)];
        for (var bar = 0; bar < 16; bar++)
        {
            var (root, minor) = chords[bar % 8];
            var at = bar * Sixteenths;
            foreach (var (s, i) in bar < 8 ? riff : riffB)
                notes.Add(new(Voice.Pluck, at + s, 2, Tone(root + 12, minor, i), 0.9f));
            notes.Add(new(Voice.Reese, at, 6, root - 12, 1f));
            notes.Add(new(Voice.Reese, at + 6, 4, root - 12, 0.85f));
            notes.Add(new(Voice.Reese, at + 10, 6, root - 12 + (bar % 2 == 1 ? 7 : 0), 0.9f));
            // The two-step break: kick, snare, kick kick, snare.
            notes.Add(new(Voice.Kick, at, 1, 0, 1f));
            notes.Add(new(Voice.Snare, at + 4, 1, 0, 1f));
            notes.Add(new(Voice.Kick, at + 10, 1, 0, 0.9f));
            notes.Add(new(Voice.Snare, at + 12, 1, 0, 1f));
            if (bar % 2 == 1) notes.Add(new(Voice.Kick, at + 7, 1, 0, 0.6f));
            for (var h = 0; h < 16; h += 2) notes.Add(new(Voice.Ride, at + h, 1, 0, h % 4 == 2 ? 0.5f : 0.3f));
        }
        return new Track("music-redline", 172, 16, notes, 0.4f);
    }

    // ---- the synthesiser -------------------------------------------------------------------------------

    static AudioClip Render(Track track)
    {
        var sixteenth = 60.0 / track.Bpm / 4;
        var length = (int)Math.Round(track.Bars * Sixteenths * sixteenth * SampleRate);
        var tonal = new float[length];
        var drums = new float[length];
        var duck = new float[length];
        Array.Fill(duck, 1f);
        var noise = new Noise(0x5EED);
        foreach (var n in track.Notes)
        {
            var start = (int)Math.Round(n.Start * sixteenth * SampleRate);
            var seconds = (float)(n.Length * sixteenth);
            if (n.Voice is Voice.Kick)
            {
                // The kick ducks everything tonal for a moment, so the bass pumps with it.
                for (var i = 0; i < SampleRate * 0.25; i++)
                {
                    var t = i / (float)SampleRate;
                    var g = 1 - track.Duck * MathF.Exp(-t * 14f);
                    var k = (start + i) % length;
                    duck[k] = Math.Min(duck[k], g);
                }
            }
            var target = n.Voice is Voice.Kick or Voice.Snare or Voice.Clap or Voice.HatClosed or Voice.HatOpen or Voice.Ride ? drums : tonal;
            Play(target, start, n, seconds, noise);
        }
        var mix = new float[length];
        var peak = 1e-6f;
        for (var i = 0; i < length; i++)
        {
            mix[i] = tonal[i] * duck[i] + drums[i];
            peak = Math.Max(peak, Math.Abs(mix[i]));
        }
        // Normalised, then softly limited so peaks round off instead of clipping.
        var gain = 1.6f / peak;
        for (var i = 0; i < length; i++) mix[i] = 0.62f * MathF.Tanh(mix[i] * gain);
        return new AudioClip(track.Name, mix, SampleRate);
    }

    static float Frequency(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>Writes one note into the loop buffer from its start, wrapping past the end.</summary>
    static void Play(float[] buffer, int start, Note n, float seconds, Noise noise)
    {
        var length = buffer.Length;
        var f = Frequency(n.Pitch);
        var (attack, release) = n.Voice switch
        {
            Voice.Pad => (0.35f, 0.6f),
            Voice.SquareLead => (0.02f, 0.25f),
            Voice.Lead => (0.003f, 0.08f),
            Voice.Pluck => (0.002f, 0.2f),
            Voice.Bass or Voice.SubBass => (0.004f, 0.05f),
            Voice.Reese => (0.01f, 0.08f),
            _ => (0f, 0f),
        };
        var drum = n.Voice is Voice.Kick or Voice.Snare or Voice.Clap or Voice.HatClosed or Voice.HatOpen or Voice.Ride;
        var total = drum ? DrumLength(n.Voice) : seconds + release;
        var count = Math.Min(length, (int)(total * SampleRate));
        float phase = 0, phase2 = 0, phase3 = 0, low = 0, low2 = 0, high = 0, lastNoise = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            float s;
            if (drum) s = Drum(n.Voice, t, noise, ref high, ref lastNoise, ref phase);
            else
            {
                var env = t < attack ? t / Math.Max(attack, 1e-4f) : t < seconds ? 1f : MathF.Max(0, 1 - (t - seconds) / release);
                var dt = 1f / SampleRate;
                switch (n.Voice)
                {
                    case Voice.Lead:
                        {
                            // Two detuned saws through a filter that opens on each note.
                            phase = Wrap(phase + f * dt); phase2 = Wrap(phase2 + f * 1.006f * dt);
                            var raw = (2 * phase - 1) + (2 * phase2 - 1);
                            var cutoff = 1200 + 5000 * MathF.Exp(-t * 10);
                            low = OnePole(low, raw, cutoff); low2 = OnePole(low2, low, cutoff);
                            s = 0.16f * low2 * env * MathF.Exp(-t * 3f);
                            break;
                        }
                    case Voice.Pluck:
                        {
                            phase = Wrap(phase + f * dt); phase2 = Wrap(phase2 + f * 2 * dt);
                            // A simple FM pluck: the modulator dies away quickly.
                            var mod = MathF.Sin(2 * MathF.PI * phase2) * 2.5f * MathF.Exp(-t * 18);
                            s = 0.3f * MathF.Sin(2 * MathF.PI * phase + mod) * env * MathF.Exp(-t * 6);
                            break;
                        }
                    case Voice.SquareLead:
                        {
                            var vibrato = 1 + 0.006f * MathF.Sin(2 * MathF.PI * 5.5f * t) * Math.Min(1, t * 2);
                            phase = Wrap(phase + f * vibrato * dt);
                            var raw = phase < 0.5f ? 1f : -1f;
                            low = OnePole(low, raw, 2600); low2 = OnePole(low2, low, 2600);
                            s = 0.12f * low2 * env;
                            break;
                        }
                    case Voice.Pad:
                        {
                            phase = Wrap(phase + f * 0.997f * dt); phase2 = Wrap(phase2 + f * 1.003f * dt); phase3 = Wrap(phase3 + f * 0.5f * dt);
                            var raw = (2 * phase - 1) + (2 * phase2 - 1) + 0.5f * (2 * phase3 - 1);
                            low = OnePole(low, raw, 900); low2 = OnePole(low2, low, 900);
                            s = 0.07f * low2 * env;
                            break;
                        }
                    case Voice.Bass:
                        {
                            phase = Wrap(phase + f * dt);
                            var raw = 2 * phase - 1;
                            var cutoff = 300 + 1400 * MathF.Exp(-t * 16);
                            low = OnePole(low, raw, cutoff); low2 = OnePole(low2, low, cutoff);
                            s = 0.42f * low2 * env + 0.18f * MathF.Sin(2 * MathF.PI * phase) * env;
                            break;
                        }
                    case Voice.SubBass:
                        {
                            phase = Wrap(phase + f * dt);
                            var sine = MathF.Sin(2 * MathF.PI * phase);
                            s = 0.45f * MathF.Tanh(sine * 1.8f) * env;
                            break;
                        }
                    default: // Reese: two saws a little apart, slowly beating, kept low.
                        {
                            phase = Wrap(phase + f * 0.992f * dt); phase2 = Wrap(phase2 + f * 1.008f * dt);
                            var raw = (2 * phase - 1) + (2 * phase2 - 1);
                            var cutoff = 420 + 260 * MathF.Sin(2 * MathF.PI * 1.5f * t);
                            low = OnePole(low, raw, cutoff); low2 = OnePole(low2, low, cutoff);
                            s = 0.34f * low2 * env + 0.2f * MathF.Sin(2 * MathF.PI * phase) * env;
                            break;
                        }
                }
            }
            buffer[(start + i) % length] += s * n.Velocity;
        }
    }

    static float DrumLength(Voice v) => v switch
    {
        Voice.Kick => 0.4f,
        Voice.Snare => 0.25f,
        Voice.Clap => 0.3f,
        Voice.HatClosed => 0.06f,
        Voice.HatOpen => 0.3f,
        _ => 0.45f,
    };

    static float Drum(Voice v, float t, Noise noise, ref float high, ref float last, ref float phase)
    {
        var dt = 1f / SampleRate;
        switch (v)
        {
            case Voice.Kick:
                {
                    // A sine swept from 150 Hz down to 48 Hz, with a short click on top.
                    var f = 48 + 102 * MathF.Exp(-t * 30);
                    phase = Wrap(phase + f * dt);
                    return 0.95f * MathF.Sin(2 * MathF.PI * phase) * MathF.Exp(-t * 7.5f) + 0.3f * noise.Next() * MathF.Exp(-t * 400);
                }
            case Voice.Snare:
                {
                    var n = HighPass(ref high, ref last, noise.Next(), 1800);
                    phase = Wrap(phase + 185 * dt);
                    return 0.5f * n * MathF.Exp(-t * 17) + 0.35f * MathF.Sin(2 * MathF.PI * phase) * MathF.Exp(-t * 30);
                }
            case Voice.Clap:
                {
                    var n = HighPass(ref high, ref last, noise.Next(), 1200);
                    // Three quick bursts, then the tail.
                    var burst = t < 0.03f ? MathF.Exp(-(t % 0.01f) * 300) : MathF.Exp(-(t - 0.03f) * 14);
                    return 0.5f * n * burst;
                }
            case Voice.HatClosed:
                return 0.22f * HighPass(ref high, ref last, noise.Next(), 7000) * MathF.Exp(-t * 70);
            case Voice.HatOpen:
                return 0.16f * HighPass(ref high, ref last, noise.Next(), 6500) * MathF.Exp(-t * 11);
            default: // Ride: a metallic ring of two inharmonic partials over noise.
                {
                    phase = Wrap(phase + 620 * dt);
                    var ring = MathF.Sin(2 * MathF.PI * phase * 3.1f) * MathF.Sin(2 * MathF.PI * phase * 5.3f);
                    return (0.1f * HighPass(ref high, ref last, noise.Next(), 5000) + 0.07f * ring) * MathF.Exp(-t * 6);
                }
        }
    }

    static float Wrap(float p) => p >= 1 ? p - MathF.Floor(p) : p;

    static float OnePole(float state, float input, float cutoff)
    {
        var a = 1 - MathF.Exp(-2 * MathF.PI * Math.Min(cutoff, SampleRate * 0.45f) / SampleRate);
        return state + a * (input - state);
    }

    static float HighPass(ref float state, ref float last, float input, float cutoff)
    {
        var rc = 1 / (2 * MathF.PI * cutoff);
        var a = rc / (rc + 1f / SampleRate);
        state = a * (state + input - last);
        last = input;
        return state;
    }

    /// <summary>White noise from a fixed seed, so every run makes the same tracks.</summary>
    sealed class Noise(uint seed)
    {
        uint state = seed;
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return state / (float)uint.MaxValue * 2 - 1;
        }
    }
}
