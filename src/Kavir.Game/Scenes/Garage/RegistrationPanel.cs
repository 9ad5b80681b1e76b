/*
 * Builds the modal in which a new player enters a name, a password twice and an avatar, then
 * passes its widgets to an LGNMAR component. Build only lays out and wires: the register and arrow
 * buttons get no listener here and go to the component as fields. The panel itself starts hidden,
 * while the component sits under AlwaysOn and holds a reference to it.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The registration panel: name, password twice, the avatar chooser; shown by its component to players
/// not yet registered.</summary>
public sealed record RegistrationPanel(LGNMAR Registration, GameObject Panel) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => new[] { Panel };

    /// <summary>
    /// Needs garage.Profile to be set already, because its LGS avatar list is read here and handed
    /// on to the registration component.
    /// </summary>
    public static RegistrationPanel Build(GarageContext garage)
    {
        var texts = garage.Data.Texts;
        var (panel, box) = Ui.Modal(garage.Dialogs, "RegistrationPanel", new Vector2(1200, 800));
        Ui.Label(box.Transform, "Title", texts.RegisterTitle, Ui.Top, new Vector2(0, 30), new Vector2(1000, 80), Theme.Title,
            TextAlign.Center, Theme.Accent, Ui.Top);
        // The entries and the avatar frame share the 1200-wide box: an entry 660 wide, inset 50
        // from the right, covers 490 to 1150 from the left edge, and the frame covers 60 to 440,
        // which leaves a gap of 50.
        var user = Ui.Input(box.Transform, "UserName", texts.UserName, Ui.TopRight, new Vector2(-50, 150), new Vector2(660, 90),
            pivot: Ui.TopRight);
        // Rows step down by 120 with entries 90 high, so 30 stays free between them: the name ends
        // at 240 and this one starts at 270.
        var p1 = Password(box.Transform, "Password", texts.Password, new Vector2(-50, 270));
        var p2 = Password(box.Transform, "PasswordAgain", texts.PasswordAgain, new Vector2(-50, 390));
        // Starts empty and is passed on as RES, the place for the component's message. It starts
        // at 500, just under the second password, which ends at 480.
        var result = Ui.Label(box.Transform, "Result", "", Ui.TopRight, new Vector2(-50, 500), new Vector2(660, 80),
            Theme.Body, TextAlign.Right, Theme.Accent, Ui.TopRight);

        var avatarFrame = Ui.Panel(box.Transform, "AvatarFrame", Ui.TopLeft, new Vector2(60, 150), new Vector2(380, 420),
            Theme.PanelLight, pivot: Ui.TopLeft);
        var avatar = Ui.Image(avatarFrame.Transform, "Avatar", Ui.Top, new Vector2(0, 30), new Vector2(260, 260), Color.White,
            pivot: Ui.Top);
        // In reading order from right to left, the next avatar lies to the left.
        var next = Ui.Button(avatarFrame.Transform, "NextAvatarButton", "", Ui.Bottom, new Vector2(-90, -30),
            new Vector2(110, 90), pivot: Ui.Bottom);
        // The button's own caption is empty, so this picture is all that tells the player which
        // way it steps.
        Ui.Image(next.Transform, "Arrow", Ui.Center, Vector2.Zero, new Vector2(40, 48), Theme.Text, GaragePictures.Arrow(left: true));
        var previous = Ui.Button(avatarFrame.Transform, "PreviousAvatarButton", "", Ui.Bottom, new Vector2(90, -30),
            new Vector2(110, 90), pivot: Ui.Bottom);
        Ui.Image(previous.Transform, "Arrow", Ui.Center, Vector2.Zero, new Vector2(40, 48), Theme.Text, GaragePictures.Arrow(left: false));
        var register = Ui.Button(box.Transform, "RegisterButton", texts.Register, Ui.Bottom, new Vector2(0, -40),
            new Vector2(360, 100), color: Theme.Accent, pivot: Ui.Bottom, textColor: Theme.Panel);

        // The component decides whether the panel is shown, so it stands on an object that is never hidden.
        var login = Ui.Fill(garage.AlwaysOn, "Registration").AddComponent(new LGNMAR
        {
            LGNPNL = panel, UI = user, P1 = p1, P2 = p2, LI = avatar, LGS = garage.Profile.LGS, RES = result,
            REG = garage.Settings.Server.Register, NLB = next, PLB = previous, SBB = register, K = garage.Data.RegisteredKey,
        });
        // Hidden last, once the widgets exist and the component has its reference to the panel.
        panel.SetActive(false);
        return new RegistrationPanel(login, panel);
    }

    /// <summary>A text entry that shows dots instead of what is typed.</summary>
    private static InputField Password(Transform parent, string name, string placeholder, Vector2 position)
    {
        // Uses the same anchor, width and height as the user name entry, so the three line up and
        // only the position has to be passed in.
        var input = Ui.Input(parent, name, placeholder, Ui.TopRight, position, new Vector2(660, 90), pivot: Ui.TopRight);
        input.IsPassword = true;
        return input;
    }
}
