/*
 * Builds the window of season best times and ties its controls to one BestTimesBoard component.
 * Build makes the list, a row template and the labels first, because the board is handed them when
 * it is created on the always-on object. The class, archive, challenge and entry buttons come
 * after it, since each takes one of the board's methods as its click handler. No times are filled
 * in here: the board gets the server addresses and the empty labels to work with.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Social;
using Kavir.Game.UiKit;
using Kavir.Vehicles;

namespace Kavir.Game.Scenes;

/// <summary>
/// The best-time board: a class's season board with a button a class, the last closed season to look back at, and
/// "race their best" by a player's ID.
/// </summary>
public sealed record BestTimesPanel(BestTimesBoard Board, GameObject Panel, Button Open, IReadOnlyList<Button> Classes, Button Archive,
    InputField Target, Button Challenge) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => new[] { Panel };

    public const string Title = "رکوردهای فصل";
    public const string OpenCaption = "رکوردها";
    public const string ArchiveCaption = "فصل قبل / این فصل";
    public const string TargetPlaceholder = "شناسه‌ی بازیکن";
    public const string ChallengeCaption = "مسابقه با بهترین رکوردش";
    public const string ClassCaption = "کلاس ";

    /// <summary>
    /// The list and the side column share the width: the list reaches 40 + 860 = 900 in from the
    /// right, so its left edge is at 500, and the column ends at 40 + 420 = 460.
    /// </summary>
    const float Width = 1400, Height = 790, ListWidth = 860;

    public static BestTimesPanel Build(GarageContext garage)
    {
        var data = garage.Data.Social;
        // The close handler needs the window that the same call returns, so it captures root,
        // which is filled in just after; until then the ?. makes it do nothing.
        GameObject? root = null;
        var (panel, box, _) = SocialUi.Window(garage.Dialogs, "BestTimesPanel", new Vector2(Width, Height), Title, data.Close,
            () => root?.SetActive(false));
        root = panel;
        var b = box.Transform;
        var heading = Ui.Label(b, "Heading", "", Ui.TopRight, new Vector2(-40, 100), new Vector2(ListWidth, 56), Theme.Body, TextAlign.Right,
            Theme.Text, Ui.TopRight);
        var (_, rows, _) = SocialUi.List(b, "BestTimeRows", Ui.TopRight, new Vector2(-40, 170), new Vector2(ListWidth, 590));
        var row = SocialUi.Template(b, "BestTimeRow", ListWidth - 24, 64);
        row.AddComponent(new Image { Color = Theme.PanelLight, CornerRadius = 12 });
        Ui.Label(row.Transform, "Place", "", Ui.Right, new Vector2(-16, 0), new Vector2(90, 56), 30, TextAlign.Center, Theme.Accent, Ui.Right);
        Ui.Label(row.Transform, "Name", "", Ui.Right, new Vector2(-120, 0), new Vector2(480, 56), 30, TextAlign.Right, Theme.Text, Ui.Right).Wrap = false;
        Ui.Label(row.Transform, "Time", "", Ui.Left, new Vector2(20, 0), new Vector2(200, 56), 30, TextAlign.Left, Theme.Good, Ui.Left);

        // The left column, read from the top: the classes, the archive, the challenge.
        var side = Ui.Node(b, "Side", Ui.TopLeft, new Vector2(40, 110), new Vector2(420, 650), Ui.TopLeft);
        var status = Ui.Label(side.Transform, "Status", "", Ui.Bottom, new Vector2(0, 0), new Vector2(420, 150), Theme.Small, TextAlign.Right,
            Theme.Muted, Ui.Bottom);
        var board = garage.AlwaysOn.GameObject.AddComponent(new BestTimesBoard
        {
            Panel = panel, Rows = rows, RowTemplate = row, Heading = heading, Status = status,
            TimesAddress = garage.Settings.Server.Times, SeasonsAddress = garage.Settings.Server.TimesSeasons,
            ChallengeAddress = garage.Settings.Server.GhostChallenge, OwnRow = garage.Data.Social.OwnRowTint,
        });
        var classes = new List<Button>();
        for (int k = 0; k < RaceClasses.Count; k++)
        {
            // A for loop has one k for all its handlers, so without this copy every button would
            // pass the final value, RaceClasses.Count.
            int raceClass = k;
            // Two columns from the right: k = 3 lands at (-215, 80). Four classes fit; a third
            // line would start at 160 and run into the archive button at 170.
            classes.Add(Ui.Button(side.Transform, "Class" + RaceClasses.Letters[k], ClassCaption + RaceClasses.Letters[k], Ui.TopRight,
                new Vector2(-(k % 2) * 215, (k / 2) * 80), new Vector2(200, 66), () => board.ShowClass(raceClass), Theme.Button, 28, Ui.TopRight));
        }
        var archive = Ui.Button(side.Transform, "ArchiveButton", ArchiveCaption, Ui.TopRight, new Vector2(0, 170), new Vector2(415, 66),
            board.ToggleArchive, Theme.Info, 28, Ui.TopRight);
        var target = Ui.Input(side.Transform, "ChallengeTarget", TargetPlaceholder, Ui.TopRight, new Vector2(0, 270), new Vector2(415, 76),
            data.IdLimit, Theme.Small, Ui.TopRight);
        var challenge = Ui.Button(side.Transform, "ChallengeButton", ChallengeCaption, Ui.TopRight, new Vector2(0, 360), new Vector2(415, 76),
            board.Challenge, Theme.Good, 28, Ui.TopRight);
        // Set late because the field is made after the board, whose methods the buttons needed
        // first.
        board.Target = target;
        var open = garage.Buttons.Add("OpenBestTimes", OpenCaption, board.Open);
        return new BestTimesPanel(board, panel, open, classes, archive, target, challenge);
    }
}
