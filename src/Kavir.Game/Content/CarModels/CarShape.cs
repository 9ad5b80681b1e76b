using Kavir.Engine;

namespace Kavir.Game.Content;

/// <summary>What is fitted to a car besides body, cabin, wheels and lights.</summary>
[Flags]
public enum CarExtras
{
    None = 0,
    LipSpoiler = 1,
    Wing = 2,
    Ducktail = 4,
    HoodScoop = 8,
    RoofRails = 16,
    SideIntakes = 32,
    LightBar = 64,
    TwinExhaust = 128,
    QuadExhaust = 256,
    SlimLights = 512,
    RoundLights = 1024,
    Splitter = 2048,
    FenderFlares = 4096,
}

/// <summary>
/// The shape of one car, in metres, measured along its length by t from 0 (rear bumper) to 1 (front bumper):
/// the body's top and bottom lines and its plan width (a fraction of half the width), how round its cross-sections
/// are, the glasshouse on top, the wheels and what else is fitted.
/// </summary>
public sealed record CarShape
{
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float RearAxle { get; init; }
    public required float FrontAxle { get; init; }
    public required float WheelRadius { get; init; }
    public float WheelWidth { get; init; } = 0.24f;
    /// <summary>Rim radius as a fraction of the wheel radius.</summary>
    public float RimFraction { get; init; } = 0.66f;
    public int Spokes { get; init; } = 5;
    public required Curve Top { get; init; }
    public required Curve Bottom { get; init; }
    public required Curve HalfWidth { get; init; }
    /// <summary>Superellipse exponent of the body's cross-sections: 2 round, 6 nearly square.</summary>
    public float Roundness { get; init; } = 3f;
    /// <summary>How much the body narrows toward its top edge.</summary>
    public float Shoulder { get; init; } = 0.08f;

    public required float CabinStart { get; init; }
    public required float CabinEnd { get; init; }
    public required Curve CabinTop { get; init; }
    /// <summary>Width of the cabin's base as a fraction of the body width there, and of its top as a fraction of its base.</summary>
    public float CabinWidth { get; init; } = 0.88f;
    public float CabinTaper { get; init; } = 0.78f;
    /// <summary>Where the painted roof panel runs (t).</summary>
    public required float RoofFrom { get; init; }
    public required float RoofTo { get; init; }
    /// <summary>Where the side windows run (t); pillars elsewhere.</summary>
    public required float SideGlassFrom { get; init; }
    public required float SideGlassTo { get; init; }
    /// <summary>Pillars between side windows (t).</summary>
    public float[] Pillars { get; init; } = Array.Empty<float>();

    /// <summary>Height of the head and tail lights within the end faces, 0 bottom .. 1 top.</summary>
    public float HeadLightHeight { get; init; } = 0.7f;
    public float TailLightHeight { get; init; } = 0.72f;
    public CarExtras Extras { get; init; }

    public required Color Paint { get; init; }
    public Color Rim { get; init; } = new(0.78f, 0.8f, 0.83f);

    public float RearAxleZ => (RearAxle - 0.5f) * Length;
    public float FrontAxleZ => (FrontAxle - 0.5f) * Length;
    public float Z(float t) => (t - 0.5f) * Length;
    public float T(float z) => z / Length + 0.5f;
}
