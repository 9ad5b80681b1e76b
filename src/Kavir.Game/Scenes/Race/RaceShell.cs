using System.Numerics;
using Kavir.Engine;
using Kavir.Game.Content;
using Kavir.Game.Rewards;
using Kavir.Game.Shell;

namespace Kavir.Game.Scenes;

/// <summary>What the race scene has of the shell and the promotion: the player's settings applied, the music,
/// and billboards beside the strip turned toward the oncoming cars.</summary>
public sealed record RaceShell(OPTMAR Options, MBGMAR Music, ADBRMAR Banner)
{
    public static RaceShell Build(RaceContext race, RaceStage stage)
    {
        var scene = race.Scene;
        var strip = stage.Strip.Root.Transform;
        var music = GarageShell.BuildMusic(scene);
        var options = scene.Create("Settings").AddComponent(new OPTMAR { MSC = music.BG });
        var side = Strip.RoadWidth / 2 + 3.5f;
        var banner = Billboards.Build(scene, strip, race.Settings.Server.Banner,
        [
            new Billboards.Spot(new Vector3(-side, 0, 45), 135, 1.6f),
            new Billboards.Spot(new Vector3(side, 0, 110), -135, 1.6f),
            new Billboards.Spot(new Vector3(-side, 0, 200), 135, 1.6f),
            new Billboards.Spot(new Vector3(side, 0, 300), -135, 1.6f),
        ]);
        return new RaceShell(options, music, banner);
    }
}
