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
/// races it with good shifts and nitro from second gear until it wins (the computer is drawn stronger now and then),
/// reads the time slip the server verified, comes back to the garage with the prize in the header, and posts on the
/// message board. The server must always find an opponent (its start-up configuration's chance at 1). Each step waits
/// for what the last one must have done. With KAVIR_STEP_SHOTS set to a folder, the steps save a picture of each
/// moment there.
/// </summary>
public sealed class NewPlayerJourney : SceneTest
{
    public const string PlayerName = "تازه‌کار";
    public const string Message = "اولین برد من با نسیم";
    const string Header = "PlayerMoneyText";
    const string Registration = "PanelCanvas/RegistrationPanel/Box/";
    const int Car = 1;
    /// <summary>Races tried for a win: one a unit of the full tank.</summary>
    const int Tries = RacePrizes.TankCapacity;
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
        VehicleController? player = null;
        long Money() => long.TryParse(UiDump.Text(rt.Find(Header)!), out var m) ? m : -1;
        bool InRace() => rt.ActiveScene.Name == Kavir.Game.Scenes.SceneNames.Race;
        bool InGarage() => rt.ActiveScene.Name == Kavir.Game.Scenes.SceneNames.Garage && rt.Find(Header) is { ActiveInHierarchy: true };
        bool won = false;
        long before = 0;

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
            .Click("GarageCanvas/BodyColorPanel/Close");

        // The races: shift when the light calls for it, nitro from second gear. The computer's car is drawn a little
        // stronger or weaker each race, so a good driver loses now and then: race again, up to a full tank, until a win.
        for (int n = 1; n <= Tries; n++)
        {
            s.Until($"the garage shows its record before race {n}", () => won || (InGarage() && Money() >= 0), 60)
                .Wait(2)
                .Do($"race {n}", () =>
                {
                    if (won) return;
                    before = Money();
                    SceneActions.Click(rt, "StartRaceButton");
                })
                .Until($"race {n} opens with the bought car", () => won ||
                    InRace() && (player = rt.Find($"PlayerCars/PlayerCar{Car}")?.GetComponent<VehicleController>()) is not null, 60)
                .Do($"find race {n}", () => { if (!won) race = rt.FindObjectOfType<STRCMAR>(); })
                .Until($"race {n} is over", () =>
                {
                    if (won) return true;
                    if (rt.FindObjectOfType<RPBRMAR>() is { R: true } && !player!.IsShifting && !player.NeutralGear) rt.Input.Tap(Key.E);
                    rt.Input.SetKey(Key.Space, player!.GearNumber >= 2);
                    return race!.GVD;
                }, 90)
                .Do("let go of the nitro", () => rt.Input.SetKey(Key.Space, false))
                .Until($"race {n}'s prize is booked", () => won || race!.END, 60)
                .Do($"after race {n}", () =>
                {
                    if (won) return;
                    if (!race!.WWN) won = true;
                    else SceneActions.Click(rt, "Panels/LoserPanel/Box/GarageButton");
                });
        }

        s.Check($"the player won one of {Tries} races", () => won)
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
            .Until("the header shows the win's prize", () => Money() > before, 30)
            .Wait(1.5)
            .Add(Shot("garage-after"))
            .Check("the prize is the car's win and its rise", () =>
                Money() - before is var paid && paid >= prize.Win + 1 && paid <= prize.Win + 99 * Kavir.Server.GameRules.RaceAttemptsCovered)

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
