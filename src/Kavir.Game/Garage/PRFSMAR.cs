using Kavir.Engine;

namespace Kavir.Game.Garage;

/// <summary>A car's key prefix: the text under which all of the car's garage choices are stored.</summary>
public sealed class PRFSMAR : Component
{
    /// <summary>The car's key prefix: its garage choices are stored under names that start with it.</summary>
    public string KYS = "";
}
