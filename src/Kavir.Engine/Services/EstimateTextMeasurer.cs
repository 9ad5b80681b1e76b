namespace Kavir.Engine.Services;

/// <summary>A rough measure for headless use: each character is half the font size wide, a line one font size high.</summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public (float Width, float Height) Measure(string text, float fontSize) =>
        ((text?.Length ?? 0) * fontSize * 0.5f, fontSize);
}
