using Kavir.Engine;
using Kavir.Engine.UI;

namespace Kavir.Vehicles;

/// <summary>
/// The car's dashboard: writes the road speed (km/h, whole numbers), the engine speed (rpm, whole
/// numbers) and the gear ("N" in neutral, else 1, 2, ...) into labels, and fills an engine-speed
/// gauge and a nitro gauge. Every widget is optional (set with the scene).
/// </summary>
public sealed class VehicleDashboard : Component
{
    /// <summary>The car shown (scene).</summary>
    public VehicleController? Controller { get; set; }
    /// <summary>Road speed in whole km/h.</summary>
    public Label? SpeedLabel { get; set; }
    /// <summary>Engine speed in whole rpm.</summary>
    public Label? RpmLabel { get; set; }
    /// <summary>The gear: "N" in neutral, else its number.</summary>
    public Label? GearLabel { get; set; }
    /// <summary>Filled by the engine speed between 0 and the maximum engine speed.</summary>
    public Image? RpmGauge { get; set; }
    /// <summary>Filled by the nitro left.</summary>
    public Image? NitroGauge { get; set; }

    protected override void LateUpdate()
    {
        if (Controller is not { } c) return;
        var v = c.Vehicle;
        if (SpeedLabel != null) SpeedLabel.Text = ((int)MathF.Round(v.SpeedKmh)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (RpmLabel != null) RpmLabel.Text = ((int)MathF.Round(v.EngineRpm)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (GearLabel != null) GearLabel.Text = GearText(v);
        if (RpmGauge != null) RpmGauge.FillAmount = v.MaxEngineRpm > 0 ? v.EngineRpm / v.MaxEngineRpm : 0;
        if (NitroGauge != null) NitroGauge.FillAmount = v.NitroAmount;
    }

    /// <summary>"N" in neutral, otherwise the gear's number.</summary>
    public static string GearText(Vehicle v) =>
        v.NeutralGear ? "N" : v.GearNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
