/*
 * Builds the race's timing display in the order its pieces depend on each other: the recorder
 * first, then the shift rating and the slip panel, which both take that recorder. BuildPanel lays
 * out the slip by fixed offsets and stores in the SlipPanel the labels whose contents change.
 * Build then adds to each result panel a button bound to the slip's Open, so the panel has to
 * exist before the buttons.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Platform;
using Kavir.Game.Race;
using Kavir.Game.Timing;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The race scene's numbers: the timing system, the shift rating over the gear indicator, and the time slip panel
/// with a slip button under each result panel. Build it after the cars and the race controller.
/// </summary>
public sealed record RaceNumbers(RaceRecorder Recorder, ShiftFeedback Feedback, SlipPanel Slip, IReadOnlyList<Button> SlipButtons)
{
    /// <summary>How many shift lines the slip panel has.</summary>
    public const int ShiftLines = 8;

    public static RaceNumbers Build(RaceContext race, RaceGrid grid, RaceHud hud, RacePanels panels, RaceControl control)
    {
        var parts = new Parts(control.Race, control.Controller, grid.Players, grid.Opponents, race.Data.FinishDistance,
            hud.Dashboard.Transform, panels.Canvas, panels.Results);
        var scene = race.Scene;
        var texts = race.Texts;
        // The recorder takes the controller's Run as it stands at this moment, so the controller
        // must already have its run here; one assigned to the controller later would not reach the
        // recorder.
        var recorder = parts.Race.AddComponent(new RaceRecorder
        {
            Race = parts.Controller, PlayerCars = parts.PlayerCars, OpponentCars = parts.OpponentCars, StripLength = parts.StripLength,
            Run = parts.Controller.Run,
        });

        // Over the gear indicator (the dashboard's top-left corner).
        var ratingLabel = Ui.Label(parts.Dashboard, "ShiftRating", "", Ui.TopLeft, new Vector2(0, -12), new Vector2(180, 76), 52,
            TextAlign.Center, pivot: Ui.BottomLeft);
        ratingLabel.Bold = true;
        ratingLabel.OutlineColor = Color.FromHex("#000000C0");
        var feedback = ratingLabel.GameObject.AddComponent(new ShiftFeedback { Recorder = recorder, Label = ratingLabel, Texts = texts.Slip });

        var slip = BuildPanel(scene, texts, parts, recorder);
        var buttons = new List<Button>();
        foreach (var panel in parts.ResultPanels)
        {
            // Inside the result box, over its way back to the garage.
            var box = panel.Transform.Find("Box") ?? panel.Transform;
            // The offset of 155 clears the garage button that RacePanels puts in the same box:
            // that one starts 40 above the bottom and is 100 high, so it ends at 140 and leaves a
            // gap of 15. Change the two together.
            buttons.Add(Ui.Button(box, "SlipButton", texts.Slip.Title, Ui.Bottom, new Vector2(0, -155), new Vector2(420, 90),
                slip.Open, Theme.Info, pivot: Ui.Bottom));
        }
        return new RaceNumbers(recorder, feedback, slip, buttons);
    }

    /// <summary>What the numbers are built on: the race object, its controller, the car lists, the strip's length,
    /// the dashboard and the panels' canvas with the result panels.</summary>
    private sealed record Parts(GameObject Race, STRCMAR Controller, StoredCarLoader PlayerCars, StoredCarLoader OpponentCars,
        float StripLength, Transform Dashboard, GameObject Panels, IReadOnlyList<GameObject> ResultPanels);

    /// <summary>
    /// Creates the modal and its labels, then hides the root. Captions that stay the same get their
    /// text here, while labels filled in during the race start empty and are reached through the
    /// fields of the SlipPanel.
    /// </summary>
    private static SlipPanel BuildPanel(Scene scene, RaceTexts texts, Parts parts, RaceRecorder recorder)
    {
        var (root, box) = Ui.Modal(parts.Panels.Transform, "SlipPanel", new Vector2(1600, 920));
        // On the race object, which stays active while the panel is hidden.
        var slip = parts.Race.AddComponent(new SlipPanel { Recorder = recorder, Root = root, Race = parts.Controller, Texts = texts });
        var b = box.Transform;

        Ui.Label(b, "Title", texts.Slip.Title, Ui.TopRight, new Vector2(-48, 28), new Vector2(600, 76), Theme.Title);
        slip.Result = Ui.Label(b, "Result", "", Ui.TopLeft, new Vector2(48, 28), new Vector2(600, 76), Theme.Title, TextAlign.Left);
        slip.Result.Bold = true;
        slip.Subtitle = Ui.Label(b, "Strip", "", Ui.TopRight, new Vector2(-48, 108), new Vector2(1100, 50), Theme.Small, color: Theme.Muted);
        slip.BestMark = Ui.Label(b, "Best", texts.Slip.BestTime, Ui.TopLeft, new Vector2(48, 108), new Vector2(560, 50), Theme.Body,
            TextAlign.Left, Theme.Accent);
        slip.BestMark.Bold = true;

        // The table, right to left: the beam, the player, the opponent.
        const float right = 48, captionWidth = 360, column = 340, rowHeight = 62, top = 184;
        // The sheet reaches 16 past the columns on both sides and 12 above and below. Its eight
        // row heights are the header and seven rows: 62 * 8 + 24 = 520, from y = 172 to 692.
        Ui.Panel(b, "Sheet", Ui.TopRight, new Vector2(-right + 16, top - 12), new Vector2(captionWidth + 2 * column + 32, rowHeight * 8 + 24),
            Theme.PanelLight, 14);
        // Offsets run leftward from the right edge, hence the minus signs: the captions start at
        // -48, the player's column at -408 and the opponent's at -748.
        Header(b, "PlayerHeader", texts.Player, -right - captionWidth, top, column, Theme.Accent);
        slip.OpponentHeader = Header(b, "OpponentHeader", texts.Opponent, -right - captionWidth - column, top, column, Theme.Muted);
        var rows = new List<(Label, Label, Label)>();
        for (int i = 0; i < 7; i++)
        {
            // The extra row height leaves room for the header: row 0 starts at 184 + 62 = 246 and
            // row 6 at 618, ending at 680, 12 above the sheet's lower edge.
            float y = top + rowHeight * (i + 1);
            // The last two rows, 5 and 6, stand out with bold captions and player values, and
            // captions in the full text colour.
            bool finish = i >= 5;
            var caption = Ui.Label(b, "Row" + i, "", Ui.TopRight, new Vector2(-right, y), new Vector2(captionWidth, rowHeight), Theme.Small,
                color: finish ? Theme.Text : Theme.Muted);
            // Rows 3 and 6 use size 26 instead of 32, and the opponent's cell below repeats the
            // same test so that both columns match.
            var mine = Ui.Label(b, "Player" + i, "", Ui.TopRight, new Vector2(-right - captionWidth, y), new Vector2(column, rowHeight),
                i == 3 || i == 6 ? 26 : 32, TextAlign.Center);
            var theirs = Ui.Label(b, "Opponent" + i, "", Ui.TopRight, new Vector2(-right - captionWidth - column, y), new Vector2(column, rowHeight),
                i == 3 || i == 6 ? 26 : 32, TextAlign.Center, Theme.Muted);
            mine.Bold = caption.Bold = finish;
            rows.Add((caption, mine, theirs));
            // Seven rows need six dividing lines, so the last row gets none. Starting 1 above the
            // row's end, the 2-high line straddles the boundary.
            if (i < 6)
                Ui.Image(b, "Rule" + i, Ui.TopRight, new Vector2(-right, y + rowHeight - 1), new Vector2(captionWidth + 2 * column, 2),
                    Color.FromHex("#FFFFFF14"));
        }
        slip.Rows = rows;

        // The player's shifts and nitro, on the left.
        const float left = 48, width = 1600 - 2 * 48 - captionWidth - 2 * column - 56;
        // The width is what the table leaves: 1600 - 96 - 360 - 680 - 56 = 408. The 1600 repeats
        // the modal's width above, so a change to one needs the other.
        Ui.Label(b, "ShiftsTitle", texts.Slip.Shifts, Ui.TopLeft, new Vector2(left, top), new Vector2(width, rowHeight), Theme.Body);
        var lines = new List<(Label, Label, Label)>();
        for (int i = 0; i < ShiftLines; i++)
        {
            // Lines are 46 apart, from y = 242 to 564 for the eighth.
            float y = top + 58 + i * 46;
            // Each line reads right to left as gears, rpm, rating. Across the 408 they take 160,
            // 148 and 80, with gaps of 10.
            var gears = Ui.Label(b, "Shift" + i, "", Ui.TopLeft, new Vector2(left + width - 160, y), new Vector2(160, 46), 28);
            var rpm = Ui.Label(b, "ShiftRpm" + i, "", Ui.TopLeft, new Vector2(left + 90, y), new Vector2(width - 260, 46), 28, TextAlign.Center);
            var rating = Ui.Label(b, "ShiftRating" + i, "", Ui.TopLeft, new Vector2(left, y), new Vector2(80, 46), 28, TextAlign.Left);
            rating.Bold = true;
            // Without wrapping, a long text stays on one line and does not run into the shift
            // below it.
            gears.Wrap = rpm.Wrap = rating.Wrap = false;
            lines.Add((gears, rpm, rating));
        }
        slip.ShiftLines = lines;
        // From here down, positions follow from ShiftLines: with 8, the ratings start at 616, the
        // nitro at 666 and the best shift at 716, ending at 762. The buttons' top is at 920 - 36 -
        // 96 = 788, so a ninth line would push the best shift into them.
        slip.Ratings = Ui.Label(b, "Ratings", "", Ui.TopLeft, new Vector2(left, top + 58 + ShiftLines * 46 + 6), new Vector2(width, 46), 26,
            color: Theme.Muted);
        slip.Nitro = Ui.Label(b, "Nitro", "", Ui.TopLeft, new Vector2(left, top + 58 + ShiftLines * 46 + 56), new Vector2(width, 46), 28,
            color: Color.FromHex("#38D6F2"));
        float bestY = top + 58 + ShiftLines * 46 + 106;
        // The caption begins 170 in, leaving 160 for the value on its left and a gap of 10.
        slip.BestShiftCaption = Ui.Label(b, "BestShiftCaption", texts.Slip.BestShift, Ui.TopLeft, new Vector2(left + 170, bestY), new Vector2(width - 170, 46), 26,
            color: Theme.Muted);
        slip.BestShift = Ui.Label(b, "BestShift", "", Ui.TopLeft, new Vector2(left, bestY), new Vector2(160, 46), 26, TextAlign.Left, Theme.Muted);

        var runtime = scene.Runtime;
        Ui.Button(b, "GarageButton", texts.BackToGarage, Ui.Bottom, new Vector2(-230, -36), new Vector2(420, 96),
            () => SceneLoader.Load(runtime, SceneNames.Garage), Theme.Accent, textColor: Color.Black);
        Ui.Button(b, "CloseButton", texts.Slip.Close, Ui.Bottom, new Vector2(230, -36), new Vector2(420, 96), slip.Close);
        root.SetActive(false);
        return slip;
    }

    /// <summary>
    /// Returns the label so that the caller can keep it; only the opponent's header is stored, for
    /// its text to be changed later.
    /// </summary>
    private static Label Header(Transform parent, string name, string text, float x, float y, float width, Color colour)
    {
        var l = Ui.Label(parent, name, text, Ui.TopRight, new Vector2(x, y), new Vector2(width, 62), Theme.Body, TextAlign.Center, colour);
        l.Bold = true;
        return l;
    }
}
