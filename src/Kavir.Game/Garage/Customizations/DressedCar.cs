using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>A car object its scene has dressed itself (the opponent worn as another player's car): its loaders stand aside.</summary>
public abstract class DressedCar : Component;
