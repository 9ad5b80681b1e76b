using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>A notice in the notice list: its text, date and sender line in a bubble sized by the text.</summary>
public sealed class ITDVMAR : BubbleRow
{
    /// <summary>The label with the notice's text; its length sizes the bubble.</summary>
    public Label? TXT;
    /// <summary>The label with the notice's date.</summary>
    public Label? DATE;
    /// <summary>The label with the notice's sender line.</summary>
    public Label? DEV;
    /// <summary>The notice's target ("ALL" or this device's ID); empty for a hidden notice.</summary>
    public string ALON = "";

    protected override void Start() { if (MSGR is null) RecordBubble(); }

    protected override void Update() => ASAP();

    /// <summary>Sizes the bubble by the text's length, and never shorter than the text's wrapped lines, so the
    /// date and sender line below it never cover the last line.</summary>
    public void ASAP() => SizeBubble(TXT?.Text.Length ?? 0, WrappedHeight(TXT));
}
