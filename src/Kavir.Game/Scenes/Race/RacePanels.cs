/*
 * Builds three modals on one canvas and leaves them hidden, for other code to show through the
 * returned record. The winner's and loser's panels come from the same ResultPanel helper and
 * differ in name, title, message and colour. The record also carries the two message labels and
 * the retry button, so their text and action can be set after Build.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Platform;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The result panels (each with its prize message and the way back to the garage) and the no-connection
/// panel, on a canvas above the HUD.</summary>
public sealed record RacePanels(GameObject Canvas, GameObject Winner, GameObject Loser, GameObject NoConnection, Button Retry,
    Label WinMessage, Label LossMessage)
{
    /// <summary>The two result panels, the winner's first.</summary>
    public IReadOnlyList<GameObject> Results => new[] { Winner, Loser };

    public static RacePanels Build(RaceContext race)
    {
        var texts = race.Texts;
        var panels = Ui.Canvas(race.Scene, "Panels", sortOrder: 10);
        // The message starts as the text for a prize that was paid; the label is kept so that
        // another outcome can replace it.
        var (winner, winMessage) = ResultPanel(race, panels, "WinnerPanel", texts.Won, race.Data.WinPaid, Theme.Good);
        var (loser, lossMessage) = ResultPanel(race, panels, "LoserPanel", texts.Lost, race.Data.LossPaid, Theme.Danger);
        var (noConnection, box) = Ui.Modal(panels.Transform, "NoConnectionPanel", new Vector2(900, 440));
        Ui.Label(box.Transform, "Title", texts.NoConnectionTitle, Ui.Top, new Vector2(0, 40), new Vector2(820, 80), Theme.Title, TextAlign.Center, Theme.Danger);
        Ui.Label(box.Transform, "Message", texts.NoConnectionMessage, Ui.Top, new Vector2(0, 150), new Vector2(820, 110), Theme.Body, TextAlign.Center);
        // No click handler is given here, so the button does nothing until the receiver of the
        // record binds one.
        var retry = Ui.Button(box.Transform, "RetryButton", texts.Retry, Ui.Bottom, new Vector2(0, -40), new Vector2(360, 100), color: Theme.Accent, textColor: Color.Black);
        noConnection.SetActive(false);
        return new RacePanels(panels, winner, loser, noConnection, retry, winMessage, lossMessage);
    }

    /// <summary>
    /// Returns the modal's root, which is what gets shown or hidden, together with the message
    /// label inside its box. RaceNumbers later looks up that box by the name "Box" to add its own
    /// button.
    /// </summary>
    private static (GameObject Root, Label Message) ResultPanel(RaceContext race, GameObject canvas, string name, string title, string message, Color colour)
    {
        var runtime = race.Scene.Runtime;
        // Room at the bottom for the time slip's button and the way back to the garage.
        var (root, box) = Ui.Modal(canvas.Transform, name, new Vector2(900, 580));
        Ui.Label(box.Transform, "Title", title, Ui.Top, new Vector2(0, 40), new Vector2(820, 100), 72, TextAlign.Center, colour);
        var text = Ui.Label(box.Transform, "Message", message, Ui.Top, new Vector2(0, 170), new Vector2(820, 100), Theme.Body, TextAlign.Center);
        Ui.Button(box.Transform, "GarageButton", race.Texts.BackToGarage, Ui.Bottom, new Vector2(0, -40), new Vector2(420, 100),
            () => SceneLoader.Load(runtime, SceneNames.Garage), Theme.Accent, textColor: Color.Black);
        root.SetActive(false);
        return (root, text);
    }
}
