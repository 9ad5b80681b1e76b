using Kavir.Demo;
using Kavir.Engine.Testing;
using Kavir.Engine.UI;

namespace Kavir.StepTests;

/// <summary>The demo's form: a mixed Persian, Latin and digits line typed into the field is copied to the result line.</summary>
public sealed class DemoCopy : SceneTest
{
    public const string Line = "سلام Race 123";
    public override string Scene => DemoScene.Name;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        s.Wait(0.2)
            .Type("NameField", Line)
            .Click("CopyButton")
            .UntilShown("ResultLabel", Line)
            .Check("the field keeps the typed line", () => rt.Find("NameField")!.GetComponent<InputField>()!.Text == Line)
            .Check("the copy button is a button", () => rt.Find("CopyButton")!.GetComponent<Button>() is not null)
            .Check("the result line is shown where the form puts it",
                () => rt.Find("ResultLabel") is { } r && UiDump.Shown(r) && r.Path == "DemoCanvas/Form/ResultLabel");
    }
}
