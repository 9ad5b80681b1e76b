using Kavir.Engine;

namespace Kavir.Game.Garage.Customizations;

/// <summary>A car's colour data for one colour (body or rims): its price, its key prefix and suffix.</summary>
public abstract class ColorData : Component
{
    /// <summary>Colour price in banknotes, as decimal text; shown as is.</summary>
    public string CPR = "";
    /// <summary>Key prefix of the car.</summary>
    public string CK = "";
    /// <summary>Key suffix of this colour.</summary>
    public string PK = "";
    /// <summary>The colour shown while none is stored: the car's factory colour.</summary>
    public Color DC = Color.White;

    /// <summary>The colour's store key: the car's key prefix and the colour's suffix.</summary>
    public string Key => CK + PK;
}
