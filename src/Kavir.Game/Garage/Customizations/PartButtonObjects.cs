using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>The objects of a kind's buy and choose buttons and of its fitted mark.</summary>
public sealed record PartButtonObjects(GameObject? BYOBJ, GameObject? SCTOBJ, GameObject? SCTDOBJ);
