using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Game.Shell;

/// <summary>A badge that sits just after the end of a label's text (a VIP mark after a name), placed again two and
/// three seconds after the start for texts that arrive late. A right-aligned label reads right to left, so its text
/// ends on its left: the badge then goes the gap to the left of it (both anchored at their right edges). A text that
/// changes later (a registration, a rename) moves the badge with it.</summary>
public sealed class VIPMAR : Component
{
    /// <summary>The label the badge follows.</summary>
    public Label? TXT;
    /// <summary>The badge.</summary>
    public Image? IMG;
    /// <summary>Gap between the end of the text and the badge.</summary>
    public float SP;

    /// <summary>Canvas units per pixel of measured text: the canvas is laid out in the measurer's pixels.</summary>
    public float PixelsPerUnit = 1f;

    /// <summary>The text the badge was last placed after.</summary>
    private string? placedFor;

    protected override void Start()
    {
        if (IMG != null) IMG.PreserveAspect = true;
        PSTF();
        After(2, PSTF);
        After(3, PSTF);
    }

    protected override void Update()
    {
        if (TXT != null && TXT.Text != placedFor) PSTF();
    }

    public void PSTF()
    {
        if (TXT is null || IMG is null) return;
        placedFor = TXT.Text;
        var text = TXT.GetComponent<RectTransform>();
        var badge = IMG.GetComponent<RectTransform>();
        if (text is null || badge is null) return;
        var w = TXT.PreferredWidth / (PixelsPerUnit > 0 ? PixelsPerUnit : 1f);
        var x = TXT.Align == TextAlign.Right ? text.AnchoredPosition.X - w - SP : text.AnchoredPosition.X + w + SP;
        badge.AnchoredPosition = new Vector2(x, badge.AnchoredPosition.Y);
    }
}
