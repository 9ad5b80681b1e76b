/*
 * Builds the race camera, its chase component and the check on the opponent's name tag, which
 * takes the tag from the grid. The chase has no car yet: RaceControl sets its Target and Car when
 * the active car is bound.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;
using Kavir.Game.Race;

namespace Kavir.Game.Scenes;

/// <summary>The chase camera behind the player's lane, and the opponent's name tag shown while it is in view.</summary>
public sealed record RaceCamera(Camera Camera, ChaseCamera Chase, NameTagInView NameTagInView)
{
    public static RaceCamera Build(RaceContext race, RaceGrid grid)
    {
        var scene = race.Scene;
        var cameraObject = scene.Create("RaceCamera");
        // In the player's lane, 5.4 behind the cars, which are placed at z = -2.6.
        cameraObject.Transform.Position = new Vector3(-Strip.LaneOffset, 2.3f, -8);
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = 58, Background = Color.FromHex("#9CC3E6"), Far = 3000 });
        var chase = cameraObject.AddComponent(new ChaseCamera());
        var inView = scene.Create("NameTagInView").AddComponent(new NameTagInView { Tags = grid.NameTag, Camera = camera });
        return new RaceCamera(camera, chase, inView);
    }
}
