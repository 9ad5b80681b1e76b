using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Account;
using Kavir.Game.Rewards;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The "watch an advert" entry in the button row and its <see cref="AYADMAR"/>; the game's own house
/// adverts serve it unless the runtime already has an advertising service (a test's).</summary>
public sealed record AdvertButton(AYADMAR Adverts, Button Watch) : IGaragePart
{
    public const string Caption = "🎬 جایزه";
    public const string PlacementId = "garage-reward";
    public const string ApplicationId = "kavir-desktop";

    public IReadOnlyList<GameObject> Panels => Array.Empty<GameObject>();

    public static AdvertButton Build(GarageContext garage, GRDMAR config)
    {
        var runtime = garage.Scene.Runtime;
        runtime.Services.Advertising ??= new HouseAdverts(runtime, garage.Settings.Server);
        var watch = garage.Buttons.Add("WatchAdvert", Caption, () => { }, Theme.Good);
        watch.RemoveAllListeners();
        var ads = Ui.Fill(garage.AlwaysOn, "Adverts").AddComponent(new AYADMAR
        {
            RWDID = PlacementId, APID = ApplicationId, ADBT = watch, GRDMAR = config,
        });
        return new AdvertButton(ads, watch);
    }
}
