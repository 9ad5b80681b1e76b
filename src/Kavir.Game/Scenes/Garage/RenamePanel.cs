/*
 * Builds the modal for changing the player's name and wires its opening and closing. The header's
 * rename button shows it and the close button hides it, while the confirm button is returned
 * without an action for the caller to connect. Input, reply and confirm are exposed on the record
 * for that purpose.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The rename panel, opened by the header's rename button; the profile service reads its entry and
/// writes the server's reply into it.</summary>
public sealed record RenamePanel(GameObject Root, InputField Input, Label Reply, Button Confirm) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => new[] { Root };

    public static RenamePanel Build(Transform canvas, GarageHeader header, GarageTexts texts)
    {
        var (root, box) = Ui.Modal(canvas, "RenamePanel", new Vector2(780, 500));
        var b = box.Transform;
        Ui.Label(b, "Title", texts.RenameTitle, Ui.Top, new Vector2(0, 34), new Vector2(700, 64),
            fontSize: Theme.Title, align: TextAlign.Center).Bold = true;
        Ui.Label(b, "Hint", texts.RenameHint, Ui.Top, new Vector2(0, 106), new Vector2(700, 44),
            fontSize: Theme.Small, align: TextAlign.Center, color: Theme.Muted);
        // GarageTexts.NameEntryLimit is passed as the entry's character limit.
        var input = Ui.Input(b, "NameInput", texts.RenamePlaceholder, Ui.Top, new Vector2(0, 170), new Vector2(600, 84),
            characterLimit: GarageTexts.NameEntryLimit);
        var reply = Ui.Label(b, "RenameReply", "", Ui.Top, new Vector2(0, 270), new Vector2(700, 56),
            fontSize: Theme.Small, align: TextAlign.Center, color: Theme.Accent);
        // Confirm and close sit 150 either side of the centre and are 260 wide, so 40 stays free
        // between them.
        var confirm = Ui.Button(b, "ConfirmButton", texts.RenameConfirm, Ui.Bottom, new Vector2(150, -40),
            new Vector2(260, 84), color: Theme.Good, pivot: Ui.Bottom);
        // Closing only hides the root, so the same widgets serve the next opening.
        Ui.Button(b, "CloseButton", texts.Close, Ui.Bottom, new Vector2(-150, -40), new Vector2(260, 84),
            () => root.SetActive(false), color: Theme.Button, pivot: Ui.Bottom);
        header.Rename.AddListener(() =>
        {
            // The panel is shown before the entry is focused, so the focus goes to an entry that
            // is already on screen.
            root.SetActive(true);
            input.Focus();
        });
        root.SetActive(false);
        return new RenamePanel(root, input, reply, confirm);
    }
}
