using Kavir.Engine.Input;
using Kavir.Engine.Testing;
using Kavir.Engine.UI;

namespace Kavir.StepTests;

/// <summary>The garage's message board against the game server: a Persian line posted on the board comes back as a card,
/// and the line to type in is empty again.</summary>
public sealed class BoardMessage : SceneTest
{
    public const string Message = "سلام از کویر، Race ساعت 21";
    const string List = "PanelCanvas/MessageBoardPanel/Box/UsersMessagesView/UsersMessages/";

    public override string Scene => Kavir.Game.Scenes.SceneNames.Garage;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        IEnumerable<Engine.GameObject> Cards() => rt.ActiveScene.AllObjects()
            .Where(o => !o.IsDestroyed && o.Name == "MessageBubble" && UiDump.Text(o) == Message);
        // The board opens once the garage has the player's record from the server.
        s.UntilShown("PlayerMoneyText", new Kavir.Server.GameRules().StartingMoney.ToString())
            .Click("OpenBoard")
            .Type("MessageInput", Message)
            .Press(Key.Enter)
            .UntilShown("MessageBubble", Message)
            .Check("one card holds the message, shown in the board's list", () =>
                Cards().ToArray() is [var card] && UiDump.Shown(card) && card.Path.StartsWith(List, StringComparison.Ordinal))
            .Check("the line to type in is empty again", () => rt.Find("MessageInput")!.GetComponent<InputField>()!.Text == "");
    }
}
