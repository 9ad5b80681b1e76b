/*
 * Holds eight ready-made CarShape values, built once when the type is initialised and then shared
 * by every reader; the record's properties are init-only, so a variant is made with a "with"
 * expression. In each shape the Top, Bottom and HalfWidth points run in rising t from 0 at the
 * rear bumper to 1 at the front, and HalfWidth peaks at 1, which makes Width the full width at the
 * widest place. CabinTop instead starts exactly at CabinStart and ends at CabinEnd, so those
 * values must be moved together. The roof panel's span lies inside the side glass span, which lies
 * inside the cabin's.
 */
using Kavir.Engine;

namespace Kavir.Game.Content;

/// <summary>The body shapes of the catalogue's cars.</summary>
public static class CarShapes
{
    /// <summary>
    /// Fractions become metres through Length: the axles sit at (0.17 - 0.5) * 3.95 = -1.30 and
    /// (0.8 - 0.5) * 3.95 = 1.19, a wheelbase of 2.49, so changing Length moves the wheels too.
    /// Extras is left out and therefore None. The one pillar at 0.37 has to stay between 0.09 and
    /// 0.63 to divide the side glass.
    /// </summary>
    public static readonly CarShape Hatchback = new()
    {
        Length = 3.95f, Width = 1.74f, RearAxle = 0.17f, FrontAxle = 0.8f, WheelRadius = 0.31f, WheelWidth = 0.2f, Spokes = 8, RimFraction = 0.62f,
        Top = new((0, 0.8f), (0.04f, 0.93f), (0.1f, 0.97f), (0.55f, 0.98f), (0.7f, 0.95f), (0.85f, 0.88f), (0.96f, 0.8f), (1, 0.66f)),
        Bottom = new((0, 0.4f), (0.05f, 0.3f), (0.15f, 0.28f), (0.85f, 0.28f), (0.95f, 0.31f), (1, 0.4f)),
        HalfWidth = new((0, 0.86f), (0.05f, 0.97f), (0.2f, 1), (0.8f, 1), (0.95f, 0.95f), (1, 0.84f)),
        Roundness = 4.2f, Shoulder = 0.08f,
        CabinStart = 0.03f, CabinEnd = 0.7f,
        CabinTop = new((0.03f, 0.98f), (0.06f, 1.36f), (0.12f, 1.46f), (0.45f, 1.49f), (0.56f, 1.43f), (0.7f, 0.98f)),
        RoofFrom = 0.11f, RoofTo = 0.53f, SideGlassFrom = 0.09f, SideGlassTo = 0.63f, Pillars = new[] { 0.37f },
        CabinWidth = 0.9f, CabinTaper = 0.8f, HeadLightHeight = 0.62f, TailLightHeight = 0.8f,
        Paint = Color.FromHex("#4FA3D9"), Rim = new Color(0.72f, 0.74f, 0.77f),
    };

    /// <summary>
    /// Pillars is left out, so the side glass runs unbroken from 0.22 to 0.56. RimFraction falls
    /// back to 0.66, giving a rim radius of 0.32 * 0.66 = 0.21 m, and the rim colour and both light
    /// heights are the record's defaults too, so a change to those defaults alters this car.
    /// </summary>
    public static readonly CarShape Coupe = new()
    {
        Length = 4.25f, Width = 1.8f, RearAxle = 0.18f, FrontAxle = 0.79f, WheelRadius = 0.32f, WheelWidth = 0.23f, Spokes = 5,
        Top = new((0, 0.72f), (0.05f, 0.86f), (0.12f, 0.9f), (0.3f, 0.9f), (0.55f, 0.84f), (0.8f, 0.77f), (0.95f, 0.66f), (1, 0.54f)),
        Bottom = new((0, 0.33f), (0.06f, 0.24f), (0.2f, 0.22f), (0.85f, 0.22f), (0.95f, 0.24f), (1, 0.31f)),
        HalfWidth = new((0, 0.84f), (0.06f, 0.97f), (0.22f, 1), (0.5f, 0.96f), (0.78f, 1), (0.94f, 0.95f), (1, 0.8f)),
        Roundness = 3.6f, Shoulder = 0.1f,
        CabinStart = 0.1f, CabinEnd = 0.62f,
        CabinTop = new((0.1f, 0.88f), (0.2f, 1.07f), (0.32f, 1.23f), (0.42f, 1.27f), (0.5f, 1.22f), (0.62f, 0.84f)),
        RoofFrom = 0.31f, RoofTo = 0.48f, SideGlassFrom = 0.22f, SideGlassTo = 0.56f,
        CabinWidth = 0.86f, CabinTaper = 0.76f, Extras = CarExtras.LipSpoiler | CarExtras.TwinExhaust | CarExtras.SlimLights,
        Paint = Color.FromHex("#C8102E"),
    };

    /// <summary>
    /// Two pillars cut the side glass into three windows: 0.06 to 0.2, 0.2 to 0.41 and 0.41 to
    /// 0.64, or about 0.65, 0.98 and 1.07 m at this length. The cabin line ends at 1.1 where the
    /// body's neighbouring points are 1.13 and 1.12, so the windscreen's foot sinks into the body
    /// and leaves no step.
    /// </summary>
    public static readonly CarShape Suv = new()
    {
        Length = 4.65f, Width = 1.92f, RearAxle = 0.17f, FrontAxle = 0.8f, WheelRadius = 0.38f, WheelWidth = 0.27f, Spokes = 6, RimFraction = 0.6f,
        Top = new((0, 0.98f), (0.03f, 1.1f), (0.1f, 1.13f), (0.6f, 1.13f), (0.72f, 1.12f), (0.9f, 1.08f), (0.97f, 1.04f), (1, 0.95f)),
        Bottom = new((0, 0.58f), (0.06f, 0.47f), (0.15f, 0.44f), (0.85f, 0.44f), (0.94f, 0.47f), (1, 0.56f)),
        HalfWidth = new((0, 0.92f), (0.04f, 0.98f), (0.15f, 1), (0.85f, 1), (0.97f, 0.97f), (1, 0.92f)),
        Roundness = 5.2f, Shoulder = 0.05f,
        CabinStart = 0.02f, CabinEnd = 0.7f,
        CabinTop = new((0.02f, 1.13f), (0.05f, 1.64f), (0.1f, 1.73f), (0.55f, 1.76f), (0.61f, 1.7f), (0.7f, 1.1f)),
        RoofFrom = 0.08f, RoofTo = 0.58f, SideGlassFrom = 0.06f, SideGlassTo = 0.64f, Pillars = new[] { 0.2f, 0.41f },
        CabinWidth = 0.92f, CabinTaper = 0.86f, Extras = CarExtras.RoofRails | CarExtras.TwinExhaust | CarExtras.FenderFlares,
        HeadLightHeight = 0.68f, Paint = Color.FromHex("#3D5A45"), Rim = new Color(0.25f, 0.26f, 0.28f),
    };

    /// <summary>
    /// Roundness 6.5 is the highest here and gives the squarest cross-sections. Both ends of the
    /// cabin line, 0.94 and 0.92, lie no higher than the Top points around them, which keeps the
    /// cabin's edges from standing clear of the body; lowering Top means lowering these as well.
    /// </summary>
    public static readonly CarShape Muscle = new()
    {
        Length = 4.85f, Width = 1.92f, RearAxle = 0.2f, FrontAxle = 0.79f, WheelRadius = 0.34f, WheelWidth = 0.27f, Spokes = 5, RimFraction = 0.68f,
        Top = new((0, 0.8f), (0.04f, 0.93f), (0.1f, 0.96f), (0.3f, 0.95f), (0.45f, 0.93f), (0.7f, 0.92f), (0.9f, 0.9f), (0.97f, 0.86f), (1, 0.72f)),
        Bottom = new((0, 0.36f), (0.05f, 0.27f), (0.2f, 0.25f), (0.85f, 0.25f), (0.96f, 0.28f), (1, 0.38f)),
        HalfWidth = new((0, 0.93f), (0.05f, 0.99f), (0.2f, 1), (0.8f, 1), (0.96f, 0.98f), (1, 0.9f)),
        Roundness = 6.5f, Shoulder = 0.04f,
        CabinStart = 0.14f, CabinEnd = 0.56f,
        CabinTop = new((0.14f, 0.94f), (0.24f, 1.21f), (0.3f, 1.33f), (0.42f, 1.34f), (0.46f, 1.3f), (0.56f, 0.92f)),
        RoofFrom = 0.28f, RoofTo = 0.45f, SideGlassFrom = 0.25f, SideGlassTo = 0.51f,
        CabinWidth = 0.84f, CabinTaper = 0.84f, HeadLightHeight = 0.6f, TailLightHeight = 0.7f,
        Extras = CarExtras.HoodScoop | CarExtras.Ducktail | CarExtras.TwinExhaust | CarExtras.RoundLights,
        Paint = Color.FromHex("#F06A0F"), Rim = new Color(0.12f, 0.12f, 0.13f),
    };

    /// <summary>
    /// HalfWidth dips to 0.95 at t 0.45, so half the body there is 0.97 * 0.95 = 0.92 m. The cabin
    /// fractions multiply on from that: its base is 0.92 * 0.84 = 0.77 m to a side and its top 0.77
    /// * 0.74 = 0.57 m, so narrowing the waist narrows the glasshouse too.
    /// </summary>
    public static readonly CarShape GrandTourer = new()
    {
        Length = 4.75f, Width = 1.94f, RearAxle = 0.17f, FrontAxle = 0.76f, WheelRadius = 0.34f, WheelWidth = 0.25f, Spokes = 10, RimFraction = 0.7f,
        Top = new((0, 0.74f), (0.05f, 0.88f), (0.12f, 0.92f), (0.3f, 0.9f), (0.5f, 0.84f), (0.75f, 0.8f), (0.92f, 0.72f), (1, 0.57f)),
        Bottom = new((0, 0.32f), (0.06f, 0.22f), (0.2f, 0.2f), (0.85f, 0.2f), (0.95f, 0.23f), (1, 0.3f)),
        HalfWidth = new((0, 0.83f), (0.07f, 0.98f), (0.2f, 1), (0.45f, 0.95f), (0.75f, 0.99f), (0.93f, 0.95f), (1, 0.78f)),
        Roundness = 3.4f, Shoulder = 0.12f,
        CabinStart = 0.1f, CabinEnd = 0.55f,
        CabinTop = new((0.1f, 0.9f), (0.2f, 1.06f), (0.3f, 1.2f), (0.38f, 1.24f), (0.44f, 1.2f), (0.55f, 0.83f)),
        RoofFrom = 0.3f, RoofTo = 0.42f, SideGlassFrom = 0.2f, SideGlassTo = 0.5f,
        CabinWidth = 0.84f, CabinTaper = 0.74f, Extras = CarExtras.LipSpoiler | CarExtras.QuadExhaust | CarExtras.SlimLights,
        Paint = Color.FromHex("#8E9BAE"), Rim = new Color(0.2f, 0.2f, 0.22f),
    };

    /// <summary>
    /// The cabin starts at 0.18, which leaves 0.18 * 4.7 = 0.85 m of tail behind it and 0.32 * 4.7
    /// = 1.50 m of nose ahead. The pillar at 0.45 splits the side glass into nearly equal windows
    /// of 0.85 and 0.80 m.
    /// </summary>
    public static readonly CarShape Sedan = new()
    {
        Length = 4.7f, Width = 1.84f, RearAxle = 0.19f, FrontAxle = 0.78f, WheelRadius = 0.33f, WheelWidth = 0.24f, Spokes = 6,
        Top = new((0, 0.88f), (0.04f, 0.98f), (0.12f, 1), (0.22f, 0.99f), (0.3f, 0.97f), (0.65f, 0.94f), (0.85f, 0.88f), (0.96f, 0.8f), (1, 0.66f)),
        Bottom = new((0, 0.38f), (0.05f, 0.28f), (0.15f, 0.26f), (0.85f, 0.26f), (0.95f, 0.28f), (1, 0.38f)),
        HalfWidth = new((0, 0.88f), (0.05f, 0.98f), (0.18f, 1), (0.82f, 1), (0.95f, 0.96f), (1, 0.84f)),
        Roundness = 4.5f, Shoulder = 0.08f,
        CabinStart = 0.18f, CabinEnd = 0.68f,
        CabinTop = new((0.18f, 0.98f), (0.27f, 1.33f), (0.33f, 1.43f), (0.55f, 1.45f), (0.6f, 1.4f), (0.68f, 0.95f)),
        RoofFrom = 0.31f, RoofTo = 0.58f, SideGlassFrom = 0.27f, SideGlassTo = 0.62f, Pillars = new[] { 0.45f },
        CabinWidth = 0.88f, CabinTaper = 0.8f, Extras = CarExtras.LipSpoiler | CarExtras.TwinExhaust | CarExtras.Splitter,
        Paint = Color.FromHex("#EDEEF0"), Rim = new Color(0.16f, 0.16f, 0.18f),
    };

    /// <summary>
    /// Top falls from 0.98 near the tail to 0.42 at the nose, while HalfWidth pinches to 0.9 at t
    /// 0.45, about 10 cm a side on a half width of 1.01 m. The extras are separate bits joined with
    /// |, here 2 + 32 + 256 + 512 + 2048 = 2850, so each can be tested on its own.
    /// </summary>
    public static readonly CarShape Wedge = new()
    {
        Length = 4.55f, Width = 2.02f, RearAxle = 0.17f, FrontAxle = 0.77f, WheelRadius = 0.35f, WheelWidth = 0.3f, Spokes = 5, RimFraction = 0.72f,
        Top = new((0, 0.86f), (0.05f, 0.96f), (0.15f, 0.98f), (0.3f, 0.96f), (0.45f, 0.92f), (0.6f, 0.82f), (0.8f, 0.7f), (0.95f, 0.55f), (1, 0.42f)),
        Bottom = new((0, 0.3f), (0.05f, 0.18f), (0.2f, 0.14f), (0.85f, 0.14f), (0.96f, 0.16f), (1, 0.22f)),
        HalfWidth = new((0, 0.88f), (0.06f, 1), (0.22f, 1), (0.45f, 0.9f), (0.68f, 0.95f), (0.8f, 0.97f), (0.95f, 0.9f), (1, 0.7f)),
        Roundness = 3.8f, Shoulder = 0.15f,
        CabinStart = 0.26f, CabinEnd = 0.7f,
        CabinTop = new((0.26f, 0.94f), (0.34f, 1.1f), (0.42f, 1.18f), (0.5f, 1.19f), (0.56f, 1.12f), (0.7f, 0.76f)),
        RoofFrom = 0.4f, RoofTo = 0.53f, SideGlassFrom = 0.36f, SideGlassTo = 0.64f,
        CabinWidth = 0.8f, CabinTaper = 0.72f, HeadLightHeight = 0.55f, TailLightHeight = 0.78f,
        Extras = CarExtras.Wing | CarExtras.SideIntakes | CarExtras.QuadExhaust | CarExtras.SlimLights | CarExtras.Splitter,
        Paint = Color.FromHex("#F5C518"), Rim = new Color(0.1f, 0.1f, 0.11f),
    };

    /// <summary>
    /// It has the greatest Width, the lowest Bottom, the lowest Roundness and the strongest
    /// Shoulder of the shapes here. RimFraction is a share of the wheel radius, so the rim measures
    /// 0.36 * 0.74 = 0.27 m and leaves about 9 cm of tyre; a larger fraction thins the tyre without
    /// changing the wheel's size.
    /// </summary>
    public static readonly CarShape Hyper = new()
    {
        Length = 4.7f, Width = 2.04f, RearAxle = 0.2f, FrontAxle = 0.76f, WheelRadius = 0.36f, WheelWidth = 0.31f, Spokes = 12, RimFraction = 0.74f,
        Top = new((0, 0.78f), (0.04f, 0.92f), (0.12f, 0.94f), (0.3f, 0.9f), (0.5f, 0.8f), (0.62f, 0.74f), (0.8f, 0.66f), (0.95f, 0.5f), (1, 0.38f)),
        Bottom = new((0, 0.26f), (0.05f, 0.15f), (0.2f, 0.12f), (0.85f, 0.12f), (0.96f, 0.14f), (1, 0.2f)),
        HalfWidth = new((0, 0.82f), (0.08f, 1), (0.25f, 1), (0.48f, 0.86f), (0.72f, 0.96f), (0.85f, 0.97f), (0.96f, 0.88f), (1, 0.66f)),
        Roundness = 3.2f, Shoulder = 0.18f,
        CabinStart = 0.2f, CabinEnd = 0.68f,
        CabinTop = new((0.2f, 0.88f), (0.3f, 1.01f), (0.42f, 1.13f), (0.5f, 1.14f), (0.56f, 1.08f), (0.68f, 0.7f)),
        RoofFrom = 0.4f, RoofTo = 0.52f, SideGlassFrom = 0.34f, SideGlassTo = 0.62f,
        CabinWidth = 0.78f, CabinTaper = 0.7f, HeadLightHeight = 0.6f, TailLightHeight = 0.75f,
        Extras = CarExtras.LightBar | CarExtras.SideIntakes | CarExtras.Wing | CarExtras.TwinExhaust | CarExtras.SlimLights | CarExtras.Splitter,
        Paint = Color.FromHex("#3A1F6B"), Rim = new Color(0.85f, 0.68f, 0.3f),
    };
}
