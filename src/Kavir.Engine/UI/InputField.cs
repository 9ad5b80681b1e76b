using System.Globalization;
using System.Numerics;
using Kavir.Engine.Input;
using Kavir.Engine.Rendering;
using Kavir.Engine.Services;

namespace Kavir.Engine.UI;

/// <summary>
/// A one-line text entry. Typing goes to it while it has the focus: typed characters go in at the caret (replacing
/// a selection), Backspace and Delete remove a character or the selection, Home and End go to the start and the end
/// of the text, the arrow keys move the caret in the order the letters are drawn (so in Persian text the left arrow
/// moves towards the end of the text), Shift with a move selects, Ctrl+A selects all, Ctrl+C, Ctrl+X and Ctrl+V copy,
/// cut and paste through the system clipboard, and Enter submits.
/// </summary>
public sealed class InputField : Component
{
    private string text = "";
    private int caret, anchor;

    public string Text
    {
        get => text;
        set
        {
            var v = Limit(value ?? "");
            if (v == text) return;
            text = v;
            caret = anchor = text.Length;
            caretLeading = false;
            ValueChanged?.Invoke(text);
        }
    }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public bool Interactable { get; set; } = true;
    /// <summary>The label that shows the text (a child, usually).</summary>
    public Label? TextLabel { get; set; }
    public Color PlaceholderColor { get; set; } = new(0.6f, 0.6f, 0.65f);
    public bool IsFocused { get; internal set; }
    /// <summary>Shows a dot per character; the text never reaches a label (or a dump of the screen).</summary>
    public bool IsPassword { get; set; }
    /// <summary>Enter submits and the field keeps the focus (a chat line); otherwise Enter also ends the edit.</summary>
    public bool KeepFocusOnSubmit { get; set; }

    /// <summary>What the field shows for its text.</summary>
    public string ShownText => IsPassword ? new string('•', text.Length) : text;

    /// <summary>The caret's place in the text (a count of UTF-16 units before it).</summary>
    public int CaretPosition => caret;
    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor => anchor;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public bool HasSelection => caret != anchor;
    public string SelectedText => text[SelectionStart..SelectionEnd];

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;
    /// <summary>Enter was pressed in the field.</summary>
    public event Action<string>? Submitted;

    protected internal override void Awake() => GameObject.GetOrAddComponent<RectTransform>();

    public void Focus()
    {
        if (!Interactable) return;
        Runtime.UI.SetFocus(this);
    }

    /// <summary>Ends editing: raises <see cref="EndEdit"/> with the text.</summary>
    public void Submit()
    {
        if (Runtime.UI.Focused == this) Runtime.UI.SetFocus(null);
        else EndEdit?.Invoke(text);
    }

    internal void RaiseEndEdit() => EndEdit?.Invoke(text);

    // ---- editing -------------------------------------------------------------------------------------------

    /// <summary>Puts the caret at a place in the text (snapped to a whole character); with
    /// <paramref name="extend"/> the selection grows to it.</summary>
    public void SetCaret(int position, bool extend = false)
    {
        caret = Snap(Math.Clamp(position, 0, text.Length));
        caretLeading = false;
        if (!extend) anchor = caret;
    }

    public void SelectAll() { anchor = 0; caret = text.Length; caretLeading = false; }

    /// <summary>Types text at the caret, replacing the selection; control characters are dropped and line breaks
    /// become spaces (the field holds one line). What passes the character limit is cut off.</summary>
    public void Insert(string typed)
    {
        var clean = new System.Text.StringBuilder(typed.Length);
        foreach (var ch in typed.Replace("\r\n", "\n"))
        {
            if (ch is '\n' or '\r') clean.Append(' ');
            else if (!char.IsControl(ch)) clean.Append(ch);
        }
        if (clean.Length == 0) return;
        var kept = text.Remove(SelectionStart, SelectionEnd - SelectionStart);
        var room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - kept.Length) : int.MaxValue;
        var piece = clean.ToString();
        if (piece.Length > room)
        {
            var cut = room;
            if (cut > 0 && char.IsHighSurrogate(piece[cut - 1])) cut--;
            piece = piece[..cut];
        }
        if (piece.Length == 0 && !HasSelection) return;
        var at = SelectionStart;
        Replace(kept.Insert(at, piece), at + piece.Length);
    }

    /// <summary>Typed characters go in one whole character at a time, as the keys were pressed.</summary>
    internal void TypeText(string typed)
    {
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext()) Insert((string)e.Current);
    }

    internal void Backspace()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (caret == 0) return;
        var from = PreviousBoundary(caret);
        Replace(text.Remove(from, caret - from), from);
    }

    public void DeleteForward()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (caret >= text.Length) return;
        var to = NextBoundary(caret);
        Replace(text.Remove(caret, to - caret), caret);
    }

    private void DeleteSelection()
    {
        var at = SelectionStart;
        Replace(text.Remove(at, SelectionEnd - at), at);
    }

    private void Replace(string value, int newCaret)
    {
        var changed = value != text;
        text = value;
        caret = anchor = Math.Clamp(newCaret, 0, text.Length);
        caretLeading = false;
        if (changed) ValueChanged?.Invoke(text);
    }

    public void Copy(IShell shell)
    {
        if (HasSelection && !IsPassword) shell.SetClipboard(SelectedText);
    }

    public void Cut(IShell shell)
    {
        if (!HasSelection || IsPassword) return;
        shell.SetClipboard(SelectedText);
        DeleteSelection();
    }

    public void Paste(IShell shell) => Insert(shell.GetClipboard() ?? "");

    /// <summary>Moves the caret one character to the right (+1) or left (-1) as the text is drawn.</summary>
    public void MoveVisual(int direction, bool extend = false)
    {
        if (HasSelection && !extend)
        {
            // A move without Shift first drops the selection at its end on that side.
            var (left, right) = SelectionVisualEnds();
            SetCaret(direction > 0 ? right : left);
            return;
        }
        if (VisualNeighbour(direction) is not { } target) { if (!extend) anchor = caret; return; }
        SetCaret(target.Position, extend);
        caretLeading = target.Leading;
    }

    /// <summary>Puts the caret at the place nearest a point of the canvas (a click in the text): on the edges of the
    /// clusters of the line as the runtime's text measuring lays it out, which is where the caret is drawn.</summary>
    public void PlaceCaret(float canvasX)
    {
        if (ShownText.Length == 0) { SetCaret(0); return; }
        var (starts, places, line, _) = Layout();
        var left = TextLeft(line);
        var best = places[0];
        foreach (var p in places)
            if (MathF.Abs(left + p.X - canvasX) < MathF.Abs(left + best.X - canvasX)) best = p;
        SetCaret(starts[best.K]);
        caretLeading = best.Leading && best.K > 0;
    }

    /// <summary>Where the caret is drawn, in canvas units from the left edge of the canvas; null for an empty text.</summary>
    public float? CaretCanvasX()
    {
        if (ShownText.Length == 0) return null;
        var (starts, chars, line) = Geometry();
        var k = Array.IndexOf(starts, caret);
        var leading = caret == 0 || (caretLeading && k < starts.Length - 1);
        return TextLeft(line) + PlaceX(chars, k, leading);
    }

    /// <summary>Where the text's left edge is drawn (as the label draws it, a too long text showing its typed end).</summary>
    private float TextLeft(TextLine line)
    {
        var label = TextLabel;
        var rect = (label?.GameObject ?? GameObject).GetComponent<RectTransform>()!.CanvasRect;
        var width = line.Width;
        if (width > rect.Width) return line.RightToLeft ? rect.X : rect.Right - width;
        return (label?.Align ?? TextAlign.Right) switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Center => rect.X + (rect.Width - width) / 2,
            _ => rect.Right - width,
        };
    }

    /// <summary>The keys of one frame, while the field has the focus.</summary>
    internal void HandleKeys(InputState input, IShell shell)
    {
        // A modifier pressed and let go within this frame (a quick chord) still counts.
        bool Held(Key a, Key b) => input.GetKey(a) || input.GetKey(b) || input.GetKeyDown(a) || input.GetKeyDown(b);
        var ctrl = Held(Key.LeftControl, Key.RightControl);
        var shift = Held(Key.LeftShift, Key.RightShift);
        if (ctrl)
        {
            if (input.GetKeyDown(Key.A)) SelectAll();
            if (input.GetKeyDown(Key.C)) Copy(shell);
            if (input.GetKeyDown(Key.X)) Cut(shell);
            if (input.GetKeyDown(Key.V)) Paste(shell);
        }
        else if (input.TypedText.Length > 0) TypeText(input.TypedText);
        if (input.GetKeyDown(Key.Backspace)) Backspace();
        if (input.GetKeyDown(Key.Delete)) DeleteForward();
        if (input.GetKeyDown(Key.Home)) SetCaret(0, shift);
        if (input.GetKeyDown(Key.End)) SetCaret(text.Length, shift);
        if (input.GetKeyDown(Key.Left)) MoveVisual(-1, shift);
        if (input.GetKeyDown(Key.Right)) MoveVisual(+1, shift);
        if (input.GetKeyDown(Key.Enter))
        {
            Submitted?.Invoke(text);
            if (!KeepFocusOnSubmit) Runtime.UI.SetFocus(null);
        }
        else if (input.GetKeyDown(Key.Escape)) Runtime.UI.SetFocus(null);
    }

    // ---- where the caret sits as the text is drawn ---------------------------------------------------------

    /// <summary>The character whose edge the caret is drawn on, and which edge (true: its right edge); -1 for an
    /// empty text. After a character the caret sits on its trailing edge (the left edge of a right-to-left letter);
    /// at the start, or where an arrow key brought it to the near side of the next character, on that character's
    /// leading edge. The direction of each character is the one its cluster is drawn in.</summary>
    public (int Char, bool RightEdge) CaretEdge()
    {
        if (ShownText.Length == 0) return (-1, false);
        var (starts, chars, _) = Geometry();
        var k = Array.IndexOf(starts, caret);
        if (caret == 0 || (caretLeading && caret < ShownText.Length)) return (caret, chars[k].Rtl);
        return (starts[k - 1], !chars[k - 1].Rtl);
    }

    private bool caretLeading;

    /// <summary>Each whole character's edges and direction as drawn: the span and direction of the cluster that draws
    /// it, from the line the runtime's text measuring lays out at the label's size.</summary>
    private (int[] Starts, (float Left, float Right, bool Rtl)[] Chars, TextLine Line) Geometry()
    {
        var shown = ShownText;
        var line = Services.TextMeasurer.Line(shown, TextLabel?.FontSize ?? 36f);
        var starts = Boundaries();
        var chars = new (float, float, bool)[starts.Length - 1];
        for (var u = 0; u < chars.Length; u++)
            chars[u] = line.ClusterAt(starts[u]) is { } c ? (c.Left, c.Right, c.RightToLeft) : (0f, 0f, line.RightToLeft);
        return (starts, chars, line);
    }

    /// <summary>Every place the caret can be drawn: a caret place (index into the character starts) on the trailing
    /// edge of the character before it or the leading edge of the one after it, with its x from the line's left edge.
    /// Inside a cluster (a ligature drawn as one glyph) there is no place: the caret goes before or after it.</summary>
    private (int[] Starts, List<(int K, float X, bool Leading)> Places, TextLine Line, (float Left, float Right, bool Rtl)[] Chars) Layout()
    {
        var (starts, chars, line) = Geometry();
        var units = chars.Length;
        var places = new List<(int, float, bool)>();
        if (units == 0) places.Add((0, line.RightToLeft ? line.Width : 0, false));
        for (var k = 0; k <= units; k++)
        {
            if (k > 0 && k < units && line.ClusterAt(starts[k]) is { } c && c.Start < starts[k]) continue;
            if (k > 0) places.Add((k, PlaceX(chars, k, false), false));
            if (k < units) places.Add((k, PlaceX(chars, k, true), true));
        }
        return (starts, places, line, chars);
    }

    /// <summary>The x of a caret place: the leading edge of the character at it, or the trailing edge of the one before.</summary>
    private static float PlaceX((float Left, float Right, bool Rtl)[] chars, int k, bool leading) =>
        leading ? (chars[k].Rtl ? chars[k].Right : chars[k].Left) : (chars[k - 1].Rtl ? chars[k - 1].Left : chars[k - 1].Right);

    /// <summary>Places closer than this (layout units) are drawn on the same spot.</summary>
    private const float SameSpot = 0.01f;

    /// <summary>The caret place drawn next to the right or left of the caret, or none at the edge.</summary>
    private (int Position, bool Leading)? VisualNeighbour(int direction)
    {
        if (ShownText.Length == 0) return null;
        var (starts, places, _, chars) = Layout();
        var k = Array.IndexOf(starts, caret);
        if (k < 0) return null;
        var leading = caret == 0 || (caretLeading && k < starts.Length - 1);
        var here = (K: k, X: PlaceX(chars, k, leading));
        (int K, float X, bool Leading)? best = null;
        foreach (var p in places)
        {
            var d = (p.X - here.X) * Math.Sign(direction);
            if (d <= SameSpot) continue;
            if (best is not { } b) { best = p; continue; }
            var db = (b.X - here.X) * Math.Sign(direction);
            if (d < db - SameSpot || (MathF.Abs(d - db) <= SameSpot && Math.Abs(p.K - k) < Math.Abs(b.K - k))) best = p;
        }
        return best is { } found ? (starts[found.K], found.Leading) : null;
    }

    private (int Left, int Right) SelectionVisualEnds()
    {
        var (starts, chars, _) = Geometry();
        int a = Array.IndexOf(starts, SelectionStart), b = Array.IndexOf(starts, SelectionEnd);
        if (a < 0 || b < 0) return (SelectionStart, SelectionEnd);
        float X(int k) => PlaceX(chars, k, k == 0);
        return X(a) <= X(b) ? (SelectionStart, SelectionEnd) : (SelectionEnd, SelectionStart);
    }

    /// <summary>Where whole characters start (a letter with its marks, a surrogate pair), and the text's end.</summary>
    private int[] Boundaries()
    {
        var starts = text.Length == 0 ? [] : StringInfo.ParseCombiningCharacters(text);
        var all = new int[starts.Length + 1];
        starts.CopyTo(all, 0);
        all[^1] = text.Length;
        return all;
    }

    private int Snap(int position)
    {
        var b = Boundaries();
        var i = Array.BinarySearch(b, position);
        return i >= 0 ? position : b[~i - 1];
    }

    private int PreviousBoundary(int position)
    {
        var b = Boundaries();
        var i = Array.BinarySearch(b, position);
        if (i < 0) i = ~i;
        return i > 0 ? b[i - 1] : 0;
    }

    private int NextBoundary(int position)
    {
        var b = Boundaries();
        var i = Array.BinarySearch(b, position);
        i = i < 0 ? ~i : i + 1;
        return i < b.Length ? b[i] : text.Length;
    }

    private string Limit(string v)
    {
        if (CharacterLimit <= 0 || v.Length <= CharacterLimit) return v;
        var cut = CharacterLimit;
        if (char.IsHighSurrogate(v[cut - 1])) cut--;
        return v[..cut];
    }

    protected internal override void LateUpdate()
    {
        if (TextLabel is null) return;
        var empty = text.Length == 0;
        TextLabel.Text = empty && !IsFocused ? Placeholder : ShownText;
        TextLabel.Color = empty && !IsFocused ? PlaceholderColor : TextColor;
    }

    public Color TextColor { get; set; } = Color.White;
}
