using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.UI;

public enum TextAlign { Right, Center, Left }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>A text on the canvas. Right-aligned by default: the game reads right to left.</summary>
public sealed class Label : Graphic
{
    public Label() { RaycastTarget = false; }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 36f;
    public TextAlign Align { get; set; } = TextAlign.Right;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>The face the text prefers: "" or <see cref="PersianFont"/> (the default), or <see cref="LatinFont"/>.</summary>
    public string Font { get; set; } = "";

    public const string PersianFont = "persian", LatinFont = "latin";

    /// <summary>The width the text needs on one line, by the runtime's text measuring.</summary>
    public float PreferredWidth => Services.TextMeasurer.Measure(Text, FontSize).Width;
    public float PreferredHeight => Services.TextMeasurer.Measure(Text, FontSize).Height;
}
