/*
 * Holds the scene names that the button handlers pass to SceneLoader.Load.
 */
namespace Kavir.Game.Scenes;

public static class SceneNames
{
    public const string Garage = "garage";
    public const string Race = "race";
}
