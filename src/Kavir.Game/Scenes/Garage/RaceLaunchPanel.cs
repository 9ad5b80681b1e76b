using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The road into a race: the start button, the search panel with its animation (the player's name and avatar
/// from the header), and the no-opponent notice.
/// </summary>
public sealed record RaceLaunchPanel(LGOMAR Launch, RDPRMAR Search, Button Start, GameObject SearchPanel,
    GameObject NoOpponentPanel) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => new[] { SearchPanel, NoOpponentPanel };

    /// <summary>Builds the launch; pressing start first shows the shop's race car again (the selected one), so the
    /// car on show when the garage is left is the car that races.</summary>
    public static RaceLaunchPanel Build(GarageContext garage, GRDMAR config, ShopPanel shop)
    {
        var texts = garage.Data.Texts;
        // Bottom right, under the car's card: the bottom left and the middle belong to the shop and the upgrades.
        var go = Ui.Button(garage.AlwaysOn, "StartRaceButton", texts.StartRace, Ui.BottomRight, new Vector2(-40, -40),
            new Vector2(380, 120), color: Theme.Accent, fontSize: Theme.Title, pivot: Ui.BottomRight, textColor: Theme.Panel);
        go.AddListener(shop.Shop.ShowRaceCar);
        var (search, widgets) = BuildSearch(garage.Dialogs, texts);
        var noOpponent = GaragePictures.Notice(garage.Dialogs, "NoOpponentPanel", texts.NoOpponent, texts.Ok);
        var launch = garage.AlwaysOn.GameObject.AddComponent(new LGOMAR
        {
            GO = go,
            CL = widgets.Cancel,
            SN = SceneNames.Race,
            PC = garage.Data.RaceFuelCost,
            NP2 = noOpponent,
            GRDMAR = config,
            SRH = search,
            TicketAddress = garage.Settings.Server.RaceTicket,
            GhostFindAddress = garage.Settings.Server.GhostFind,
            GhostTicketAddress = garage.Settings.Server.GhostTicket,
        });
        // The animator stays on an object that is always shown, so the pictures change during every search.
        var animator = Ui.Fill(garage.AlwaysOn, "SearchAnimator").AddComponent(new RDPRMAR
        {
            IMGCOM = widgets.Opponent,
            IMGS = Opponents.All.ToList(),
            NME = widgets.OpponentName,
            CI = garage.Data.SearchPictureInterval,
            PLYRTT = widgets.PlayerName,
            PLYRIE = widgets.PlayerAvatar,
            TBG = garage.Header.Name,
            IBG = garage.Header.Avatar,
        });
        return new RaceLaunchPanel(launch, animator, go, search, noOpponent);
    }

    private sealed record SearchWidgets(Button Cancel, Image Opponent, Label OpponentName, Label PlayerName, Image PlayerAvatar);

    private static (GameObject Panel, SearchWidgets Widgets) BuildSearch(Transform parent, GarageTexts texts)
    {
        var (panel, box) = Ui.Modal(parent, "SearchPanel", new Vector2(1100, 640));
        Ui.Label(box.Transform, "Title", texts.Searching, Ui.Top, new Vector2(0, 40), new Vector2(1000, 80),
            Theme.Title, TextAlign.Center, Theme.Accent, Ui.Top);
        // Reading order right to left: the player on the right, the opponent on the left.
        var player = Ui.Panel(box.Transform, "Player", Ui.Center, new Vector2(270, 10), new Vector2(320, 360), Theme.PanelLight);
        var playerAvatar = Ui.Image(player.Transform, "Avatar", Ui.Top, new Vector2(0, 24), new Vector2(240, 240),
            Color.White, pivot: Ui.Top);
        var playerName = Ui.Label(player.Transform, "Name", "", Ui.Bottom, new Vector2(0, -16), new Vector2(300, 60),
            Theme.Body, TextAlign.Center, Theme.Text, Ui.Bottom);
        Ui.Label(box.Transform, "Versus", texts.Versus, Ui.Center, new Vector2(0, 10), new Vector2(160, 120), 84,
            TextAlign.Center, Theme.Danger);
        var rival = Ui.Panel(box.Transform, "Opponent", Ui.Center, new Vector2(-270, 10), new Vector2(320, 360), Theme.PanelLight);
        var rivalPicture = Ui.Image(rival.Transform, "Picture", Ui.Top, new Vector2(0, 24), new Vector2(240, 240),
            Color.White, Opponents.All[0], Ui.Top);
        var rivalName = Ui.Label(rival.Transform, "Name", "", Ui.Bottom, new Vector2(0, -16), new Vector2(300, 60),
            Theme.Body, TextAlign.Center, Theme.Text, Ui.Bottom);
        var cancel = Ui.Button(box.Transform, "CancelButton", texts.Cancel, Ui.Bottom, new Vector2(0, -36), new Vector2(300, 90),
            color: Theme.Danger, pivot: Ui.Bottom);
        panel.SetActive(false);
        return (panel, new SearchWidgets(cancel, rivalPicture, rivalName, playerName, playerAvatar));
    }
}
