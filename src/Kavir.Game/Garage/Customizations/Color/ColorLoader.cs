using Kavir.Engine;
using Kavir.Game.Content;
using Kavir.Game.Core;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// Paints a car model outside the garage with its stored colour (body or rims) when the model is made; with none
/// stored the model keeps its factory colour. With <see cref="ISRND"/> the body keeps whatever paint its scene gave
/// it (the opponent's random one) and all its painted parts take that paint too.
/// </summary>
public abstract class ColorLoader : Component
{
    /// <summary>The car's key prefix, from its key-prefix component.</summary>
    public string CR = "";
    /// <summary>Key suffix of the colour.</summary>
    public string PK = "";
    /// <summary>Leave the stored colour aside (the opponent).</summary>
    public bool ISRND;

    /// <summary>Whether this loader colours the rims rather than the body.</summary>
    protected abstract bool Rims { get; }

    protected override void Awake() => CR = GetComponent<PRFSMAR>()?.KYS ?? "";

    protected override void Start()
    {
        if (GetComponent<DressedCar>() != null) return; // dressed as another player's car
        if (GameObject.GetComponentInChildren<CarParts>() is not { } parts) return;
        var first = Rims ? parts.RimRenderers.FirstOrDefault() : parts.Painted.FirstOrDefault();
        if (first == null) return;
        var material = first.SharedMaterial;
        if (!ISRND)
        {
            var store = new ENMS(Services.Preferences);
            if (!store.HasKey(CR + PK) || !ColorText.TryParse(store.GetString(CR + PK), out var color)) return;
            material = material.Clone();
            material.Color = color;
        }
        if (Rims) parts.PaintRims(material);
        else parts.Paint(material);
    }
}
