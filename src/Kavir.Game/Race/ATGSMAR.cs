using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// Holds the player's car in neutral with the rev limiter off until the countdown ends; from then on keeps
/// the on-screen accelerator pedal pressed with its graphics hidden, so the player no longer works the throttle.
/// </summary>
public sealed class ATGSMAR : Component
{
    /// <summary>The race controller, whose countdown decides when the pedal goes down (scene).</summary>
    public STRCMAR? RCE { get; set; }
    /// <summary>The on-screen accelerator pedal; its direct children are its visible parts (scene).</summary>
    public GameObject? GS { get; set; }
    /// <summary>The player's car list (scene).</summary>
    public CRLMAR? CR { get; set; }
    /// <summary><see cref="AD"/> has been fired once by <see cref="GR"/>.</summary>
    public bool ISONE { get; private set; }
    /// <summary>A button whose click <see cref="GR"/> fires once (scene).</summary>
    public Button? AD { get; set; }

    protected override void Update()
    {
        var car = CR?.Car?.GetComponent<VehicleController>();
        if (RCE != null && RCE.CTTE < 1)
        {
            if (GS?.GetComponent<PedalControl>() is { } pedal) pedal.Pressed = true;
            if (GS != null)
                foreach (var child in GS.Transform.Children) child.GameObject.SetActive(false);
            if (car != null) car.NeutralGear = false;
        }
        else if (car != null)
        {
            car.NeutralGear = true;
            car.RevLimiter = false;
        }
    }

    /// <summary>Fires <see cref="AD"/> once; no component calls it, the scene may.</summary>
    public void GR()
    {
        if (ISONE) return;
        AD?.Click();
        ISONE = true;
    }
}
