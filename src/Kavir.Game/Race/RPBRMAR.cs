using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Core;
using Kavir.Game.Garage;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// The shift light: a row of lights coloured by the player car's engine speed in three bands — the lower colour,
/// the middle one, then the top one (and the band edges) that calls for the gear; below the lower band all lights
/// are off. Given the best shift points (<see cref="SHP"/>, the ones the shift rating uses) the bands follow the
/// player's car and its gear: the top band starts a little under the gear's best shift point, so a shift made as the
/// light turns fully red rates "عالی" in every car. Without them the bands are the fixed ones, 6000, 6500 and 6800 rpm. The one instance of a scene is reached
/// through <see cref="ITEMAR{T}.ITE"/>.
/// </summary>
public sealed class RPBRMAR : ITEMAR<RPBRMAR>
{
    /// <summary>The fixed band edges: lower, middle and top, in rpm.</summary>
    public static readonly (float Lower, float Middle, float Top) FixedBands = (6000, 6500, 6800);
    /// <summary>How far under the gear's best shift point the top band starts, as a share of the maximum engine
    /// speed: inside the rating's "perfect" band (which reaches 0.035 under the point and 0.01 over it), near its early
    /// end, so the frame or two the engine climbs before the shift lands in it too.</summary>
    public const float TopBefore = 0.032f;
    /// <summary>The middle and lower bands' widths, as shares of the maximum engine speed (300 and 500 rpm of a
    /// 7000 rpm engine, as the fixed bands).</summary>
    public const float MiddleWidth = 300f / 7000f, LowerWidth = 500f / 7000f;

    /// <summary>The shift lights, all showing the same state (scene).</summary>
    public List<Image> LGT { get; set; } = new();
    /// <summary>[0] lower band, [1] middle band, [2] top band (scene).</summary>
    public Color[] CLR { get; set; } = { Color.Green, Color.Yellow, Color.Red };
    /// <summary>The player's car, taken at start.</summary>
    public GameObject? CR3D { get; private set; }
    /// <summary>The player's car list (scene).</summary>
    public CRLMAR? CRLMAR { get; set; }
    /// <summary>The best shift point out of each gear of a car (scene); none: the fixed bands.</summary>
    public Func<Vehicle, float[]>? SHP { get; set; }
    /// <summary>The lower band is lit.</summary>
    public bool O { get; private set; }
    /// <summary>The middle band is lit.</summary>
    public bool G { get; private set; }
    /// <summary>The top band is lit: the moment to shift.</summary>
    public bool R { get; private set; }

    /// <summary>The car and set-up the best shift points were worked out for, and those points (per gear index):
    /// the race changes the set-up at the release (the governor replaces the limiter), so the set-up is compared too.</summary>
    private (Vehicle? Car, bool Limiter, float MaxRpm, float Ratios, object? Curve) pointsOf;
    private float[] points = [];

    protected override void Start() => CR3D = CRLMAR?.Car;

    protected override void Update()
    {
        var car = CR3D?.GetComponent<VehicleController>();
        if (car == null) return;
        Apply(car.EngineRpm, SHP is null ? FixedBands : BandsFor(car.Vehicle));
    }

    /// <summary>The band edges for a car in its current gear; the fixed ones for a car with a single gear.</summary>
    public (float Lower, float Middle, float Top) BandsFor(Vehicle car)
    {
        float ratios = 0;
        foreach (var gear in car.Gears) ratios += gear.Ratio;
        var setUp = (car, car.RevLimiter, car.MaxEngineRpm, ratios, (object?)car.TorqueCurve);
        if (!ReferenceEquals(pointsOf.Car, car) || pointsOf != setUp)
        {
            pointsOf = setUp;
            points = SHP?.Invoke(car) ?? [];
        }
        if (points.Length == 0) return FixedBands;
        // The top gear has no shift of its own: its light keeps the last gear's bands.
        return Bands(points[Math.Clamp(car.GearIndex, 0, points.Length - 1)], car.MaxEngineRpm);
    }

    /// <summary>The band edges under a best shift point of an engine with the given maximum speed.</summary>
    public static (float Lower, float Middle, float Top) Bands(float best, float maxRpm)
    {
        float top = best - TopBefore * maxRpm;
        float middle = top - MiddleWidth * maxRpm;
        return (middle - LowerWidth * maxRpm, middle, top);
    }

    /// <summary>Lights the row for an engine speed in the fixed bands.</summary>
    public void Apply(float rpm) => Apply(rpm, FixedBands);

    /// <summary>Lights the row for an engine speed in the given bands.</summary>
    public void Apply(float rpm, (float Lower, float Middle, float Top) bands)
    {
        foreach (var light in LGT)
        {
            if (light == null) continue;
            bool lower = rpm > bands.Lower && rpm < bands.Middle;
            bool middle = rpm > bands.Middle && rpm < bands.Top;
            bool off = rpm < bands.Lower;
            bool top = !lower && !middle && !off;
            if (lower) { light.Color = CLR[0]; light.Enabled = true; }
            else if (middle) { light.Color = CLR[1]; light.Enabled = true; }
            else if (off) light.Enabled = false;
            else { light.Color = CLR[2]; light.Enabled = true; }
            O = lower; G = middle; R = top;
        }
    }
}
