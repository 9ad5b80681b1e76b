using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

/// <summary>A clipped window onto a taller content rect that scrolls with the wheel or a drag.</summary>
public sealed class ScrollView : Component
{
    private float offset;

    public RectTransform? Content { get; set; }
    /// <summary>Canvas units per wheel unit.</summary>
    public float WheelSpeed { get; set; } = 600f;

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

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();

    protected internal override void LateUpdate()
    {
        offset = Math.Clamp(offset, 0, MaxOffset);
        Apply();
    }

    private void Apply()
    {
        if (Content is null) return;
        Content.AnchorMin = new Vector2(0, 0); Content.AnchorMax = new Vector2(1, 0); Content.Pivot = new Vector2(0.5f, 0);
        Content.AnchoredPosition = new Vector2(0, -offset);
        Content.SizeDelta = new Vector2(0, Content.SizeDelta.Y);
    }
}
