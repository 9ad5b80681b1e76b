using Kavir.Engine;
using Kavir.Game.Content;

namespace Kavir.Game.Garage.Customizations;

/// <summary>
/// Last of a race car's loaders: once the others have dressed the model, merges the parts on show into the body's
/// meshes, so the race draws a customised car with no more meshes than a plain one.
/// </summary>
public sealed class PartsBaker : Component
{
    private CarParts? baked;

    protected override void Start()
    {
        if (GameObject.GetComponentInChildren<CarParts>() is { } parts) Bake(parts);
    }

    /// <summary>Merges a model's parts on show, once per model.</summary>
    public void Bake(CarParts parts)
    {
        if (ReferenceEquals(baked, parts)) return;
        parts.Bake();
        baked = parts;
    }
}
