using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Social;

/// <summary>
/// The notice list beside the board: once opened it polls the notices every second and appends every notice not
/// shown before, oldest date first; a notice for another device is kept in the list, hidden.
/// </summary>
public sealed class DVTTMAR : Component
{
    // ---- set with the scene ----
    /// <summary>The address of the notice list.</summary>
    public string TURL = "";
    /// <summary>The notice row template each new notice is copied from.</summary>
    public GameObject? TST;
    /// <summary>A label for the count of notices (not written by the list).</summary>
    public Label? TCNT;
    /// <summary>Whether the list has been opened; it is polled only from then on.</summary>
    public bool OPN;
    /// <summary>The button that opens the list.</summary>
    public Button? OPNR;
    /// <summary>The list's panel, shown once opened.</summary>
    public GameObject? PNL;
    /// <summary>The notice records already added, so each is added once.</summary>
    public HashSet<string> EXSTMSG = new();
    /// <summary>The list whose spacing follows the tallest bubble.</summary>
    public GameObject? PRNT;
    /// <summary>The layout group of that list.</summary>
    public VerticalLayoutGroup? VLG;
    /// <summary>The list's spacing as a fraction of its tallest bubble.</summary>
    public float SGRO = 0.1f;
    /// <summary>The list's container ("ToastList").</summary>
    public GameObject? ToastList;

    protected override void Start()
    {
        OPNR?.AddListener(Open);
        Every(1, 1, LDMSGS);
    }

    public void Open()
    {
        OPN = true;
        PNL?.SetActive(true);
    }

    public void LDMSGS()
    {
        ALS();
        if (OPN) GTRDB();
    }

    public void ALS() => ListSpacing.ALS<ITDVMAR>(PRNT, VLG, SGRO);

    public void GTRDB()
    {
        Then(OnlineClient.Of(this).SendAsync(GameRequests.NoticeList(TURL)), outcome =>
        {
            if (!outcome.IsSuccess) return;
            var fresh = new List<(long Key, string[] Fields)>();
            foreach (var piece in ListCodec.Records(outcome.Text))
            {
                var f = ListCodec.Fields(piece);
                if (f.Length < 2 || !EXSTMSG.Add(piece)) continue;
                fresh.Add((DateKey(f[1]), f));
            }
            foreach (var (_, f) in fresh.OrderBy(r => r.Key)) AddRow(f);
        });
    }

    /// <summary>Year, month and day as one sortable number; a date that does not read sorts last.</summary>
    public static long DateKey(string date)
    {
        var p = date.Split('/');
        if (p.Length < 3) return long.MaxValue;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(p[0], NumberStyles.Integer, inv, out var y) || !int.TryParse(p[1], NumberStyles.Integer, inv, out var m)
            || !int.TryParse(p[2], NumberStyles.Integer, inv, out var d)) return long.MaxValue;
        return y * 10000L + m * 100L + d;
    }

    private void AddRow(string[] f)
    {
        if (TST is null || ToastList is null) return;
        var go = Runtime.Instantiate(TST, ToastList.Transform);
        go.SetActive(true);
        var row = go.GetComponent<ITDVMAR>();
        if (row is null) return;
        string Field(int i) => i < f.Length ? f[i] : "";
        var target = Field(0);
        if (target == "ALL" || target == Services.Device.UniqueId) row.ALON = target;
        else go.SetActive(false);
        if (row.DATE != null) row.DATE.Text = Field(1);
        if (row.TXT != null) row.TXT.Text = Field(2);
        if (row.DEV != null) row.DEV.Text = Field(3);
        row.ASAP();
    }
}
