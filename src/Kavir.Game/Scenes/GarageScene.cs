using Kavir.Engine;

namespace Kavir.Game.Scenes;

/// <summary>The garage: the car on show, the header, the shop and the panels.</summary>
public static class GarageScene
{
    public static void Build(Scene scene, GameSettings settings)
    {
        GarageShop.Build(scene, settings);
    }
}
