using System.Numerics;

namespace Kavir.Engine.Audio;

/// <summary>Plays a clip from its object: once or looping, with pitch and volume that may change while it plays.</summary>
public sealed class AudioSource : Component
{
    private float pitch = 1f, volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : pitch; }
    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume; }
    /// <summary>Seconds into the clip.</summary>
    public float Position { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Moves each time playback starts from the top, so an output knows to restart.</summary>
    public int PlayCount { get; private set; }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => IsPlaying = false;

    public void Play()
    {
        if (Clip is null) return;
        Position = 0;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Plays a clip over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        Runtime.Audio.PlayOneShot(clip, Volume * volumeScale, Pitch, Transform.Position);

    internal void Advance(float realSeconds)
    {
        if (!IsPlaying || Clip is null) return;
        Position += realSeconds * pitch;
        if (Position < Clip.Length) return;
        if (Loop) Position %= Math.Max(1e-3f, Clip.Length);
        else { IsPlaying = false; Position = 0; }
    }
}

/// <summary>A clip fired and forgotten.</summary>
public sealed record OneShot(AudioClip Clip, float Volume, float Pitch, Vector3 Position);
