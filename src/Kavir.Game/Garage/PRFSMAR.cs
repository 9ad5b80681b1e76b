using Kavir.Engine;

namespace Kavir.Game.Garage;

/// <summary>A car's key prefix: the text under which all of the car's garage choices are stored.</summary>
public sealed class PRFSMAR : Component
{
    public string KYS = "";
}
