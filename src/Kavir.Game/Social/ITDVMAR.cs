using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>A notice in the notice list: its text, date and sender line in a bubble sized by the text.</summary>
public sealed class ITDVMAR : Component, IBubbleRow
{
    /// <summary>The label with the notice's text; its length sizes the bubble.</summary>
    public Label? TXT;
    /// <summary>The label with the notice's date.</summary>
    public Label? DATE;
    /// <summary>The label with the notice's sender line.</summary>
    public Label? DEV;
    /// <summary>The notice's target ("ALL" or this device's ID); empty for a hidden notice.</summary>
    public string ALON = "";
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
    private void RecordBubble()
    {
        MSGR = MSG;
        if (MSGR is null) return;
        BH = MSGR.Height;
        BP = MSGR.AnchoredPosition;
        RowExtra = (GameObject.GetComponent<RectTransform>()?.Height ?? BH) - BH;
    }

    private void SizeBubble(int characters)
    {
        if (MSGR is null) RecordBubble();
        BubbleSizing.Apply(MSGR, BubbleSizing.Height(MH, SM, characters), BH, BP, PR, GameObject.GetComponent<RectTransform>(), RowExtra);
    }

    protected override void Start() { if (MSGR is null) RecordBubble(); }

    protected override void Update() => ASAP();

    public void ASAP() => SizeBubble(TXT?.Text.Length ?? 0);
}
