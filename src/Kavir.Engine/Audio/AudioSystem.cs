using System.Numerics;

namespace Kavir.Engine.Audio;

/// <summary>Where sound goes: the window's audio device, or nowhere.</summary>
public interface IAudioOutput
{
    /// <summary>Called once a frame with every enabled source, the master volume and the one-shots fired since.</summary>
    void Sync(IReadOnlyList<AudioSource> sources, float masterVolume, IReadOnlyList<OneShot> oneShots);

    /// <summary>Whether a sound device plays what is sent; false when the game runs silent.</summary>
    bool HasDevice => true;
}

/// <summary>Plays nothing; the game runs the same without a sound card.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Sync(IReadOnlyList<AudioSource> sources, float masterVolume, IReadOnlyList<OneShot> oneShots) { }
    public bool HasDevice => false;
}

/// <summary>The enabled sources, the master volume and the frame's one-shots.</summary>
public sealed class AudioSystem
{
    private readonly GameRuntime runtime;
    private readonly List<AudioSource> sources = new();
    private readonly List<OneShot> oneShots = new();
    private float master = 1f;

    internal AudioSystem(GameRuntime runtime) => this.runtime = runtime;

    public float MasterVolume { get => master; set => master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : master; }
    public IReadOnlyList<AudioSource> Sources => sources;
    /// <summary>One-shots fired during the current frame (cleared after the output has seen them).</summary>
    public IReadOnlyList<OneShot> PendingOneShots => oneShots;

    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f, Vector3 position = default) =>
        oneShots.Add(new OneShot(clip, Math.Clamp(volume, 0f, 1f), pitch, position));

    /// <summary>Plays a clip once at a point of the world.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) => PlayOneShot(clip, volume, 1f, position);

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void Advance(float realSeconds)
    {
        foreach (var s in sources) s.Advance(realSeconds);
        runtime.Services.AudioOutput.Sync(sources, master, oneShots);
        oneShots.Clear();
    }
}
