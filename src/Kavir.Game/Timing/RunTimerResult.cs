/*
 * Asks the timer for the time at each beam and the speed over two trap stretches, so an unfinished
 * run gives a partly filled record.
 */
using Kavir.Vehicles;

namespace Kavir.Game.Timing;

/// <summary>A run timer's figures as the time slip keeps them.</summary>
public static class RunTimerResult
{
    /// <summary>The car's figures so far.</summary>
    public static CarRun Result(this RunTimer timer, IReadOnlyList<ShiftRecord> shifts, float nitroSeconds, double nitroFrom)
    {
        // NaN becomes null because System.Text.Json refuses NaN by default, and SlipBook.Add takes
        // a null Finish as no best time.
        static double? T(double t) => double.IsNaN(t) ? null : t;
        static float? S(float v) => float.IsNaN(v) ? null : v;
        // The shifts are copied, so later additions to the caller's list leave this record
        // unchanged.
        return new CarRun
        {
            SixtyFoot = T(timer.TimeAt(timer.Marks.SixtyFoot)),
            ThreeThirty = T(timer.TimeAt(timer.Marks.ThreeThirty)),
            Eighth = T(timer.TimeAt(timer.Marks.Eighth)),
            EighthSpeed = S(timer.TrapSpeed(timer.Marks.EighthTrapStart, timer.Marks.Eighth)),
            Thousand = T(timer.TimeAt(timer.Marks.Thousand)),
            Finish = T(timer.TimeAt(timer.Marks.Finish)),
            TrapSpeed = S(timer.TrapSpeed(timer.Marks.FinishTrapStart, timer.Marks.Finish)),
            Shifts = shifts.ToList(),
            NitroSeconds = nitroSeconds,
            NitroFrom = double.IsNaN(nitroFrom) ? null : nitroFrom,
        };
    }
}
