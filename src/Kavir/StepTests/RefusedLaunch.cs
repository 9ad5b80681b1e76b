using Kavir.Engine.Testing;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Race;

namespace Kavir.StepTests;

/// <summary>
/// A race the server refuses before it starts: the game's own store claims turbo levels for the first car that the
/// player's ledger never paid for, so the ticket asked for when the search finds an opponent is refused. The search
/// closes with the server's reason as a toast, the garage stays, and no fuel is spent. The server must always find
/// an opponent (its start-up configuration's chance at 1).
/// </summary>
public sealed class RefusedLaunch : SceneTest
{
    const string Header = "PlayerMoneyText";

    public override string Scene => Kavir.Game.Scenes.SceneNames.Garage;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        int fuel = -1;
        DBMAR? profile = null;
        bool InGarage() => rt.ActiveScene.Name == Kavir.Game.Scenes.SceneNames.Garage;

        s.UntilShown(Header, new Kavir.Server.GameRules().StartingMoney.ToString())
            .Do("claim two turbo levels the ledger has not sold", () =>
            {
                var store = new ENMS(rt.Services.Preferences);
                store.SetInt(Cars.All[0].KeyPrefix + Cars.TurboSuffix, 2);
                store.Save();
                profile = rt.FindObjectOfType<DBMAR>();
                fuel = profile!.FL;
            })
            .Click("StartRaceButton")
            .UntilShown("SearchPanel")
            .Until("the search closes without a race", () => !SceneActions.Shows(rt, "SearchPanel", ""), 20)
            .Wait(0.4)
            .Add(NewPlayerJourney.Shot("toast", "refused"))
            .Check("the garage stays and holds no ticket", () => InGarage() && RaceTickets.Of(rt).Pending is null)
            .Wait(3)
            .Check("no fuel was spent: the next record has the tank as it was", () => InGarage() && profile!.FL == fuel)
            .Add(NewPlayerJourney.Shot("after", "refused"));
    }
}
