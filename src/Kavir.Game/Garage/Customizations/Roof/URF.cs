namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's roof buttons, routed to the <see cref="SRF"/> of the car on show.</summary>
public sealed class URF : PartButtons<URF, SRF>
{
    protected override string Tag => "ROF";
}
