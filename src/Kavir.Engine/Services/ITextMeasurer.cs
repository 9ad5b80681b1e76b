namespace Kavir.Engine.Services;

/// <summary>Measures shaped text in layout units; the window replaces the estimate with real shaping.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at a font size.</summary>
    (float Width, float Height) Measure(string text, float fontSize);

    /// <summary>One line of text laid out as it is drawn: where each cluster sits and which way it reads. Without
    /// shaping, every whole character is a cluster as wide as <see cref="Measure"/> makes it, placed in bidi order.</summary>
    TextLine Line(string text, float fontSize) => UI.TextBidi.EstimateLine(text, fontSize, this);
}
