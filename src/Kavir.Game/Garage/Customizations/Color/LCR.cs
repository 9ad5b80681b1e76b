namespace Kavir.Game.Garage.Customizations;

/// <summary>Paints a car model's body with its stored colour.</summary>
public sealed class LCR : ColorLoader
{
    /// <summary>This loader colours the body, not the rims.</summary>
    protected override bool Rims => false;
}
