using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Social;

/// <summary>
/// The message board: while open it polls the message list every second and appends every message not shown
/// before as a card, oldest first within one reply; the player types a text and sends it; a status line shows the
/// text the server serves for it.
/// </summary>
public sealed class GPMAR : Component
{
    public const string CountKey = "CountMessage";
    public const string StatusError = "خطا!";

    // ---- set with the scene ----
    public InputField? UMSG;
    public string SRR = "";
    public string LNK = "";
    public string UNM = "";
    public string UID = "";
    public string USTT = "";
    public int ULG;
    public Button? BTSND;
    public Button? RLD;
    public GameObject? MSG;
    public bool OPN;
    public Button? OPNR, CLSR;
    public GameObject? PNL;
    public HashSet<string> EXSTMSG = new();
    public int CNTMSG;
    public Label? ONUS;
    public string WEB = "";
    public GameObject? PRNT;
    public VerticalLayoutGroup? VLG;
    public float SGRO = 0.1f;
    /// <summary>The list's container ("UsersMessages"), whose children are the cards.</summary>
    public GameObject? UsersMessages;
    /// <summary>The device's local clock (for the midnight clear).</summary>
    public Func<DateTime> NOW = () => DateTime.Now;

    protected override void Start()
    {
        CNTMSG = Store.GetInt(CountKey, 0);
        OPNR?.AddListener(Open);
        CLSR?.AddListener(Close);
        Every(1, 1, LDMSGS);
        BTSND?.AddListener(STR);
        UID = Services.Device.UniqueId;
        RLD?.AddListener(LDMSGS);
        if (UMSG != null)
        {
            UMSG.KeepFocusOnSubmit = true;
            UMSG.Submitted += _ => STR();
        }
    }

    private ENMS Store => new(Services.Preferences);

    public void Open()
    {
        OPN = true;
        PNL?.SetActive(true);
    }

    public void Close()
    {
        OPN = false;
        PNL?.SetActive(false);
        DDTRY(UsersMessages);
    }

    /// <summary>The refresh tick.</summary>
    public void LDMSGS()
    {
        ALS();
        if (OPN)
        {
            GTRDB();
            if (OPN) ONUSF();
        }
        if (Profile() is { } profile)
        {
            ULG = profile.CLI;
            UNM = profile.UN;
        }
        var now = NOW();
        if (now.Hour == 0 && now.Minute == 0) DDTRY(UsersMessages);
    }

    private DBMAR? Profile() => Runtime.FindObjectOfType<DBMAR>();

    public void ALS() => ListSpacing.ALS<GPIMAR>(PRNT, VLG, SGRO);

    public void GTRDB()
    {
        Then(GameRequests.MessageList(SRR).SendAsync(Services.Http), outcome =>
        {
            if (!outcome.IsSuccess) return;
            var fresh = new List<(float Key, string[] Fields)>();
            foreach (var piece in ListReply.Records(outcome.Text))
            {
                var f = piece.Split('*');
                if (f.Length < 2 || !EXSTMSG.Add(piece)) continue;
                fresh.Add((TimeKey(f.Length > 2 ? f[2] : ""), f));
            }
            // Oldest first; two of one second keep the order of the reply.
            foreach (var (_, f) in fresh.OrderBy(r => r.Key)) AddRow(f);
        });
    }

    /// <summary>H × 3600 + M × 60 + S; a time that does not read sorts after every other.</summary>
    public static float TimeKey(string time)
    {
        var p = time.Split(':');
        if (p.Length < 3) return float.MaxValue;
        float key = 0;
        foreach (var (part, weight) in new[] { (p[0], 3600f), (p[1], 60f), (p[2], 1f) })
        {
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return float.MaxValue;
            key += v * weight;
        }
        return key;
    }

    private void AddRow(string[] f)
    {
        if (MSG is null || UsersMessages is null) return;
        var go = Runtime.Instantiate(MSG, UsersMessages.Transform);
        go.SetActive(true);
        var card = go.GetComponent<GPIMAR>();
        if (card is null) return;
        string Field(int i) => i < f.Length ? f[i] : "";
        if (card.UNM != null) card.UNM.Text = Field(0);
        card.FA = Field(0);
        if (card.UMSG != null) card.UMSG.Text = Field(1);
        if (card.UTM != null) card.UTM.Text = Field(2);
        if (card.USTT != null) card.USTT.Text = Field(3);
        card.US = Field(3);
        if (int.TryParse(Field(4), NumberStyles.Integer, CultureInfo.InvariantCulture, out var logo)) card.PRF = logo;
        card.ASAP();
    }

    /// <summary>The send action: posts the text and counts the press.</summary>
    public void STR()
    {
        SVMSGS();
        CNTMSG++;
        Store.SetInt(CountKey, CNTMSG);
    }

    private void SVMSGS()
    {
        var typed = UMSG?.Text ?? "";
        Then(GameRequests.MessagePost(LNK, UNM, UID, typed, USTT, ULG).SendAsync(Services.Http), outcome =>
        {
            if (!outcome.IsSuccess)
            {
                Log.Error("Error: the message was not posted: " + outcome.Error);
                return;
            }
            if (UMSG != null) UMSG.Text = "";
        });
    }

    private void ONUSF()
    {
        Then(GameRequests.StatusText(WEB).SendAsync(Services.Http), outcome =>
        {
            if (ONUS != null) ONUS.Text = outcome.IsSuccess ? outcome.Text : StatusError;
        });
    }

    /// <summary>Destroys every child of <paramref name="GO"/>, last first, at once.</summary>
    public void DDTRY(GameObject? GO)
    {
        if (GO is null) return;
        for (var i = GO.Transform.ChildCount - 1; i >= 0; i--) Runtime.Destroy(GO.Transform.GetChild(i).GameObject);
    }
}
