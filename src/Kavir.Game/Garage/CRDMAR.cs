using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Garage;

/// <summary>A car's record: logo, name, prices and statistics as the shop shows them, and its ownership flags.</summary>
public sealed class CRDMAR : Component
{
    /// <summary>Car logo.</summary>
    public Picture? CI;
    /// <summary>Car name.</summary>
    public string CN = "";
    /// <summary>Purchase price in banknotes.</summary>
    public int CP;
    /// <summary>Rent price in banknotes.</summary>
    public int RP;
    /// <summary>Power, horsepower.</summary>
    public int P;
    /// <summary>Top speed, km/h.</summary>
    public float S;
    /// <summary>Highest engine speed, revolutions a minute.</summary>
    public float R;
    /// <summary>Number of gears.</summary>
    public int G;
    /// <summary>Mass, kilograms.</summary>
    public int M;
    /// <summary>Driven wheels.</summary>
    public string D = "";
    /// <summary>Number of cylinders.</summary>
    public int C;
    /// <summary>Rented (loaded from the store).</summary>
    public bool ISR;
    /// <summary>Not used by any operation.</summary>
    public bool ISF;
    /// <summary>Purchased (loaded from the store).</summary>
    public bool ISP;
    /// <summary>Body class text.</summary>
    public string CB = "";
}
