using Kavir.Engine.Audio;
using Kavir.Engine.Services;
using Raylib_cs;

namespace Kavir.Desktop.Audio;

/// <summary>
/// Raylib's sound device. Without a sound card (or with sound turned off) every call is a no-op after one log line,
/// so the game runs silent instead of failing.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    readonly ILog log;
    public bool Ready { get; }

    public AudioDevice(ILog log, bool enabled = true)
    {
        this.log = log;
        if (!enabled)
        {
            log.Info("Sound is off; the game runs silent.");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Warn("No sound device could be opened; the game runs silent.");
    }

    /// <summary>A sound from a clip made in code, or null when there is no device.</summary>
    public Sound? Load(AudioClip clip)
    {
        if (!Ready || clip.Samples.Length == 0) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        try
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? sound : null;
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (Ready) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Dispose()
    {
        if (Ready) Raylib.CloseAudioDevice();
    }
}
