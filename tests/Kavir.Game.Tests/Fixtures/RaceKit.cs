/*
 * Builds a race scene in code, just large enough to run the STRCMAR controller without the game's
 * own scene builder. Build makes both cars with the Car helper, then the finish collider and the
 * HUD, and creates the controller last because it is handed references to all of them. The
 * returned ControllerScene keeps those same objects, so a test can drive the cars and read the
 * panels directly.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Physics;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Race;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Tests;

/// <summary>
/// A small race scene for the race controller alone: one car in each list, a finish collider 50 m down the
/// strip, the countdown label and bar, the panels and the retry button.
/// </summary>
public sealed class ControllerScene
{
    public const string FinishTag = "Finish";
    /// <summary>
    /// These fields are null until Build fills them, so use only the instance that Build returns.
    /// </summary>
    public GameObject PlayerCar = null!, OpponentCar = null!, Finish = null!;
    public VehicleController Player = null!, Opponent = null!;
    public STRCMAR Race = null!;
    public Label Number = null!;
    public Image Bar = null!;
    public GameObject Winner = null!, Loser = null!, NoConnection = null!;
    public Button Retry = null!, Dashboard = null!;
    /// <summary>
    /// One brake object is shared: Build attaches it to the player's vehicle and also gives it to
    /// the race controller, so what the controller does to it acts on that car.
    /// </summary>
    public VehicleControl Brake = new(VehicleControlRole.Brake);

    public static ControllerScene Build(Scene scene, string probe, string game, int[] prizes)
    {
        var s = new ControllerScene();
        // The cars differ only in lane and torque, 400 against 350, so with equal mass and
        // throttle the player has the stronger car.
        s.PlayerCar = Car(scene, "PlayerCars", -2, out s.Player, torque: 400);
        // The list component sits on the car's parent object, where the controller's setup below
        // looks it up. It holds a single car, so only index 0 has one.
        s.PlayerCar.Transform.Parent!.GameObject.AddComponent(new CRLMAR { CROS = { s.PlayerCar }, KYS = "SelectedCar" });
        s.OpponentCar = Car(scene, "OpponentCars", 2, out s.Opponent, torque: 350);
        s.OpponentCar.Transform.Parent!.GameObject.AddComponent(new ACLMAR { CROS = { s.OpponentCar }, KYS = "SelectedCar" });
        s.Finish = scene.Create("FinishLine");
        s.Finish.Tag = FinishTag;
        s.Finish.Transform.Position = new Vector3(0, 0, 50);
        // Ten wide around x = 0, the box spans both lanes at -2 and 2. Being 0.5 deep, its near
        // face is at 49.75, slightly before the 50 m mark.
        s.Finish.AddComponent(new BoxCollider { Size = new Vector3(10, 3, 0.5f) });
        var canvas = scene.Create("HUD");
        canvas.AddComponent(new Canvas());
        s.Number = scene.Create("CountdownNumber", canvas.Transform).AddComponent(new Label());
        s.Bar = scene.Create("CountdownBar", canvas.Transform).AddComponent(new Image { FillAmount = 1 });
        s.Winner = scene.Create("WinnerPanel", canvas.Transform);
        s.Loser = scene.Create("LoserPanel", canvas.Transform);
        s.NoConnection = scene.Create("NoConnectionPanel", canvas.Transform);
        // All three panels start hidden, so one that is visible later was opened during the race.
        foreach (var p in new[] { s.Winner, s.Loser, s.NoConnection }) p.SetActive(false);
        s.Retry = scene.Create("RetryButton", canvas.Transform).AddComponent(new Button());
        var dash = scene.Create("ShiftUpButton", canvas.Transform);
        s.Dashboard = dash.AddComponent(new Button());
        dash.AddComponent(new DashboardButton { Controller = s.Player });
        s.Player.Vehicle.Attach(s.Brake);
        // Must come after everything above: the initialiser copies the references as they are at
        // this moment, and GetComponent finds the two list components only once they have been
        // added.
        s.Race = scene.Create("Race").AddComponent(new STRCMAR
        {
            CNTT = s.Number, CRPSBR = s.Bar, CRLMAR = s.PlayerCar.Transform.Parent!.GameObject.GetComponent<CRLMAR>(),
            ACLMAR = s.OpponentCar.Transform.Parent!.GameObject.GetComponent<ACLMAR>(),
            FNSHTG = FinishTag, WBS = probe, CON = game, LSE = s.Loser, WNE = s.Winner, NNT = s.NoConnection,
            RWD = prizes, RUC = s.Brake, RT = s.Retry, GU = s.Dashboard,
        });
        return s;
    }

    /// <summary>
    /// Creates a list object with one car below it; Build relies on that parent link to reach the
    /// list again. The lane is the x position, and both cars start at z = 0, facing the same
    /// distance to the finish.
    /// </summary>
    private static GameObject Car(Scene scene, string listName, float lane, out VehicleController controller, float torque)
    {
        var listObject = scene.Create(listName);
        var car = scene.Create(listName + "0", listObject.Transform);
        car.Transform.Position = new Vector3(lane, 0, 0);
        car.AddComponent(new Rigidbody { Mass = 1000 });
        controller = car.AddComponent(new VehicleController
        {
            Vehicle = new Vehicle(new VehicleSettings()) { MaxEngineTorque = torque, TopSpeed = 250, Gearbox = GearboxMode.Automatic },
        });
        // Full throttle is set from the start, so a test needs no input of its own to make a car
        // pull.
        controller.ThrottleInput = 1;
        return car;
    }
}
