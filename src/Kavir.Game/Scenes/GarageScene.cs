using Kavir.Engine;
using Kavir.Game.Race;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>
/// The garage's composition root: builds the header, the profile service and the popup, hands them to each
/// panel builder through one <see cref="GarageContext"/>, and gives the orbit camera's guard the panels that
/// were built. A new garage panel is one builder file and one line in the list below.
/// </summary>
public static class GarageScene
{
    /// <summary>Height of the header strip along the top of the screen, in canvas units.</summary>
    public const float HeaderHeight = 150;
    /// <summary>The panels built through the context draw above the garage's canvas and the rename panel, below
    /// the alerts and the popups.</summary>
    public const int PanelSortOrder = 30;

    public static void Build(Scene scene, GameSettings settings) => Build(scene, settings, new GarageSceneData());

    public static GarageParts Build(Scene scene, GameSettings settings, GarageSceneData data) =>
        Build(scene, settings, data, Array.Empty<Func<GarageContext, IGaragePart>>());

    /// <summary>Builds the garage; <paramref name="more"/> are panel builders added after the game's own (a test's,
    /// or a build's own extra panels).</summary>
    public static GarageParts Build(Scene scene, GameSettings settings, GarageSceneData data,
        IEnumerable<Func<GarageContext, IGaragePart>> more)
    {
        var texts = data.Texts;
        LoadingScreen.Install(scene.Runtime);

        // The stage (room, cars, camera), then the screen canvas with the header and the row of entry buttons.
        var room = Showroom.Build(scene);
        var canvas = Ui.Canvas(scene, "GarageCanvas");
        var header = GarageHeader.Build(canvas.Transform, texts);
        var buttons = GarageButtonRow.Build(canvas.Transform);

        var dialogs = Ui.Canvas(scene, "DialogCanvas", sortOrder: 20);
        var rename = RenamePanel.Build(dialogs.Transform, header, texts);
        var alerts = AlertPanels.Build(scene, texts);
        var popup = PopupBuilder.Build(scene);
        var profile = ProfileService.Build(scene, settings, data, header, rename, alerts);

        var alwaysOn = Ui.Fill(canvas.Transform, "AlwaysOn");
        var panels = Ui.Canvas(scene, "PanelCanvas", PanelSortOrder);
        var garage = new GarageContext(scene, settings, data, header, profile, popup, canvas, panels.Transform, buttons,
            alwaysOn.Transform);

        // Each builder in turn; the entry buttons fill the row from the right in this order.
        var upgrades = UpgradePanel.Build(garage, room);
        var shop = ShopPanel.Build(garage, room, upgrades);
        var config = StartupConfigPanel.Build(garage);
        var launch = RaceLaunchPanel.Build(garage, config.Config, shop);
        var strip = FuelStrip.Build(garage);
        var fuelShop = FuelShopPanel.Build(garage, strip.OpenShop);
        var registration = RegistrationPanel.Build(garage);
        var customization = CustomizationPanel.Build(garage, room, shop, upgrades);
        var parts = new List<IGaragePart> { room, header, rename, alerts, upgrades, shop, config, launch, strip, fuelShop, registration, customization };
        parts.Add(UpgradeNumbersPanel.Build(garage, upgrades));
        parts.Add(AdvertButton.Build(garage, config.Config));
        parts.Add(GarageBillboards.Build(garage, room));
        parts.Add(GarageShell.Build(garage));
        parts.Add(EconomyIntro.Build(garage, registration.Panel));
        // New garage panels: one line each, e.g. parts.Add(MessageBoardPanel.Build(garage));
        parts.Add(MessageBoardPanel.Build(garage));
        parts.Add(LeaderboardPanel.Build(garage));
        parts.Add(BestTimesPanel.Build(garage));
        parts.Add(GiftCodePanel.Build(garage));
        var playerId = PlayerIdShare.Build(garage);
        parts.Add(playerId);
        parts.Add(TransferPanel.Build(garage, playerId));
        parts.AddRange(more.Select(build => build(garage)));

        // The orbit camera rests while any panel that was built is open.
        var guard = alwaysOn.AddComponent(new DSCMMAR
        {
            PNLS = parts.SelectMany(p => p.Panels).ToList(), CM = room.Camera.GameObject,
        });
        return new GarageParts(garage, room, rename, alerts, upgrades, shop, config, launch, strip, fuelShop, registration, guard, parts);
    }
}

/// <summary>Everything the garage's composition root built, for the game's tests and tools.</summary>
public sealed record GarageParts(GarageContext Garage, Showroom Room, RenamePanel Rename, AlertPanels Alerts,
    UpgradePanel Upgrades, ShopPanel Shop, StartupConfigPanel Config, RaceLaunchPanel Launch, FuelStrip Strip,
    FuelShopPanel FuelShop, RegistrationPanel Registration, DSCMMAR CameraGuard, IReadOnlyList<IGaragePart> All)
{
    public GarageHeader Header => Garage.Header;
}
