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
public sealed class GPIMAR : BubbleRow
{
    // ---- set with the scene (and, for the texts, by the board) ----
    /// <summary>The label with the sender's name.</summary>
    public Label? UNM;
    /// <summary>The label with the time the message was sent.</summary>
    public Label? UTM;
    /// <summary>The label with the message's text; its length sizes the bubble.</summary>
    public Label? UMSG;
    /// <summary>The label with the sender's state.</summary>
    public Label? USTT;
    /// <summary>The sender's logo number, an index into IMGS.</summary>
    public int PRF;
    /// <summary>The address the report of the sender is sent to.</summary>
    public string SRR = "";
    /// <summary>The bubble's background, tinted by who wrote the message.</summary>
    public Image? BK;
    /// <summary>The report's query as last built (reporting and reported player's names).</summary>
    public string RPRTTXT = "";
    /// <summary>The report button; hidden on the player's own messages and on three of the special states.</summary>
    public Button? RPRT;
    /// <summary>The header label that shows the player's name (its text is read when the card starts).</summary>
    public Label? PNT;
    /// <summary>The player's own name, read from the header when the card starts.</summary>
    public string UN = "";
    /// <summary>The sender's name as it came in the message record.</summary>
    public string FA = "";
    /// <summary>The sender's state as it came in the message record; matched against STT.</summary>
    public string US = "";
    /// <summary>How many times the report button was pressed; from the second press it is disabled.</summary>
    public int RP;
    /// <summary>The image that shows the sender's logo.</summary>
    public Image? PRFLE;
    /// <summary>The logo pictures, indexed by logo number.</summary>
    public List<Picture> IMGS = new();
    /// <summary>The address of the colour list.</summary>
    public string CURL = "";
    /// <summary>The card colours last fetched; six are needed before any tint is applied.</summary>
    public List<Color> CLS = new();
    /// <summary>The four special states, in the order the colour rules test them.</summary>
    public string[] STT = ["", "", "", ""];
    /// <summary>The board's shared colour source; one request a second serves every card.</summary>
    public CardColours? COLS;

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
        Then(OnlineClient.Of(this).SendAsync(GameRequests.Report(SRR, UN, UNM?.Text ?? "")), _ => { });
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
