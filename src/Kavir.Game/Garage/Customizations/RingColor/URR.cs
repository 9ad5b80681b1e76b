namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's rim colour editor.</summary>
public sealed class URR : ColorEditor<SRR>
{
    protected override string Reason => "Buy Ring Color";
}
