using Kavir.Engine;
using Kavir.Game.Account;
using Kavir.Game.Core;

namespace Kavir.Game.Scenes;

/// <summary>What a garage builder made: the panels among its objects that open over the garage (the orbit camera
/// rests while any of them is open). A builder's own record adds its widgets and components.</summary>
public interface IGaragePart
{
    IReadOnlyList<GameObject> Panels { get; }
}

/// <summary>
/// What every garage panel builder is handed by the composition root (<see cref="GarageScene.Build(Scene, GameSettings, GarageSceneData)"/>):
/// the scene and its data, the header, the profile service and the popup of this scene, the screen canvas, the
/// dialog canvas for shaded panels, the row of entry buttons, and an object that is never hidden for components
/// that must keep running while their panel is closed.
/// </summary>
public sealed record GarageContext(
    Scene Scene,
    GameSettings Settings,
    GarageSceneData Data,
    GarageHeader Header,
    DBMAR Profile,
    TATPMAR Popup,
    GameObject Canvas,
    Transform Dialogs,
    GarageButtonRow Buttons,
    Transform AlwaysOn);
