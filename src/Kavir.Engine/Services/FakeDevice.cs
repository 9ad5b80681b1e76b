/*
 * Holds settable answers in memory, starting as a fully charged machine with a fixed identifier,
 * so tests depend on no file or hardware.
 */
namespace Kavir.Engine.Services;

/// <summary>Device facts for tests: every property can be set.</summary>
public sealed class FakeDevice : IDevice
{
    public string UniqueId { get; set; } = "0123456789abcdef0123456789abcdef";
    public string Model { get; set; } = "Test Machine";
    public float BatteryLevel { get; set; } = 1f;
    public BatteryStatus BatteryStatus { get; set; } = BatteryStatus.Full;
    public string InstallerName { get; set; } = "";
    public string AppVersion { get; set; } = "1.0.0";
}
