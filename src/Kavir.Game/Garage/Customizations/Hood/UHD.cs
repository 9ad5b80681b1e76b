namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's hood buttons, routed to the <see cref="SHD"/> of the car on show.</summary>
public sealed class UHD : PartButtons<UHD, SHD>
{
    /// <summary>The tag in this kind's operation names.</summary>
    protected override string Tag => "HOD";
}
