using Kavir.Game.Content;
using Kavir.Vehicles;

namespace Kavir.Game.Timing;

/// <summary>How well an up-shift was timed.</summary>
public enum ShiftRating { Perfect, Good, Early, Late }

/// <summary>
/// The best moment to shift and how a shift rates against it. The best shift point of a gear is the engine
/// speed above which the next gear pulls harder at the same road speed: torque times ratio, with the engine's
/// own limit (the rev limiter's cut, or the governor that eases the torque out just below the maximum engine
/// speed) counted in. A shift is "perfect" from <see cref="PerfectBelow"/> of the maximum engine speed under
/// that point to <see cref="LateAbove"/> over it, "good" down to <see cref="GoodBelow"/> under it, "early"
/// below that and "late" above the perfect band (the engine was held at its limit).
/// </summary>
public static class ShiftPoints
{
    /// <summary>How far under the best shift point a shift is still perfect, as a share of the maximum engine speed.</summary>
    public const float PerfectBelow = 0.035f;
    /// <summary>How far under the best shift point a shift is still good, as a share of the maximum engine speed.</summary>
    public const float GoodBelow = 0.08f;
    /// <summary>How far over the best shift point a shift is still perfect, as a share of the maximum engine speed.</summary>
    public const float LateAbove = 0.01f;

    /// <summary>What the player reads near the gear indicator and on the slip.</summary>
    public static string Text(ShiftRating rating, SlipTexts? texts = null)
    {
        texts ??= SlipTexts.Standard;
        return rating switch
        {
            ShiftRating.Perfect => texts.Perfect,
            ShiftRating.Good => texts.Good,
            ShiftRating.Early => texts.Early,
            _ => texts.Late,
        };
    }

    /// <summary>The rating of an up-shift at <paramref name="rpm"/> against the gear's best shift point.</summary>
    public static ShiftRating Rate(float rpm, float best, float maxRpm)
    {
        float offset = (rpm - best) / maxRpm;
        if (offset > LateAbove) return ShiftRating.Late;
        if (offset >= -PerfectBelow) return ShiftRating.Perfect;
        if (offset >= -GoodBelow) return ShiftRating.Good;
        return ShiftRating.Early;
    }

    /// <summary>The best shift point out of each gear but the last (see <see cref="BestShiftPoints.For"/>).</summary>
    public static float[] For(Vehicle car) => BestShiftPoints.For(car);
}
