using Kavir.Engine;
using Kavir.Game.Content;
using Kavir.Game.Race;

namespace Kavir.Game.Scenes;

/// <summary>
/// What every race builder is handed by the composition root (<see cref="RaceScene.Build(Scene, GameSettings, RaceSceneData)"/>):
/// the scene, the server addresses and the race's data (its rules, prizes and texts). What a builder needs from
/// another part it takes as a parameter: the record that part's builder returned.
/// </summary>
public sealed record RaceContext(Scene Scene, GameSettings Settings, RaceSceneData Data)
{
    public RaceTexts Texts => Data.Texts;
}
