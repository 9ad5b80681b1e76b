using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Social;

/// <summary>A notice in the notice list: its text, date and sender line in a bubble sized by the text.</summary>
public sealed class ITDVMAR : Component, IBubbleRow
{
    public Label? TXT;
    public Label? DATE;
    public Label? DEV;
    public string ALON = "";
    public RectTransform? MSG;
    public float SM = 0.8f;
    public float MH = 50f;
    public float PR = 0.5f;
    public RectTransform? MSGR;
    public float BH;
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
