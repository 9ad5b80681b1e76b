using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Core;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// The shift light: a row of lights coloured by the player car's engine speed in fixed bands —
/// 6000 to 6500 rpm the lower colour, 6500 to 6800 the middle one, 6800 and above (and the band edges) the top one;
/// below 6000 all lights are off. The one instance of a scene is reached through <see cref="ITEMAR{T}.ITE"/>.
/// </summary>
public sealed class RPBRMAR : ITEMAR<RPBRMAR>
{
    /// <summary>The shift lights, all showing the same state (scene).</summary>
    public List<Image> LGT { get; set; } = new();
    /// <summary>[0] lower band, [1] middle band, [2] top band (scene).</summary>
    public Color[] CLR { get; set; } = { Color.Green, Color.Yellow, Color.Red };
    /// <summary>The player's car, taken at start.</summary>
    public GameObject? CR3D { get; private set; }
    /// <summary>The player's car list (scene).</summary>
    public CRLMAR? CRLMAR { get; set; }
    /// <summary>The lower band is lit.</summary>
    public bool O { get; private set; }
    /// <summary>The middle band is lit.</summary>
    public bool G { get; private set; }
    /// <summary>The top band is lit: the moment to shift.</summary>
    public bool R { get; private set; }

    protected override void Start() => CR3D = CRLMAR?.Car;

    protected override void Update()
    {
        var car = CR3D?.GetComponent<VehicleController>();
        if (car == null) return;
        Apply(car.EngineRpm);
    }

    /// <summary>Lights the row for an engine speed.</summary>
    public void Apply(float rpm)
    {
        foreach (var light in LGT)
        {
            if (light == null) continue;
            bool lower = rpm > 6000 && rpm < 6500;
            bool middle = rpm > 6500 && rpm < 6800;
            bool off = rpm < 6000;
            bool top = !lower && !middle && !off;
            if (lower) { light.Color = CLR[0]; light.Enabled = true; }
            else if (middle) { light.Color = CLR[1]; light.Enabled = true; }
            else if (off) light.Enabled = false;
            else { light.Color = CLR[2]; light.Enabled = true; }
            O = lower; G = middle; R = top;
        }
    }
}
