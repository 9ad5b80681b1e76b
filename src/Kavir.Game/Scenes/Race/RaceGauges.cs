/*
 * Attaches the components that drive the HUD's lights, hints, progress bars and blur, giving each
 * the widgets and car lists it works with. It comes after the stage, grid, HUD and control
 * builders, as it needs what they return; the shift light is made before the hint, which refers to
 * it.
 */
using Kavir.Engine;
using Kavir.Game.Race;
using Kavir.Game.Timing;

namespace Kavir.Game.Scenes;

/// <summary>What moves the HUD: the shift light and its hints for a newcomer, the two progress bars, and the
/// nitro's motion blur.</summary>
public sealed record RaceGauges(RPBRMAR ShiftLight, ShiftHint Hint, DTEMAR Progress, DSHRDMAR Blur)
{
    public static RaceGauges Build(RaceStage stage, RaceGrid grid, RaceHud hud, RaceControl control)
    {
        var raceObject = control.Race;
        var players = grid.Players;
        var light = hud.LightsRow.AddComponent(new RPBRMAR
        {
            LGT = hud.Lights, CRLMAR = players, SHP = ShiftPoints.For,
            CLR = new[] { Color.FromHex("#2FBF71"), Color.FromHex("#F2C316"), Color.FromHex("#E5484D") },
        });
        var hint = raceObject.AddComponent(new ShiftHint { Light = light, Race = control.Controller, Cars = players, Hints = hud.ShiftHints });
        var progress = raceObject.AddComponent(new DTEMAR
        {
            DN = stage.Strip.FinishPoint, FLP1 = hud.PlayerBar, FLP2 = hud.OpponentBar, CRP = players, CRA = grid.Opponents, RCE = control.Controller,
        });
        var blur = raceObject.AddComponent(new DSHRDMAR { NOS = hud.Nitro, GV = stage.Post, CRS = players });
        // The blur's EMB is run through a FrameAction of its own on the race object.
        raceObject.AddComponent(new FrameAction { Action = blur.EMB });
        return new RaceGauges(light, hint, progress, blur);
    }
}
