using Kavir.Contract;
using Kavir.Engine.Services;
using Kavir.Game.Content;
using Kavir.Game.Core;
using C = Kavir.Game.Content.Customizations;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// A car's look as the customisation store keeps it under the car's key prefix (its paint, rim paint, fitted
/// variants and ride height), to send with the car's race so that whoever races it as a ghost sees it so.
/// </summary>
public static class CarLooks
{
    public static CarLook Stored(IPreferences preferences, int car)
    {
        if (car < 0 || car >= Cars.All.Count) return CarLook.Factory;
        var store = new ENMS(preferences);
        var prefix = Cars.All[car].KeyPrefix;
        string Colour(string suffix) => store.GetString(prefix + suffix, "") is { } text && ColorText.TryParse(text, out _) && text.Length == 8 ? text : "";
        int Part(string slot) => Math.Clamp(store.GetInt(prefix + slot, 0), 0, CarLook.MaxVariants - 1);
        float height = store.GetFloat(prefix + C.HeightSuffix, C.HeightDefault);
        if (!float.IsFinite(height)) height = C.HeightDefault;
        return new CarLook(Colour(C.BodyColorSuffix), Colour(C.RimColorSuffix), Part(C.ExhaustSlot), Part(C.HoodSlot), Part(C.RimSlot),
            Part(C.RoofSlot), Part(C.SpoilerSlot), Math.Clamp(height, C.HeightMin, C.HeightMax));
    }
}
