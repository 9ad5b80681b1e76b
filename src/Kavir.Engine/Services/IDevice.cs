namespace Kavir.Engine.Services;

public enum BatteryStatus { Unknown, Charging, Discharging, NotCharging, Full }

/// <summary>Facts about the machine the game runs on.</summary>
public interface IDevice
{
    /// <summary>Generated once and kept; the player's account key.</summary>
    string UniqueId { get; }
    string Model { get; }
    /// <summary>0..1; 1 where the machine has no battery.</summary>
    float BatteryLevel { get; }
    BatteryStatus BatteryStatus { get; }
    /// <summary>Empty on the desktop.</summary>
    string InstallerName { get; }
    string AppVersion { get; }
}
