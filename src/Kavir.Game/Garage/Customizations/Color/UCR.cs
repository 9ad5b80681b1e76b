namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's body colour editor.</summary>
public sealed class UCR : ColorEditor<SCR>
{
    /// <summary>The reason sent with a body-colour purchase.</summary>
    protected override string Reason => "Buy Color";
}
