using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Garage;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The upgrade panel: turbo, engine, nitro and weight rows with price, level marks and a buy button, and the
/// refresh button; opened and closed by its entry in the garage's button row. The shop points it at the car on
/// show (<see cref="ShopPanel.Build"/> sets its shop).
/// </summary>
public sealed record UpgradePanel(GUPMAR Upgrades, GameObject Panel, Button Open) : IGaragePart
{
    public IReadOnlyList<GameObject> Panels => new[] { Panel };

    public static UpgradePanel Build(GarageContext garage, Showroom room)
    {
        var data = garage.Data;
        var texts = data.Texts;
        var upgrades = new GUPMAR
        {
            TM = data.TurboGrowth, EM = data.EngineGrowth, NM = data.NitroGrowth, WM = data.WeightGrowth,
            UPS = UpgradeSound(),
        };
        var marks = Cars.All.Max(c => c.MaxUpgrade);
        var canvas = garage.Canvas.Transform;
        // Under the button row, on the left, clear of the car's card and of the shop's buttons along the bottom.
        var panel = Ui.Panel(canvas, "UpgradePanel", Ui.TopLeft, new Vector2(36, GarageButtonRow.Bottom() + 16), new Vector2(600, 640));
        var t = panel.Transform;
        Ui.Label(t, "Title", texts.UpgradesTitle, Ui.TopRight, new Vector2(-28, 20), new Vector2(400, 60), Theme.Title, color: Theme.Accent);

        var rows = new (string Caption, string Name)[]
        {
            (texts.UpgradeTurbo, "Turbo"), (texts.UpgradeEngine, "Engine"), (texts.UpgradeNitro, "Nitro"), (texts.UpgradeWeight, "Weight"),
        };
        var y = 100f;
        for (var k = 0; k < rows.Length; k++)
        {
            var (caption, name) = rows[k];
            var row = Ui.Node(t, name + "Row", Ui.TopRight, new Vector2(-24, y), new Vector2(552, 92));
            row.AddComponent(new Image { Color = Theme.PanelLight, CornerRadius = 14, RaycastTarget = false });
            var r = row.Transform;
            Ui.Label(r, "Caption", caption, Ui.TopRight, new Vector2(-18, 6), new Vector2(160, 44), Theme.Body);
            // Level marks, read from the right like the text.
            var lit = new List<Image>();
            for (var m = 0; m < marks; m++)
            {
                var slot = Ui.Image(r, "Mark" + m, Ui.BottomRight, new Vector2(-18 - m * 34, -12), new Vector2(26, 18), Color.FromHex("#0B0E15"));
                lit.Add(Ui.Image(slot.Transform, "Lit", Ui.Center, Vector2.Zero, new Vector2(22, 14), Theme.Accent));
            }
            var price = Ui.Label(r, "Price", "", Ui.Center, new Vector2(-10, 0), new Vector2(190, 60), Theme.Body, TextAlign.Center, Theme.Good);
            var buy = Ui.Button(r, "Buy" + name, texts.UpgradeBuy, Ui.Left, new Vector2(14, 0), new Vector2(130, 66), color: Theme.Accent, fontSize: 30,
                textColor: Color.FromHex("#161B26"));
            switch (k)
            {
                case 0: upgrades.TPT = price; upgrades.TI = lit; upgrades.UTB = buy; break;
                case 1: upgrades.EPT = price; upgrades.EI = lit; upgrades.UEB = buy; break;
                case 2: upgrades.NPT = price; upgrades.NI = lit; upgrades.UNB = buy; break;
                default: upgrades.WPT = price; upgrades.WI = lit; upgrades.UWB = buy; break;
            }
            y += 104;
        }
        upgrades.UPGB = Ui.Button(t, "RefreshUpgrades", texts.UpgradeRefresh, Ui.Bottom, new Vector2(0, -22), new Vector2(552, 70),
            color: Theme.Button, fontSize: 30, pivot: Ui.Bottom);

        // Opened and closed from its entry in the button row; opening shows the levels of the car on show.
        panel.SetActive(false);
        var close = Ui.Button(t, "CloseUpgrades", "×", Ui.TopLeft, new Vector2(20, 20), new Vector2(64, 64), fontSize: 44);
        close.AddListener(() => panel.SetActive(false));
        var open = garage.Buttons.Add("OpenUpgrades", texts.Upgrades, () =>
        {
            var opening = !panel.ActiveSelf;
            panel.SetActive(opening);
            if (opening) upgrades.UPGB?.Click();
        }, Theme.Accent, Color.FromHex("#161B26"));

        garage.Scene.Create("Upgrades", room.Stage.Transform).AddComponent(upgrades);
        return new UpgradePanel(upgrades, panel, open);
    }

    /// <summary>A short rising chime for a successful upgrade.</summary>
    private static AudioClip UpgradeSound() => AudioClip.Generate("Upgrade", 0.45f, t =>
    {
        var f = 520 + 700 * t;
        var env = MathF.Exp(-t * 6) * MathF.Min(1, t * 80);
        return 0.35f * env * (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * f * 2 * t));
    });
}
