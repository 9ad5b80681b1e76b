namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's rim buttons, routed to the <see cref="SRG"/> of the car on show.</summary>
public sealed class URG : PartButtons<URG, SRG>
{
    /// <summary>The tag in this kind's operation names.</summary>
    protected override string Tag => "RIG";
}
