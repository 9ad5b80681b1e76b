using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public enum FillOrigin { Left, Right, Top, Bottom }

/// <summary>A picture or a plain coloured rectangle, optionally filled only in part (bars, gauges).</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Picture? Picture { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>0..1 of the image that shows.</summary>
    public float FillAmount { get => fill; set => fill = Mathf.Clamp01(float.IsFinite(value) ? value : 0f); }
    public FillOrigin FillOrigin { get; set; }
    /// <summary>For radial fill: clockwise from the top when true.</summary>
    public bool Clockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
    /// <summary>Rounded corners, in canvas units.</summary>
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
}
