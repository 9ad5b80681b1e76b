using System.Numerics;

namespace Kavir.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units (origin top-left, y down).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public Rect Intersect(Rect o)
    {
        var x = MathF.Max(X, o.X); var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right); var b = MathF.Min(Bottom, o.Bottom);
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>
/// Places a widget inside its parent's rectangle, in canvas units with the origin at the top left and y down.
/// Anchors are fractions of the parent (0,0 top-left; 1,1 bottom-right); the pivot is a fraction of this rect;
/// <see cref="AnchoredPosition"/> moves the pivot from the anchors' reference point; <see cref="SizeDelta"/> is the
/// size beyond the anchors' span. The transform's local scale (x, y) scales the rect and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>A fixed-size rect anchored at one point of the parent.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor; Pivot = pivot; AnchoredPosition = position; SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        SizeDelta = new(-(left + right), -(top + bottom));
        AnchoredPosition = new((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    public float Width { get => Size.X; }
    public float Height { get => Size.Y; }

    /// <summary>This rect's own size (unscaled).</summary>
    public Vector2 Size
    {
        get
        {
            if (CanvasRoot is { } c) return c.CanvasSize;
            var p = ParentSize();
            return (AnchorMax - AnchorMin) * p + SizeDelta;
        }
    }

    /// <summary>Sets the size along axes whose anchors do not stretch.</summary>
    public void SetSize(float width, float height)
    {
        var p = ParentSize();
        SizeDelta = new Vector2(width, height) - (AnchorMax - AnchorMin) * p;
    }

    /// <summary>The rect in the parent's own space (origin at the parent's top-left, unscaled).</summary>
    public Rect LocalRect
    {
        get
        {
            if (CanvasRoot is { } c) return new Rect(0, 0, c.CanvasSize.X, c.CanvasSize.Y);
            return LocalRectIn(ParentSize());
        }
    }

    private Rect LocalRectIn(Vector2 p)
    {
        var min = AnchorMin * p; var max = AnchorMax * p;
        var size = (max - min) + SizeDelta;
        var reference = min + (max - min) * Pivot;
        var pivotPos = reference + AnchoredPosition;
        var topLeft = pivotPos - Pivot * size;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>The rect in canvas units, after every scale above it.</summary>
    public Rect CanvasRect
    {
        get
        {
            var (offset, scale, size) = Frame();
            var a = offset;
            var b = offset + size * scale;
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    /// <summary>
    /// This rect's own space in canvas units, in one walk up the tree: canvas = Offset + own * Scale, and the
    /// rect's own size. Each level is scaled about its pivot inside its parent's space.
    /// </summary>
    private (Vector2 Offset, Vector2 Scale, Vector2 Size) Frame()
    {
        var s = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var parent = ParentRect();
        if (parent is null)
        {
            var root = CanvasRoot is { } c ? new Rect(0, 0, c.CanvasSize.X, c.CanvasSize.Y) : LocalRectIn(ParentSize());
            var rootSize = new Vector2(root.Width, root.Height);
            return (new Vector2(root.X, root.Y) + Pivot * rootSize * (Vector2.One - s), s, rootSize);
        }
        var (pOffset, pScale, pSize) = parent.Frame();
        var local = LocalRectIn(pSize);
        var size = new Vector2(local.Width, local.Height);
        var inParent = new Vector2(local.X, local.Y) + Pivot * size * (Vector2.One - s);
        return (pOffset + inParent * pScale, s * pScale, size);
    }

    /// <summary>Total scale from this rect's own space to canvas units.</summary>
    public Vector2 CanvasScale
    {
        get
        {
            var s = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            var parent = ParentRect();
            return parent is null ? s : s * parent.CanvasScale;
        }
    }

    /// <summary>A point of this rect's own space (origin top-left) in canvas units.</summary>
    public Vector2 ToCanvas(Vector2 own)
    {
        var (offset, scale, _) = Frame();
        return offset + own * scale;
    }

    private Canvas? CanvasRoot => Transform.Parent?.GameObject.GetComponent<RectTransform>() is null ? GameObject.GetComponent<Canvas>() : null;

    internal RectTransform? ParentRect() => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    private Vector2 ParentSize()
    {
        var parent = ParentRect();
        if (parent != null) return parent.Size;
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null) return canvas.CanvasSize;
        return GameObject.GetComponentInParent<Canvas>()?.CanvasSize ?? new Vector2(Canvas.DefaultWidth, Canvas.DefaultHeight);
    }
}
