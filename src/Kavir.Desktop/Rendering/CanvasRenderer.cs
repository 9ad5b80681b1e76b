/*
 * Paints the whole 2D interface of one frame by walking each active canvas's object tree depth
 * first, turning canvas units into window pixels with that canvas's scale factor. Draw starts the
 * pass, Walk carries opacity and clipping down the tree, and DrawWidgets sends each enabled
 * component to the method that paints its type. A parent is painted before its children, so
 * children lie on top. Three things outlive a single call: the clip now set on the GPU, the
 * running clock behind the caret's blink, and the last measured text of the focused field. Code
 * that changes the scissor must leave it matching the remembered clip, or later widgets are cut
 * wrongly.
 */
using System.Numerics;
using Kavir.Desktop.Text;
using Kavir.Engine;
using Kavir.Engine.UI;
using Raylib_cs;
using EColor = Kavir.Engine.Color;
using EImage = Kavir.Engine.UI.Image;
using ERect = Kavir.Engine.UI.Rect;
using ETextAlign = Kavir.Engine.UI.TextAlign;
using TextAlign = Kavir.Desktop.Text.TextAlign;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// Draws every canvas over the 3D scene, scaled from its reference layout to the window: images (pictures,
/// colours, rounded corners, horizontal, vertical and radial fill), labels through the text cache, sliders,
/// the caret of the focused input field; tints of buttons and the opacity of panels; scroll views clip.
/// </summary>
public sealed class CanvasRenderer(GpuResources gpu, TextTextures text)
{
    /// <summary>
    /// Sum of the frame times passed to Draw, in seconds; only differences from caretSince are
    /// used, to time the caret's blink.
    /// </summary>
    float time;

    /// <summary>
    /// Restarts from zero each frame. The caret and the selection bands are not counted, nor are
    /// labels without text.
    /// </summary>
    public int DrawnWidgets { get; private set; }

    /// <summary>Where the UI pass's draw count goes (benchmarks); null for none.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>
    /// The count is copied to the profile only after the walk, when it is complete for this frame.
    /// </summary>
    public void Draw(GameRuntime runtime, float deltaSeconds)
    {
        DrawCanvases(runtime, deltaSeconds);
        if (Profile is { } p) p.UiDraws = DrawnWidgets;
    }

    void DrawCanvases(GameRuntime runtime, float deltaSeconds)
    {
        time += deltaSeconds;
        DrawnWidgets = 0;
        foreach (var canvas in runtime.UI.Canvases())
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var scale = canvas.ScaleFactor;
            Walk(runtime, canvas.GameObject, scale, 1f);
        }
        // The last object walked may have left a scissor on, which would cut whatever is drawn
        // next. Clearing the remembered clip with it keeps the two in step, so the next frame's
        // first clipped object sets its scissor again.
        Raylib.EndScissorMode();
        applied = null;
    }

    /// <summary>
    /// The clip in force, in canvas units, or null for the whole window. Walk compares against it
    /// so that neighbours sharing a clip do not set the scissor again.
    /// </summary>
    ERect? applied;

    /// <summary>
    /// Opacity multiplies on the way down: a panel at 0.5 inside another at 0.5 draws its content
    /// at 0.25.
    /// </summary>
    void Walk(GameRuntime runtime, GameObject go, float scale, float alpha)
    {
        // Testing the object's own flag is enough, because the walk never gets below an inactive
        // ancestor.
        if (!go.ActiveSelf) return;
        if (go.GetComponent<PanelOpacity>() is { } panel) alpha *= Math.Clamp(panel.Alpha, 0f, 1f);
        // Skips the whole subtree: panel opacity is clamped to at most 1, so nothing deeper could
        // become more visible again.
        if (alpha <= 0.001f) return;
        // The clip is looked up for each object instead of being pushed and popped, so the first
        // object after a scroll view brings back the outer clip by itself.
        var clip = UISystem.ClipRect(go);
        if (clip != applied)
        {
            applied = clip;
            SetClip(clip, scale);
        }
        DrawWidgets(runtime, go, scale, alpha);
        // The rows of a scrolling list outside its window cost nothing.
        var children = ScrollView.ChildrenInView(go);
        for (var i = 0; i < children.Count; i++) Walk(runtime, children[i].GameObject, scale, alpha);
    }

    /// <summary>
    /// Takes canvas units and rounds the origin down and the size up: X 11 and width 21 at scale
    /// 1.5 give 16 and 32. A negative size, as from rects that do not meet, becomes zero. A null
    /// clip just leaves the scissor off.
    /// </summary>
    static void SetClip(ERect? clip, float scale)
    {
        Raylib.EndScissorMode();
        if (clip is not { } c) return;
        Raylib.BeginScissorMode((int)MathF.Floor(c.X * scale), (int)MathF.Floor(c.Y * scale),
            Math.Max(0, (int)MathF.Ceiling(c.Width * scale)), Math.Max(0, (int)MathF.Ceiling(c.Height * scale)));
    }

    static Rectangle Pixels(ERect r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    /// <summary>
    /// Components are painted in list order, so a later one on the same object covers an earlier
    /// one.
    /// </summary>
    void DrawWidgets(GameRuntime runtime, GameObject go, float scale, float alpha)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case EImage image: DrawImage(image, scale, alpha, Tint(image)); break;
                case Label label: DrawLabel(label, scale, alpha, Tint(label)); break;
                case Slider slider: DrawSlider(slider, scale, alpha); break;
                case ColorPicker picker: ColorPickerDrawer.Draw(picker, scale, alpha); DrawnWidgets++; break;
                case LineChart chart: LineChartDrawer.Draw(chart, scale, alpha); DrawnWidgets++; break;
                // Only the caret and selection are drawn for a field; its text comes from its
                // Label, drawn as any other label is.
                case InputField field when field.IsFocused: DrawCaret(field, scale, alpha); break;
            }
        }
    }

    /// <summary>The tint of the button (on the graphic's object or its parent) whose target this graphic is.</summary>
    static EColor Tint(Graphic g)
    {
        // Looks at the graphic's object, then its parent, and stops there. A button tints only the
        // graphic it names as target, so other graphics beside it keep their colour.
        for (var (t, depth) = (g.Transform, 0); t != null && depth < 2; t = t.Parent, depth++)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Button { IsDestroyed: false } b && b.IsActiveAndEnabled && b.TargetGraphic == g)
                    return UISystem.InteractableInHierarchy(b.GameObject) ? b.CurrentTint : b.DisabledTint;
        }
        // White multiplies to no change.
        return EColor.White;
    }

    void DrawImage(EImage image, float scale, float alpha, EColor tint)
    {
        var color = image.Color * tint;
        var rect = Pixels(image.Rect.CanvasRect, scale);
        // Must come before the divisions by width and height in FitAspect and in the corner
        // roundness.
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // A plain colour uses the white texture, so it can take the same textured path and fills
        // as a picture.
        var texture = image.Picture is null ? gpu.White : gpu.Get(image.Picture);
        // Fitting comes before filling, so the fill amount is a share of the picture as shown, not
        // of the space left around it.
        if (image.Picture is { } pic && image.PreserveAspect) rect = FitAspect(rect, pic.Width / (float)pic.Height);
        var c = Convert.Color(color, alpha);
        // A fully see-through layer (a click catcher, a panel faded out) would still be blended over every pixel it covers.
        if (c.A == 0 && (image.OutlineWidth <= 0 || image.OutlineColor.A <= 0)) return;
        DrawnWidgets++;
        // Without a fill method the fill amount is ignored and the image is drawn whole.
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;

        // Rounded corners apply to plain colours only. A partial radial fill is left to the
        // textured path below, which has square corners.
        if (image.Picture is null && image.CornerRadius > 0 && (fill >= 1f || image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical))
        {
            rect = PartialRect(rect, image, fill);
            // raylib takes roundness as a share of half the shorter side, hence the doubling:
            // radius 10 on a 200 by 40 rect gives 20 / 40 = 0.5. A partial fill narrower than the
            // two corners is held at 1.
            var roundness = Math.Clamp(image.CornerRadius * scale * 2 / Math.Min(rect.Width, rect.Height), 0f, 1f);
            // A transparent image still gets here when it has an outline to draw.
            if (c.A > 0) Raylib.DrawRectangleRounded(rect, roundness, 8, c);
            if (image.OutlineWidth > 0 && image.OutlineColor.A > 0)
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, image.OutlineWidth * scale, Convert.Color(image.OutlineColor, alpha));
            return;
        }

        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        switch (image.FillMethod)
        {
            case FillMethod.Radial360 when fill < 1f:
                DrawRadial(texture, rect, fill, image.Clockwise, c);
                break;
            case FillMethod.Horizontal when fill < 1f:
                {
                    var fromRight = image.FillOrigin == FillOrigin.Right;
                    var w = rect.Width * fill;
                    // The source is cut by the same share as the target, so the picture is
                    // uncovered and not squeezed. At fill 0.25 from the right, a 200 pixel rect
                    // shows its last 50 pixels from the last quarter of the texture.
                    var sw = src.Width * fill;
                    var dst = new Rectangle(fromRight ? rect.X + rect.Width - w : rect.X, rect.Y, w, rect.Height);
                    var s = new Rectangle(fromRight ? src.Width - sw : 0, 0, sw, src.Height);
                    Raylib.DrawTexturePro(texture, s, dst, Vector2.Zero, 0, c);
                    break;
                }
            case FillMethod.Vertical when fill < 1f:
                {
                    // Any origin other than Top fills from the bottom: at 0.3, a rect 100 high is
                    // drawn from 70 down.
                    var fromTop = image.FillOrigin == FillOrigin.Top;
                    var h = rect.Height * fill;
                    var sh = src.Height * fill;
                    var dst = new Rectangle(rect.X, fromTop ? rect.Y : rect.Y + rect.Height - h, rect.Width, h);
                    var s = new Rectangle(0, fromTop ? 0 : src.Height - sh, src.Width, sh);
                    Raylib.DrawTexturePro(texture, s, dst, Vector2.Zero, 0, c);
                    break;
                }
            default:
                Raylib.DrawTexturePro(texture, src, rect, Vector2.Zero, 0, c);
                break;
        }
        // Here the outline goes round the whole rect even when the fill is partial, while the
        // rounded path outlines only the filled part.
        if (image.OutlineWidth > 0 && image.OutlineColor.A > 0)
            Raylib.DrawRectangleLinesEx(rect, image.OutlineWidth * scale, Convert.Color(image.OutlineColor, alpha));
    }

    /// <summary>The part of a rect a horizontal or vertical fill shows.</summary>
    static Rectangle PartialRect(Rectangle r, EImage image, float fill) => image.FillMethod switch
    {
        FillMethod.Horizontal when image.FillOrigin == FillOrigin.Right => new(r.X + r.Width * (1 - fill), r.Y, r.Width * fill, r.Height),
        FillMethod.Horizontal => r with { Width = r.Width * fill },
        FillMethod.Vertical when image.FillOrigin == FillOrigin.Top => r with { Height = r.Height * fill },
        FillMethod.Vertical => new(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill),
        _ => r,
    };

    /// <summary>
    /// The largest centred rect of the given width to height ratio. For ratio 1, a 200 by 100 rect
    /// is too wide, so it becomes 100 by 100, moved right by 50.
    /// </summary>
    static Rectangle FitAspect(Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>A pie of the picture from the top, clockwise (or not), covering <paramref name="fill"/> of the turn.</summary>
    static void DrawRadial(Texture2D texture, Rectangle rect, float fill, bool clockwise, Raylib_cs.Color c)
    {
        var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // 64 slices for a full turn and in proportion below that, but at least 3: a quarter turn
        // takes 16.
        var segments = Math.Max(3, (int)MathF.Ceiling(64 * fill));
        var sweep = MathF.Tau * fill;
        // A point on the rectangle's edge (not a circle) for each angle, so a full fill covers the whole picture.
        Vector2 Edge(float angle)
        {
            // Angle 0 points up, since y grows downwards, and a quarter turn points right, so
            // growing angles run clockwise.
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            // Stretches the direction until its longer component is 1, which puts it on the edge
            // of a unit square; at 45 degrees it reaches the corner (1, -1). The half sizes then
            // fit it to the rect.
            var k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return center + d * k * new Vector2(rect.Width / 2, rect.Height / 2);
        }
        // A point's place in the rect, from 0 to 1 each way, is also its place in the texture, so
        // the pie cuts the picture without bending it.
        Vector2 Uv(Vector2 p) => new((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);

        // Quads (the batch's own mode, so the texture sticks), each a triangle with its last corner repeated.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < segments; i++)
        {
            var a0 = sweep * i / segments;
            var a1 = sweep * (i + 1) / segments;
            if (!clockwise) { a0 = -a0; a1 = -a1; }
            var p0 = Edge(a0);
            var p1 = Edge(a1);
            // Counter-clockwise on screen, as raylib's 2D batch culls the other way round.
            var (first, second) = clockwise ? (p1, p0) : (p0, p1);
            foreach (var p in new[] { center, first, second, second })
            {
                var uv = Uv(p);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        // Unbinds the picture so that later shapes are not drawn with it.
        Rlgl.SetTexture(0);
    }

    void DrawLabel(Label label, float scale, float alpha, EColor tint)
    {
        if (label.Text.Length == 0) return;
        var rect = Pixels(label.Rect.CanvasRect, scale);
        // Rounded to half pixels, so nearly equal sizes ask the text cache for the same style: 18
        // at scale 1.33 is 23.94 and becomes 24.
        var size = MathF.Max(1f, MathF.Round(label.FontSize * scale * 2) / 2);
        var align = label.Align switch { ETextAlign.Left => TextAlign.Left, ETextAlign.Center => TextAlign.Center, _ => TextAlign.Right };
        // The text of an input field stays on one line; a rect too narrow to hold a letter (a label sized by its
        // layout) does not wrap either.
        var field = FieldOf(label);
        var wrapWidth = label.Wrap && field is null && rect.Width >= size ? MathF.Floor(rect.Width) : 0;
        var style = new TextStyle(size, wrapWidth, align, Bold: label.Bold, LatinFirst: label.Font == Engine.UI.Label.LatinFont);
        var color = label.Color * tint;
        var outline = label.OutlineColor.A > 0 ? Convert.TextColor(label.OutlineColor) with { A = Convert.Byte(label.OutlineColor.A) } : default;
        // Panel opacity is not part of this request; it is applied when the texture is drawn, so
        // fading a panel does not call for new text textures.
        var t = text.Get(label.Text, style, Convert.TextColor(color), outline);
        // The texture has a margin round its letters, so it is shifted outwards by that margin to
        // put the letters themselves on the rect's edge. Centred text needs no shift.
        var x = label.Align switch
        {
            ETextAlign.Left => rect.X - TextRasterizer.Padding,
            ETextAlign.Center => rect.X + (rect.Width - t.Width) / 2,
            _ => rect.X + rect.Width - t.Width + TextRasterizer.Padding,
        };
        var overflowing = field is not null && t.Width - 2 * TextRasterizer.Padding > rect.Width;
        if (overflowing)
        {
            // Too long for its field: the end being typed stays in view (the left end of a right-to-left text).
            x = Bidi.ResolveLevel(label.Text, ParagraphDirection.Auto) == 1
                ? rect.X - TextRasterizer.Padding
                : rect.X + rect.Width - t.Width + TextRasterizer.Padding;
            // Back to canvas units, as SetClip multiplies by the scale. Intersecting with the
            // current clip keeps the text inside a surrounding scroll view; applied itself is left
            // alone so that the clip can be restored from it after drawing.
            var box = new ERect(rect.X / scale, rect.Y / scale, rect.Width / scale, rect.Height / scale);
            SetClip(applied is { } c ? c.Intersect(box) : box, scale);
        }
        var y = label.VerticalAlign switch
        {
            VerticalAlign.Top => rect.Y - TextRasterizer.Padding,
            VerticalAlign.Bottom => rect.Y + rect.Height - t.Height + TextRasterizer.Padding,
            _ => rect.Y + (rect.Height - t.Height) / 2,
        };
        // Whole pixels keep the letters sharp. The white tint leaves the texture's colours as they
        // are and carries only opacity.
        Raylib.DrawTextureV(t.Texture, new Vector2(MathF.Round(x), MathF.Round(y)), Convert.Color(EColor.White, color.A * alpha));
        if (overflowing) SetClip(applied, scale);
        DrawnWidgets++;
    }

    /// <summary>The input field this label shows the text of (on its object or the one above), or null.</summary>
    static InputField? FieldOf(Label label)
    {
        // Checks the label's object and up to two levels above it. The field must name this very
        // label, so another label under the same field gives null and is treated as ordinary text.
        for (var (t, depth) = (label.Transform, 0); t != null && depth < 3; t = t.Parent, depth++)
            if (t.GameObject.GetComponent<InputField>() is { } f && f.TextLabel == label) return f;
        return null;
    }

    void DrawSlider(Slider slider, float scale, float alpha)
    {
        var rt = slider.GameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var rect = Pixels(rt.CanvasRect, scale);
        // The track is the middle 30% of the height. On a 200 by 40 rect it is 12 high, starting
        // 14 down; at value 0.25 the fill is 50 wide and the handle, of radius 18, is centred at
        // its end.
        var track = new Rectangle(rect.X, rect.Y + rect.Height * 0.35f, rect.Width, rect.Height * 0.3f);
        Raylib.DrawRectangleRounded(track, 1f, 8, Convert.Color(slider.TrackColor, alpha));
        var v = slider.NormalizedValue;
        Raylib.DrawRectangleRounded(track with { Width = track.Width * v }, 1f, 8, Convert.Color(slider.FillColor, alpha));
        Raylib.DrawCircleV(new Vector2(rect.X + rect.Width * v, rect.Y + rect.Height / 2), rect.Height * 0.45f,
            Convert.Color(slider.HandleColor, alpha));
        DrawnWidgets++;
    }

    (string Text, float)? caretKey;
    /// <summary>
    /// The field, text and caret position seen last; a change in any of them restarts the blink
    /// from caretSince.
    /// </summary>
    InputField? caretField;
    string? caretText;
    int caretAt;
    float caretSince;
    float caretWidth;
    /// <summary>
    /// Left and right edge of each character cluster by its starting index, measured from the
    /// text's left edge in pixels. Null when the text was not laid out as a single line.
    /// </summary>
    SortedList<int, (float Left, float Right)>? caretClusters;

    void DrawCaret(InputField field, float scale, float alpha)
    {
        var label = field.TextLabel;
        var rt = (label?.GameObject ?? field.GameObject).GetComponent<RectTransform>();
        if (rt is null) return;
        var rect = Pixels(rt.CanvasRect, scale);
        var size = (label?.FontSize ?? 36f) * scale;
        var shown = field.ShownText;
        var width = 0f;
        if (shown.Length > 0 && label is not null)
        {
            // Rounded to half pixels as in DrawLabel, so positions are measured at the size drawn.
            // The text is laid out again only when it or this size changes.
            var key = (shown, MathF.Round(size * 2) / 2);
            if (caretKey != key)
            {
                caretKey = key;
                var block = text.Layout.Build(key.Item1, new TextStyle(key.Item2));
                caretWidth = block.Width;
                caretClusters = block.Lines.Count == 1 ? CaretGeometry.Clusters(block.Lines[0]) : null;
            }
            width = caretWidth;
        }
        var align = label?.Align ?? ETextAlign.Right;
        var rtl = Bidi.ResolveLevel(shown, ParagraphDirection.Auto) == 1;
        // Where the text's left edge is drawn (as the label draws it, a too long text showing its typed end).
        float textLeft = width > rect.Width ? (rtl ? rect.X : rect.X + rect.Width - width) : align switch
        {
            ETextAlign.Left => rect.X,
            ETextAlign.Center => rect.X + (rect.Width - width) / 2,
            _ => rect.X + rect.Width - width,
        };
        var h = size * 1.1f;
        var y = rect.Y + (rect.Height - h) / 2;
        var color = label?.Color ?? EColor.White;

        // The selection: a band behind each selected character.
        if (field.HasSelection && caretClusters is { } spans)
        {
            var band = Convert.Color(new EColor(0.23f, 0.51f, 0.96f, 0.45f), alpha);
            // The end of the selection is exclusive: from 2 to 5 marks 2, 3 and 4. Bands are
            // clamped to the rect because no scissor is set here, and a character wholly outside
            // shrinks to nothing and is skipped.
            foreach (var (start, span) in spans)
                if (start >= field.SelectionStart && start < field.SelectionEnd)
                {
                    var l = Math.Clamp(textLeft + span.Left, rect.X, rect.X + rect.Width);
                    var r = Math.Clamp(textLeft + span.Right, rect.X, rect.X + rect.Width);
                    if (r > l) Raylib.DrawRectangleRec(new Rectangle(l, y, r - l, h), band);
                }
        }

        // Blinks once a second, starting shown whenever the field, its text or the caret changes.
        if (!ReferenceEquals(caretField, field) || caretText != field.Text || caretAt != field.CaretPosition)
        {
            caretField = field;
            caretText = field.Text;
            caretAt = field.CaretPosition;
            caretSince = time;
        }
        // Half seconds since the last change, shown on even ones: visible at 0.3 s, hidden at 0.7
        // s, visible at 1.2 s. The selection is already drawn by now, so it does not blink.
        if ((int)((time - caretSince) * 2) % 2 == 1) return;

        // The caret sits on the edge of the character the field names: after a Persian letter on its left.
        float x;
        // A negative index, or one without a known span, puts the caret at the end where typing
        // goes on: left of right-to-left text, right of other text. With no text at all, the
        // alignment decides.
        var (ch, rightEdge) = field.CaretEdge();
        if (ch >= 0 && caretClusters is { } clusters && CaretGeometry.Span(clusters, ch) is { } edge)
            x = textLeft + (rightEdge ? edge.Right : edge.Left) + (rightEdge ? 1 : -1);
        else x = shown.Length == 0 ? (align == ETextAlign.Left ? rect.X : align == ETextAlign.Center ? rect.X + rect.Width / 2 : rect.X + rect.Width - 2)
            : rtl ? textLeft - 2 : textLeft + width + 2;
        // Keeps the caret at the field's edge when its character lies out of view in a text too
        // long for the field.
        x = Math.Clamp(x, rect.X, rect.X + rect.Width);
        Raylib.DrawRectangleRec(new Rectangle(x, y, MathF.Max(2, scale * 3), h), Convert.Color(color, alpha));
    }
}
