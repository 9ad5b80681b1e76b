using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

/// <summary>Stacks its active children from the top down with a spacing, and can grow to fit them.</summary>
public sealed class VerticalLayoutGroup : Component
{
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    /// <summary>Children take this rect's full width.</summary>
    public bool ControlChildWidth { get; set; } = true;
    /// <summary>This rect's height becomes its content's height.</summary>
    public bool FitHeight { get; set; }

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>Places the children now, without waiting for the frame's end.</summary>
    public void LayoutNow()
    {
        var y = PaddingTop;
        var any = false;
        var children = Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            var h = rt.Height;
            if (any) y += Spacing;
            any = true;
            if (ControlChildWidth)
            {
                rt.AnchorMin = new Vector2(0, 0); rt.AnchorMax = new Vector2(1, 0);
                rt.SizeDelta = new Vector2(0, h);
            }
            else
            {
                rt.AnchorMin = new Vector2(rt.AnchorMin.X, 0); rt.AnchorMax = new Vector2(rt.AnchorMax.X, 0);
            }
            rt.Pivot = new Vector2(rt.Pivot.X, 0);
            rt.AnchoredPosition = new Vector2(ControlChildWidth ? 0 : rt.AnchoredPosition.X, y);
            y += h;
        }
        y += PaddingBottom;
        ContentHeight = y;
        if (FitHeight)
        {
            var me = GameObject.GetComponent<RectTransform>()!;
            me.SetSize(me.Width, y);
        }
    }

    public float ContentHeight { get; private set; }

    protected internal override void LateUpdate() => LayoutNow();
}
