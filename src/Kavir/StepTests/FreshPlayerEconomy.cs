using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Testing;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Vehicles;

namespace Kavir.StepTests;

/// <summary>
/// A fresh player's first minutes of the economy against the game server: registers, is told once how fuel and
/// prizes work, races the starter car (shifting at the shift light's top band, nitro from second gear) until a win,
/// sees the prize in the header and the time to the next unit of fuel beside the pips, and watches that unit come
/// back. The server must always find an opponent (its start-up configuration's chance at 1) and should give fuel back
/// a little over a minute after a race starts (its "FuelRefillSeconds" setting): sooner, and the unit is back before
/// the header can show it coming; much later, and the last step runs out of time. With KAVIR_STEP_SHOTS set to
/// a folder, the steps save a picture of each moment there.
/// </summary>
public sealed class FreshPlayerEconomy : SceneTest
{
    const string Header = "PlayerMoneyText";
    /// <summary>Races tried for a win, one a unit of the full tank: the starter car's good driver wins about two in three.</summary>
    const int Tries = RacePrizes.TankCapacity;

    public override string Scene => SceneNames.Garage;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        long start = new Kavir.Server.GameRules().StartingMoney;
        int tank = RacePrizes.TankCapacity;
        string? shots = Environment.GetEnvironmentVariable("KAVIR_STEP_SHOTS");
        void Shot(string name) { if (shots is { Length: > 0 }) s.Screenshot(Path.Combine(shots, name)); }
        DBMAR Profile() => rt.FindObjectOfType<DBMAR>()!;
        bool won = false;
        long afterRace = 0;
        string intro = new GarageSceneData().EconomyIntroText;

        s.UntilShown(Header, start.ToString())
            .Until("the registration form is up", () => rt.Find("RegistrationPanel") is { ActiveSelf: true })
            .Do("register", () =>
            {
                var login = rt.FindObjectOfType<LGNMAR>()!;
                login.UI!.Text = "Racer" + Random.Shared.Next(1000, 9999);
                login.P1!.Text = login.P2!.Text = "desert-wind";
                login.SBB!.Click();
            })
            .Until("the new player's line is shown", () => rt.Find("EconomyIntroCanvas/EconomyIntroPanel") is { ActiveSelf: true }
                && Shown(rt, "EconomyIntroCanvas/EconomyIntroPanel/Text") == intro, 10)
            .Wait(1);
        Shot("economy-1-intro.png");
        s.Check("a full tank to start with", () => Profile().FL == tank);

        for (int n = 1; n <= Tries; n++)
        {
            s.Until($"the garage has its record before race {n}", () => won || DBMAR.TryReadMoney(Profile().PMT, out _), 10)
                .Wait(1)
                .Do($"race {n}", () => { if (!won) SceneActions.Click(rt, "StartRaceButton"); })
                .Until($"race {n} has loaded", () => won || rt.ActiveScene.Name == SceneNames.Race, 40)
                .Until($"race {n} is over", () => won || Drive(rt), 120)
                .Do($"race {n}'s result", () =>
                {
                    if (won) return;
                    won = rt.Find("WinnerPanel") is { ActiveSelf: true };
                });
            Shot($"economy-2-race-{n}.png");
            s.Do($"back from race {n}", () =>
                {
                    if (rt.ActiveScene.Name != SceneNames.Race) return;
                    rt.Find(won ? "WinnerPanel" : "LoserPanel")!.GetComponentInChildren<Button>()!.Click();
                })
                .Until($"back in the garage after race {n}", () => rt.ActiveScene.Name == SceneNames.Garage, 20);
        }
        s.Check("one of the races was won", () => won)
            .Until("the header shows the prize", () => DBMAR.TryReadMoney(Profile().PMT, out var m) && m > start, 10)
            .Do("note the money", () => { DBMAR.TryReadMoney(Profile().PMT, out var m); afterRace = m; })
            .Check("the header shows the money with its separators", () => Shown(rt, "PlayerMoneyShown") == afterRace.ToString("N0", System.Globalization.CultureInfo.InvariantCulture))
            .Until("the time to the next unit shows beside the pips", () => Shown(rt, "NextFuel").StartsWith(new Kavir.Game.Content.GarageTexts().NextFuel, StringComparison.Ordinal), 5);
        Shot("economy-3-profit.png");
        int before = 0;
        s.Do("note the fuel", () => before = Profile().FL)
            .Until("a unit of fuel has come back by itself", () => Profile().FL == before + 1, 90)
            .Wait(1.2)
            .Check("its pip is lit", () => rt.FindObjectOfType<UIMAR>()!.FLS.Count(p => p.ActiveSelf) == before + 1);
        Shot("economy-4-refilled.png");
    }

    static string Shown(GameRuntime rt, string name) => rt.Find(name)?.GetComponent<Label>()?.Text ?? "";

    /// <summary>A good driver's frame: up a gear at the shift light's top band, nitro from second gear; true once the result shows.</summary>
    static bool Drive(GameRuntime rt)
    {
        if (rt.Find("WinnerPanel") is { ActiveSelf: true } || rt.Find("LoserPanel") is { ActiveSelf: true })
        {
            rt.Input.ForceKey(Key.Space, false);
            return true;
        }
        var race = rt.FindObjectOfType<STRCMAR>();
        var light = rt.FindObjectOfType<RPBRMAR>();
        var car = race?.CRLMAR?.Car?.GetComponent<VehicleController>();
        if (race == null || light == null || car == null || race.CTTE >= 1) return false;
        if (light.R && !car.IsShifting && !car.NeutralGear) rt.Input.Tap(Key.E);
        // Forced, so the window's own keyboard reading does not let go of it between frames.
        rt.Input.ForceKey(Key.Space, car.GearNumber >= 2);
        return false;
    }
}
