/*
 * Builds the race's HUD on one canvas and returns the widgets that other builders need. Build
 * calls a private method for each group and makes the nitro, shift and accelerator controls
 * itself; none of them has a car yet. RaceControl later sets the active car on the dashboard and
 * on everything in Controls, and gives the countdown widgets and the shift-up button to the race
 * controller. RaceGauges then attaches the components that work the progress bars, shift lights
 * and hints, so the HUD has to be built before both.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.UiKit;
using Kavir.Vehicles;

namespace Kavir.Game.Scenes;

/// <summary>
/// The HUD's widgets and the on-screen controls that the race's components work with: the two progress bars, the
/// shift light, the dashboard, nitro (Space), shift up (E) and down (Q), the accelerator for the countdown (W), the
/// countdown overlay and the newcomer's shift hints.
/// </summary>
public sealed record RaceHud(
    GameObject Canvas, Image PlayerBar, Image OpponentBar, GameObject LightsRow, List<Image> Lights, VehicleDashboard Dashboard,
    NitroControl Nitro, Button ShiftUp, DashboardButton ShiftUpBehaviour, DashboardButton ShiftDownBehaviour,
    GameObject PedalObject, PedalControl Pedal, GameObject Overlay, Label Number, Image CountdownBar, List<GameObject> ShiftHints)
{
    /// <summary>The on-screen controls that drive the player's car (the active car is bound to each).</summary>
    public IEnumerable<OnScreenControl> Controls => new OnScreenControl[] { Nitro, ShiftUpBehaviour, ShiftDownBehaviour, Pedal };

    /// <summary>
    /// The record's arguments are positional and some neighbours share a type (the two bars, the
    /// two shift behaviours), so a swapped pair would still compile.
    /// </summary>
    public static RaceHud Build(RaceContext race)
    {
        var texts = race.Texts;
        var hud = Ui.Canvas(race.Scene, "HUD");
        var (playerBar, opponentBar) = BuildProgress(hud.Transform, texts);
        var (lightsRow, lights) = BuildShiftLight(hud.Transform);
        var dashboard = BuildDashboard(hud.Transform, texts);

        var nitroButton = Ui.Button(hud.Transform, "NitroButton", texts.Nitro, Ui.BottomLeft, new Vector2(40, -40), new Vector2(250, 250),
            color: Color.FromHex("#1C8FB0"), fontSize: 44);
        // Half of the 250 side, which makes the square button a circle.
        nitroButton.GameObject.GetComponent<Image>()!.CornerRadius = 125;
        var nitro = nitroButton.GameObject.AddComponent(new NitroControl { Key = Key.Space });
        // Both the Button and its DashboardButton are kept: the race controller takes the first as
        // GU, and the second is one of the Controls bound to the car.
        var shiftUp = Ui.Button(hud.Transform, "ShiftUpButton", texts.ShiftUp, Ui.BottomLeft, new Vector2(320, -170), new Vector2(200, 120), fontSize: 34);
        var shiftUpBehaviour = shiftUp.GameObject.AddComponent(new DashboardButton { Function = DashboardFunction.ShiftUp });
        var shiftDown = Ui.Button(hud.Transform, "ShiftDownButton", texts.ShiftDown, Ui.BottomLeft, new Vector2(320, -40), new Vector2(200, 110), fontSize: 34);
        var shiftDownBehaviour = shiftDown.GameObject.AddComponent(new DashboardButton { Function = DashboardFunction.ShiftDown });
        // The dashboard's left edge is 40 + 500 = 540 from the right, so 580 leaves a gap of 40
        // beside it.
        var pedalObject = Ui.Node(hud.Transform, "Accelerator", Ui.BottomRight, new Vector2(-580, -40), new Vector2(170, 250));
        var pedalButton = pedalObject.AddComponent(new Button());
        var pedalFace = Ui.Panel(pedalObject.Transform, "Face", Ui.Center, Vector2.Zero, new Vector2(170, 250), Theme.Button, 24);
        Ui.Label(pedalFace.Transform, "Text", texts.Accelerator, Ui.Center, Vector2.Zero, new Vector2(160, 200), Theme.Body, TextAlign.Center);
        // The button's own object is given no image, so the face below it is named as the button's
        // graphic.
        pedalButton.TargetGraphic = pedalFace.GetComponent<Image>();
        // Vehicles.Pedal is spelled out because the plain name Pedal means this record's property
        // here.
        var pedal = pedalObject.AddComponent(new PedalControl { Pedal = Vehicles.Pedal.Accelerator, Key = Key.W });

        var (overlay, number, countdownBar) = BuildCountdown(hud.Transform, texts);
        var hints = BuildShiftHints(hud.Transform, texts);
        return new RaceHud(hud, playerBar, opponentBar, lightsRow, lights, dashboard, nitro, shiftUp, shiftUpBehaviour, shiftDownBehaviour,
            pedalObject, pedal, overlay, number, countdownBar, hints);
    }

    /// <summary>
    /// The player's row lies 28 above the panel's middle and the opponent's 28 below, each with its
    /// label on the right and its bar on the left. Both bars start empty.
    /// </summary>
    private static (Image Player, Image Opponent) BuildProgress(Transform hud, RaceTexts texts)
    {
        var top = Ui.Panel(hud, "Progress", Ui.Top, new Vector2(0, 24), new Vector2(900, 128), Theme.Panel);
        Ui.Label(top.Transform, "PlayerLabel", texts.Player, Ui.Right, new Vector2(-24, -28), new Vector2(120, 50), Theme.Body);
        var playerBar = Ui.Bar(top.Transform, "PlayerProgress", Ui.Left, new Vector2(24, -28), new Vector2(700, 34), Theme.Accent);
        Ui.Label(top.Transform, "OpponentLabel", texts.Opponent, Ui.Right, new Vector2(-24, 28), new Vector2(120, 50), Theme.Body);
        var opponentBar = Ui.Bar(top.Transform, "OpponentProgress", Ui.Left, new Vector2(24, 28), new Vector2(700, 34), Theme.Danger);
        playerBar.FillAmount = 0;
        opponentBar.FillAmount = 0;
        return (playerBar, opponentBar);
    }

    private static (GameObject Row, List<Image> Lights) BuildShiftLight(Transform hud)
    {
        // Ten slots of 64 make the row 640 wide. Each 52-wide light sits 6 into its slot, so light
        // 0 covers 6 to 58 and light 9 covers 582 to 634. The list runs from left to right.
        var lightsRow = Ui.Node(hud, "ShiftLight", Ui.Top, new Vector2(0, 172), new Vector2(10 * 64, 52));
        var lights = new List<Image>();
        for (int i = 0; i < 10; i++)
        {
            var light = Ui.Image(lightsRow.Transform, "Light" + i, Ui.TopLeft, new Vector2(i * 64 + 6, 0), new Vector2(52, 52), Color.Green);
            light.CornerRadius = 26;
            // Only the image is switched off; its object stays active.
            light.Enabled = false;
            lights.Add(light);
        }
        return (lightsRow, lights);
    }

    /// <summary>The package's dashboard: speed, engine speed, gear, the engine-speed and nitro gauges.</summary>
    private static VehicleDashboard BuildDashboard(Transform hud, RaceTexts texts)
    {
        var dash = Ui.Panel(hud, "Dashboard", Ui.BottomRight, new Vector2(-40, -40), new Vector2(500, 290), Theme.Panel);
        // The 150 on the right is room for the unit, which takes 24 to 144 from the panel's edge.
        var speed = Ui.Label(dash.Transform, "Speed", "0", Ui.TopRight, new Vector2(-150, 20), new Vector2(300, 120), 110, TextAlign.Right);
        speed.Bold = true;
        Ui.Label(dash.Transform, "SpeedUnit", "km/h", Ui.TopRight, new Vector2(-24, 60), new Vector2(120, 50), Theme.Small, TextAlign.Left, Theme.Muted);
        var gear = Ui.Label(dash.Transform, "Gear", "N", Ui.TopLeft, new Vector2(30, 20), new Vector2(120, 120), 110, TextAlign.Center, Theme.Accent);
        gear.Bold = true;
        Ui.Label(dash.Transform, "GearCaption", texts.GearCaption, Ui.TopLeft, new Vector2(30, 130), new Vector2(120, 40), Theme.Small, TextAlign.Center, Theme.Muted);
        var rpmGauge = Ui.Bar(dash.Transform, "RpmGauge", Ui.TopRight, new Vector2(-24, 160), new Vector2(300, 26), Theme.Info);
        var rpm = Ui.Label(dash.Transform, "Rpm", "0", Ui.TopRight, new Vector2(-24, 188), new Vector2(200, 40), Theme.Small);
        Ui.Label(dash.Transform, "RpmUnit", "rpm", Ui.TopRight, new Vector2(-230, 188), new Vector2(90, 40), Theme.Small, TextAlign.Left, Theme.Muted);
        var nitroGauge = Ui.Bar(dash.Transform, "NitroGauge", Ui.TopRight, new Vector2(-24, 236), new Vector2(300, 26), Color.FromHex("#38D6F2"));
        Ui.Label(dash.Transform, "NitroCaption", texts.NitroCaption, Ui.TopLeft, new Vector2(30, 228), new Vector2(130, 40), Theme.Small, TextAlign.Center, Theme.Muted);
        // The captions and units stay fixed; only the three value labels and two gauges are handed
        // over.
        return dash.AddComponent(new VehicleDashboard { SpeedLabel = speed, RpmLabel = rpm, GearLabel = gear, RpmGauge = rpmGauge, NitroGauge = nitroGauge });
    }

    /// <summary>
    /// The countdown overlay: a dark card between the shift light and the cars, so the blinking number and the bar
    /// read against the card rather than against the sky, the gantry or the road.
    /// </summary>
    private static (GameObject Overlay, Label Number, Image Bar) BuildCountdown(Transform hud, RaceTexts texts)
    {
        // Starts visible, unlike the shift hints. It covers 250 to 580 from the top, clear of the
        // lights, which end at 224.
        var overlay = Ui.Panel(hud, "CountdownOverlay", Ui.Top, new Vector2(0, 250), new Vector2(520, 330), Theme.Panel, 28);
        overlay.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(overlay.Transform, "Caption", texts.Countdown, Ui.Top, new Vector2(0, 14), new Vector2(480, 70), Theme.Title, TextAlign.Center);
        // The 10 is only a starting text; the controller gets its countdown value from the race
        // data, along with this label.
        var number = Ui.Label(overlay.Transform, "CountdownNumber", "10", Ui.Top, new Vector2(0, 80), new Vector2(480, 180), 170, TextAlign.Center, Theme.Accent);
        number.Bold = true;
        number.OutlineColor = Color.FromHex("#000000C0");
        var countdownBar = Ui.Bar(overlay.Transform, "CountdownBar", Ui.Bottom, new Vector2(0, -26), new Vector2(440, 28), Theme.Accent);
        return (overlay, number, countdownBar);
    }

    /// <summary>
    /// Returns the light's hint first and the button's second, the order in which ShiftHint
    /// receives them.
    /// </summary>
    private static List<GameObject> BuildShiftHints(Transform hud, RaceTexts texts)
    {
        // Just under the shift light, whose row ends at 172 + 52 = 224.
        var atLight = Ui.Panel(hud, "ShiftHintLight", Ui.Top, new Vector2(0, 236), new Vector2(640, 76), Theme.Accent, 20);
        Ui.Label(atLight.Transform, "Text", texts.ShiftHintLight, Ui.Center, Vector2.Zero, new Vector2(620, 70), Theme.Body,
            TextAlign.Center, Color.Black);
        // Just above the shift-up button, whose top is 170 + 120 = 290 from the bottom edge.
        var atButton = Ui.Panel(hud, "ShiftHintButton", Ui.BottomLeft, new Vector2(300, -300), new Vector2(420, 110), Theme.Accent, 20);
        Ui.Label(atButton.Transform, "Text", texts.ShiftHintButton, Ui.Center, Vector2.Zero, new Vector2(400, 104),
            Theme.Small, TextAlign.Center, Color.Black);
        foreach (var hint in new[] { atLight, atButton })
        {
            // The panels take no pointer hits, so a hint does not catch a press meant for a
            // control, and both start hidden.
            hint.GetComponent<Image>()!.RaycastTarget = false;
            hint.SetActive(false);
        }
        return new List<GameObject> { atLight, atButton };
    }
}
