namespace Kavir.Game.Garage.Customizations;

/// <summary>A garage car's body colour data.</summary>
public sealed class SCR : ColorData { }
