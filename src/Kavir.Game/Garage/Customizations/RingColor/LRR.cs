namespace Kavir.Game.Garage.Customizations;

/// <summary>Paints a car model's rims with their stored colour.</summary>
public sealed class LRR : ColorLoader
{
    protected override bool Rims => true;
}
