using Kavir.Engine.Input;
using Kavir.Engine.Testing;
using Kavir.Game.Content;

namespace Kavir.StepTests;

/// <summary>
/// A player's customisation against the game server, read back from the race: the third spoiler bought and fitted
/// and a body colour bought in the garage are on the race car. Each step waits for what the last one must have done
/// (the money read from the server, a purchase booked), never for a fixed time, so a slow machine only runs longer.
/// The server must always find an opponent (its start-up configuration's chance at 1) for the run to reach the race.
/// </summary>
public sealed class CustomisationOnRaceCar : SceneTest
{
    const string Header = "PlayerMoneyText";
    const string Panel = "GarageCanvas/SpoilerPanel/";
    const string GarageCar = "GarageStage/Cars/Sahra/Model/Chassis/";
    const string RaceCar = "PlayerCars/PlayerCar0/Model/Chassis/";

    public override string Scene => Kavir.Game.Scenes.SceneNames.Garage;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        long money = new Kavir.Server.GameRules().StartingMoney;
        long afterSpoiler = money - Customizations.Price(0, 2);
        long afterColour = afterSpoiler - Customizations.All[0].ColorPrice;
        string? bought = null;
        string? Colour(string path) => rt.Find(path) is { } go && UiDump.ColorOf(go) is { } c ? UiDump.Hex(c) : null;

        s.UntilShown(Header, money.ToString())
            .Click("GarageCanvas/GarageButtons/OpenCustomization")
            .Click("GarageCanvas/CustomizationMenuPanel/SpoilerEntry")
            .Click(Panel + "Next")
            .Click(Panel + "Next")
            .Click(Panel + "Buy")
            .UntilShown(Panel + "Choose")
            .UntilShown(Header, afterSpoiler.ToString())
            .Click(Panel + "Choose")
            .Click(Panel + "Close")
            .Click("GarageCanvas/GarageButtons/OpenCustomization")
            .Click("GarageCanvas/CustomizationMenuPanel/BodyColorEntry")
            .Press(Key.Right).Press(Key.Right).Press(Key.Right)
            .Press(Key.Down).Press(Key.Down)
            .Click("GarageCanvas/BodyColorPanel/Buy")
            .UntilShown(Header, afterColour.ToString())
            .Click("GarageCanvas/BodyColorPanel/Close")
            .Wait(0.2)
            .Check("the garage's car wears the third spoiler", () => rt.Find(GarageCar + "Spoiler2")!.ActiveSelf)
            .Do("note the bought colour", () => bought = Colour(GarageCar + "Body"))
            .Check("the bought colour is not the catalogue's paint", () => bought is not null && bought != UiDump.Hex(Cars.All[0].Shape.Paint))
            .Click("StartRaceButton")
            .Until("the race car is built with its spoiler", () => rt.ActiveScene.Name == Kavir.Game.Scenes.SceneNames.Race && rt.Find(RaceCar + "Spoiler2") is not null)
            .Wait(1)
            .Check("the race car shows the third spoiler and not the first", () =>
                UiDump.Shown(rt.Find(RaceCar + "Spoiler2")!) && !rt.Find(RaceCar + "Spoiler0")!.ActiveSelf)
            .Check("the race car wears the bought colour", () => Colour(RaceCar + "Body") == bought);
    }
}
