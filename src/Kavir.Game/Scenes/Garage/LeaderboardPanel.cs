/*
 * Builds the leaderboard window and connects its two components. OTTMAR sits on the podium and
 * holds the widgets of the first three places. TPPMAR sits under AlwaysOn and holds the panel, the
 * server address, the row template, the list's container and OTTMAR; its Open is what the entry
 * button calls. Build makes the widgets before the components, since these take them as
 * references, and the labels for names, ranks and money start empty.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Social;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The leaderboard: a podium for the first three and a scrolling list of the rest.</summary>
public sealed record LeaderboardPanel(TPPMAR Board, OTTMAR Podium, GameObject Panel, Button Open, ScrollView List) : IGaragePart
{
    /// <summary>The panels this part made; the orbit camera rests while any is open.</summary>
    public IReadOnlyList<GameObject> Panels => new[] { Panel };

    /// <summary>The panel's width in canvas units.</summary>
    const float Width = 1400;
    /// <summary>The panel's height in canvas units.</summary>
    const float Height = 790;
    /// <summary>The ranking list's width in canvas units.</summary>
    const float ListWidth = 1300;

    public static LeaderboardPanel Build(GarageContext garage)
    {
        var data = garage.Data.Social;
        // Filled in right after the window is made; the close handler reads it at the press and
        // hides the panel without calling the board.
        GameObject? root = null;
        var (panel, box, _) = SocialUi.Window(garage.Dialogs, "LeaderboardPanel", new Vector2(Width, Height), data.LeaderboardTitle,
            data.Close, () => root?.SetActive(false));
        root = panel;
        var b = box.Transform;

        // The podium, read from the right: second, first (raised, in the middle), third.
        var podium = Ui.Node(b, "Podium", Ui.Top, new Vector2(0, 100), new Vector2(ListWidth, 230), Ui.Top);
        var places = new (Label Name, Label Rank, Label Money, Image Logo)[3];
        // In order of rank, not of position: index 0 is first place in the middle, 1 is second at
        // the right, 2 is third at the left. At 400 wide and 440 apart they leave gaps of 40.
        var xs = new[] { 0f, 440f, -440f };
        // Distance of each place from the podium's top. The same number is taken off the height of
        // 230, giving 230, 204 and 190, so all three end on one base line.
        var lifts = new[] { 0f, 26f, 40f };
        var colours = new[] { Color.FromHex("#F2A516"), Color.FromHex("#C0C7D4"), Color.FromHex("#C2773A") };
        for (var i = 0; i < 3; i++)
        {
            var place = Ui.Panel(podium.Transform, "Place" + (i + 1), Ui.Top, new Vector2(xs[i], lifts[i]), new Vector2(400, 230 - lifts[i]),
                Theme.PanelLight, 20, Ui.Top);
            place.GetComponent<Image>()!.OutlineColor = colours[i];
            place.GetComponent<Image>()!.OutlineWidth = 3;
            var p = place.Transform;
            var rank = Ui.Label(p, "Rank", "", Ui.TopLeft, new Vector2(16, 10), new Vector2(90, 60), 44, TextAlign.Center, colours[i], Ui.TopLeft);
            rank.Bold = true;
            var logo = Ui.Image(p, "Logo", Ui.Top, new Vector2(0, 12), new Vector2(96, 96), Color.White, Avatars.All[0], Ui.Top);
            logo.PreserveAspect = true;
            logo.Enabled = false;                                 // shown once a player takes the place
            var name = Ui.Label(p, "Name", "", Ui.Top, new Vector2(0, 112), new Vector2(370, 48), 32, TextAlign.Center, Theme.Text, Ui.Top);
            name.Wrap = false;
            name.Bold = true;
            var money = Ui.Label(p, "Money", "", Ui.Top, new Vector2(0, 158), new Vector2(370, 40), 28, TextAlign.Center, Theme.Good, Ui.Top);
            money.Wrap = false;
            places[i] = (name, rank, money, logo);
        }
        var ott = podium.AddComponent(new OTTMAR
        {
            UNP1 = places[0].Name, UNP2 = places[1].Name, UNP3 = places[2].Name,
            URP1 = places[0].Rank, URP2 = places[1].Rank, URP3 = places[2].Rank,
            UTP1 = places[0].Money, UTP2 = places[1].Money, UTP3 = places[2].Money,
            ULP1 = places[0].Logo, ULP2 = places[1].Logo, ULP3 = places[2].Logo,
            ULGS = Avatars.All.ToList(),
        });

        var (list, topUserList, _) = SocialUi.List(b, "TopUserList", Ui.Top, new Vector2(0, 350), new Vector2(ListWidth, 410));
        // The template hangs on the window's box, not on the list's container, so it isn't itself
        // a row of the list.
        var row = Row(b, garage, ListWidth);
        var holder = Ui.Fill(garage.AlwaysOn, "Leaderboard");
        var board = holder.AddComponent(new TPPMAR
        {
            PNL = panel, LURL = garage.Settings.Server.Leaderboard, TPUS = row, TopUserList = topUserList, OTT = ott,
        });
        var open = garage.Buttons.Add("OpenLeaderboard", data.LeaderboardButton, board.Open);
        return new LeaderboardPanel(board, ott, panel, open, list);
    }

    /// <summary>The row template, read from the right: the rank on its badge, the logo, the name; the money at the left.</summary>
    static GameObject Row(Transform parent, GarageContext garage, float width)
    {
        var row = SocialUi.Template(parent, "LeaderRow", width - 24, 84);
        var bg = Ui.Node(row.Transform, "RowBackground", Ui.TopLeft, Vector2.Zero, Vector2.Zero);
        // Insets of 12 at the sides and 4 above and below leave a background of 1252 by 76 in a
        // row of 1276 by 84.
        bg.GetComponent<RectTransform>()!.Stretch(12, 4, 12, 4);
        var bk = bg.AddComponent(new Image { Color = Theme.PanelLight, CornerRadius = 14 });
        var r = bg.Transform;
        var badge = Ui.Image(r, "RankBadge", Ui.Right, new Vector2(-14, 0), new Vector2(96, 60), Theme.Button, pivot: Ui.Right);
        badge.CornerRadius = 30;
        var rank = Ui.Label(badge.Transform, "Rank", "", Ui.Center, Vector2.Zero, new Vector2(96, 60), 30, TextAlign.Center, Theme.Text);
        rank.Wrap = false;
        var logo = Ui.Image(r, "Logo", Ui.Right, new Vector2(-124, 0), new Vector2(64, 64), Color.White, Avatars.All[0], Ui.Right);
        logo.PreserveAspect = true;
        // Counted from the right edge: badge 14 to 110, logo 124 to 188, name 204 to 804. The
        // money takes 24 to 384 from the left, so 64 of the 1252 stay free between them.
        var name = Ui.Label(r, "Name", "", Ui.Right, new Vector2(-204, 0), new Vector2(600, 60), 32, TextAlign.Right, Theme.Text, Ui.Right);
        name.Wrap = false;
        var money = Ui.Label(r, "Money", "", Ui.Left, new Vector2(24, 0), new Vector2(360, 60), 30, TextAlign.Left, Theme.Good, Ui.Left);
        money.Wrap = false;
        // PNT is the header's label itself, not its text: the header is built with an empty name,
        // which is written later.
        row.AddComponent(new TPIMAR
        {
            BKNUM = badge, UNM = name, UTM = money, RNK = rank, BK = bk, ME = garage.Data.Social.OwnRowTint, PRFLE = logo,
            IMGS = Avatars.All.ToList(), PNT = garage.Header.Name,
        });
        return row;
    }
}
