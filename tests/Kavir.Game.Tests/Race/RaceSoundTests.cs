/*
 * Checks the audio data of the race: a theory puts each looping clip through the same range, seam
 * and loudness checks, and a fact pins the pitch curve at chosen engine speeds. Both read the
 * static members of Sounds directly, so no runtime or scene is needed.
 */
using Kavir.Engine.Audio;
using Kavir.Game.Content;

namespace Kavir.Game.Tests.Race;

public class RaceSoundTests
{
    public static IEnumerable<object[]> Loops() =>
        new[] { Sounds.Engine, Sounds.EngineIdle, Sounds.EngineMedium, Sounds.EngineHigh, Sounds.Tyres }.Select(c => new object[] { c });

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_looping_sound_joins_its_end_to_its_start_without_a_click(AudioClip clip)
    {
        var s = clip.Samples;
        Assert.True(s.Length > clip.SampleRate / 2);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        // The jump across the seam is no bigger than the largest step inside the clip.
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])}, largest step {largestStep}");
        // A silent clip would pass the seam check, since 0 <= 0, so the peak must also rise above
        // 0.05.
        Assert.True(s.Max() > 0.05f, "the clip is audible");
    }

    [Fact]
    public void The_engine_pitch_follows_the_engine_speed()
    {
        Assert.Equal(1f, Sounds.EnginePitch(Sounds.EngineReferenceRpm));
        // The 3 is a number of decimal places, while the pitch at the reference speed above must
        // be exactly 1.
        Assert.Equal(2.4f, Sounds.EnginePitch(7200), 3);
        Assert.True(Sounds.EnginePitch(900) < Sounds.EnginePitch(4000));
    }
}
