using System.Globalization;

namespace Kavir.Engine.Services;

/// <summary>
/// Device facts on a desktop machine. The unique identifier is generated once (32 hexadecimal digits) and kept in
/// <c>device-id</c> in the data folder, so the player keeps one account across runs; an override (for example from
/// the command line) replaces it without touching the file. The model is the machine's product name, or its host
/// name. The battery is read from the first <c>BAT*</c> folder under the power-supply folder each time it is asked;
/// a machine with no battery reports a level of 1 and <see cref="BatteryStatus.Full"/> (running on mains, nothing
/// charging). The installer name is empty.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    public const string IdFileName = "device-id";

    private readonly string powerSupplyDir;
    private readonly Lazy<string> uniqueId;
    private readonly Lazy<string> model;
    private readonly string dataDir;
    private readonly ILog? log;

    public DesktopDevice(string dataDir, string? idOverride, string appVersion, ILog? log = null)
        : this(dataDir, idOverride, appVersion, log, "/sys/class/power_supply", "/sys/class/dmi/id/product_name") { }

    /// <summary>For tests: reads the battery and the product name from other places.</summary>
    internal DesktopDevice(string dataDir, string? idOverride, string appVersion, ILog? log,
        string powerSupplyDir, string productNameFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        this.dataDir = dataDir;
        this.log = log;
        this.powerSupplyDir = powerSupplyDir;
        AppVersion = appVersion ?? "";
        var overrideId = idOverride?.Trim();
        uniqueId = new(() => string.IsNullOrEmpty(overrideId) ? LoadOrCreateId() : overrideId);
        model = new(() => ReadModel(productNameFile));
    }

    public string UniqueId => uniqueId.Value;
    public string Model => model.Value;
    public string InstallerName => "";
    public string AppVersion { get; }

    public float BatteryLevel => ReadBattery().Level;
    public BatteryStatus BatteryStatus => ReadBattery().Status;

    /// <summary>The file that keeps the identifier.</summary>
    public string IdPath => Path.Combine(dataDir, IdFileName);

    private string LoadOrCreateId()
    {
        var existing = TryReadId();
        if (existing is not null) return existing;

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataDir);
            var temp = IdPath + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            File.WriteAllText(temp, id + "\n");
            try
            {
                // Never replace an identifier that another process kept first: its account would be lost.
                File.Move(temp, IdPath, overwrite: false);
            }
            catch (IOException) when (File.Exists(IdPath) && TryReadId() is { } first)
            {
                return first;
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            log?.Info($"Device: new identifier kept in {IdPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Device: could not keep the identifier in {IdPath} ({e.Message}); it lasts for this run only");
        }
        return id;
    }

    private string? TryReadId()
    {
        try
        {
            if (!File.Exists(IdPath)) return null;
            var text = File.ReadAllText(IdPath).Trim();
            if (IsValidId(text)) return text;
            var aside = IdPath + ".damaged";
            File.Move(IdPath, aside, overwrite: true);
            log?.Warn($"Device: {IdPath} holds no usable identifier; it is kept as {aside} and a new one is made");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"Device: could not read {IdPath} ({e.Message})");
            return null;
        }
    }

    private static bool IsValidId(string text) =>
        text.Length is > 0 and <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    private static string ReadModel(string productNameFile)
    {
        try
        {
            if (File.Exists(productNameFile))
            {
                var name = File.ReadAllText(productNameFile).Trim();
                if (name.Length > 0 && !name.Contains("To Be Filled", StringComparison.OrdinalIgnoreCase)) return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Environment.MachineName;
    }

    private (float Level, BatteryStatus Status) ReadBattery()
    {
        try
        {
            if (!Directory.Exists(powerSupplyDir)) return (1f, BatteryStatus.Full);
            var battery = Directory.GetDirectories(powerSupplyDir, "BAT*").Order(StringComparer.Ordinal).FirstOrDefault();
            if (battery is null) return (1f, BatteryStatus.Full);

            var level = 1f;
            var capacity = ReadTrimmed(Path.Combine(battery, "capacity"));
            if (int.TryParse(capacity, NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent))
                level = Math.Clamp(percent / 100f, 0f, 1f);
            return (level, ParseStatus(ReadTrimmed(Path.Combine(battery, "status"))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (1f, BatteryStatus.Unknown);
        }
    }

    internal static BatteryStatus ParseStatus(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "charging" => BatteryStatus.Charging,
        "discharging" => BatteryStatus.Discharging,
        "not charging" => BatteryStatus.NotCharging,
        "full" => BatteryStatus.Full,
        _ => BatteryStatus.Unknown,
    };

    private static string? ReadTrimmed(string path) => File.Exists(path) ? File.ReadAllText(path).Trim() : null;
}
