using Kavir.Vehicles;
using System.Text.Json.Serialization;

namespace Kavir.Game.Timing;

/// <summary>One car's figures on a time slip: seconds from leaving the line, speeds in m/s; null where the car did not get.</summary>
public sealed record CarRun
{
    /// <summary>Seconds to the 60-foot beam (scaled).</summary>
    public double? SixtyFoot { get; init; }
    /// <summary>Seconds to the 330-foot beam (scaled).</summary>
    public double? ThreeThirty { get; init; }
    /// <summary>Seconds to the eighth mile (scaled).</summary>
    public double? Eighth { get; init; }
    /// <summary>Speed over the last 66 feet before the eighth mile (scaled), m/s.</summary>
    public float? EighthSpeed { get; init; }
    /// <summary>Seconds to the 1000-foot beam (scaled).</summary>
    public double? Thousand { get; init; }
    /// <summary>The elapsed time at the finish line.</summary>
    public double? Finish { get; init; }
    /// <summary>The trap speed: over the last 66 feet before the finish (scaled), m/s.</summary>
    public float? TrapSpeed { get; init; }
    /// <summary>The driver's shifts, in order (the player's only; the opponent's gearbox is its own).</summary>
    public List<ShiftRecord> Shifts { get; init; } = new();
    /// <summary>Seconds of nitro burnt.</summary>
    public float NitroSeconds { get; init; }
    /// <summary>Seconds from leaving the line to the first nitro; null when none was used.</summary>
    public double? NitroFrom { get; init; }

    /// <summary>Whether the car crossed the finish line.</summary>
    [JsonIgnore]
    public bool Finished => Finish.HasValue;

    /// <summary>How many shifts got each rating.</summary>
    public int Count(ShiftRating rating) => Shifts.Count(s => s.Rating == rating);
}

/// <summary>One gear change: the gears, the engine speed at the moment of the shift and how it rates.</summary>
/// <param name="Time">Seconds from leaving the line.</param>
/// <param name="Rating">Up-shifts only; null for a shift down or one the gearbox made by itself.</param>
public sealed record ShiftRecord(int FromGear, int ToGear, float Rpm, double Time, ShiftRating? Rating);

/// <summary>The slip of one race, both cars side by side, as the strip prints it.</summary>
public sealed record TimeSlip
{
    /// <summary>The player's car: its catalogue name and the key its choices live under.</summary>
    public string Car { get; init; } = "";
    /// <summary>The key the car's choices and best time live under.</summary>
    public string CarKey { get; init; } = "";
    /// <summary>Start line to finish line, metres.</summary>
    public float StripLength { get; init; } = SlipMarks.QuarterMile;
    /// <summary>The player's figures.</summary>
    public CarRun Player { get; init; } = new();
    /// <summary>The opponent's figures.</summary>
    public CarRun Opponent { get; init; } = new();
    /// <summary>The race was the player's (as the race controller decided it).</summary>
    public bool Won { get; init; }
    /// <summary>The player's finish beat the best time kept for this car (or was its first).</summary>
    public bool Best { get; init; }
    /// <summary>The best shift point out of first gear the player's shifts were rated against; null when none was rated.</summary>
    public float? BestShift { get; init; }
    /// <summary>The server replayed the race and its slip is this one.</summary>
    public bool Verified { get; init; }
    /// <summary>The server's word beside a slip it did not verify (its own figures are then shown); empty otherwise.</summary>
    public string Note { get; init; } = "";
    /// <summary>The best finish time for this car before this race; null for the car's first.</summary>
    public double? PreviousBest { get; init; }
}
