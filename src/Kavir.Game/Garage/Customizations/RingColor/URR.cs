namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's rim colour editor.</summary>
public sealed class URR : ColorEditor<SRR>
{
    /// <summary>The reason sent with a rim-colour purchase.</summary>
    protected override string Reason => "Buy Ring Color";
}
