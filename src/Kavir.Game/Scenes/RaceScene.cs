using Kavir.Engine;

namespace Kavir.Game.Scenes;

/// <summary>The strip, the two cars, the countdown, the HUD and the result panels.</summary>
public static class RaceScene
{
    public static void Build(Scene scene, GameSettings settings)
    {
    }
}
