using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Shell;

namespace Kavir.Game.Scenes;

/// <summary>The garage: the car on show, the header, the shop and the panels.</summary>
public static class GarageScene
{
    /// <summary>Height of the header strip along the top of the screen, in canvas units.</summary>
    public const float HeaderHeight = 150;

    public static void Build(Scene scene, GameSettings settings)
    {
        CurrentGame.Use(scene.Runtime);

        // The room and the car on show (3D) live under the stage; the shop's panels go on the canvas below the header.
        var stage = scene.Create("GarageStage");
        var canvas = Ui.Canvas(scene, "GarageCanvas");
        var header = BuildHeader(canvas.Transform);
        var shop = GarageShop.Build(scene, settings, canvas, stage);
        GarageCustomization.Build(scene, canvas.Transform, shop.Shop, shop.Camera, stage.Transform);

        var dialogs = Ui.Canvas(scene, "DialogCanvas", sortOrder: 20);
        var rename = BuildRenamePanel(dialogs.Transform, header);

        var alerts = Ui.Canvas(scene, "AlertCanvas", sortOrder: 40);
        var connectionError = BuildAlert(alerts.Transform, "ConnectionErrorPanel", GarageTexts.ConnectionTitle,
            GarageTexts.ConnectionBody, Theme.Danger);
        var banned = BuildAlert(alerts.Transform, "BannedPanel", GarageTexts.BannedTitle, GarageTexts.BannedBody,
            Color.FromHex("#7C1D1D"));

        BuildPopup(scene);

        var profile = scene.Create("ProfileService").AddComponent(new DBMAR
        {
            CON = settings.Server.Game,
            PNT = header.Name, PMT = header.Money, PCT = header.Figure, PLT = header.Level, PIT = header.Id,
            XP = header.Progress,
            LG = header.Avatar, LGS = Avatars.All.ToList(),
            CONER = connectionError, BNER = banned,
            NIF = rename.Input, RES = rename.Reply,
            BDWD = GarageTexts.ForbiddenNameWords.ToList(),
            LN = 3,   // not yet known: registration waits for the first record
        });
        rename.Confirm.AddListener(profile.CUN);
        GarageLoop.Build(scene, settings, canvas);
    }

    // ---- header --------------------------------------------------------------------------------------------

    /// <summary>The header's widgets that the profile service writes.</summary>
    public sealed record Header(GameObject Root, Label Name, Label Money, Label Figure, Label Level, Label Id,
        Image Progress, Image Avatar, Button Rename, GameObject FuelSlot);

    /// <summary>The strip along the top, read from the right: avatar, name and identifier, rename, level and
    /// progress, money and the derived figure; the left end is kept for the fuel gauge and the battery.</summary>
    private static Header BuildHeader(Transform canvas)
    {
        var root = Ui.Panel(canvas, "Header", Ui.Top, new Vector2(0, 0), new Vector2(1920, HeaderHeight),
            Theme.Panel, radius: 0);
        SpanWidth(root, HeaderHeight, top: true);
        var t = root.Transform;
        SpanWidth(Ui.Image(t, "AccentLine", Ui.Bottom, Vector2.Zero, new Vector2(1920, 4), Theme.Accent).GameObject, 4, top: false);

        // Avatar in a round frame.
        var frame = Ui.Panel(t, "AvatarFrame", Ui.TopRight, new Vector2(-22, 11), new Vector2(128, 128), Theme.Accent, radius: 64);
        frame.GetComponent<Image>()!.RaycastTarget = false;
        var avatar = Ui.Image(frame.Transform, "PlayerAvatar", Ui.Center, Vector2.Zero, new Vector2(120, 120), Color.White,
            Avatars.All[0]);

        // Name, identifier and the rename button.
        var name = Ui.Label(t, "PlayerNameText", "", Ui.TopRight, new Vector2(-170, 16), new Vector2(400, 60),
            fontSize: 44, color: Theme.Text);
        name.Bold = true;
        name.Wrap = false;
        var id = Ui.Label(t, "PlayerIdText", "ID:", Ui.TopRight, new Vector2(-170, 82), new Vector2(400, 40),
            fontSize: 24, color: Theme.Muted);
        id.Wrap = false;
        var renameButton = Ui.Button(t, "RenameButton", GarageTexts.RenameButton, Ui.TopRight, new Vector2(-590, 24),
            new Vector2(150, 50), color: Theme.Button, fontSize: 24);

        // Level and progress.
        var level = Ui.Label(t, "PlayerLevelText", "LVL ", Ui.TopRight, new Vector2(-780, 18), new Vector2(280, 56),
            fontSize: 38, color: Theme.Accent);
        level.Bold = true;
        var progress = Ui.Bar(t, "LevelProgress", Ui.TopRight, new Vector2(-780, 88), new Vector2(280, 26), Theme.Accent);
        progress.FillAmount = 0;

        // Money and the figure derived from it.
        var moneyBox = Ui.Panel(t, "MoneyBox", Ui.TopRight, new Vector2(-1100, 14), new Vector2(340, 60), Theme.PanelLight, radius: 30);
        Note(moneyBox.Transform, "MoneyIcon", Theme.Good, Color.FromHex("#14532D"));
        var money = Ui.Label(moneyBox.Transform, "PlayerMoneyText", "", Ui.Right, new Vector2(-70, 0), new Vector2(250, 56),
            fontSize: 36, color: Theme.Text);
        money.Bold = true;
        money.Wrap = false;
        var figureBox = Ui.Panel(t, "FigureBox", Ui.TopRight, new Vector2(-1100, 84), new Vector2(340, 52), Theme.PanelLight, radius: 26);
        Coin(figureBox.Transform, "FigureIcon");
        var figure = Ui.Label(figureBox.Transform, "PlayerFigureText", "", Ui.Right, new Vector2(-70, 0), new Vector2(250, 48),
            fontSize: 30, color: Color.FromHex("#FCD34D"));
        figure.Wrap = false;
        foreach (var box in new[] { moneyBox, figureBox }) box.GetComponent<Image>()!.RaycastTarget = false;

        // Kept for the fuel gauge and the battery.
        var fuelSlot = Ui.Node(t, "FuelSlot", Ui.TopLeft, new Vector2(24, 14), new Vector2(520, 122));

        return new Header(root, name, money, figure, level, id, progress, avatar, renameButton, fuelSlot);
    }

    /// <summary>Makes a rect as wide as its parent, a fixed height at the parent's top or bottom edge, so that the
    /// strip reaches both sides of any window shape.</summary>
    private static void SpanWidth(GameObject go, float height, bool top)
    {
        var rt = go.GetComponent<RectTransform>()!;
        var y = top ? 0f : 1f;
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A small banknote: a green note with a round seal.</summary>
    private static void Note(Transform box, string name, Color note, Color seal)
    {
        var icon = Ui.Panel(box, name, Ui.Right, new Vector2(-12, 0), new Vector2(52, 34), note, radius: 6, pivot: Ui.Right);
        icon.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Image(icon.Transform, "Seal", Ui.Center, Vector2.Zero, new Vector2(18, 18), seal).CornerRadius = 9;
    }

    /// <summary>A small gold coin.</summary>
    private static void Coin(Transform box, string name)
    {
        var icon = Ui.Image(box, name, Ui.Right, new Vector2(-16, 0), new Vector2(38, 38), Color.FromHex("#F59E0B"), pivot: Ui.Right);
        icon.CornerRadius = 19;
        icon.OutlineColor = Color.FromHex("#FDE68A");
        icon.OutlineWidth = 3;
    }

    // ---- rename panel --------------------------------------------------------------------------------------

    private sealed record RenamePanel(GameObject Root, InputField Input, Label Reply, Button Confirm);

    private static RenamePanel BuildRenamePanel(Transform canvas, Header header)
    {
        var (root, box) = Ui.Modal(canvas, "RenamePanel", new Vector2(780, 500));
        var b = box.Transform;
        Ui.Label(b, "Title", GarageTexts.RenameTitle, Ui.Top, new Vector2(0, 34), new Vector2(700, 64),
            fontSize: Theme.Title, align: TextAlign.Center).Bold = true;
        Ui.Label(b, "Hint", GarageTexts.RenameHint, Ui.Top, new Vector2(0, 106), new Vector2(700, 44),
            fontSize: Theme.Small, align: TextAlign.Center, color: Theme.Muted);
        var input = Ui.Input(b, "NameInput", GarageTexts.RenamePlaceholder, Ui.Top, new Vector2(0, 170), new Vector2(600, 84),
            characterLimit: GarageTexts.NameEntryLimit);
        var reply = Ui.Label(b, "RenameReply", "", Ui.Top, new Vector2(0, 270), new Vector2(700, 56),
            fontSize: Theme.Small, align: TextAlign.Center, color: Theme.Accent);
        var confirm = Ui.Button(b, "ConfirmButton", GarageTexts.RenameConfirm, Ui.Bottom, new Vector2(150, -40),
            new Vector2(260, 84), color: Theme.Good, pivot: Ui.Bottom);
        Ui.Button(b, "CloseButton", GarageTexts.Close, Ui.Bottom, new Vector2(-150, -40), new Vector2(260, 84),
            () => root.SetActive(false), color: Theme.Button, pivot: Ui.Bottom);
        header.Rename.AddListener(() =>
        {
            root.SetActive(true);
            input.Focus();
        });
        root.SetActive(false);
        return new RenamePanel(root, input, reply, confirm);
    }

    // ---- alerts --------------------------------------------------------------------------------------------

    /// <summary>A veil over the whole screen with a message box; hidden until the profile service shows it.</summary>
    private static GameObject BuildAlert(Transform canvas, string name, string title, string body, Color band)
    {
        var (root, box) = Ui.Modal(canvas, name, new Vector2(860, 340));
        var b = box.Transform;
        Ui.Panel(b, "Band", Ui.Top, Vector2.Zero, new Vector2(860, 16), band, radius: 8).GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(b, "Title", title, Ui.Top, new Vector2(0, 54), new Vector2(780, 70),
            fontSize: Theme.Title, align: TextAlign.Center, color: Theme.Text).Bold = true;
        Ui.Label(b, "Body", body, Ui.Top, new Vector2(0, 150), new Vector2(760, 140),
            fontSize: Theme.Body, align: TextAlign.Center, color: Theme.Muted);
        root.SetActive(false);
        return root;
    }

    // ---- popup ---------------------------------------------------------------------------------------------

    /// <summary>The popup's own canvas above everything, its three styled panels (1 success, 2 information,
    /// 3 failure) and its sound. Any scene that shows popups can build it.</summary>
    public static TATPMAR BuildPopup(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "PopupCanvas", sortOrder: 60);
        (GameObject Panel, Label Text) Panel(string name, Color color, Color edge)
        {
            var panel = Ui.Panel(canvas.Transform, name, Ui.Top, new Vector2(0, HeaderHeight + 24), new Vector2(940, 112), color, radius: 24);
            var image = panel.GetComponent<Image>()!;
            image.RaycastTarget = false;
            image.OutlineColor = edge;
            image.OutlineWidth = 3;
            var mark = Ui.Image(panel.Transform, "Mark", Ui.Right, new Vector2(-28, 0), new Vector2(56, 56), edge, pivot: Ui.Right);
            mark.CornerRadius = 28;
            var text = Ui.Label(panel.Transform, "Text", "", Ui.Right, new Vector2(-104, 0), new Vector2(800, 100),
                fontSize: Theme.Body, color: Theme.Text, pivot: Ui.Right);
            text.Bold = true;
            panel.AddComponent(new PanelOpacity { Alpha = 0, BlocksRaycasts = false });
            panel.SetActive(false);
            return (panel, text);
        }
        var p1 = Panel("PopupSuccess", Color.FromHex("#14532DF2"), Theme.Good);
        var p2 = Panel("PopupInfo", Color.FromHex("#1E3A8AF2"), Theme.Info);
        var p3 = Panel("PopupFailure", Color.FromHex("#7F1D1DF2"), Theme.Danger);

        var service = scene.Create("PopupService");
        var sound = service.AddComponent(new AudioSource { Clip = Chime, Volume = 0.6f });
        return service.AddComponent(new TATPMAR
        {
            TP1 = p1.Panel, TP2 = p2.Panel, TP3 = p3.Panel,
            TT1 = p1.Text, TT2 = p2.Text, TT3 = p3.Text,
            PU = sound,
        });
    }

    /// <summary>The popup's sound: two soft bell notes, a fifth apart.</summary>
    private static readonly AudioClip Chime = AudioClip.Generate("popup-chime", 0.45f, t =>
    {
        static float Bell(float t, float f) => t < 0 ? 0 : MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 9f)
            + 0.3f * MathF.Sin(4 * MathF.PI * f * t) * MathF.Exp(-t * 14f);
        return 0.35f * (Bell(t, 880f) + Bell(t - 0.09f, 1318.5f));
    });
}
