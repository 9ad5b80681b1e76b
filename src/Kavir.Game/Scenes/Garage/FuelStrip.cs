using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Race;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The header's fuel strip in the header's fuel slot: one pip per tank slot under the caption, the fuel shop's
/// open button, and the battery; and the money with separators drawn in the place of the header's plain money
/// label, which stays as the number the other parts read.
/// </summary>
public sealed record FuelStrip(UIMAR Header, Button OpenShop, Label MoneyShown) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    /// <summary>An empty tank slot: dark, with a faint edge so that it reads on the header.</summary>
    public static readonly Color EmptySlot = Color.FromHex("#0B0E15");

    public static FuelStrip Build(GarageContext garage)
    {
        var capacity = garage.Data.TankCapacity;
        var strip = Ui.Fill(garage.Header.FuelSlot.Transform, "FuelStrip");
        var t = strip.Transform;
        // Read from the right: the pips under their caption (the first pip on the right), the shop button, the
        // battery. Everything stays within the first 450 units, clear of the header's money.
        const float right = 440, pip = 16, gap = 6;
        Ui.Label(t, "FuelCaption", garage.Data.Texts.FuelCaption, Ui.Left, new Vector2(right - 160, -38), new Vector2(160, 34), 24,
            TextAlign.Right, Theme.Muted, Ui.Left);
        // Left of the caption: how long until the next unit comes back by itself.
        var next = Ui.Label(t, "NextFuel", "", Ui.Left, new Vector2(right - 160 - 190, -38), new Vector2(180, 34), 24,
            TextAlign.Right, Theme.Muted, Ui.Left);
        // Every slot of the tank shows, dark while empty; its lit part shows for each unit held. Nothing is lit
        // until the first record has come.
        var pips = new List<GameObject>();
        for (var i = 0; i < capacity; i++)
        {
            var slot = Ui.Panel(t, "FuelPip" + i, Ui.Left, new Vector2(right - pip - i * (pip + gap), 12), new Vector2(pip, 44),
                EmptySlot, 5, Ui.Left);
            var slotImage = slot.GetComponent<Image>()!;
            slotImage.RaycastTarget = false;
            slotImage.OutlineColor = Theme.Muted.WithAlpha(0.6f);
            slotImage.OutlineWidth = 2;
            var lit = Ui.Fill(slot.Transform, "Lit");
            lit.AddComponent(new Image { Color = Theme.Good, CornerRadius = 5, RaycastTarget = false });
            lit.SetActive(false);
            pips.Add(lit);
        }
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

        var shown = MoneyWithSeparators(garage.Header.Money);
        var header = strip.AddComponent(new UIMAR
        {
            BTR = fill, CSH = shown, CSHDB = garage.Header.Money, CG = charging, FLS = pips, NXT = next, NXTW = garage.Data.Texts.NextFuel,
        });
        return new FuelStrip(header, open, shown);
    }

    /// <summary>
    /// The money the player sees: a label in the place of the header's plain money label, which stays as the
    /// number the other parts read but is no longer drawn.
    /// </summary>
    private static Label MoneyWithSeparators(Label plain)
    {
        var source = plain.GameObject.GetComponent<RectTransform>()!;
        var go = Ui.Node(plain.GameObject.Transform.Parent!, "PlayerMoneyShown", source.AnchorMin, source.AnchoredPosition,
            source.SizeDelta, source.Pivot);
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
}
