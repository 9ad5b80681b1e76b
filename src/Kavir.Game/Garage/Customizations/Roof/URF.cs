namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's roof buttons, routed to the <see cref="SRF"/> of the car on show.</summary>
public sealed class URF : PartButtons<URF, SRF>
{
    /// <summary>The tag in this kind's operation names.</summary>
    protected override string Tag => "ROF";
}
