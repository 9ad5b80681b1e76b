namespace Kavir.Game.Garage.Customizations;

/// <summary>Paints a car model's body with its stored colour.</summary>
public sealed class LCR : ColorLoader
{
    protected override bool Rims => false;
}
