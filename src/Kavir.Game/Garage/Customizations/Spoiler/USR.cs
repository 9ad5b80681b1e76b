namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's spoiler buttons, routed to the <see cref="SSR"/> of the car on show.</summary>
public sealed class USR : PartButtons<USR, SSR>
{
    /// <summary>The tag in this kind's operation names.</summary>
    protected override string Tag => "SIR";
}
