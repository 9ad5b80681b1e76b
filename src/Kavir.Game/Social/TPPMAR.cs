using System.Globalization;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Social;

/// <summary>
/// The leaderboard: once the player first opens it, it loads the ranking every 2 seconds until one load succeeds;
/// the first three take the podium, every further player gets a row of the list.
/// </summary>
public sealed class TPPMAR : Component
{
    // ---- set with the scene ----
    /// <summary>The leaderboard's panel.</summary>
    public GameObject? PNL;
    /// <summary>Whether the player has opened the leaderboard; loading starts then.</summary>
    public bool OPNR;
    /// <summary>The button that opens the leaderboard.</summary>
    public Button? CLK;
    /// <summary>The address of the ranking.</summary>
    public string LURL = "";
    /// <summary>The row template each player after the third is copied from.</summary>
    public GameObject? TPUS;
    /// <summary>The list's container the rows are added to.</summary>
    public GameObject? TopUserList;
    /// <summary>The ranking records already shown, so each is shown once.</summary>
    public HashSet<string> EXSTTPUS = new();
    /// <summary>The podium of places 1 to 3.</summary>
    public OTTMAR? OTT;
    /// <summary>1 once a load has succeeded, after which no more loads are made.</summary>
    public int INX;

    protected override void Start()
    {
        CLK?.AddListener(Open);
        Every(2, 2, RCV);
        INX = 0;
    }

    public void Open()
    {
        OPNR = true;
        PNL?.SetActive(true);
    }

    public void RCV()
    {
        if (OPNR && INX != 1) GTRDB();
    }

    public void GTRDB()
    {
        Then(OnlineClient.Of(this).SendAsync(GameRequests.Leaderboard(LURL)), outcome =>
        {
            if (!outcome.IsSuccess) return;
            var ranked = new List<(int Rank, string[] Fields)>();
            foreach (var piece in ListCodec.Records(outcome.Text))
            {
                var f = ListCodec.Fields(piece);
                if (f.Length < 4 || !EXSTTPUS.Add(piece)) continue;
                // A rank that does not read sorts after every other.
                ranked.Add((int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : int.MaxValue, f));
            }
            var position = 0;
            foreach (var (rank, f) in ranked.OrderBy(r => r.Rank))
            {
                if (position < 3 && OTT != null)
                {
                    var (name, rankLabel, money, logo) = OTT.Place(position);
                    UTPUI(name, rankLabel, money, logo, f);
                }
                else if (position >= 3) AddRow(rank, f);
                position++;
            }
            INX = 1;
        });
    }

    /// <summary>Fills one podium place from a split record.</summary>
    public void UTPUI(Label? UNT, Label? URT, Label? PMT, Image? PLI, string[] info)
    {
        if (URT != null) URT.Text = info[0];
        if (UNT != null) UNT.Text = info[1];
        if (PMT != null && long.TryParse(info[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var money))
            PMT.Text = Money(money);
        if (PLI != null && OTT != null && int.TryParse(info[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var logo)
            && logo >= 0 && logo < OTT.ULGS.Count)
            PLI.Picture = OTT.ULGS[logo];
        // A place no one has taken shows no avatar; one taken shows its player's (the first avatar for a number
        // the game does not have).
        if (PLI != null)
        {
            PLI.Picture ??= OTT?.ULGS.FirstOrDefault();
            PLI.Enabled = true;
        }
    }

    /// <summary>Whole banknotes with thousands separators ("N0").</summary>
    public static string Money(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private void AddRow(int rank, string[] f)
    {
        if (TPUS is null || TopUserList is null) return;
        var go = Runtime.Instantiate(TPUS, TopUserList.Transform);
        go.SetActive(true);
        var row = go.GetComponent<TPIMAR>();
        if (row is null) return;
        if (row.RNK != null) row.RNK.Text = rank == int.MaxValue ? f[0] : rank.ToString(CultureInfo.InvariantCulture);
        if (row.UNM != null) row.UNM.Text = f[1];
        row.FA = f[1];
        if (row.UTM != null)
            row.UTM.Text = long.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var money) ? Money(money) : f[2];
        if (int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var logo)) row.PRF = logo;
    }
}
