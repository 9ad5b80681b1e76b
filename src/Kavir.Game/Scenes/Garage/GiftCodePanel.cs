/*
 * Builds the window for redeeming a gift code and wires it to the component behind it. That
 * component sits under AlwaysOn, not in the window, so hiding the window doesn't switch it off; it
 * is handed the field, the button, the result line and the server's gift address. The row's entry
 * button opens the window.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Social;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The gift-code panel: a code, the redeem button and the result line.</summary>
public sealed record GiftCodePanel(GFTMAR Gift, GameObject Panel, Button Open, InputField Code, Button Redeem, Label Result) : IGaragePart
{
    /// <summary>The panels this part made; the orbit camera rests while any is open.</summary>
    public IReadOnlyList<GameObject> Panels => new[] { Panel };

    public static GiftCodePanel Build(GarageContext garage)
    {
        var data = garage.Data.Social;
        GameObject? root = null;
        var (panel, box, _) = SocialUi.Window(garage.Dialogs, "GiftCodePanel", new Vector2(900, 520), data.GiftTitle, data.Close,
            () => root?.SetActive(false));
        // The close handler is passed to the very call that creates the panel, so it can't name
        // panel itself; it reads root when pressed, by which time root is set.
        root = panel;
        var b = box.Transform;
        Ui.Label(b, "Hint", data.GiftHint, Ui.Top, new Vector2(0, 120), new Vector2(800, 50), Theme.Small, TextAlign.Center,
            Theme.Muted, Ui.Top);
        var code = Ui.Input(b, "GiftCodeInput", data.GiftPlaceholder, Ui.Top, new Vector2(0, 190), new Vector2(640, 84),
            data.GiftCodeLimit, pivot: Ui.Top);
        code.TextLabel!.Align = TextAlign.Center;
        var result = Ui.Label(b, "GiftResult", "", Ui.Top, new Vector2(0, 290), new Vector2(800, 60), Theme.Body, TextAlign.Center,
            Theme.Accent, Ui.Top);
        var redeem = Ui.Button(b, "RedeemButton", data.Redeem, Ui.Bottom, new Vector2(0, -36), new Vector2(320, 90),
            color: Theme.Good, pivot: Ui.Bottom);
        var gift = Ui.Fill(garage.AlwaysOn, "GiftCodes").AddComponent(new GFTMAR
        {
            IF = code, RB = redeem, RT = result, WEB = garage.Settings.Server.Gift,
        });
        var open = garage.Buttons.Add("OpenGift", data.GiftButton, () =>
        {
            // Shown first, then focused: the field lies inside the panel.
            panel.SetActive(true);
            code.Focus();
        });
        return new GiftCodePanel(gift, panel, open, code, redeem, result);
    }
}
