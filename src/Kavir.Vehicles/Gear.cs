namespace Kavir.Vehicles;

/// <summary>
/// One forward gear: its ratio (engine turns per gearbox output turn) and the highest road speed
/// in km/h that the engine may push the car to in this gear. The game may raise or lower the
/// last gear's maximum speed to match a common top speed.
/// </summary>
public sealed class Gear
{
    public Gear(float ratio, int maxSpeed = 0)
    {
        if (!(ratio > 0)) throw new ArgumentOutOfRangeException(nameof(ratio), ratio, "A gear ratio must be above zero.");
        Ratio = ratio;
        MaxSpeed = maxSpeed;
    }

    /// <summary>Gear ratio, above zero.</summary>
    public float Ratio { get; }

    /// <summary>Maximum speed in this gear in km/h; 0 or less means no limit of its own.</summary>
    public int MaxSpeed { get; set; }
}
