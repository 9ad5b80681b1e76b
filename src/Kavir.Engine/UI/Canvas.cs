using System.Numerics;

namespace Kavir.Engine.UI;

/// <summary>
/// The root of a screen layout. Widgets are laid out on a reference of 1920×1080 units that is scaled to the
/// window, keeping the proportions. The scale is the smaller of the width and height ratios, so the whole
/// reference always fits: a narrower window (4:3, 16:10) gives the canvas extra height, a wider one (21:9)
/// extra width, and widgets anchored to the edges move apart instead of over each other.
/// </summary>
public sealed class Canvas : Component
{
    public const float DefaultWidth = 1920, DefaultHeight = 1080;

    public float ReferenceWidth { get; set; } = DefaultWidth;
    public float ReferenceHeight { get; set; } = DefaultHeight;
    /// <summary>Higher canvases draw later, on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = Math.Max(1, Runtime.ScreenWidth) / ReferenceWidth;
            var h = Math.Max(1, Runtime.ScreenHeight) / ReferenceHeight;
            return MathF.Min(w, h);
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 CanvasSize => new Vector2(Runtime.ScreenWidth, Runtime.ScreenHeight) / ScaleFactor;

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();
}
