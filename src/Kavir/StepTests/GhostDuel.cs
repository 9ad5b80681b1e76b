using Kavir.Engine.Input;
using Kavir.Engine.Testing;
using Kavir.Game.Race;
using Kavir.Game.Social;
using Kavir.Game.Timing;

namespace Kavir.StepTests;

/// <summary>
/// Two devices on one server race each other's runs, in three runs of the game: <see cref="GhostFirstRun"/> (device A
/// races the computer and its run is verified), <see cref="GhostChallengeRun"/> (device B opens the best-time board,
/// sees A's time, challenges A by the ID in KAVIR_CHALLENGE_ID and races A's run, which drives exactly A's verified
/// slip) and <see cref="GhostNoticeRun"/> (device A reads the challenge's outcome in its notices). Each saves pictures
/// in the folder KAVIR_SHOTS names (the working folder when unset). The server must always find an opponent (its start-up configuration's chance at 1).
/// </summary>
internal static class GhostDuel
{
    /// <summary>Where a picture of the window is saved.</summary>
    public static string Shot(string name) => Path.Combine(Environment.GetEnvironmentVariable("KAVIR_SHOTS") ?? "", name);

    /// <summary>The header shows the money the server said.</summary>
    public static Func<bool> Recorded(Kavir.Engine.GameRuntime rt) => () =>
        rt.Find("PlayerMoneyText") is { } money && UiDump.Text(money) is { Length: > 0 } text && text.All(char.IsAsciiDigit);

    /// <summary>From the garage into a race, driven at the shift points with the nitro from second gear, to its prize.</summary>
    public static SceneSteps RaceToPrize(this SceneSteps s, string? midRaceShot = null, Action<SceneSteps>? atRelease = null)
    {
        var rt = s.Runtime;
        STRCMAR? Race() => rt.ActiveScene.Name == Kavir.Game.Scenes.SceneNames.Race ? rt.FindObjectOfType<STRCMAR>() : null;
        float[]? shiftAt = null;
        s.Until("the garage has the player's record", Recorded(rt))
            .Wait(1)
            .Click("StartRaceButton")
            .Until("the race is released", () => Race() is { CarsReleased: true }, 60);
        atRelease?.Invoke(s);
        bool Drive(double until)
        {
            var race = Race();
            var sim = race?.Run?.Simulation;
            if (race is null || sim is null) return false;
            var v = sim.Player;
            shiftAt ??= ShiftPoints.For(v);
            bool racing = !sim.PlayerFinished;
            rt.Input.SetKey(Key.Space, racing && v.GearNumber >= 2);
            if (racing && !v.IsShifting && v.GearIndex < shiftAt!.Length && v.EngineRpm >= shiftAt[v.GearIndex]) rt.Input.Tap(Key.E);
            return sim.Time >= until || race.END;
        }
        if (midRaceShot != null) s.Until("five seconds into the race", () => Drive(5), 60).Screenshot(midRaceShot);
        return s.Until("the race is over and its prize booked", () => Drive(double.MaxValue), 120);
    }
}

/// <summary>Device A's race against the computer: its run verified by the server (a ghost for others from then on).</summary>
public sealed class GhostFirstRun : SceneTest
{
    public override string Scene => Kavir.Game.Scenes.SceneNames.Garage;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        // A paints the car before racing it: whoever races A's run sees it in that paint.
        s.Until("the garage has the player's record", GhostDuel.Recorded(rt))
            .Click("GarageCanvas/GarageButtons/OpenCustomization")
            .Click("GarageCanvas/CustomizationMenuPanel/BodyColorEntry")
            // The hue strip turned to red (as Shift with Up and Down turns it), far from the factory blue.
            .Do("turn the hue to red", () => rt.FindObjectOfType<Kavir.Engine.UI.ColorPicker>()!.Hue = 0.98f)
            .Press(Key.Right).Press(Key.Right).Press(Key.Right)
            .Click("GarageCanvas/BodyColorPanel/Buy")
            .Until("the colour is bought", () => Kavir.Game.Garage.Customizations.CarLooks.Stored(rt.Services.Preferences, 0).Body.Length > 0)
            .Click("GarageCanvas/BodyColorPanel/Close");
        s.RaceToPrize()
            .Check("the run was verified", () => rt.FindObjectOfType<RaceRun>() is { Verified: true })
            .Wait(1)
            .Screenshot(GhostDuel.Shot("ghost-a-result.png"));
    }
}

/// <summary>Device B: the board shows A's time, the challenge by ID races A's run, which drives A's verified slip.</summary>
public sealed class GhostChallengeRun : SceneTest
{
    public override string Scene => Kavir.Game.Scenes.SceneNames.Garage;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        string target = Environment.GetEnvironmentVariable("KAVIR_CHALLENGE_ID") ?? "";
        BestTimesBoard Board() => rt.FindObjectOfType<BestTimesBoard>()!;
        RaceRun Run() => rt.FindObjectOfType<RaceRun>()!;
        s.Until("the garage has the player's record", GhostDuel.Recorded(rt))
            .Click("OpenBestTimes")
            .Until("the board shows a time", () => Board().Shown.Count > 0)
            .Wait(0.5)
            .Screenshot(GhostDuel.Shot("ghost-board.png"))
            .Click("ArchiveButton")
            .Wait(1.5)
            .Screenshot(GhostDuel.Shot("ghost-season-archive.png"))
            .Type("ChallengeTarget", target)
            .Click("ChallengeButton")
            .Until("the challenge is ready", () => GhostChallenge.Of(rt).Pending != null)
            .Wait(0.5)
            .Screenshot(GhostDuel.Shot("ghost-challenge-ready.png"))
            .Press(Key.Escape);
        s.RaceToPrize(GhostDuel.Shot("ghost-race.png"), atRelease: r => r
                .Check("the opponent wears A's paint, not B's", () => Run().Opponents?.Car?.GetComponent<WornLook>() is { Look.Body.Length: > 0 } worn
                    && worn.Look.Body != Kavir.Game.Garage.Customizations.CarLooks.Stored(rt.Services.Preferences, 0).Body)
                .Screenshot(GhostDuel.Shot("ghost-look.png")))
            .Check("the race was against A's run, verified against its slip", () => Run() is { Ghost: not null, Verified: true } r
                && r.Slip!.OpponentFinish.ToString("R") == (Kavir.Vehicles.RaceSlip.TryParse(r.Ghost.Slip, out var g) ? g.Finish.ToString("R") : ""))
            .Until("A's run has reached its end", () => Run().GhostCar!.Ghost.Over)
            .Check("A's run drove exactly its verified slip", () => Run().GhostCar!.Ghost.Slip().Format() == Run().Ghost!.Slip)
            .Wait(1)
            .Screenshot(GhostDuel.Shot("ghost-result.png"));
    }
}

/// <summary>Device A again: the notice of the challenge and its outcome.</summary>
public sealed class GhostNoticeRun : SceneTest
{
    public override string Scene => Kavir.Game.Scenes.SceneNames.Garage;

    public override void AddSteps(SceneSteps s)
    {
        var rt = s.Runtime;
        s.Until("the garage has the player's record", GhostDuel.Recorded(rt))
            .Click("OpenBoard")
            .Until("the challenge's notice is shown", () => rt.ActiveScene.AllObjects().Any(o => !o.IsDestroyed && UiDump.Shown(o)
                && (UiDump.Text(o) ?? "").Contains("با بهترین رکورد تو")), 30)
            .Wait(0.5)
            .Screenshot(GhostDuel.Shot("ghost-notice.png"));
    }
}
