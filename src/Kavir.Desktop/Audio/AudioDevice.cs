using Kavir.Engine.Audio;
using Kavir.Engine.Services;
using System.Runtime.InteropServices;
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
        // Without a sound card the sound library's probing prints dozens of lines of its own: the game says it once.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Warn("No sound device could be opened; the game runs silent.");
    }

    /// <summary>Gives ALSA an error handler that prints nothing, where ALSA is installed: its own messages about
    /// missing cards would otherwise go straight to the console.</summary>
    static class AlsaQuiet
    {
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int err, IntPtr format);

        [DllImport("libasound.so.2", CallingConvention = CallingConvention.Cdecl)]
        static extern int snd_lib_error_set_handler(IntPtr handler);

        /// <summary>Kept for the life of the process: ALSA holds the pointer.</summary>
        static ErrorHandler? handler;

        public static void Install()
        {
            if (handler != null || !OperatingSystem.IsLinux()) return;
            try
            {
                handler = (_, _, _, _, _) => { };
                snd_lib_error_set_handler(Marshal.GetFunctionPointerForDelegate(handler));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                // No ALSA here: nothing of it to quiet.
            }
        }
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
