/*
 * Checks the suspension panel: the slider starts from the stored height, and the body then glides
 * to it with a sound. Each test opens the panel through CustomizationRig and steps the clock by
 * hand, since the height changes over frames.
 */
using Kavir.Game.Content;
using Kavir.Game.Garage.Customizations;
using Data = Kavir.Game.Content.Customizations;

namespace Kavir.Game.Tests.Customizations;

public class SuspensionTests
{
    /// <summary>
    /// With nothing stored the height is 5; stored values are clamped to 0 through 10, so 42 shows
    /// as 10 and -3 as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 5f)]
    [InlineData(8f, 8f)]
    [InlineData(42f, 10f)]
    [InlineData(-3f, 0f)]
    public void TheSliderShowsTheStoredHeightKeptWithinRangeAndTheBodyGlidesThere(float? stored, float shown)
    {
        var key = Cars.All[0].KeyPrefix + Data.HeightSuffix;
        var rig = new CustomizationRig(store => { if (stored is { } h) store.SetFloat(key, h); });
        rig.Open("SSN");
        var slider = rig.Panel("Suspension").GetComponentInChildren<Engine.UI.Slider>()!;
        Assert.Equal(shown, slider.Value);
        rig.Runtime.Run(3);
        Assert.Equal(shown, rig.Car.GetComponent<SSN>()!.Height, 2);
        Assert.Equal(Data.Rise(shown), rig.Parts.Chassis.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void ThePneumaticSoundPlaysWhileTheBodyMovesAndAFifthOfASecondAtSpeedFiveGetsThereInOneFrame()
    {
        var rig = new CustomizationRig();
        rig.Open("SSN");
        var usn = rig.Runtime.FindObjectOfType<USN>()!;
        var slider = rig.Panel("Suspension").GetComponentInChildren<Engine.UI.Slider>()!;
        rig.Runtime.Run(2);
        Assert.False(usn.PNU!.IsPlaying);
        slider.Value = 9;
        Assert.Equal(9f, rig.Garage.Store.GetFloat(Cars.All[0].KeyPrefix + Data.HeightSuffix));
        rig.Runtime.Step(0.02);
        Assert.True(usn.PNU.IsPlaying);
        // A step of 0.2 s at speed five gives a factor of 1, which closes the whole remaining gap.
        // A constant five units a second would cover only one of the roughly four units from 5 to
        // 9.
        rig.Runtime.Step(0.2);
        Assert.Equal(9f, rig.Car.GetComponent<SSN>()!.Height, 3);
        // The sound is checked one frame after the body has arrived.
        rig.Runtime.Step(0.02);
        Assert.False(usn.PNU.IsPlaying);
    }
}
