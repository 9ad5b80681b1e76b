namespace Kavir.Game.Garage.Customizations;

/// <summary>The garage's body colour editor.</summary>
public sealed class UCR : ColorEditor<SCR>
{
    protected override string Reason => "Buy Color";
}
