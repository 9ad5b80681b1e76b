using Kavir.Engine.Testing;
using Kavir.Engine.UI;

namespace Kavir.StepTests;

/// <summary>The settings panel opened from the garage: shadows turned off and the low preset chosen, the panel still open.</summary>
public sealed class SettingsChoice : SceneTest
{
    public override string Scene => Kavir.Game.Scenes.SceneNames.Garage;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        s.UntilShown("OpenSettings")
            .Click("OpenSettings")
            .Wait(0.1)
            .Click("ShadowsToggle")
            .Click("Quality0")
            .Wait(0.1)
            .Check("the shadows toggle is off", () => rt.Find("ShadowsToggle")!.GetComponent<Toggle>()!.IsOn == false)
            .Check("the settings panel is still shown", () => UiDump.Shown(rt.Find("SettingsPanel")!));
    }
}
