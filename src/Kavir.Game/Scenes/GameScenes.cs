using Kavir.Engine;

namespace Kavir.Game.Scenes;

/// <summary>Registers every scene of the game with a runtime.</summary>
public static class GameScenes
{
    public static void Register(GameRuntime runtime, GameSettings settings)
    {
        runtime.RegisterScene(SceneNames.Garage, scene => GarageScene.Build(scene, settings));
        runtime.RegisterScene(SceneNames.Race, scene => RaceScene.Build(scene, settings));
    }
}
