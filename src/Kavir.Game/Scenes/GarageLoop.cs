using System.Numerics;
using System.Reflection;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.Platform;
using Kavir.Game.Race;
using Kavir.Game.Shell;

namespace Kavir.Game.Scenes;

/// <summary>
/// Builds the garage's road into a race and its neighbours: the start-up configuration with the new-version
/// panel, the start button with the search and no-opponent panels, the fuel strip and fuel shop, the registration
/// panel and the orbit-camera guard; and the loading screen that the scene loader keeps across scenes.
/// </summary>
public static class GarageLoop
{
    /// <summary>Fuel a race costs.</summary>
    public const string RaceFuelCost = "1";
    /// <summary>Least money to buy fuel, tank capacity, price, units per purchase.</summary>
    public static readonly string[] FuelShopValues = { "1000", "10", "1000", "1" };
    /// <summary>Name of the registered flag in the secure store.</summary>
    public const string RegisteredKey = "IsRegistered";
    public const float SearchPictureInterval = 0.4f;
    /// <summary>The loop's panels draw above the garage's canvas and below its alerts and popups.</summary>
    public const int DialogSortOrder = 30;

    /// <summary>What the builder made, for whoever needs to reach it.</summary>
    public sealed record Parts(GRDMAR Config, LGOMAR Launch, RDPRMAR Search, RFLMAR FuelShop, UIMAR Header,
        DSCMMAR CameraGuard, LGNMAR Registration, GameObject NewVersionPanel, GameObject SearchPanel,
        GameObject NoOpponentPanel, GameObject FuelShopPanel, GameObject RegistrationPanel);

    /// <summary>The version text this build was made as (the build's version, without its source suffix).</summary>
    public static string BuildVersion
    {
        get
        {
            var asm = typeof(GarageLoop).Assembly;
            var text = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? asm.GetName().Version?.ToString() ?? "";
            var plus = text.IndexOf('+');
            return plus >= 0 ? text[..plus] : text;
        }
    }

    /// <summary>
    /// Adds the loop to a garage scene whose header (the profile service), shop and orbit camera are already built.
    /// The start button and the fuel gauge go on <paramref name="canvas"/> (the gauge into the header's fuel slot
    /// when there is one); the loop's panels go on a dialog canvas of their own. Every garage panel built so far
    /// (a shaded dialog, or a screen panel that starts hidden) rests the orbit camera while it is open, so this
    /// runs after the rest of the garage is built.
    /// </summary>
    public static Parts Build(Scene scene, GameSettings settings, GameObject canvas)
    {
        var profile = FindInScene<DBMAR>(scene);
        var root = Ui.Fill(canvas.Transform, "Loop");
        var dialogs = Ui.Canvas(scene, "LoopCanvas", DialogSortOrder).Transform;

        // Start-up configuration and the new-version panel.
        var newVersion = Notice(dialogs, "NewVersionPanel",
            "نسخه جدید بازی منتشر شده است.\nلطفاً بازی را به‌روز کنید.", "باشه");
        var config = scene.Create("StartupConfig").AddComponent(new GRDMAR
        {
            WB = settings.Server.Config,
            V = BuildVersion,
            NWPNL = newVersion,
            R = new RES { APIO = new APIO { V = BuildVersion, CNS = 1f, DV = false }, AYAD = new AYAD { RWD = "500" } },
        });

        // Race launch: the start button, the search panel and the no-opponent panel.
        // Bottom right, under the car's card: the bottom left and the middle belong to the shop and the upgrades.
        var go = Ui.Button(root.Transform, "StartRaceButton", "شروع مسابقه", Ui.BottomRight, new Vector2(-40, -40),
            new Vector2(380, 120), color: Theme.Accent, fontSize: Theme.Title, pivot: Ui.BottomRight, textColor: Theme.Panel);
        var (search, searchParts) = SearchPanel(dialogs);
        var noOpponent = Notice(dialogs, "NoOpponentPanel", "حریفی پیدا نشد!\nکمی بعد دوباره تلاش کنید.", "باشه");
        var launch = root.AddComponent(new LGOMAR
        {
            GO = go,
            CL = searchParts.Cancel,
            SN = SceneNames.Race,
            PC = RaceFuelCost,
            NP2 = noOpponent,
            GRDMAR = config,
            SRH = search,
        });
        // The animator stays on an object that is always shown, so the pictures change during every search.
        var animator = Ui.Fill(root.Transform, "SearchAnimator").AddComponent(new RDPRMAR
        {
            IMGCOM = searchParts.Opponent,
            IMGS = Opponents.All.ToList(),
            NME = searchParts.OpponentName,
            CI = SearchPictureInterval,
            PLYRTT = searchParts.PlayerName,
            PLYRIE = searchParts.PlayerAvatar,
            TBG = profile?.PNT,
            IBG = profile?.LG,
        });

        // Fuel gauge and battery in the header, the money with separators over the header's plain money, the shop.
        var slot = scene.AllObjects().FirstOrDefault(o => o.Name == "FuelSlot" && o.GetComponent<RectTransform>() != null);
        var (header, openShop) = FuelStrip(slot?.Transform ?? root.Transform, slot != null, profile);
        var (shopPanel, shop) = FuelShop(dialogs, root.Transform, profile);
        openShop.AddListener(() => shopPanel.SetActive(true));

        // Registration.
        var (registrationPanel, registration) = RegistrationPanel(dialogs, root.Transform, settings, profile);

        // The orbit camera rests while any garage panel is open: the shaded dialogs, and the screen panels that
        // start hidden and open on demand (such as the upgrades).
        var panels = scene.AllObjects().Where(IsGaragePanel).ToList();
        var guard = root.AddComponent(new DSCMMAR { PNLS = panels, CM = FindInScene<CAMMAR>(scene)?.GameObject });

        return new Parts(config, launch, animator, shop, header, guard, registration, newVersion, search, noOpponent,
            shopPanel, registrationPanel);
    }

    /// <summary>The scene loader with its loading screen, kept across scenes.</summary>
    public static SceneLoader CreateSceneLoader(GameRuntime runtime)
    {
        var holder = runtime.Persistent.Create(SceneLoader.ObjectName);
        var canvas = runtime.Persistent.Create("LoadingCanvas", holder.Transform);
        canvas.AddComponent(new Canvas { SortOrder = 1000 });
        canvas.AddComponent<RectTransform>();
        var screen = Ui.Fill(canvas.Transform, "LoadingScreen");
        screen.AddComponent(new Image { Color = Color.FromHex("#0B0E15") });
        Ui.Image(screen.Transform, "Dune", Ui.Bottom, new Vector2(0, 0), new Vector2(1920, 420), Color.White,
            LoadingBackdrop(), pivot: Ui.Bottom);
        Ui.Label(screen.Transform, "Title", "کویر", Ui.Center, new Vector2(0, -160), new Vector2(900, 200), 150,
            TextAlign.Center, Theme.Accent);
        Ui.Label(screen.Transform, "Text", "در حال بارگذاری...", Ui.Center, new Vector2(0, 40), new Vector2(900, 80),
            Theme.Body, TextAlign.Center, Theme.Text);
        // Fills from the right, as the reader reads, over a track that shows on the dark screen.
        var bar = Ui.Bar(screen.Transform, "Progress", Ui.Center, new Vector2(0, 140), new Vector2(900, 36), Theme.Accent,
            Theme.PanelLight);
        screen.SetActive(false);
        return holder.AddComponent(new SceneLoader { Screen = screen, Bar = bar });
    }

    // ---- panels ---------------------------------------------------------------------------------------------

    private sealed record SearchWidgets(Button Cancel, Image Opponent, Label OpponentName, Label PlayerName, Image PlayerAvatar);

    private static (GameObject Panel, SearchWidgets Parts) SearchPanel(Transform parent)
    {
        var (panel, box) = Ui.Modal(parent, "SearchPanel", new Vector2(1100, 640));
        Ui.Label(box.Transform, "Title", "در حال جستجوی حریف...", Ui.Top, new Vector2(0, 40), new Vector2(1000, 80),
            Theme.Title, TextAlign.Center, Theme.Accent, Ui.Top);
        // Reading order right to left: the player on the right, the opponent on the left.
        var player = Ui.Panel(box.Transform, "Player", Ui.Center, new Vector2(270, 10), new Vector2(320, 360), Theme.PanelLight);
        var playerAvatar = Ui.Image(player.Transform, "Avatar", Ui.Top, new Vector2(0, 24), new Vector2(240, 240),
            Color.White, pivot: Ui.Top);
        var playerName = Ui.Label(player.Transform, "Name", "", Ui.Bottom, new Vector2(0, -16), new Vector2(300, 60),
            Theme.Body, TextAlign.Center, Theme.Text, Ui.Bottom);
        Ui.Label(box.Transform, "Versus", "VS", Ui.Center, new Vector2(0, 10), new Vector2(160, 120), 84,
            TextAlign.Center, Theme.Danger);
        var rival = Ui.Panel(box.Transform, "Opponent", Ui.Center, new Vector2(-270, 10), new Vector2(320, 360), Theme.PanelLight);
        var rivalPicture = Ui.Image(rival.Transform, "Picture", Ui.Top, new Vector2(0, 24), new Vector2(240, 240),
            Color.White, Opponents.All[0], Ui.Top);
        var rivalName = Ui.Label(rival.Transform, "Name", "", Ui.Bottom, new Vector2(0, -16), new Vector2(300, 60),
            Theme.Body, TextAlign.Center, Theme.Text, Ui.Bottom);
        var cancel = Ui.Button(box.Transform, "CancelButton", "لغو", Ui.Bottom, new Vector2(0, -36), new Vector2(300, 90),
            color: Theme.Danger, pivot: Ui.Bottom);
        panel.SetActive(false);
        return (panel, new SearchWidgets(cancel, rivalPicture, rivalName, playerName, playerAvatar));
    }

    /// <summary>A hidden message panel with one button that closes it.</summary>
    private static GameObject Notice(Transform parent, string name, string text, string button)
    {
        var (panel, box) = Ui.Modal(parent, name, new Vector2(900, 420));
        Ui.Label(box.Transform, "Text", text, Ui.Top, new Vector2(0, 50), new Vector2(800, 200), Theme.Body,
            TextAlign.Center, Theme.Text, Ui.Top);
        Ui.Button(box.Transform, "OkButton", button, Ui.Bottom, new Vector2(0, -40), new Vector2(280, 90),
            () => panel.SetActive(false), Theme.Accent, pivot: Ui.Bottom, textColor: Theme.Panel);
        panel.SetActive(false);
        return panel;
    }

    private static (UIMAR Header, Button OpenShop) FuelStrip(Transform parent, bool inHeader, DBMAR? profile)
    {
        var capacity = int.Parse(FuelShopValues[1], System.Globalization.CultureInfo.InvariantCulture);
        var strip = inHeader
            ? Ui.Fill(parent, "FuelStrip")
            : Ui.Panel(parent, "FuelStrip", Ui.TopLeft, new Vector2(24, 160), new Vector2(520, 122), Theme.Panel, pivot: Ui.TopLeft);
        var t = strip.Transform;
        // Read from the right: the pips under their caption (the first pip on the right), the shop button, the
        // battery. Everything stays within the first 450 units, clear of the header's money.
        const float right = 440, pip = 16, gap = 6;
        Ui.Label(t, "FuelCaption", "بنزین", Ui.Left, new Vector2(right - 160, -38), new Vector2(160, 34), 24, TextAlign.Right,
            Theme.Muted, Ui.Left);
        var pips = new List<GameObject>();
        for (var i = 0; i < capacity; i++)
            pips.Add(Ui.Panel(t, "FuelPip" + i, Ui.Left, new Vector2(right - pip - i * (pip + gap), 12), new Vector2(pip, 44),
                Theme.Good, 5, Ui.Left));
        var open = Ui.Button(t, "FuelShopButton", "+", Ui.Left, new Vector2(right - capacity * (pip + gap) - 66, 12),
            new Vector2(52, 52), color: Theme.Good, fontSize: Theme.Title, pivot: Ui.Left);
        var battery = Ui.Node(t, "Battery", Ui.Left, new Vector2(8, 12), new Vector2(80, 38), Ui.Left);
        battery.AddComponent(new Image { Color = Theme.Muted, CornerRadius = 8, RaycastTarget = false });
        var fill = Ui.Fill(battery.Transform, "Level", 5).AddComponent(new Image
        {
            Color = Theme.Good, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Left, FillAmount = 1,
            CornerRadius = 4, RaycastTarget = false,
        });
        Ui.Panel(battery.Transform, "Tip", Ui.Right, new Vector2(8, 0), new Vector2(8, 20), Theme.Muted, 3, Ui.Right);
        var charging = Ui.Label(battery.Transform, "Charging", "⚡", Ui.Center, Vector2.Zero, new Vector2(60, 44), Theme.Body,
            TextAlign.Center, Theme.Accent).GameObject;
        charging.SetActive(false);

        var header = strip.AddComponent(new UIMAR
        {
            BTR = fill, CSH = MoneyWithSeparators(profile?.PMT, t), CSHDB = profile?.PMT, CG = charging, FLS = pips,
        });
        return (header, open);
    }

    /// <summary>
    /// The money the player sees: a label in the place of the header's plain money label, which stays as the
    /// number the other parts read but is no longer drawn.
    /// </summary>
    private static Label MoneyWithSeparators(Label? plain, Transform fallback)
    {
        if (plain?.GameObject.Transform.Parent is not { } parent)
            return Ui.Label(fallback, "Money", "", Ui.BottomRight, new Vector2(-8, -4), new Vector2(300, 50), Theme.Body);
        var source = plain.GameObject.GetComponent<RectTransform>()!;
        var go = Ui.Node(parent, "PlayerMoneyShown", source.AnchorMin, source.AnchoredPosition, source.SizeDelta, source.Pivot);
        var rect = go.GetComponent<RectTransform>()!;
        rect.AnchorMax = source.AnchorMax;
        var shown = go.AddComponent(new Label
        {
            FontSize = plain.FontSize, Align = plain.Align, Color = plain.Color, Bold = plain.Bold, Wrap = plain.Wrap,
            VerticalAlign = plain.VerticalAlign,
        });
        plain.Enabled = false;
        return shown;
    }

    private static (GameObject Panel, RFLMAR Shop) FuelShop(Transform parent, Transform alwaysOn, DBMAR? profile)
    {
        var (panel, box) = Ui.Modal(parent, "FuelShopPanel", new Vector2(1000, 560));
        Ui.Label(box.Transform, "Title", "پمپ بنزین", Ui.Top, new Vector2(0, 36), new Vector2(900, 80), Theme.Title,
            TextAlign.Center, Theme.Accent, Ui.Top);
        Ui.Image(box.Transform, "Pump", Ui.Left, new Vector2(60, -10), new Vector2(200, 260), Color.White, FuelPumpPicture(),
            Ui.Left);
        var result = Ui.Label(box.Transform, "Result", RFLMAR.Help, Ui.Right, new Vector2(-50, -30), new Vector2(640, 220),
            Theme.Body, TextAlign.Right, Theme.Text, Ui.Right);
        var buy = Ui.Button(box.Transform, "BuyFuelButton", "خرید بنزین", Ui.Bottom, new Vector2(170, -40),
            new Vector2(320, 96), color: Theme.Good, pivot: Ui.Bottom);
        Ui.Button(box.Transform, "CloseButton", "بستن", Ui.Bottom, new Vector2(-170, -40), new Vector2(260, 96),
            () => panel.SetActive(false), pivot: Ui.Bottom);
        // On an object that is never hidden, so the result line is reset even after the panel is closed.
        var shop = Ui.Fill(alwaysOn, "FuelShop").AddComponent(new RFLMAR { BYS = buy, RES = result, VLE = FuelShopValues.ToList(), CG = profile?.PMT });
        panel.SetActive(false);
        return (panel, shop);
    }

    private static (GameObject Panel, LGNMAR Registration) RegistrationPanel(Transform parent, Transform alwaysOn,
        GameSettings settings, DBMAR? profile)
    {
        var (panel, box) = Ui.Modal(parent, "RegistrationPanel", new Vector2(1200, 800));
        Ui.Label(box.Transform, "Title", "ثبت نام", Ui.Top, new Vector2(0, 30), new Vector2(1000, 80), Theme.Title,
            TextAlign.Center, Theme.Accent, Ui.Top);
        var user = Ui.Input(box.Transform, "UserName", "نام کاربری", Ui.TopRight, new Vector2(-50, 150), new Vector2(660, 90),
            pivot: Ui.TopRight);
        var p1 = Password(box.Transform, "Password", "رمز عبور", new Vector2(-50, 270));
        var p2 = Password(box.Transform, "PasswordAgain", "تکرار رمز عبور", new Vector2(-50, 390));
        var result = Ui.Label(box.Transform, "Result", "", Ui.TopRight, new Vector2(-50, 500), new Vector2(660, 80),
            Theme.Body, TextAlign.Right, Theme.Accent, Ui.TopRight);

        var avatars = profile?.LGS ?? new List<Picture>();
        var avatarFrame = Ui.Panel(box.Transform, "AvatarFrame", Ui.TopLeft, new Vector2(60, 150), new Vector2(380, 420),
            Theme.PanelLight, pivot: Ui.TopLeft);
        var avatar = Ui.Image(avatarFrame.Transform, "Avatar", Ui.Top, new Vector2(0, 30), new Vector2(260, 260), Color.White,
            pivot: Ui.Top);
        // In reading order from right to left, the next avatar lies to the left.
        var next = Ui.Button(avatarFrame.Transform, "NextAvatarButton", "", Ui.Bottom, new Vector2(-90, -30),
            new Vector2(110, 90), pivot: Ui.Bottom);
        Ui.Image(next.Transform, "Arrow", Ui.Center, Vector2.Zero, new Vector2(40, 48), Theme.Text, Arrow(left: true));
        var previous = Ui.Button(avatarFrame.Transform, "PreviousAvatarButton", "", Ui.Bottom, new Vector2(90, -30),
            new Vector2(110, 90), pivot: Ui.Bottom);
        Ui.Image(previous.Transform, "Arrow", Ui.Center, Vector2.Zero, new Vector2(40, 48), Theme.Text, Arrow(left: false));
        var register = Ui.Button(box.Transform, "RegisterButton", "ثبت نام", Ui.Bottom, new Vector2(0, -40),
            new Vector2(360, 100), color: Theme.Accent, pivot: Ui.Bottom, textColor: Theme.Panel);

        // The component decides whether the panel is shown, so it stands on an object that is never hidden.
        var login = Ui.Fill(alwaysOn, "Registration").AddComponent(new LGNMAR
        {
            LGNPNL = panel, UI = user, P1 = p1, P2 = p2, LI = avatar, LGS = avatars, RES = result,
            REG = settings.Server.Register, NLB = next, PLB = previous, SBB = register, K = RegisteredKey,
        });
        panel.SetActive(false);
        return (panel, login);
    }

    /// <summary>A text entry that shows dots instead of what is typed.</summary>
    private static InputField Password(Transform parent, string name, string placeholder, Vector2 position)
    {
        var input = Ui.Input(parent, name, placeholder, Ui.TopRight, position, new Vector2(660, 90), pivot: Ui.TopRight);
        input.IsPassword = true;
        return input;
    }

    // ---- pictures -------------------------------------------------------------------------------------------

    private static Picture? _backdrop, _pump;

    private static Picture LoadingBackdrop() => _backdrop ??= DrawDunes();

    private static Picture DrawDunes()
    {
        const int w = 960, h = 210;
        var p = new Picture(w, h, "Dunes");
        Color farColour = Color.FromHex("#4A2E17"), nearColour = Color.FromHex("#7A4A1E");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var u = x / (float)w;
            var far = 0.35f + 0.12f * MathF.Sin(u * 9f + 1.3f) + 0.06f * MathF.Sin(u * 23f);
            var near = 0.62f + 0.1f * MathF.Sin(u * 5f + 0.2f) + 0.04f * MathF.Sin(u * 17f + 2f);
            // How much of the pixel lies below each ridge line, so the ridges come out smooth rather than stepped.
            var inFar = Math.Clamp((y + 0.5f) - far * h + 0.5f, 0f, 1f);
            var inNear = Math.Clamp((y + 0.5f) - near * h + 0.5f, 0f, 1f);
            var c = Color.Lerp(new Color(farColour.R, farColour.G, farColour.B, farColour.A * inFar), nearColour, inNear);
            p.SetPixel(x, y, c);
        }
        p.MarkChanged();
        return p;
    }

    private static Picture? _arrowLeft, _arrowRight;

    /// <summary>A white triangle pointing left or right (tinted by the image).</summary>
    private static Picture Arrow(bool left)
    {
        ref var cached = ref left ? ref _arrowLeft : ref _arrowRight;
        if (cached != null) return cached;
        const int w = 40, h = 48;
        var p = new Picture(w, h, left ? "ArrowLeft" : "ArrowRight");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var u = left ? w - 2 - x : x - 1;             // distance from the arrow's flat side
            var half = (h / 2f - 1) * (1 - u / (w - 2f)); // the triangle narrows toward its point
            var inside = Math.Clamp(half - MathF.Abs(y + 0.5f - h / 2f) + 0.5f, 0, 1);
            if (x == 0 || x == w - 1) inside = 0;   // a clear border: smooth sampling must not bleed across edges
            p.SetPixel(x, y, Color.White.WithAlpha(inside));
        }
        p.MarkChanged();
        return cached = p;
    }

    private static Picture FuelPumpPicture() => _pump ??= DrawPump();

    private static Picture DrawPump()
    {
        const int w = 100, h = 130;
        var p = new Picture(w, h, "FuelPump");
        var body = Color.FromHex("#E5484D");
        var dark = Color.FromHex("#1B2130");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            Color c = Color.Clear;
            if (x >= 12 && x < 66 && y >= 10 && y < 124) c = body;
            if (x >= 20 && x < 58 && y >= 20 && y < 54) c = dark;
            if (x >= 24 && x < 54 && y >= 24 && y < 34) c = Color.FromHex("#2FBF71");
            if (x >= 6 && x < 72 && y >= 118 && y < 128) c = dark;
            if (x >= 66 && x < 82 && y >= 40 && y < 46) c = dark;
            if (x >= 80 && x < 86 && y >= 40 && y < 100) c = dark;
            if (x >= 74 && x < 92 && y >= 98 && y < 106) c = dark;
            p.SetPixel(x, y, c);
        }
        p.MarkChanged();
        return p;
    }

    // ---- finding --------------------------------------------------------------------------------------------

    private static bool IsGaragePanel(GameObject o) =>
        o.GetComponent<RectTransform>() != null &&
        ((o.GetComponent<PanelOpacity>() != null && o.Transform.Find("Box") != null) ||
         (!o.ActiveSelf && o.Name.EndsWith("Panel", StringComparison.Ordinal)));

    private static T? FindInScene<T>(Scene scene) where T : class =>
        scene.AllObjects().SelectMany(g => g.Components).OfType<T>().FirstOrDefault();

}
