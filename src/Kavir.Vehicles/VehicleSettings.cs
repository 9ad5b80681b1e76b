namespace Kavir.Vehicles;

/// <summary>
/// Settings that hold for every car of the package at once. The game writes the automatic-gearbox
/// switch of <see cref="Shared"/> (every car follows it unless its own <see cref="Vehicle.Gearbox"/>
/// says otherwise). Tests give each car its own instance so they do not share state.
/// </summary>
public sealed class VehicleSettings
{
    /// <summary>The settings object that cars use unless they are given another one.</summary>
    public static VehicleSettings Shared { get; } = new();

    /// <summary>True: the gearbox shifts by itself; false: only ShiftUp/ShiftDown change gear.</summary>
    public bool AutomaticGearbox { get; set; } = true;
}

/// <summary>How one car decides when to shift.</summary>
public enum GearboxMode
{
    /// <summary>Follow the package-wide <see cref="VehicleSettings.AutomaticGearbox"/>.</summary>
    Shared,
    /// <summary>Always shift by itself (a computer driver that never touches the lever).</summary>
    Automatic,
    /// <summary>Never shift by itself.</summary>
    Manual,
}

/// <summary>Which wheels the engine drives.</summary>
public enum DrivenWheels { Rear, Front, All }
