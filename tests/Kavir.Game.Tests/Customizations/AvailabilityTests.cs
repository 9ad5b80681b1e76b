/*
 * Checks that the customisation menu answers with a toast, and opens no panel, when the car lacks
 * a part or the code is unknown.
 */
using Kavir.Game.Garage.Customizations;

namespace Kavir.Game.Tests.Customizations;

public class AvailabilityTests
{
    [Fact]
    public void ACarWithoutASpoilerToastsForTheSpoilerAloneAndOpensNothing()
    {
        var rig = new CustomizationRig();
        rig.Garage.GoTo(2);
        rig.Garage.Frame();
        foreach (var (code, _) in Kavir.Game.Scenes.CustomizationPanel.Entries)
        {
            rig.Open(code);
            rig.Menu.Close();
        }
        // All codes were tried in turn, so a single toast means that no kind but the spoiler was
        // refused on this car.
        Assert.Equal(new[] { ("شخصی سازی باله برای این خودرو در دسترس نیست!", true) }, rig.Shell.Toasts);
        rig.Open("SSR");
        Assert.Null(rig.Menu.OpenCode);
        Assert.False(rig.Panel("Spoiler").ActiveSelf);
    }

    [Theory]
    [InlineData("srg")]
    [InlineData("")]
    [InlineData("XYZ")]
    public void AnUnknownCodeIsNoValidOption(string code)
    {
        var rig = new CustomizationRig();
        rig.Runtime.FindObjectOfType<AECEMAR>()!.ISD(code);
        Assert.Equal(AECEMAR.InvalidOption, rig.Shell.Toasts.Single().Text);
    }
}
