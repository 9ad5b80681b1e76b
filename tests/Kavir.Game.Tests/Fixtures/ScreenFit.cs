using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Tests;

/// <summary>
/// What a player sees of a screen as rectangles in canvas units: every visible interactive widget (button, input
/// field, slider, toggle) and every visible text outside them, measured as the text's own extent inside its
/// label. Checks that none leaves the window and no two overlap.
/// </summary>
internal static class ScreenFit
{
    public sealed record Element(GameObject Object, Rect Rect, string What)
    {
        public override string ToString() => $"{Object.Path} ({What}) at {Rect.X:0},{Rect.Y:0} {Rect.Width:0}×{Rect.Height:0}";
    }

    /// <summary>The elements shown under <paramref name="root"/> (a canvas or a panel).</summary>
    public static List<Element> Elements(GameObject root)
    {
        var list = new List<Element>();
        Walk(root, list);
        return list;
    }

    static void Walk(GameObject go, List<Element> list)
    {
        if (!go.ActiveInHierarchy || UISystem.EffectiveAlpha(go) <= 0.01f) return;
        var widget = go.GetComponent<Button>() is not null || go.GetComponent<InputField>() is not null
            || go.GetComponent<Slider>() is not null || go.GetComponent<Toggle>() is not null;
        if (widget && go.GetComponent<RectTransform>() is { } wr)
        {
            var r = Clipped(go, wr.CanvasRect);
            if (r.Width > 0.5f && r.Height > 0.5f) list.Add(new Element(go, r, "widget"));
            return; // its caption and parts belong to it
        }
        if (go.GetComponent<Label>() is { Enabled: true } label && !string.IsNullOrWhiteSpace(label.Text) && label.Color.A > 0.05f)
        {
            var r = Clipped(go, Ink(label));
            if (r.Width > 0.5f && r.Height > 0.5f) list.Add(new Element(go, r, "text \"" + label.Text + "\""));
        }
        foreach (var child in go.Transform.Children.ToArray()) Walk(child.GameObject, list);
    }

    static Rect Clipped(GameObject go, Rect r) => UISystem.ClipRect(go) is { } clip ? r.Intersect(clip) : r;

    /// <summary>Where a label's text lies inside its rect: its measured width (or the rect's, when it wraps)
    /// placed by its alignment, and its lines' height placed by its vertical alignment.</summary>
    static Rect Ink(Label label)
    {
        var box = label.Rect.CanvasRect;
        var scale = label.Rect.CanvasScale;
        var width = TextWidth(label.Text, label.FontSize) * scale.X;
        var lineHeight = label.FontSize * scale.Y;
        var lines = 1;
        // Only a text with somewhere to break wraps; one long word (an identifier) runs out of its rect.
        if (width > box.Width && label.Wrap && box.Width > 0 && label.Text.Trim().Contains(' '))
        {
            lines = (int)MathF.Ceiling(width / box.Width);
            width = box.Width;
        }
        lines *= label.Text.Split('\n').Length;
        var height = MathF.Min(lines * lineHeight, MathF.Max(box.Height, lineHeight));
        var x = label.Align switch
        {
            TextAlign.Right => box.Right - width,
            TextAlign.Left => box.X,
            _ => box.X + (box.Width - width) / 2,
        };
        var y = label.VerticalAlign switch
        {
            VerticalAlign.Top => box.Y,
            VerticalAlign.Bottom => box.Bottom - height,
            _ => box.Y + (box.Height - height) / 2,
        };
        return new Rect(x, y, width, height);
    }

    /// <summary>A text's width on one line, on the generous side of the machine's fonts: Latin letters and digits
    /// about 0.6 of the font size, Persian letters about half.</summary>
    public static float TextWidth(string text, float fontSize)
    {
        var longest = 0f;
        foreach (var line in text.Split('\n'))
        {
            var w = 0f;
            foreach (var c in line) w += (c < 0x0590 ? 0.6f : 0.5f) * fontSize;
            longest = MathF.Max(longest, w);
        }
        return longest;
    }

    /// <summary>Every problem with these elements on a canvas of <paramref name="size"/> units: one that leaves it,
    /// and each pair that overlaps by more than <paramref name="slack"/> units both ways.</summary>
    public static List<string> Problems(IReadOnlyList<Element> elements, Vector2 size, float slack = 2f)
    {
        var problems = new List<string>();
        foreach (var e in elements)
            if (e.Rect.X < -slack || e.Rect.Y < -slack || e.Rect.Right > size.X + slack || e.Rect.Bottom > size.Y + slack)
                problems.Add($"leaves the {size.X:0}×{size.Y:0} window: {e}");
        for (var i = 0; i < elements.Count; i++)
            for (var j = i + 1; j < elements.Count; j++)
            {
                var a = elements[i].Rect; var b = elements[j].Rect;
                var w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
                var h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
                if (w > slack && h > slack) problems.Add($"overlap: {elements[i]} and {elements[j]}");
            }
        return problems;
    }
}
