using Kavir.Engine.Audio;
using Raylib_cs;

namespace Kavir.Desktop.Audio;

/// <summary>
/// Long looping clips (the background music) played as streams: the clip's samples are fed to the device one
/// buffer at a time, wrapping from its last sample straight to its first, so the loop has no gap and no click
/// (a sound restarted after it ends leaves a frame of silence). Volume follows the source every frame.
/// </summary>
public sealed class MusicStreams : IDisposable
{
    /// <summary>Looping clips at least this long are streamed.</summary>
    public const float MinSeconds = 8f;
    /// <summary>Frames per stream buffer: a quarter of a second at the music's rate, enough for slow frames.</summary>
    const int BufferFrames = 8192;

    sealed class Stream { public AudioStream Handle; public AudioClip Clip = null!; public int Position; public int PlayCount; public float[] Chunk = []; }

    readonly Dictionary<AudioSource, Stream> streams = new(ReferenceEqualityComparer.Instance);

    public static bool Wants(AudioSource source) => source.Loop && source.Clip is { } c && c.Length >= MinSeconds;

    public int Playing => streams.Count;

    /// <summary>Keeps a source's stream fed; starts, restarts or stops it as the source says.</summary>
    public unsafe void Sync(AudioSource source)
    {
        streams.TryGetValue(source, out var s);
        if (s is not null && (!ReferenceEquals(s.Clip, source.Clip) || !source.IsPlaying)) { Release(source); s = null; }
        if (!source.IsPlaying || source.Clip is null) return;
        if (s is null)
        {
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var handle = Raylib.LoadAudioStream((uint)source.Clip.SampleRate, 32, (uint)source.Clip.Channels);
            if (!Raylib.IsAudioStreamValid(handle)) return;
            s = new Stream { Handle = handle, Clip = source.Clip, PlayCount = source.PlayCount, Chunk = new float[BufferFrames * source.Clip.Channels] };
            streams[source] = s;
            Fill(s); Fill(s);
            Raylib.PlayAudioStream(handle);
        }
        else if (s.PlayCount != source.PlayCount)
        {
            s.PlayCount = source.PlayCount;
            s.Position = 0;
        }
        Raylib.SetAudioStreamVolume(s.Handle, source.Volume);
        Raylib.SetAudioStreamPitch(s.Handle, source.Pitch);
        while (Raylib.IsAudioStreamProcessed(s.Handle)) Fill(s);
    }

    unsafe void Fill(Stream s)
    {
        var samples = s.Clip.Samples;
        for (var i = 0; i < s.Chunk.Length; i++)
        {
            s.Chunk[i] = samples[s.Position];
            if (++s.Position >= samples.Length) s.Position = 0;
        }
        fixed (float* p = s.Chunk) Raylib.UpdateAudioStream(s.Handle, p, BufferFrames);
    }

    /// <summary>Stops the streams of sources that are gone.</summary>
    public void Keep(HashSet<AudioSource> live)
    {
        foreach (var gone in streams.Keys.Where(k => !live.Contains(k)).ToArray()) Release(gone);
    }

    void Release(AudioSource source)
    {
        if (!streams.Remove(source, out var s)) return;
        Raylib.StopAudioStream(s.Handle);
        Raylib.UnloadAudioStream(s.Handle);
    }

    public void Dispose()
    {
        foreach (var s in streams.Values) { Raylib.StopAudioStream(s.Handle); Raylib.UnloadAudioStream(s.Handle); }
        streams.Clear();
    }
}
