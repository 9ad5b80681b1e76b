namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's exhaust buttons, routed to the <see cref="SES"/> of the car on show.</summary>
public sealed class UES : PartButtons<UES, SES>
{
    /// <summary>The tag in this kind's operation names.</summary>
    protected override string Tag => "EXS";
}
