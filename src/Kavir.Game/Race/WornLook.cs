using Kavir.Contract;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Content;
using Kavir.Game.Garage.Customizations;
using C = Kavir.Game.Content.Customizations;

namespace Kavir.Game.Race;

/// <summary>
/// The opponent car dressed as another player's car: the model of the car that player raced, in their paint, with
/// their fitted parts and ride height. Once a car wears a look, its own loaders leave it be.
/// </summary>
public sealed class WornLook : DressedCar
{
    /// <summary>The car model worn (catalogue index).</summary>
    public int Car { get; private set; }
    /// <summary>The look worn; null when the run came without one (the car keeps its scene's shared paint and standard parts).</summary>
    public CarLook? Look { get; private set; }

    /// <summary>
    /// Rebuilds the car object's model as catalogue car <paramref name="car"/> and dresses it in <paramref name="look"/>,
    /// whether or not the object's loaders have dressed it already. The object keeps its place, its vehicle and its tag.
    /// </summary>
    public static WornLook Wear(GameObject carObject, int car, CarLook? look)
    {
        var worn = carObject.GetComponent<WornLook>() ?? carObject.AddComponent(new WornLook());
        worn.Car = car;
        worn.Look = look;
        var loader = carObject.GetComponent<CarModelLoader>();
        if (loader == null) return worn;
        var model = loader.Rebuild(car);
        var parts = model.Parts;
        var offer = C.All[car];
        var fitted = look ?? CarLook.Factory;
        foreach (var part in carObject.GetComponents<PartLoader>())
        {
            part.Relist(parts);
            bool offered = part.PREFS switch
            {
                C.ExhaustSlot => offer.Exhaust,
                C.HoodSlot => offer.Hood,
                C.RoofSlot => offer.Roof,
                C.SpoilerSlot => offer.Spoiler,
                C.RimSlot => offer.Rims,
                _ => false,
            };
            int index = offered ? Fitted(fitted, part.PREFS) : 0;
            part.ShowIndex(index < part.Lists.Max(l => l.Count) ? index : 0);
        }
        var shape = Cars.All[car].Shape;
        if (look != null)
        {
            // A colour the run did not bring is the car's own factory colour, as its owner saw it.
            parts.Paint(Painted(parts.Painted.FirstOrDefault(), look.Body, shape.Paint));
            parts.PaintRims(Painted(parts.RimRenderers.FirstOrDefault(), look.Rim, shape.Rim));
            if (offer.Suspension)
            {
                var p = parts.Chassis.Transform.LocalPosition;
                parts.Chassis.Transform.LocalPosition = p with { Y = parts.StandardRide + C.Rise(Math.Clamp(look.Height, C.HeightMin, C.HeightMax)) };
            }
        }
        else parts.Paint(model.Body.SharedMaterial);
        carObject.GetComponent<PartsBaker>()?.Bake(parts);
        return worn;
    }

    private static int Fitted(CarLook look, string slot) => slot switch
    {
        C.ExhaustSlot => look.Exhaust,
        C.HoodSlot => look.Hood,
        C.RoofSlot => look.Roof,
        C.SpoilerSlot => look.Spoiler,
        C.RimSlot => look.Ring,
        _ => 0,
    };

    private static Material Painted(MeshRenderer? first, string text, Color factory)
    {
        var material = first?.SharedMaterial.Clone() ?? new Material(factory, "Paint");
        material.Color = ColorText.TryParse(text, out var colour) ? colour : factory;
        return material;
    }
}
