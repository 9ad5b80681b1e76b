namespace Kavir.Game.Garage;

/// <summary>Car loader of the race scene for the player's car (the selected-car key).</summary>
public sealed class CRLMAR : StoredCarLoader;
