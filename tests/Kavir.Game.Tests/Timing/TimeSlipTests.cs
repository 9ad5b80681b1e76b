using Kavir.Vehicles;
using Kavir.Engine.Services;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;

namespace Kavir.Game.Tests.Timing;

public class TimeSlipTests
{
    /// <summary>
    /// A car that accelerates evenly from rest covers d = a t² / 2, so it passes each beam at t = √(2d / a) and its
    /// mean speed over a trap is the trap's length over the difference of two such times. The samples start at an
    /// arbitrary clock and odometer, as the race's do.
    /// </summary>
    [Theory]
    [InlineData(402.336f, 9.0f, 0.02)]
    [InlineData(402.336f, 4.5f, 0.0333)]
    [InlineData(250f, 12.0f, 0.02)]
    public void EvenAccelerationGivesTheClosedFormTimeAtEveryBeam(float strip, float a, double dt)
    {
        var marks = new SlipMarks(strip);
        var timer = new RunTimer(marks);
        const double clock0 = 10.37;
        const float odometer0 = 3.5f;
        timer.Add(clock0 - dt, odometer0, 0);   // standing at the line
        for (int i = 0; !timer.Finished; i++)
        {
            double t = i * dt;
            timer.Add(clock0 + t, odometer0 + (float)(0.5 * a * t * t), (float)(a * t));
            Assert.True(i < 100000);
        }
        double At(SlipMark m) => Math.Sqrt(2 * m.Distance / a);
        var run = timer.Result(Array.Empty<ShiftRecord>(), 0, double.NaN);
        Assert.Equal(At(marks.SixtyFoot), run.SixtyFoot!.Value, 3);
        Assert.Equal(At(marks.ThreeThirty), run.ThreeThirty!.Value, 3);
        Assert.Equal(At(marks.Eighth), run.Eighth!.Value, 3);
        Assert.Equal(At(marks.Thousand), run.Thousand!.Value, 3);
        Assert.Equal(At(marks.Finish), run.Finish!.Value, 3);
        float Trap(SlipMark from, SlipMark to) => (float)((to.Distance - from.Distance) / (At(to) - At(from)));
        Assert.Equal(Trap(marks.FinishTrapStart, marks.Finish), run.TrapSpeed!.Value, 2);
        Assert.Equal(Trap(marks.EighthTrapStart, marks.Eighth), run.EighthSpeed!.Value, 2);
        // The beams move with the strip's length: the finish is the strip's end and 60 ft keeps its share of it.
        Assert.Equal(strip, marks.Finish.Distance, 3);
        Assert.Equal(60f / 1320f * strip, marks.SixtyFoot.Distance, 3);
    }

    [Fact]
    public void ScaledStripSaysSoAndAQuarterMileDoesNot()
    {
        var quarter = SlipText.Rows(new SlipMarks(402.336f)).Select(r => r.Caption).ToList();
        var scaled = SlipText.Rows(new SlipMarks(500f)).Select(r => r.Caption).ToList();
        Assert.Equal("60 فوت", quarter[0]);
        Assert.Equal("1/4 مایل", quarter[5]);
        Assert.Equal("60 فوت (22.7 متر)", scaled[0]);
        Assert.Contains("به نسبت", SlipText.Strip(new SlipMarks(500f)));
        Assert.Equal("187.2 km/h · 116.3 mph", SlipText.Speed(52f));
        Assert.Equal("12.700", SlipText.Seconds(12.7));
    }

    /// <summary>The same race at 30 and at 300 frames a second: the player's slip is the same to the millisecond.</summary>
    [Fact]
    public void TheSlipIsTheSameAtThirtyAndThreeHundredFramesASecond()
    {
        var data = new RaceSceneData();
        var shiftAt = ShiftPoints.For(RaceCarSetup.Build(Kavir.Game.Content.Cars.All[1], default, data));
        var slow = TimedRace.Load(1, data).Driven(shiftAt, 2).Run(1.0 / 30).Player;
        var fast = TimedRace.Load(1, data).Driven(shiftAt, 2).Run(1.0 / 300).Player;
        Assert.True(slow.Finished);
        foreach (var (a, b) in new[] { (slow.SixtyFoot, fast.SixtyFoot), (slow.Eighth, fast.Eighth), (slow.Thousand, fast.Thousand), (slow.Finish, fast.Finish) })
            Assert.Equal(a!.Value, b!.Value, 3);
        Assert.Equal(slow.TrapSpeed!.Value, fast.TrapSpeed!.Value, 2);
        Assert.Equal(slow.Shifts, fast.Shifts);
        Assert.Equal(slow.NitroSeconds, fast.NitroSeconds, 2);
        Assert.InRange(slow.Finish!.Value, 8, 25);
        Assert.True(slow.Shifts.Count >= 3, "the driver shifted on the way");
        Assert.InRange(slow.NitroSeconds, 1f, 4.05f);
    }
}
