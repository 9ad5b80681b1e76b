using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The header's widgets that the profile service writes, and the slot kept for the fuel strip.</summary>
public sealed record GarageHeader(GameObject Root, Label Name, Label Money, Label Figure, Label Level, Label Id,
    Image Progress, Image Avatar, Button Rename, GameObject FuelSlot) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    /// <summary>The strip along the top, read from the right: avatar, name and identifier, rename, level and
    /// progress, money and the derived figure; the left end is kept for the fuel gauge and the battery.</summary>
    public static GarageHeader Build(Transform canvas, GarageTexts texts)
    {
        var root = Ui.Panel(canvas, "Header", Ui.Top, new Vector2(0, 0), new Vector2(1920, GarageScene.HeaderHeight),
            Theme.Panel, radius: 0);
        SpanWidth(root, GarageScene.HeaderHeight, top: true);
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
            fontSize: 20, color: Theme.Muted);
        id.Wrap = false;
        var renameButton = Ui.Button(t, "RenameButton", texts.RenameButton, Ui.TopRight, new Vector2(-590, 24),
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

        return new GarageHeader(root, name, money, figure, level, id, progress, avatar, renameButton, fuelSlot);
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
}
