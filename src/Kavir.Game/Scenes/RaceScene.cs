using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Input;
using Kavir.Engine.Physics;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.Garage;
using Kavir.Game.Garage.Customizations;
using Kavir.Game.Platform;
using Kavir.Game.UiKit;
using Kavir.Vehicles;

namespace Kavir.Game.Scenes;

/// <summary>
/// The strip, the two cars, the countdown, the HUD and the result panels. <see cref="Build"/> is the composition
/// root: one builder per part of the scene, each returning what the race's components need from it.
/// </summary>
public static class RaceScene
{
    public static readonly Color OpponentPaint = Color.FromHex("#2E3440");

    public static void Build(Scene scene, GameSettings settings) => Build(scene, settings, new RaceSceneData());

    public static void Build(Scene scene, GameSettings settings, RaceSceneData data)
    {
        LoadingScreen.Install(scene.Runtime);
        var post = BuildEnvironment(scene);
        var strip = Strip.Build(scene, data.FinishDistance, data.FinishTag);
        // The player's settings, the music and the billboards beside the strip.
        RaceShell.Build(scene, settings, strip.Root.Transform);
        var cars = BuildCars(scene, data);
        BuildMarshal(scene);
        var chase = BuildCamera(scene);
        scene.Create("NameTagInView").AddComponent(new NameTagInView { Tags = cars.NameTag, Camera = chase.GetComponent<Camera>() });
        var sounds = BuildAudio(scene);
        var hud = BuildHud(scene);
        var panels = BuildPanels(scene, data);

        var race = scene.Create("Race");
        var controller = BuildController(scene, race, settings, data, cars, hud, panels, sounds, chase);
        BuildPreparation(scene, race, data, cars, hud, controller);
        BuildHudComponents(race, data, cars, hud, controller, strip, post);
        // The driver's numbers: the timing system, the shift rating over the gear indicator, the time slip.
        RaceNumbers.Build(scene, new RaceNumbersParts(race, controller, cars.Players, cars.Opponents, data.FinishDistance,
            hud.Dashboard.Transform, panels.Winner.Transform.Parent!.GameObject, new[] { panels.Winner, panels.Loser }));
    }

    // ---- the stage -----------------------------------------------------------------------------------------

    private static PostProcessVolume BuildEnvironment(Scene scene)
    {
        var runtime = scene.Runtime;
        runtime.Render.Ambient = new Color(0.5f, 0.48f, 0.45f);
        runtime.Render.FogColor = Color.FromHex("#E8DCC4");
        runtime.Render.FogDensity = 0.0018f;

        var environment = scene.Create("Environment");
        var sun = scene.Create("Sun", environment.Transform);
        sun.Transform.EulerAngles = new Vector3(38, -35, 0);
        sun.AddComponent(new DirectionalLight { Color = Color.FromHex("#FFF1DC"), Intensity = 1.15f });
        return scene.Create("PostProcess", environment.Transform).AddComponent(new PostProcessVolume { MotionBlurIntensity = 0.7f });
    }

    /// <summary>The two car lists and the opponent cars' accelerator pedals.</summary>
    private sealed record RaceCarLists(CRLMAR Players, ACLMAR Opponents, IReadOnlyList<PedalControl> OpponentPedals, AINEMAR NameTag);

    /// <summary>The two car lists, in catalogue order; their cars stand in their lanes behind the start line.</summary>
    private static RaceCarLists BuildCars(Scene scene, RaceSceneData data)
    {
        var playerList = BuildCarList(scene, "PlayerCars", -Strip.LaneOffset, null, data, out var playerCars, out _)
            .AddComponent(new CRLMAR { CROS = playerCars, KYS = data.SelectedCarKey });
        // The opponent cars share one body paint; it gets a random colour when the scene is made.
        var opponentPaint = new Material(OpponentPaint, "OpponentBody") { Smoothness = 0.85f, Metallic = 0.35f };
        scene.Create("OpponentPaint").AddComponent(new P2MAR { BD = opponentPaint });
        var opponentList = BuildCarList(scene, "OpponentCars", Strip.LaneOffset, opponentPaint, data, out var opponentCars, out var pedals)
            .AddComponent(new ACLMAR { CROS = opponentCars, KYS = data.OpponentCarKey });
        var nameTag = AINEMAR.AddTo(scene, opponentList);
        return new RaceCarLists(playerList, opponentList, pedals, nameTag);
    }

    /// <summary>
    /// A marshal's car rolls down the service road beside the strip: moved without physics, its engine note
    /// following its speed.
    /// </summary>
    private static void BuildMarshal(Scene scene)
    {
        var marshal = scene.Create("MarshalCar");
        marshal.Transform.Position = new Vector3(-Strip.RoadWidth / 2 - 7f, 0, -30);
        var marshalModel = CarModels.Build(2, scene, marshal.Transform);
        marshalModel.Parts.Bake();
        marshalModel.Body.Material.Color = Color.FromHex("#F4F1E8");
        marshal.AddComponent(new AICRMAR
        {
            carObject = marshal, speed = 6f,
            frontLeftWheel = marshalModel.WheelFrontLeft.Transform, frontRightWheel = marshalModel.WheelFrontRight.Transform,
            rearLeftWheel = marshalModel.WheelRearLeft.Transform, rearRightWheel = marshalModel.WheelRearRight.Transform,
            idleClip = Sounds.EngineIdle, mediumClip = Sounds.EngineMedium, highClip = Sounds.EngineHigh, minPitch = 0.5f, maxPitch = 0.8f,
        });
    }

    private static ChaseCamera BuildCamera(Scene scene)
    {
        var cameraObject = scene.Create("RaceCamera");
        cameraObject.Transform.Position = new Vector3(-Strip.LaneOffset, 2.3f, -8);
        cameraObject.AddComponent(new Camera { FieldOfView = 58, Background = Color.FromHex("#9CC3E6"), Far = 3000 });
        return cameraObject.AddComponent(new ChaseCamera());
    }

    private sealed record RaceSounds(AudioSource Tick, AudioSource Horn);

    private static RaceSounds BuildAudio(Scene scene)
    {
        var audio = scene.Create("RaceAudio");
        var tick = scene.Create("CountdownTick", audio.Transform).AddComponent(new AudioSource { Clip = Sounds.CountdownTick, Volume = 0.8f });
        var horn = scene.Create("StartHorn", audio.Transform).AddComponent(new AudioSource { Clip = Sounds.Start, Volume = 0.9f });
        return new RaceSounds(tick, horn);
    }

    // ---- HUD -----------------------------------------------------------------------------------------------

    /// <summary>The HUD's widgets and the on-screen controls that the race's components work with.</summary>
    private sealed record Hud(
        Image PlayerBar, Image OpponentBar, GameObject LightsRow, List<Image> Lights, VehicleDashboard Dashboard,
        NitroControl Nitro, Button ShiftUp, DashboardButton ShiftUpBehaviour, DashboardButton ShiftDownBehaviour,
        GameObject PedalObject, PedalControl Pedal, GameObject Overlay, Label Number, Image CountdownBar, List<GameObject> ShiftHints);

    private static Hud BuildHud(Scene scene)
    {
        var hud = Ui.Canvas(scene, "HUD");
        var (playerBar, opponentBar) = BuildProgress(hud.Transform);
        var (lightsRow, lights) = BuildShiftLight(hud.Transform);
        var dashboard = BuildDashboard(hud.Transform);

        // The player's controls: nitro (Space), shift up (E) and down (Q), and the accelerator for the countdown (W).
        var nitroButton = Ui.Button(hud.Transform, "NitroButton", "نیترو\nSpace", Ui.BottomLeft, new Vector2(40, -40), new Vector2(250, 250),
            color: Color.FromHex("#1C8FB0"), fontSize: 44);
        nitroButton.GameObject.GetComponent<Image>()!.CornerRadius = 125;
        var nitro = nitroButton.GameObject.AddComponent(new NitroControl { Key = Key.Space });
        var shiftUp = Ui.Button(hud.Transform, "ShiftUpButton", "دنده بالا\nE", Ui.BottomLeft, new Vector2(320, -170), new Vector2(200, 120), fontSize: 34);
        var shiftUpBehaviour = shiftUp.GameObject.AddComponent(new DashboardButton { Function = DashboardFunction.ShiftUp });
        var shiftDown = Ui.Button(hud.Transform, "ShiftDownButton", "دنده پایین\nQ", Ui.BottomLeft, new Vector2(320, -40), new Vector2(200, 110), fontSize: 34);
        var shiftDownBehaviour = shiftDown.GameObject.AddComponent(new DashboardButton { Function = DashboardFunction.ShiftDown });
        var pedalObject = Ui.Node(hud.Transform, "Accelerator", Ui.BottomRight, new Vector2(-580, -40), new Vector2(170, 250));
        var pedalButton = pedalObject.AddComponent(new Button());
        var pedalFace = Ui.Panel(pedalObject.Transform, "Face", Ui.Center, Vector2.Zero, new Vector2(170, 250), Theme.Button, 24);
        Ui.Label(pedalFace.Transform, "Text", "گاز\nW", Ui.Center, Vector2.Zero, new Vector2(160, 200), Theme.Body, TextAlign.Center);
        pedalButton.TargetGraphic = pedalFace.GetComponent<Image>();
        var pedal = pedalObject.AddComponent(new PedalControl { Pedal = Pedal.Accelerator, Key = Key.W });

        var (overlay, number, countdownBar) = BuildCountdown(hud.Transform);
        var hints = BuildShiftHints(hud.Transform);
        return new Hud(playerBar, opponentBar, lightsRow, lights, dashboard, nitro, shiftUp, shiftUpBehaviour, shiftDownBehaviour,
            pedalObject, pedal, overlay, number, countdownBar, hints);
    }

    private static (Image Player, Image Opponent) BuildProgress(Transform hud)
    {
        var top = Ui.Panel(hud, "Progress", Ui.Top, new Vector2(0, 24), new Vector2(900, 128), Theme.Panel);
        Ui.Label(top.Transform, "PlayerLabel", "شما", Ui.Right, new Vector2(-24, -28), new Vector2(120, 50), Theme.Body);
        var playerBar = Ui.Bar(top.Transform, "PlayerProgress", Ui.Left, new Vector2(24, -28), new Vector2(700, 34), Theme.Accent);
        Ui.Label(top.Transform, "OpponentLabel", "حریف", Ui.Right, new Vector2(-24, 28), new Vector2(120, 50), Theme.Body);
        var opponentBar = Ui.Bar(top.Transform, "OpponentProgress", Ui.Left, new Vector2(24, 28), new Vector2(700, 34), Theme.Danger);
        playerBar.FillAmount = 0;
        opponentBar.FillAmount = 0;
        return (playerBar, opponentBar);
    }

    private static (GameObject Row, List<Image> Lights) BuildShiftLight(Transform hud)
    {
        var lightsRow = Ui.Node(hud, "ShiftLight", Ui.Top, new Vector2(0, 172), new Vector2(10 * 64, 52));
        var lights = new List<Image>();
        for (int i = 0; i < 10; i++)
        {
            var light = Ui.Image(lightsRow.Transform, "Light" + i, Ui.TopLeft, new Vector2(i * 64 + 6, 0), new Vector2(52, 52), Color.Green);
            light.CornerRadius = 26;
            light.Enabled = false;
            lights.Add(light);
        }
        return (lightsRow, lights);
    }

    /// <summary>The package's dashboard: speed, engine speed, gear, the engine-speed and nitro gauges.</summary>
    private static VehicleDashboard BuildDashboard(Transform hud)
    {
        var dash = Ui.Panel(hud, "Dashboard", Ui.BottomRight, new Vector2(-40, -40), new Vector2(500, 290), Theme.Panel);
        var speed = Ui.Label(dash.Transform, "Speed", "0", Ui.TopRight, new Vector2(-150, 20), new Vector2(300, 120), 110, TextAlign.Right);
        speed.Bold = true;
        Ui.Label(dash.Transform, "SpeedUnit", "km/h", Ui.TopRight, new Vector2(-24, 60), new Vector2(120, 50), Theme.Small, TextAlign.Left, Theme.Muted);
        var gear = Ui.Label(dash.Transform, "Gear", "N", Ui.TopLeft, new Vector2(30, 20), new Vector2(120, 120), 110, TextAlign.Center, Theme.Accent);
        gear.Bold = true;
        Ui.Label(dash.Transform, "GearCaption", "دنده", Ui.TopLeft, new Vector2(30, 130), new Vector2(120, 40), Theme.Small, TextAlign.Center, Theme.Muted);
        var rpmGauge = Ui.Bar(dash.Transform, "RpmGauge", Ui.TopRight, new Vector2(-24, 160), new Vector2(300, 26), Theme.Info);
        var rpm = Ui.Label(dash.Transform, "Rpm", "0", Ui.TopRight, new Vector2(-24, 188), new Vector2(200, 40), Theme.Small);
        Ui.Label(dash.Transform, "RpmUnit", "rpm", Ui.TopRight, new Vector2(-230, 188), new Vector2(90, 40), Theme.Small, TextAlign.Left, Theme.Muted);
        var nitroGauge = Ui.Bar(dash.Transform, "NitroGauge", Ui.TopRight, new Vector2(-24, 236), new Vector2(300, 26), Color.FromHex("#38D6F2"));
        Ui.Label(dash.Transform, "NitroCaption", "نیترو", Ui.TopLeft, new Vector2(30, 228), new Vector2(130, 40), Theme.Small, TextAlign.Center, Theme.Muted);
        return dash.AddComponent(new VehicleDashboard { SpeedLabel = speed, RpmLabel = rpm, GearLabel = gear, RpmGauge = rpmGauge, NitroGauge = nitroGauge });
    }

    /// <summary>
    /// The countdown overlay: a dark card between the shift light and the cars, so the blinking number and the bar
    /// read against the card rather than against the sky, the gantry or the road.
    /// </summary>
    private static (GameObject Overlay, Label Number, Image Bar) BuildCountdown(Transform hud)
    {
        var overlay = Ui.Panel(hud, "CountdownOverlay", Ui.Top, new Vector2(0, 250), new Vector2(520, 330), Theme.Panel, 28);
        overlay.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(overlay.Transform, "Caption", "آماده باش!", Ui.Top, new Vector2(0, 14), new Vector2(480, 70), Theme.Title, TextAlign.Center);
        var number = Ui.Label(overlay.Transform, "CountdownNumber", "10", Ui.Top, new Vector2(0, 80), new Vector2(480, 180), 170, TextAlign.Center, Theme.Accent);
        number.Bold = true;
        number.OutlineColor = Color.FromHex("#000000C0");
        var countdownBar = Ui.Bar(overlay.Transform, "CountdownBar", Ui.Bottom, new Vector2(0, -26), new Vector2(440, 28), Theme.Accent);
        return (overlay, number, countdownBar);
    }

    /// <summary>The newcomer's shift hints: under the shift light, and over the up-shift button.</summary>
    private static List<GameObject> BuildShiftHints(Transform hud)
    {
        var atLight = Ui.Panel(hud, "ShiftHintLight", Ui.Top, new Vector2(0, 236), new Vector2(640, 76), Theme.Accent, 20);
        Ui.Label(atLight.Transform, "Text", "چراغ قرمز شد: دنده را عوض کن!", Ui.Center, Vector2.Zero, new Vector2(620, 70), Theme.Body,
            TextAlign.Center, Color.Black);
        var atButton = Ui.Panel(hud, "ShiftHintButton", Ui.BottomLeft, new Vector2(300, -300), new Vector2(420, 110), Theme.Accent, 20);
        Ui.Label(atButton.Transform, "Text", "کلید E را بزن\nیا همین دکمه‌ی دنده بالا را", Ui.Center, Vector2.Zero, new Vector2(400, 104),
            Theme.Small, TextAlign.Center, Color.Black);
        foreach (var hint in new[] { atLight, atButton })
        {
            hint.GetComponent<Image>()!.RaycastTarget = false;
            hint.SetActive(false);
        }
        return new List<GameObject> { atLight, atButton };
    }

    // ---- panels --------------------------------------------------------------------------------------------

    private sealed record RacePanels(GameObject Winner, GameObject Loser, GameObject NoConnection, Button Retry, Label WinMessage, Label LossMessage);

    /// <summary>Result panels and the no-connection panel (on a canvas above the HUD).</summary>
    private static RacePanels BuildPanels(Scene scene, RaceSceneData data)
    {
        var runtime = scene.Runtime;
        var panels = Ui.Canvas(scene, "Panels", sortOrder: 10);
        var (winner, winMessage) = ResultPanel(runtime, panels, "WinnerPanel", "تو برنده شدی!", data.WinPaid, Theme.Good);
        var (loser, lossMessage) = ResultPanel(runtime, panels, "LoserPanel", "حریف برنده شد", data.LossPaid, Theme.Danger);
        var (noConnection, noConnectionBox) = Ui.Modal(panels.Transform, "NoConnectionPanel", new Vector2(900, 440));
        Ui.Label(noConnectionBox.Transform, "Title", "اتصال به سرور برقرار نیست", Ui.Top, new Vector2(0, 40), new Vector2(820, 80), Theme.Title, TextAlign.Center, Theme.Danger);
        Ui.Label(noConnectionBox.Transform, "Message", "تا برقراری دوباره‌ی اتصال، مسابقه بسیار کند پیش می‌رود.", Ui.Top, new Vector2(0, 150), new Vector2(820, 110), Theme.Body, TextAlign.Center);
        var retry = Ui.Button(noConnectionBox.Transform, "RetryButton", "تلاش دوباره", Ui.Bottom, new Vector2(0, -40), new Vector2(360, 100), color: Theme.Accent, textColor: Color.Black);
        noConnection.SetActive(false);
        return new RacePanels(winner, loser, noConnection, retry, winMessage, lossMessage);
    }

    // ---- the race's components -----------------------------------------------------------------------------

    private static STRCMAR BuildController(Scene scene, GameObject race, GameSettings settings, RaceSceneData data, RaceCarLists cars,
        Hud hud, RacePanels panels, RaceSounds sounds, ChaseCamera chase)
    {
        var finishBrake = scene.Create("FinishBrake", race.Transform).AddComponent(new PedalControl { Pedal = Pedal.Brake });

        race.AddComponent(new ActiveCarBinding
        {
            List = cars.Players,
            Bind = car =>
            {
                foreach (var control in new OnScreenControl[] { hud.Nitro, hud.ShiftUpBehaviour, hud.ShiftDownBehaviour, hud.Pedal, finishBrake }) control.Controller = car;
                hud.Dashboard.Controller = car;
                chase.Target = car.Transform;
                chase.Car = car;
            },
        });

        var controller = race.AddComponent(new STRCMAR
        {
            CNTE = data.Countdown,
            CNTT = hud.Number,
            CRPSBR = hud.CountdownBar,
            STSD = sounds.Tick,
            EDSD = sounds.Horn,
            CNUI = hud.Overlay,
            CRLMAR = cars.Players,
            ACLMAR = cars.Opponents,
            FNSHTG = data.FinishTag,
            WBS = settings.Server.Ping,
            LSE = panels.Loser,
            WNE = panels.Winner,
            NNT = panels.NoConnection,
            CON = settings.Server.Game,
            RWD = new[] { data.WinPrize, data.LossPrize },
            RUC = finishBrake,
            RT = panels.Retry,
            GU = hud.ShiftUp,
            // The panel says what the server answered: paid, or why not.
            BKD = (won, reply) => (won ? panels.WinMessage : panels.LossMessage).Text = data.ResultMessage(won, reply),
        });

        // The opponent's foot goes down with the release (its driver's braking and easing off ride on top of it).
        race.AddComponent(new FrameAction
        {
            Action = () =>
            {
                foreach (var pedal in cars.OpponentPedals) pedal.Pressed = controller.CTTE < 1;
            },
        });
        return controller;
    }

    /// <summary>The masses from the upgrades, the strip locks, the common top speed, the held pedal and the gearbox keys.</summary>
    private static void BuildPreparation(Scene scene, GameObject race, RaceSceneData data, RaceCarLists cars, Hud hud, STRCMAR controller)
    {
        var playerList = cars.Players;
        var opponentList = cars.Opponents;
        race.AddComponent(new LUPMAR
        {
            CRS = playerList, AR = opponentList,
            TS = Cars.TurboSuffix, ES = Cars.EngineSuffix, NS = Cars.NitroSuffix, WS = Cars.WeightSuffix,
        });
        scene.Create("PlayerLock", race.Transform).AddComponent(new RBCRMAR { CRLMAR = playerList, ACLMAR = opponentList });
        scene.Create("OpponentLock", race.Transform).AddComponent(new RBCRMAR { ISAI = true, CRLMAR = playerList, ACLMAR = opponentList });
        race.AddComponent(new ALCTMAR { CR = playerList, AR = opponentList, NS = data.NitroAvailable, SD = data.CommonTopSpeed });
        race.AddComponent(new ATGSMAR { RCE = controller, GS = hud.PedalObject, CR = playerList });
        race.AddComponent(new OpponentAirMatch { Players = playerList, Opponents = opponentList });

        // The player's car shifts with E and Q; its throttle comes from the held pedal once the cars are released.
        foreach (var car in playerList.CROS)
            car.AddComponent(new ACTLMAR { TV = 0, ECE = false, UAG = data.AutomaticGearbox });

    }

    /// <summary>The shift light, the progress bars and the nitro's motion blur.</summary>
    private static void BuildHudComponents(GameObject race, RaceSceneData data, RaceCarLists cars, Hud hud, STRCMAR controller,
        StripObjects strip, PostProcessVolume post)
    {
        var playerList = cars.Players;
        hud.LightsRow.AddComponent(new RPBRMAR
        {
            LGT = hud.Lights, CRLMAR = playerList,
            CLR = new[] { Color.FromHex("#2FBF71"), Color.FromHex("#F2C316"), Color.FromHex("#E5484D") },
        });
        race.AddComponent(new ShiftHint { Light = hud.LightsRow.GetComponent<RPBRMAR>(), Race = controller, Cars = playerList, Hints = hud.ShiftHints });
        race.AddComponent(new DTEMAR { DN = strip.FinishPoint, FLP1 = hud.PlayerBar, FLP2 = hud.OpponentBar, CRP = playerList, CRA = cars.Opponents, RCE = controller });
        var blur = race.AddComponent(new DSHRDMAR { NOS = hud.Nitro, GV = post, CRS = playerList });
        race.AddComponent(new FrameAction { Action = blur.EMB });
    }

    private static GameObject BuildCarList(Scene scene, string name, float lane, Material? paint, RaceSceneData data,
        out List<GameObject> cars, out List<PedalControl> pedals)
    {
        bool opponent = paint != null;
        var listObject = scene.Create(name);
        cars = new List<GameObject>();
        pedals = new List<PedalControl>();
        for (int i = 0; i < Cars.All.Count; i++)
        {
            var entry = Cars.All[i];
            var car = scene.Create((opponent ? "OpponentCar" : "PlayerCar") + i, listObject.Transform);
            car.SetActive(false); // the car list shows the stored one
            car.Transform.Position = new Vector3(lane, 0, -2.6f);
            car.AddComponent(new PRFSMAR { KYS = entry.KeyPrefix });
            car.AddComponent(new Rigidbody { Mass = 1000 });
            car.AddComponent(new CarModelLoader { Index = i, Paint = paint });
            CustomizationSetup.AddLoaders(car, i, random: opponent);
            var vehicle = RaceCars.Build(entry);
            vehicle.NitroBoost = data.NitroBoost;
            vehicle.NitroDuration = data.NitroDuration;
            if (opponent) RaceCars.SetUpOpponent(vehicle, entry);
            var controller = car.AddComponent(new VehicleController { Vehicle = vehicle });
            car.AddComponent(new EngineSound { Car = controller, Loudness = opponent ? 0.55f : 1f });
            if (opponent)
            {
                car.AddComponent(new AIMAR());
                car.AddComponent(new AIBRMAR { carController = controller });
                pedals.Add(car.AddComponent(new PedalControl { Pedal = Pedal.Accelerator, Controller = controller }));
            }
            cars.Add(car);
        }
        return listObject;
    }

    private static (GameObject Root, Label Message) ResultPanel(GameRuntime runtime, GameObject canvas, string name, string title, string message, Color colour)
    {
        var (root, box) = Ui.Modal(canvas.Transform, name, new Vector2(900, 460));
        Ui.Label(box.Transform, "Title", title, Ui.Top, new Vector2(0, 40), new Vector2(820, 100), 72, TextAlign.Center, colour);
        var text = Ui.Label(box.Transform, "Message", message, Ui.Top, new Vector2(0, 170), new Vector2(820, 100), Theme.Body, TextAlign.Center);
        Ui.Button(box.Transform, "GarageButton", "بازگشت به گاراژ", Ui.Bottom, new Vector2(0, -40), new Vector2(420, 100),
            () => SceneLoader.Load(runtime, SceneNames.Garage), Theme.Accent, textColor: Color.Black);
        root.SetActive(false);
        return (root, text);
    }
}
