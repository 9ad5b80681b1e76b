using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>A list row with a speech bubble sized by the length of its text.</summary>
public interface IBubbleRow
{
    /// <summary>The bubble's rectangle as set with the scene.</summary>
    RectTransform? Bubble { get; }
}

/// <summary>
/// Bubble sizing: a row's bubble is max(MH, SM × characters) high and moves down by the growth × PR from where it
/// was laid out (with its pivot at its middle and the default 0.5 its top edge stays put). The row grows with it,
/// so the list's layout makes room.
/// </summary>
public static class BubbleSizing
{
    public static float Height(float MH, float SM, int characters) => MathF.Max(MH, SM * characters);

    public static void Apply(RectTransform? MSGR, float height, float BH, Vector2 BP, float PR, RectTransform? row, float rowExtra)
    {
        if (MSGR is null) return;
        MSGR.SetSize(MSGR.Width, height);
        // The canvas is laid out top-down: "down" is a larger y.
        MSGR.AnchoredPosition = new Vector2(BP.X, BP.Y + (height - BH) * PR);
        row?.SetSize(row.Width, height + rowExtra);
    }
}

/// <summary>A list row with a text bubble that grows with its text: the bubble as laid out in the scene, and its
/// sizing (max(MH, SM × characters) high, moved down by PR of the growth, the row growing with it).</summary>
public abstract class BubbleRow : Component, IBubbleRow
{
    /// <summary>The text bubble as set with the scene.</summary>
    public RectTransform? MSG;
    /// <summary>Bubble height per character of text.</summary>
    public float SM = 0.8f;
    /// <summary>The bubble's least height.</summary>
    public float MH = 50f;
    /// <summary>How much of the extra height moves the bubble down (0 keeps its top, 1 its bottom).</summary>
    public float PR = 0.5f;
    /// <summary>The bubble being sized (MSG, recorded as laid out).</summary>
    public RectTransform? MSGR;
    /// <summary>The bubble's height as laid out.</summary>
    public float BH;
    /// <summary>The bubble's position as laid out.</summary>
    public Vector2 BP;
    /// <summary>The row's height beyond its bubble, as laid out.</summary>
    public float RowExtra;

    RectTransform? IBubbleRow.Bubble => MSG;

    /// <summary>Records the bubble as laid out in the scene.</summary>
    protected void RecordBubble()
    {
        MSGR = MSG;
        if (MSGR is null) return;
        BH = MSGR.Height;
        BP = MSGR.AnchoredPosition;
        RowExtra = (GameObject.GetComponent<RectTransform>()?.Height ?? BH) - BH;
    }

    /// <summary>Sizes the bubble for a text of this many characters.</summary>
    protected void SizeBubble(int characters) => SizeBubble(characters, 0);

    /// <summary>Sizes the bubble for a text of this many characters, and at least <paramref name="least"/> high.</summary>
    protected void SizeBubble(int characters, float least)
    {
        if (MSGR is null) RecordBubble();
        var height = MathF.Max(BubbleSizing.Height(MH, SM, characters), least);
        BubbleSizing.Apply(MSGR, height, BH, BP, PR, GameObject.GetComponent<RectTransform>(), RowExtra);
    }

    /// <summary>How high a label's text stands when it wraps in the bubble's width: its lines (a tenth more than its
    /// width over the bubble's, for the words that move to the next line whole) times the line's height.</summary>
    protected float WrappedHeight(Label? text)
    {
        if (MSGR is null) RecordBubble();
        if (text is null || MSGR is null || text.Text.Length == 0 || MSGR.Width <= 0) return 0;
        var (width, line) = Services.TextMeasurer.Measure(text.Text, text.FontSize);
        return MathF.Ceiling(width * 1.1f / MSGR.Width) * line;
    }
}

/// <summary>Sets a list's spacing from the tallest bubble among its rows (hidden rows too).</summary>
public static class ListSpacing
{
    public static void ALS<TRow>(GameObject? PRNT, VerticalLayoutGroup? VLG, float SGRO) where TRow : class, IBubbleRow
    {
        if (PRNT is null) return;
        var tallest = 0f;
        var t = PRNT.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            RectTransform? rect = null;
            if (child.GetComponent<TRow>() is { Bubble: { } b }) rect = b;
            else if (child.Transform.Find("MessageBG")?.GameObject.GetComponent<RectTransform>() is { } bg) rect = bg;
            if (rect is null) continue;
            tallest = MathF.Max(tallest, rect.Height);
        }
        if (VLG is null) return;
        VLG.Spacing = tallest * SGRO;
        VLG.LayoutNow();
    }
}
