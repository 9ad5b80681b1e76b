namespace Kavir.Game.Garage;

/// <summary>Car loader of the race scene for the opponent's car.</summary>
public sealed class ACLMAR : StoredCarLoader;
