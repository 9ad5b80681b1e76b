namespace Kavir.Game.Garage.Customizations;

/// <summary>Paints a car model's rims with their stored colour.</summary>
public sealed class LRR : ColorLoader
{
    /// <summary>This loader colours the rims.</summary>
    protected override bool Rims => true;
}
