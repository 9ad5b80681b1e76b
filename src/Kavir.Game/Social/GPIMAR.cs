using System.Numerics;
using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Account;

namespace Kavir.Game.Social;

/// <summary>
/// A player card on the message board: the sender's logo, name, time, state and text in a bubble coloured by who
/// wrote it (the player, one of the four special states, anyone else), with a report button that sends a report of
/// the sender and is hidden on the player's own messages and on three of the special states.
/// </summary>
public sealed class GPIMAR : Component, IBubbleRow
{
    // ---- set with the scene (and, for the texts, by the board) ----
    public Label? UNM, UTM, UMSG, USTT;
    public int PRF;
    public string SRR = "";
    public Image? BK;
    public string RPRTTXT = "";
    public Button? RPRT;
    /// <summary>The header label that shows the player's name (its text is read when the card starts).</summary>
    public Label? PNT;
    public string UN = "";
    public string FA = "";
    public string US = "";
    public int RP;
    public Image? PRFLE;
    public List<Picture> IMGS = new();
    public string CURL = "";
    public List<Color> CLS = new();
    public string[] STT = ["", "", "", ""];
    /// <summary>The board's shared colour source; one request a second serves every card.</summary>
    public CardColours? COLS;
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

    protected override void Awake() => VCV();

    protected override void Start()
    {
        if (MSGR is null) RecordBubble();
        VCV();
        Every(1, 1, UP);
        RPRT?.AddListener(Report);
        UN = PNT?.Text ?? "";
    }

    /// <summary>Fetches the colour list; a reply replaces <see cref="CLS"/> whole.</summary>
    public void VCV()
    {
        if (COLS is null) return;
        COLS.Request(CURL, colours => { if (!IsDestroyed) CLS = colours; });
    }

    public void ASAP() => SizeBubble(UMSG?.Text.Length ?? 0);

    public void UP()
    {
        ASAP();
        VCV();
        if (PRFLE != null && PRF >= 0 && PRF < IMGS.Count) PRFLE.Picture = IMGS[PRF];
        if (CLS.Count >= 6)
        {
            var (colour, hide) = StateColour();
            if (BK != null) BK.Color = colour;
            if (hide && RPRT != null) RPRT.GameObject.SetActive(false);
        }
        RPRTTXT = ReportQuery();
    }

    /// <summary>The first rule that matches wins; the second value says whether the report button goes.</summary>
    private (Color, bool) StateColour()
    {
        if (US == STT[0]) return (CLS[4], false);
        if (US == UN || FA == UN) return (CLS[1], true);
        if (US == STT[1]) return (CLS[0], true);
        if (US == STT[2]) return (CLS[2], true);
        if (US == STT[3]) return (CLS[4], true);
        return (CLS[5], false);
    }

    private void Report()
    {
        RP++;
        if (RP > 1 && RPRT != null) RPRT.Interactable = false;
        SNREQ();
    }

    /// <summary>Sends the report; its reply is not read.</summary>
    public void SNREQ()
    {
        RPRTTXT = ReportQuery();
        Then(GameRequests.Report(SRR, UN, UNM?.Text ?? "").SendAsync(Services.Http), _ => { });
    }

    /// <summary>"Reporting_User=" and the player's name, "&amp;Reported_User=" and the card's name, each percent-encoded.</summary>
    private string ReportQuery() => GameRequests.Report("", UN, UNM?.Text ?? "").Url;

    /// <summary>One colour code ("#ff8000" or "FF8000") as an opaque colour.</summary>
    public static Color HexToColor(string hex)
    {
        var h = (hex ?? "").Replace("#", "").Trim();
        byte Byte(int at) => h.Length >= at + 2 && byte.TryParse(h.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b) ? b : (byte)0;
        return new Color(Byte(0) / 255f, Byte(2) / 255f, Byte(4) / 255f, 1f);
    }
}
