using Kavir.Engine.Rendering;
using Kavir.Game.Content;
using Kavir.Game.Garage.Customizations;

namespace Kavir.Game.Tests.Customizations;

/// <summary>The camera framing a part while its customisation panel is open on the left of the picture.</summary>
public class FramingTests
{
    public static TheoryData<string, int, int> PartsAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (code, _) in Kavir.Game.Scenes.CustomizationPanel.Entries)
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768) })
                data.Add(code, w, h);
        return data;
    }

    // The framed part shows beside the panel, not behind it.
    [Theory]
    [MemberData(nameof(PartsAndWindows))]
    public void TheFramedPartShowsRightOfThePanel(string code, int width, int height)
    {
        var rig = new CustomizationRig();
        rig.Runtime.ScreenWidth = width;
        rig.Runtime.ScreenHeight = height;
        rig.Open(code);
        rig.Garage.Run(3);
        var framing = rig.Runtime.FindObjectOfType<PartFraming>()!;
        var camera = framing.Orbit!.CAM!;
        var (_, focus) = PartFraming.Pose(code, rig.Parts, Cars.All[rig.Garage.Shop.SINDX].Shape);
        var (screen, inFront) = camera.WorldToScreenPoint(focus, width, height);
        var scale = rig.Runtime.FindObjectOfType<Kavir.Engine.UI.Canvas>()!.ScaleFactor;
        var panel = rig.Menu.Panels[code].GetComponent<Kavir.Engine.UI.RectTransform>()!.CanvasRect;
        var panelRight = (panel.X + panel.Width) * scale;
        var cardLeft = rig.Garage.Parts.Shop.Card.GetComponent<Kavir.Engine.UI.RectTransform>()!.CanvasRect.X * scale;
        Assert.True(inFront);
        // In the middle of the picture between the part's panel and the car's card.
        var middle = (panelRight + cardLeft) / 2;
        Assert.True(MathF.Abs(screen.X - middle) < 0.1f * (cardLeft - panelRight),
            $"{code} at x {screen.X:0} of {width}; the picture between the panels is {panelRight:0} to {cardLeft:0}");
        if (code is not ("SSN" or "SCR")) return;
        // The ride height and the paint are framed on the whole car: none of it is behind a panel.
        var shape = Cars.All[rig.Garage.Shop.SINDX].Shape;
        var root = rig.Parts.GameObject.Transform;
        float left = float.MaxValue, right = float.MinValue;
        foreach (var x in new[] { -shape.Width / 2, shape.Width / 2 })
            foreach (var y in new[] { 0f, shape.Top[0.5f] })
                foreach (var z in new[] { -shape.Length / 2, shape.Length / 2 })
                {
                    var at = camera.WorldToScreenPoint(root.TransformPoint(new System.Numerics.Vector3(x, y, z)), width, height).Screen.X;
                    (left, right) = (MathF.Min(left, at), MathF.Max(right, at));
                }
        Assert.True(left >= panelRight && right <= cardLeft,
            $"the car spans x {left:0} to {right:0}; the picture between the panels is {panelRight:0} to {cardLeft:0}");
    }
}
