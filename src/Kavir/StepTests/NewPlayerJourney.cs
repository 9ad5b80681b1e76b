using Kavir.Engine.Input;
using Kavir.Engine.Testing;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.Timing;
using Kavir.Vehicles;

namespace Kavir.StepTests;

/// <summary>
/// A new player's first sitting against the game server: registers, buys the second car, buys a body colour for it,
/// races it with good shifts and nitro from second gear, wins, reads the time slip the server verified, comes back
/// to the garage with the prize in the header, and posts on the message board. The server must always find an
/// opponent (its start-up configuration's chance at 1). Each step waits for what the last one must have done.
/// </summary>
public sealed class NewPlayerJourney : SceneTest
{
    public const string PlayerName = "تازه‌کار";
    public const string Message = "اولین برد من با نسیم";
    const string Header = "PlayerMoneyText";
    const string Registration = "PanelCanvas/RegistrationPanel/Box/";
    const int Car = 1;
    const string Slip = "Panels/SlipPanel";

    /// <summary>A picture of the window at this point, saved into the folder <c>KAVIR_STEP_SHOTS</c> names (none
    /// when it is not set), for a person walking through the run afterwards.</summary>
    internal static SceneStep Shot(string name, string run = "journey") =>
        Environment.GetEnvironmentVariable("KAVIR_STEP_SHOTS") is { Length: > 0 } dir
            ? new SceneStep(SceneStepKind.Do, $"screenshot {name}") { Screenshot = Path.Combine(dir, $"{run}-{name}.png") }
            : new SceneStep(SceneStepKind.Wait, "no screenshot");

    public override string Scene => Kavir.Game.Scenes.SceneNames.Garage;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        long money = new Kavir.Server.GameRules().StartingMoney;
        long afterCar = money - Cars.All[Car].Price;
        long afterColour = afterCar - Customizations.All[Car].ColorPrice;
        var prize = RacePrizes.For(Car);
        // A name of its own each run (under the 14 letters a name may have), so that a second device on the same server
        // can walk the same way.
        string name = $"{PlayerName} {Random.Shared.Next(100, 1000)}", post = $"{Message} ({name})";
        STRCMAR? race = null;
        long Money() => rt.Find(Header) is { } h && long.TryParse(UiDump.Text(h), out var m) ? m : -1;
        var winning = new WinningRace(Car, RacePrizes.TankCapacity, Money);

        s.UntilShown(Header, money.ToString())
            .UntilShown(Registration + "RegisterButton")
            .Type(Registration + "UserName", name)
            .Type(Registration + "Password", "kavir-1405")
            .Type(Registration + "PasswordAgain", "kavir-1405")
            .Click(Registration + "RegisterButton")
            .Until("the registration panel closes", () => rt.Find("PanelCanvas/RegistrationPanel") is not { ActiveInHierarchy: true })
            .UntilShown("PlayerNameText", name)
            .Add(Shot("registered"))

            // The second car, bought, and a body colour for it.
            .Click("NextCar")
            .UntilShown("BuyButton")
            .Click("BuyButton")
            .UntilShown(Header, afterCar.ToString())
            .Click("GarageCanvas/GarageButtons/OpenCustomization")
            .Click("GarageCanvas/CustomizationMenuPanel/BodyColorEntry")
            .Press(Key.Down).Press(Key.Down)
            .Click("GarageCanvas/BodyColorPanel/Buy")
            .UntilShown(Header, afterColour.ToString())
            .Add(Shot("colour"))
            .Click("GarageCanvas/BodyColorPanel/Close")

            // The race: shift when the light calls for it, nitro from second gear; raced again after a loss (the
            // opponent's draw beats a good driver now and then in a car without upgrades), a full tank at most.
            .Until("a race in the bought car is won", () => winning.Drive(rt), 300)
            .Do("find the race", () => race = winning.Race)
            .Add(Shot("line"))
            .Check("the player won", () => race!.GVD && !race.WWN)
            .Until("the win's prize is booked", () => race!.END, 60)
            // The slip opens by itself after the line; closed, the result panel's button opens it again.
            .UntilShown(Slip)
            .Check("the slip is the one the server verified, and it is a win", () =>
                rt.FindObjectOfType<RaceRecorder>()?.Slip is { Verified: true, Won: true })
            .Add(Shot("slip"))
            .Click(Slip + "/Box/CloseButton")
            .UntilShown("Panels/WinnerPanel")
            .Add(Shot("won"))
            .Click("Panels/WinnerPanel/Box/SlipButton")
            .UntilShown(Slip)
            .Click(Slip + "/Box/GarageButton")
            .Until("back in the garage", () => rt.ActiveScene.Name == Kavir.Game.Scenes.SceneNames.Garage && rt.Find(Header) is { ActiveInHierarchy: true }, 60)
            .Until("the header shows the win's prize", () => Money() > winning.MoneyBefore, 30)
            .Wait(1.5)
            .Add(Shot("garage-after"))
            .Check("the prize is the car's win and its rise", () =>
                Money() - winning.MoneyBefore is var paid && paid >= prize.Win + 1 && paid <= prize.Win + 99 * Kavir.Server.GameRules.RaceAttemptsCovered)

            // The board.
            .Click("OpenBoard")
            .Type("MessageInput", post)
            .Press(Key.Enter)
            .UntilShown("MessageBubble", post)
            .Add(Shot("board"))
            .Check("the board shows the post once", () =>
                rt.ActiveScene.AllObjects().Count(o => !o.IsDestroyed && o.Name == "MessageBubble" && UiDump.Text(o) == post) == 1);
    }
}
