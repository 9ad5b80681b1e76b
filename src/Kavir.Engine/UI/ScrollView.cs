using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

/// <summary>
/// A clipped window onto a taller content rect that scrolls with the wheel or a drag. The content is a child rect
/// (usually with a vertical layout); only the content's rows that reach into the window are drawn and hit-tested,
/// so a list of a thousand rows costs what its visible rows cost.
/// </summary>
public sealed class ScrollView : Component
{
    private float offset;
    private float lastMax;
    private readonly List<Transform> visible = new();

    public RectTransform? Content { get; set; }
    /// <summary>Canvas units per wheel unit (a notch of the wheel is a tenth of a unit).</summary>
    public float WheelSpeed { get; set; } = 600f;
    /// <summary>While scrolled to the end, stay at the end as the content grows (a chat).</summary>
    public bool StickToEnd { get; set; }

    /// <summary>How far the content is scrolled down, 0 at the top.</summary>
    public float ScrollOffset
    {
        get => offset;
        set { offset = Math.Clamp(value, 0, MaxOffset); Apply(); }
    }

    public float MaxOffset
    {
        get
        {
            var me = GameObject.GetComponent<RectTransform>();
            return Content is null || me is null ? 0 : MathF.Max(0, Content.Height - me.Height);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0 ? 1 : 1 - offset / MaxOffset;
        set => ScrollOffset = (1 - Mathf.Clamp01(value)) * MaxOffset;
    }

    public void ScrollToEnd() => ScrollOffset = MaxOffset;

    /// <summary>Off, every row of every list is drawn and hit-tested (benchmarks compare the two).</summary>
    public static bool CullRows { get; set; } = true;

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();

    protected internal override void LateUpdate()
    {
        var max = MaxOffset;
        if (StickToEnd && offset >= lastMax - 1f) offset = max;
        offset = Math.Clamp(offset, 0, max);
        lastMax = max;
        Apply();
    }

    private void Apply()
    {
        if (Content is null) return;
        Content.AnchorMin = new Vector2(0, 0); Content.AnchorMax = new Vector2(1, 0); Content.Pivot = new Vector2(0.5f, 0);
        Content.AnchoredPosition = new Vector2(0, -offset);
        Content.SizeDelta = new Vector2(0, Content.SizeDelta.Y);
    }

    /// <summary>The content's children that reach into the window, in order (each frame's layout as it stands).</summary>
    public IReadOnlyList<Transform> VisibleRows()
    {
        visible.Clear();
        if (Content is null) return visible;
        var me = GameObject.GetComponent<RectTransform>();
        var top = offset;
        var bottom = offset + (me?.Height ?? 0);
        var t = Content.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<RectTransform>() is not { } rt) { visible.Add(child); continue; }
            var r = rt.LocalRect;
            var s = child.LocalScale.Y;
            if (r.Y < bottom && r.Y + r.Height * MathF.Abs(s) > top) visible.Add(child);
        }
        return visible;
    }

    /// <summary>The children of an object that are drawn and hit-tested: all of them, or for the content of a
    /// scroll view only the rows in its window.</summary>
    public static IReadOnlyList<Transform> ChildrenInView(GameObject go)
    {
        if (go.Transform.Parent?.GameObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } sv
            && sv.Content is { } content && content.GameObject == go && CullRows)
            return sv.VisibleRows();
        return go.Transform.Children;
    }
}
