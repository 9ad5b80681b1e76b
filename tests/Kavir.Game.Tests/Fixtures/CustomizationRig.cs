using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Garage.Customizations;

namespace Kavir.Game.Tests;

/// <summary>The garage rig with the customisation menu's panels at hand.</summary>
internal sealed class CustomizationRig
{
    public CustomizationRig(Action<ENMS>? seed = null, MemoryPreferences? prefs = null)
    {
        Garage = GarageHarness.ForShop(prefs, seed);
        Menu = Garage.Runtime.FindObjectOfType<CustomizationMenu>()!;
    }

    public GarageHarness Garage { get; }
    public CustomizationMenu Menu { get; }
    public GameRuntime Runtime => Garage.Runtime;
    public MemoryShell Shell => (MemoryShell)Runtime.Services.Shell;

    /// <summary>Opens a panel through the menu, as the player does, and lets a frame pass.</summary>
    public void Open(string code)
    {
        Garage.Widget("GarageCanvas/GarageButtons/OpenCustomization").Click();
        var name = Kavir.Game.Scenes.CustomizationPanel.Entries.Single(e => e.Code == code).Name;
        Garage.Widget("GarageCanvas/CustomizationMenuPanel/" + name + "Entry").Click();
        Garage.Frame();
    }

    public GameObject Panel(string name) => Runtime.Find("GarageCanvas/" + name + "Panel")!;
    public Button Button(string panel, string name) => Runtime.Find("GarageCanvas/" + panel + "Panel/" + name)!.GetComponent<Button>()!;
    public bool Shows(string panel, string name) => Runtime.Find("GarageCanvas/" + panel + "Panel/" + name)!.ActiveSelf;
    public string Text(string panel, string name) => Runtime.Find("GarageCanvas/" + panel + "Panel/" + name)!.GetComponent<Label>()!.Text;

    /// <summary>Buy (B), choose (C) or fitted (F): which of the three the panel shows.</summary>
    public string Row(string panel) => (Shows(panel, "Buy") ? "B" : "") + (Shows(panel, "Choose") ? "C" : "") + (Shows(panel, "Fitted") ? "F" : "");

    public GameObject Car => Garage.Shop.Shown!;
    public CarParts Parts => Car.GetComponentInChildren<CarParts>()!;

    /// <summary>Indices of the variants shown in a list.</summary>
    public static int[] Shown(List<GameObject> list) => list.Select((g, i) => (g, i)).Where(p => p.g.ActiveSelf).Select(p => p.i).ToArray();
}
