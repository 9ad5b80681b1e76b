/*
 * Sync, called once per frame, brings raylib in line with the engine's source list: sources
 * missing from it lose their voice or stream, one-shots start and finished ones are unloaded.
 * SyncSource hands long loops to MusicStreams and gives other clips an alias of the sound that
 * SoundFor caches per clip. An alias shares its sound's samples, so the sound must outlive it;
 * both ReleaseUnused and Dispose keep to that order.
 */
using Kavir.Engine.Audio;
using Kavir.Engine.Services;
using Raylib_cs;

namespace Kavir.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib: one sound per clip, one alias of it per source so sources
/// play independently, pitch and volume followed every frame, loops restarted when they end. Silent without a device.
/// </summary>
public sealed class RaylibAudioOutput(AudioDevice device, ILog log) : IAudioOutput, IDisposable
{
    /// <summary>
    /// PlayCount starts at -1 so that it differs from the source's count and the first sync starts
    /// the sound.
    /// </summary>
    sealed class Voice { public Sound Alias; public AudioClip Clip = null!; public int PlayCount = -1; }

    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Stamped by SoundFor when a voice or one-shot is made, not while it plays, so a long-playing
    /// clip can look old here.
    /// </summary>
    readonly Dictionary<AudioClip, long> lastUsed = new(ReferenceEqualityComparer.Instance);
    long frame;

    /// <summary>Frames after which a clip no source has played is let go (clips of unloaded scenes).</summary>
    const int UnusedFramesBeforeRelease = 1800;
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly MusicStreams music = new();
    readonly List<(Sound Alias, AudioClip Clip)> oneShots = [];
    /// <summary>
    /// Set by the first exception in Sync and not reset, so later frames return at once and the
    /// warning is logged once.
    /// </summary>
    bool failed;

    public bool HasDevice => device.Ready;

    public int PlayingVoices => voices.Values.Count(v => Raylib.IsSoundPlaying(v.Alias));

    public void Sync(IReadOnlyList<AudioSource> sources, float masterVolume, IReadOnlyList<OneShot> shots)
    {
        if (!device.Ready || failed) return;
        try
        {
            device.SetMasterVolume(masterVolume);
            var seen = new HashSet<AudioSource>(ReferenceEqualityComparer.Instance);
            foreach (var source in sources)
            {
                seen.Add(source);
                SyncSource(source);
            }
            // The keys are copied first because Release removes entries from the dictionary being
            // walked.
            foreach (var gone in voices.Keys.Where(s => !seen.Contains(s)).ToArray()) Release(gone);
            music.Keep(seen);

            foreach (var shot in shots)
            {
                if (SoundFor(shot.Clip) is not { } sound) continue;
                var alias = Raylib.LoadSoundAlias(sound);
                Raylib.SetSoundVolume(alias, shot.Volume);
                Raylib.SetSoundPitch(alias, shot.Pitch);
                Raylib.PlaySound(alias);
                oneShots.Add((alias, shot.Clip));
            }
            // Walks backwards so that RemoveAt shifts only entries already checked.
            for (var i = oneShots.Count - 1; i >= 0; i--)
            {
                if (Raylib.IsSoundPlaying(oneShots[i].Alias)) continue;
                Raylib.UnloadSoundAlias(oneShots[i].Alias);
                oneShots.RemoveAt(i);
            }
            if (++frame % 300 == 0) ReleaseUnused();
        }
        catch (Exception e)
        {
            failed = true;
            log.Warn($"Sound stopped after an error; the game goes on silent: {e.Message}");
        }
    }

    void SyncSource(AudioSource source)
    {
        // The source may have held a short clip before, so its voice is dropped before the stream
        // takes over.
        if (MusicStreams.Wants(source)) { Release(source); music.Sync(source); return; }
        if (source.Clip is null) { Release(source); return; }
        if (voices.TryGetValue(source, out var voice) && voice.Clip != source.Clip) { Release(source); voice = null; }
        if (voice is null)
        {
            if (!source.IsPlaying) return;
            if (SoundFor(source.Clip) is not { } sound) return;
            voice = new Voice { Alias = Raylib.LoadSoundAlias(sound), Clip = source.Clip };
            voices[source] = voice;
        }
        Raylib.SetSoundVolume(voice.Alias, source.Volume);
        Raylib.SetSoundPitch(voice.Alias, source.Pitch);
        var playing = Raylib.IsSoundPlaying(voice.Alias);
        if (!source.IsPlaying)
        {
            if (playing) Raylib.StopSound(voice.Alias);
            voice.PlayCount = source.PlayCount;
            return;
        }
        // A changed count means the source was played again, so the sound restarts even in
        // mid-play. With an unchanged count, a finished sound stays silent unless it loops.
        if (voice.PlayCount != source.PlayCount)
        {
            voice.PlayCount = source.PlayCount;
            Raylib.StopSound(voice.Alias);
            Raylib.PlaySound(voice.Alias);
        }
        else if (!playing && source.Loop) Raylib.PlaySound(voice.Alias);
    }

    Sound? SoundFor(AudioClip clip)
    {
        lastUsed[clip] = frame;
        if (sounds.TryGetValue(clip, out var s)) return s;
        // A failed load is not cached, so the next request for the clip tries again.
        if (device.Load(clip) is not { } loaded) return null;
        sounds[clip] = loaded;
        return loaded;
    }

    void ReleaseUnused()
    {
        // Clips with a live alias are kept whatever their age, since unloading the sound would
        // free samples the alias still reads. The sweep runs every 300 frames: a clip last used at
        // frame 100 is 1700 frames old at 1800 and stays, then 2000 old at 2100 and goes.
        var busy = voices.Values.Select(v => v.Clip).Concat(oneShots.Select(o => o.Clip)).ToHashSet(ReferenceEqualityComparer.Instance);
        foreach (var clip in sounds.Keys.Where(c => !busy.Contains(c) && frame - lastUsed.GetValueOrDefault(c) > UnusedFramesBeforeRelease).ToArray())
        {
            Raylib.UnloadSound(sounds[clip]);
            sounds.Remove(clip);
            lastUsed.Remove(clip);
        }
    }

    void Release(AudioSource source)
    {
        if (!voices.Remove(source, out var voice)) return;
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
    }

    public void Dispose()
    {
        if (!device.Ready) return;
        music.Dispose();
        // Aliases go before the sounds they share samples with. The device itself is left open for
        // its owner to close.
        foreach (var v in voices.Values) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
        foreach (var (alias, _) in oneShots) Raylib.UnloadSoundAlias(alias);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        voices.Clear(); oneShots.Clear(); sounds.Clear();
    }
}
