using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>Motion blur on the screen only while nitro is being used (the nitro control held and nitro left).</summary>
public sealed class DSHRDMAR : Component
{
    /// <summary>The on-screen nitro control (scene).</summary>
    public IVehicleControl? NOS { get; set; }
    /// <summary>The race scene's post-processing volume (scene).</summary>
    public PostProcessVolume? GV { get; set; }
    /// <summary>The volume's motion blur, found at start.</summary>
    public PostProcessVolume? MB { get; private set; }
    /// <summary>The player's car list, whose car's nitro left is read (scene).</summary>
    public CRLMAR? CRS { get; set; }

    protected override void Start()
    {
        if (GV == null) return;
        MB = GV;
        MB.MotionBlur = false;
    }

    /// <summary>Switches the blur by the nitro state.</summary>
    public void EMB()
    {
        if (MB == null) return;
        var car = CRS?.Car?.GetComponent<VehicleController>();
        MB.MotionBlur = NOS is { Pressed: true } && car != null && car.NitroAmount != 0;
    }
}
