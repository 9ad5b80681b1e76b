namespace Kavir.Engine.Services;

/// <summary>Measures shaped text in layout units; the window replaces the estimate with real shaping.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at a font size.</summary>
    (float Width, float Height) Measure(string text, float fontSize);
}
