namespace Kavir.Game.Garage.Customizations;

/// <summary>A garage car's rim colour data.</summary>
public sealed class SRR : ColorData { }
