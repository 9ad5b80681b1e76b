using Kavir.Engine;
using Kavir.Game.Race;

namespace Kavir.Game.Scenes;

/// <summary>
/// The race scene's composition root: one builder per part of the race (in <c>Scenes/Race/</c>), each handed the
/// <see cref="RaceContext"/> and the records of the parts it works with, each returning a record of what it made.
/// The order below is the order the scene's objects are made in, and so the order their components run in.
/// </summary>
public static class RaceScene
{
    public static void Build(Scene scene, GameSettings settings) => Build(scene, settings, new RaceSceneData());

    public static RaceParts Build(Scene scene, GameSettings settings, RaceSceneData data)
    {
        LoadingScreen.Install(scene.Runtime);
        var race = new RaceContext(scene, settings, data);
        var stage = RaceStage.Build(race);
        var shell = RaceShell.Build(race, stage);
        var grid = RaceGrid.Build(race);
        var marshal = RaceMarshal.Build(race);
        var camera = RaceCamera.Build(race, grid);
        var audio = RaceAudio.Build(race);
        var hud = RaceHud.Build(race);
        var panels = RacePanels.Build(race);
        var control = RaceControl.Build(race, grid, hud, panels, audio, camera);
        var preparation = RacePreparation.Build(race, grid, hud, control);
        control.Controller.Run!.Levels = preparation.Upgrades;
        var gauges = RaceGauges.Build(stage, grid, hud, control);
        var numbers = RaceNumbers.Build(race, grid, hud, panels, control);
        return new RaceParts(race, stage, shell, grid, marshal, camera, audio, hud, panels, control, preparation, gauges, numbers);
    }
}

/// <summary>Everything the race's composition root built, for the game's tests and tools.</summary>
public sealed record RaceParts(RaceContext Race, RaceStage Stage, RaceShell Shell, RaceGrid Grid, RaceMarshal Marshal,
    RaceCamera Camera, RaceAudio Audio, RaceHud Hud, RacePanels Panels, RaceControl Control, RacePreparation Preparation,
    RaceGauges Gauges, RaceNumbers Numbers);
