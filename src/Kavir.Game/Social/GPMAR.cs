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
    /// <summary>Secure-store key of the count of sent messages.</summary>
    public const string CountKey = "CountMessage";
    /// <summary>The status line's text when the status text cannot be fetched.</summary>
    public const string StatusError = "خطا!";

    // ---- set with the scene ----
    /// <summary>The field the player types the message in; Enter sends it too.</summary>
    public InputField? UMSG;
    /// <summary>The address of the message list.</summary>
    public string SRR = "";
    /// <summary>The address messages are posted to.</summary>
    public string LNK = "";
    /// <summary>The player's name, refreshed from the profile service each tick and sent with each message.</summary>
    public string UNM = "";
    /// <summary>The device's unique ID, sent with each message.</summary>
    public string UID = "";
    /// <summary>The state sent with the player's own messages.</summary>
    public string USTT = "";
    /// <summary>The player's logo number, refreshed from the profile service each tick and sent with each message.</summary>
    public int ULG;
    /// <summary>The send button.</summary>
    public Button? BTSND;
    /// <summary>The reload button: loads the list at once.</summary>
    public Button? RLD;
    /// <summary>The card template each new message is copied from.</summary>
    public GameObject? MSG;
    /// <summary>Whether the board is open; the list is polled only while it is.</summary>
    public bool OPN;
    /// <summary>The button that opens the board.</summary>
    public Button? OPNR;
    /// <summary>The button that closes the board and clears its cards.</summary>
    public Button? CLSR;
    /// <summary>The board's panel, shown while open.</summary>
    public GameObject? PNL;
    /// <summary>The message records shown as cards now, so each is appended once while it is on the board; records
    /// whose cards are destroyed (the board closed, the midnight clear) are forgotten, so the next fetch places the
    /// server's current messages again and a player's own chat comes back.</summary>
    public HashSet<string> EXSTMSG = new();
    /// <summary>How many messages the player has sent, kept in the secure store.</summary>
    public int CNTMSG;
    /// <summary>The status line.</summary>
    public Label? ONUS;
    /// <summary>The address of the status text.</summary>
    public string WEB = "";
    /// <summary>The list whose spacing follows the tallest card.</summary>
    public GameObject? PRNT;
    /// <summary>The layout group of that list.</summary>
    public VerticalLayoutGroup? VLG;
    /// <summary>The list's spacing as a fraction of its tallest card.</summary>
    public float SGRO = 0.1f;
    /// <summary>The list's container ("UsersMessages"), whose children are the cards.</summary>
    public GameObject? UsersMessages;
    /// <summary>The device's local clock (for the midnight clear).</summary>
    public Func<DateTime> NOW = () => DateTime.Now;
    /// <summary>The day of the last midnight clear: the clear runs once, on the first tick of minute 00:00.</summary>
    private DateTime clearedOn;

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

    /// <summary>The secure store the count of sent messages is kept in.</summary>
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
        ClearBoard();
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
        if (now.Hour == 0 && now.Minute == 0 && clearedOn != now.Date)
        {
            clearedOn = now.Date;
            ClearBoard();
        }
    }

    /// <summary>Destroys the cards and forgets their records.</summary>
    private void ClearBoard()
    {
        DDTRY(UsersMessages);
        EXSTMSG.Clear();
    }

    private DBMAR? Profile() => Runtime.FindObjectOfType<DBMAR>();

    public void ALS() => ListSpacing.ALS<GPIMAR>(PRNT, VLG, SGRO);

    public void GTRDB()
    {
        Then(OnlineClient.Of(this).SendAsync(GameRequests.MessageList(SRR)), outcome =>
        {
            if (!outcome.IsSuccess) return;
            var fresh = new List<(float Key, string[] Fields)>();
            foreach (var piece in ListCodec.Records(outcome.Text))
            {
                var f = ListCodec.Fields(piece);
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
        Then(OnlineClient.Of(this).SendAsync(GameRequests.MessagePost(LNK, UNM, UID, typed, USTT, ULG)), outcome =>
        {
            if (!outcome.IsSuccess)
            {
                Log.Error("Error: the message was not posted: " + outcome.Error);
                // Too fast, banned, an empty text: the player reads why, and the typed text stays to send again.
                if (DBMAR.RefusalOf(outcome) is { } reason) TSTMAR.In(Runtime).MT(reason, 1);
                return;
            }
            if (UMSG != null) UMSG.Text = "";
        });
    }

    private void ONUSF()
    {
        Then(OnlineClient.Of(this).SendAsync(GameRequests.StatusText(WEB)), outcome =>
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
