using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Testing;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Vehicles;

namespace Kavir.StepTests;

/// <summary>
/// Races from the garage until a race is won, as a good driver does (shifts when the light calls for it, nitro from
/// second gear): the opponent's strength is drawn from each race's seed, so even a good driver loses some races in a
/// car without upgrades. A lost race goes back to the garage, waits for its prize in the header and races again,
/// at most as many races as given. Call <see cref="Drive"/> each frame of one <c>Until</c> step.
/// </summary>
internal sealed class WinningRace(int car, int races, Func<long> headerMoney)
{
    bool launched, lost;

    /// <summary>The race being driven (the won one once <see cref="Drive"/> has said so).</summary>
    public STRCMAR? Race { get; private set; }
    /// <summary>Races started so far.</summary>
    public int Started { get; private set; }
    /// <summary>The header's money when the last race was started: what its prize is added to.</summary>
    public long MoneyBefore { get; private set; }

    /// <summary>One frame of it; true once the player has crossed the line first.</summary>
    public bool Drive(GameRuntime rt)
    {
        if (rt.ActiveScene.Name == SceneNames.Garage)
        {
            Race = null;
            if (launched || SceneActions.Shows(rt, "SearchPanel") || !SceneActions.Shows(rt, "StartRaceButton")) return false;
            long money = headerMoney();
            if (money < 0 || (lost && money <= MoneyBefore)) return false;   // the lost race's prize is not in the header yet
            if (Started == races) throw new StepFailedException($"no race won in {races} races");
            MoneyBefore = money;
            SceneActions.Click(rt, "StartRaceButton");
            launched = true;
            Started++;
            return false;
        }
        if (rt.ActiveScene.Name != SceneNames.Race) return false;
        launched = false;
        var player = rt.Find($"PlayerCars/PlayerCar{car}")?.GetComponent<VehicleController>();
        if ((Race ??= rt.FindObjectOfType<STRCMAR>()) is not { } race || player is null) return false;
        if (!race.GVD)
        {
            if (rt.FindObjectOfType<RPBRMAR>() is { R: true } && !player.IsShifting && !player.NeutralGear) rt.Input.Tap(Key.E);
            rt.Input.SetKey(Key.Space, player.GearNumber >= 2);
            return false;
        }
        rt.Input.SetKey(Key.Space, false);
        if (!race.WWN) return true;
        // Lost: once its prize is booked, back to the garage for another race.
        if (!race.END) return false;
        foreach (var back in new[] { "Panels/SlipPanel/Box/GarageButton", "Panels/LoserPanel/Box/GarageButton" })
            if (SceneActions.Shows(rt, back))
            {
                SceneActions.Click(rt, back);
                Race = null;
                lost = true;
                break;
            }
        return false;
    }
}
