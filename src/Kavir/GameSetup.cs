using Kavir.Demo;
using Kavir.Engine;
using Kavir.Game.Content;
using Kavir.Game.Scenes;

namespace Kavir;

/// <summary>What the launcher registers with the runtime: the game's scenes and the demo, and which opens first.</summary>
public static class GameSetup
{
    /// <summary>Opened when --scene is not given.</summary>
    public const string DefaultScene = SceneNames.Garage;

    public static void Register(GameRuntime runtime, string serverUrl)
    {
        GameScenes.Register(runtime, new GameSettings(new ServerAddresses(serverUrl)));
        runtime.RegisterScene(DemoScene.Name, DemoScene.Build);
    }
}
