namespace Kavir.Vehicles;

/// <summary>One timing beam of the strip: where it stands and how the slip names it.</summary>
/// <param name="Feet">Its distance on a quarter-mile strip, in feet (the slip's own unit).</param>
/// <param name="Distance">Its distance on this strip, in metres from the start.</param>
public readonly record struct SlipMark(int Feet, float Distance);

/// <summary>
/// Where the strip's timing beams stand. A quarter-mile strip times at 60, 330, 660 (an eighth of a mile),
/// 1000 and 1320 feet (the finish); each speed is taken over the last 66 feet before its line. On a strip of
/// another length every beam moves in proportion, so the slip still reads as a quarter-mile slip, scaled.
/// </summary>
public sealed class SlipMarks
{
    /// <summary>Metres in a foot.</summary>
    public const float MetresPerFoot = 0.3048f;
    /// <summary>A quarter mile in metres.</summary>
    public const float QuarterMile = 1320 * MetresPerFoot;
    /// <summary>The length of a speed trap, feet before its line.</summary>
    public const int TrapFeet = 66;

    public SlipMarks(float stripLength)
    {
        if (!(stripLength > 0) || !float.IsFinite(stripLength))
            throw new ArgumentOutOfRangeException(nameof(stripLength), stripLength, "A strip must be longer than zero.");
        StripLength = stripLength;
        Scale = stripLength / QuarterMile;
        SixtyFoot = At(60);
        ThreeThirty = At(330);
        Eighth = At(660);
        Thousand = At(1000);
        Finish = new SlipMark(1320, stripLength);
        EighthTrapStart = At(660 - TrapFeet);
        FinishTrapStart = At(1320 - TrapFeet);
    }

    /// <summary>Start line to finish line, metres.</summary>
    public float StripLength { get; }
    /// <summary>This strip's length over a quarter mile (1 on a quarter-mile strip).</summary>
    public float Scale { get; }
    /// <summary>True when the strip is a quarter mile to within a centimetre.</summary>
    public bool IsQuarterMile => MathF.Abs(StripLength - QuarterMile) < 0.01f;

    /// <summary>The 60-foot beam.</summary>
    public SlipMark SixtyFoot { get; }
    /// <summary>The 330-foot beam.</summary>
    public SlipMark ThreeThirty { get; }
    /// <summary>The eighth-mile beam.</summary>
    public SlipMark Eighth { get; }
    /// <summary>The 1000-foot beam.</summary>
    public SlipMark Thousand { get; }
    /// <summary>The finish beam.</summary>
    public SlipMark Finish { get; }
    /// <summary>Where the eighth-mile speed trap starts (66 feet before the eighth, scaled).</summary>
    public SlipMark EighthTrapStart { get; }
    /// <summary>Where the finish speed trap starts (66 feet before the line, scaled).</summary>
    public SlipMark FinishTrapStart { get; }

    /// <summary>Every beam, nearest first.</summary>
    public IEnumerable<SlipMark> All =>
        new[] { SixtyFoot, ThreeThirty, EighthTrapStart, Eighth, Thousand, FinishTrapStart, Finish }.OrderBy(m => m.Distance);

    private SlipMark At(int feet) => new(feet, feet * MetresPerFoot * Scale);
}
