namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's rim buttons, routed to the <see cref="SRG"/> of the car on show.</summary>
public sealed class URG : PartButtons<URG, SRG>
{
    protected override string Tag => "RIG";
}
