/*
 * Builds the garage window for sending an amount to another player by ID, which also shows the
 * player's own ID for copying. Build lays out the hidden window, hands its fields, the server
 * settings and the limits to a DNTMAR component, and adds the entry button that opens it. IdMirror
 * keeps the ID on show equal to the label in the PlayerIdShare passed to Build, so that part has
 * to be built first.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Social;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The transfer panel: the recipient's ID, the amount, send; the player's own ID with a copy button.</summary>
public sealed record TransferPanel(DNTMAR Transfer, GameObject Panel, Button Open, InputField Recipient, InputField Amount,
    Button Send) : IGaragePart
{
    /// <summary>The panels this part made; the orbit camera rests while any is open.</summary>
    public IReadOnlyList<GameObject> Panels => new[] { Panel };

    public static TransferPanel Build(GarageContext garage, PlayerIdShare id)
    {
        var data = garage.Data.Social;
        // The close action must be passed in before Window returns the object it hides, so it
        // captures this variable and reads it at the click, when it has been set.
        GameObject? root = null;
        var (panel, box, _) = SocialUi.Window(garage.Dialogs, "TransferPanel", new Vector2(1000, 640), data.TransferTitle, data.Close,
            () => root?.SetActive(false));
        root = panel;
        var b = box.Transform;
        Ui.Label(b, "Hint", data.TransferHint, Ui.Top, new Vector2(0, 110), new Vector2(900, 50), Theme.Small, TextAlign.Center,
            Theme.Muted, Ui.Top);
        var recipient = Ui.Input(b, "RecipientInput", data.RecipientPlaceholder, Ui.Top, new Vector2(0, 180), new Vector2(800, 84),
            data.IdLimit, Theme.Small, Ui.Top);
        // Nine digits reach 999,999,999 at most, which still fits in an int.
        var amount = Ui.Input(b, "AmountInput", data.AmountPlaceholder, Ui.Top, new Vector2(0, 284), new Vector2(800, 84), 9,
            pivot: Ui.Top);
        var send = Ui.Button(b, "TransferSendButton", data.TransferSend, Ui.Bottom, new Vector2(0, -36), new Vector2(340, 90),
            color: Theme.Good, pivot: Ui.Bottom);

        // The player's own ID, to give to a friend: copied with the button.
        var mine = Ui.Node(b, "OwnId", Ui.Top, new Vector2(0, 392), new Vector2(900, 60), Ui.Top);
        Ui.Label(mine.Transform, "Caption", data.YourId, Ui.Right, new Vector2(0, 0), new Vector2(200, 60), Theme.Small, TextAlign.Right,
            Theme.Muted, Ui.Right);
        var copy = Ui.Button(mine.Transform, "CopyOwnIdButton", data.Copy, Ui.Left, Vector2.Zero, new Vector2(130, 56),
            color: Theme.Info, fontSize: 26, pivot: Ui.Left);
        // The caption takes 200 units from the right, so the ID starts 210 in and ends at 750; of
        // the row's 900, 150 remain for the 130-wide copy button.
        var shown = Ui.Label(mine.Transform, "OwnIdText", "", Ui.Right, new Vector2(-210, 0), new Vector2(540, 60), 24, TextAlign.Right,
            Theme.Text, Ui.Right);
        shown.Wrap = false;
        mine.AddComponent(new IdMirror { From = id.BareId, To = shown });
        mine.AddComponent(new CPYMAR { TXT = id.BareId, CPYBT = copy });

        // Kept outside the window, so hiding the window does not deactivate this component with
        // it.
        var transfer = Ui.Fill(garage.AlwaysOn, "Transfers").AddComponent(new DNTMAR
        {
            ID = recipient, MNY = amount, SUB = send, REQU = garage.Settings.Server.Credit,
            MNMX = [data.TransferMin, data.TransferMax], EWB = AESMAR.E(garage.Settings.Server.Balance),
        });
        // This entry only opens the window; its close button or Esc hides it again.
        var open = garage.Buttons.Add("OpenTransfer", data.TransferButton, () =>
        {
            panel.SetActive(true);
            recipient.Focus();
        });
        return new TransferPanel(transfer, panel, open, recipient, amount, send);
    }
}

/// <summary>Shows another label's text (the player's bare ID).</summary>
public sealed class IdMirror : Component
{
    /// <summary>The label whose text is shown.</summary>
    public Label? From;
    /// <summary>The label that shows it.</summary>
    public Label? To;

    protected override void Update()
    {
        // Copied on each update, so a later change of the source label shows up without an event.
        if (From != null && To != null) To.Text = From.Text;
    }
}
