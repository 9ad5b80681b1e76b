/*
 * Tests clips, sources and the audio system without a sound device. Build puts a RecordingOutput
 * into the headless services and creates the runtime from them; stepping the runtime then calls
 * Sync, and the tests compare what was recorded with what they set.
 */
using System.Numerics;
using Kavir.Engine.Audio;

namespace Kavir.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Keeps the counts of each Sync call and copies the one-shots out, so they can be checked
    /// after the step that delivered them.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<(int Sources, float Master, int OneShots)> Frames = new();
        public readonly List<OneShot> OneShots = new();
        public void Sync(IReadOnlyList<AudioSource> sources, float masterVolume, IReadOnlyList<OneShot> oneShots)
        {
            Frames.Add((sources.Count, masterVolume, oneShots.Count));
            OneShots.AddRange(oneShots);
        }
    }

    private static (GameRuntime rt, RecordingOutput output) Build()
    {
        var services = Headless.Services();
        var output = new RecordingOutput();
        services.AudioOutput = output;
        return (Headless.Runtime(services), output);
    }

    [Fact]
    public void A_generated_clip_has_its_length_and_clamped_samples()
    {
        var clip = AudioClip.Generate("horn", 0.5f, t => 3 * MathF.Sin(MathF.Tau * 440 * t), 8000);
        // 0.5 s at 8000 samples per second is 4000 frames. The sine reaches 3, so without clamping
        // its samples would leave the range -1 to 1.
        Assert.Equal(4000, clip.Frames);
        Assert.Equal(0.5f, clip.Length);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        var wav = clip.ToWav();
        // A 44-byte header and two bytes for each sample: 8044 bytes.
        Assert.Equal(44 + 4000 * 2, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
    }

    [Theory]
    [InlineData(false, 1f, 0.4, true)]
    [InlineData(false, 1f, 0.6, false)]   // a 0.5 s clip has ended
    [InlineData(false, 2f, 0.3, false)]   // double pitch ends it in 0.25 s
    [InlineData(true, 1f, 2.0, true)]     // looping keeps it going
    public void A_source_plays_its_clip_in_real_time_at_its_pitch(bool loop, float pitch, double seconds, bool playing)
    {
        var (rt, _) = Build();
        // At this scale 0.6 s of running is only 0.03 s of game time, so a source that followed
        // the game clock would still be playing in the second row.
        rt.Time.TimeScale = 0.05f; // sound keeps real time while the game slows
        var source = rt.ActiveScene.Create("Engine").AddComponent<AudioSource>();
        source.Clip = AudioClip.Generate("tone", 0.5f, t => 0.1f);
        source.Loop = loop;
        source.Pitch = pitch;

        source.Play();
        rt.Run(seconds);

        Assert.Equal(playing, source.IsPlaying);
        // After 2 s the 0.5 s clip has gone round several times, and the position must have
        // wrapped.
        if (loop) Assert.InRange(source.Position, 0f, 0.5f);
    }

    [Fact]
    public void The_output_sees_enabled_sources_the_master_volume_and_each_one_shot_once()
    {
        var (rt, output) = Build();
        var go = rt.ActiveScene.Create("Car");
        go.Transform.Position = new Vector3(3, 0, 0);
        var source = go.AddComponent<AudioSource>();
        var clip = AudioClip.Generate("click", 0.1f, _ => 0.5f);
        source.Clip = clip;
        source.PlayOnAwake = true;
        rt.Audio.MasterVolume = 0.4f;

        source.PlayOneShot(clip, 0.5f);
        rt.Step(TestKit.Frame);
        source.Enabled = false;
        rt.Step(TestKit.Frame);

        // The disabled source is gone from the second frame, and the one-shot is not delivered
        // again.
        Assert.Equal(new[] { (1, 0.4f, 1), (0, 0.4f, 0) }, output.Frames);
        var shot = Assert.Single(output.OneShots);
        Assert.Equal((0.5f, new Vector3(3, 0, 0)), (shot.Volume, shot.Position));
        Assert.False(source.IsPlaying);
        rt.Audio.MasterVolume = 3f;
        // A volume above the range is cut to 1 when set.
        Assert.Equal(1f, rt.Audio.MasterVolume);
    }
}
