/*
 * Checks how finished runs are stored and shown. SlipBook writes slips and best times to the
 * preferences, so a second book on the same preferences stands for the next start of the game. The
 * first two tests feed it made-up slips; the last drives a whole race and follows its slip from
 * the shift rating to the panel and into the book.
 */
using Kavir.Vehicles;
using Kavir.Engine.Services;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;

namespace Kavir.Game.Tests.Timing;

public class SlipBookTests
{
    /// <summary>
    /// The key is the name with an underscore, "Nasim_" for "Nasim", and Best is asked by that key.
    /// A null finish is an unfinished run.
    /// </summary>
    private static TimeSlip Slip(string car, double? finish) => new() { Car = car, CarKey = car + "_", Player = new CarRun { Finish = finish } };

    [Fact]
    public void KeepsTheLastTwentySlipsAndTheBestTimePerCar()
    {
        var prefs = new MemoryPreferences();
        var book = new SlipBook(prefs);
        Assert.True(book.Add(Slip("Nasim", 13.2)).Best);             // a car's first finish is its best
        var slower = book.Add(Slip("Nasim", 13.5));
        Assert.False(slower.Best);
        var quicker = book.Add(Slip("Nasim", 12.9));
        Assert.True(quicker.Best);
        // The previous best is 13.2, not the 13.5 driven in between.
        Assert.Equal(13.2, quicker.PreviousBest!.Value, 3);
        Assert.True(book.Add(Slip("Sahra", 17.0)).Best);               // each car keeps its own
        Assert.False(book.Add(Slip("Nasim", null)).Best);              // an unfinished run beats nothing
        // These finish at 18 to 42, all slower than Sahra's 17.0, and with a limit of twenty they
        // push out both Nasim's slips and that 17.0. The best times read below must therefore
        // outlive the slips they came from.
        for (int i = 0; i < 25; i++) book.Add(Slip("Sahra", 18 + i));

        var again = new SlipBook(prefs);                               // what the next start reads
        var kept = again.Slips();
        Assert.Equal(SlipBook.Keep, kept.Count);
        Assert.Equal(18 + 24, kept[^1].Player.Finish!.Value, 3);
        Assert.Equal(12.9, again.Best("Nasim_", SlipMarks.QuarterMile)!.Value, 3);
        Assert.Equal(17.0, again.Best("Sahra_", SlipMarks.QuarterMile)!.Value, 3);
        Assert.Null(again.Best("Nasim_", 250f));                       // another strip length has its own best
    }

    [Fact]
    public void AKeptListThatDoesNotReadStartsAgain()
    {
        var prefs = new MemoryPreferences();
        // Text that is not JSON must read as an empty list, and the next Add must work on top of
        // it.
        prefs.SetString(SlipBook.SlipsKey, "{not json");
        var book = new SlipBook(prefs);
        Assert.Empty(book.Slips());
        book.Add(Slip("Nasim", 13));
        Assert.Single(book.Slips());
    }

    /// <summary>
    /// A whole race on the default scene: a shift by the player is rated over the gear indicator for a second, the
    /// slip is kept in plain preferences and opens by itself when the result panel appears; the slip button reopens it.
    /// </summary>
    [Fact]
    public void ARaceEndsWithItsSlipOnScreenAndKept()
    {
        var race = TimedRace.Load(1, new RaceSceneData());
        var feedback = race.Rt.FindObjectOfType<ShiftFeedback>()!;
        ShiftRating? seen = null;
        double lastShift = 0;
        var shownFor = new List<double>();
        race.Recorder.Shifted += _ => lastShift = race.Rt.Time.Time;
        var shiftAt = new[] { 6000f, 6000f, 6000f, 6000f, 6000f };     // early shifts
        race.Run(1.0 / 60, shiftAt, nitroFromGear: 2, () =>
        {
            if (feedback.Showing is { } r) seen ??= r;
            // A nonzero lastShift means a shift whose rating has not yet gone; resetting it
            // records each display once.
            if (feedback.Showing == null && lastShift > 0) { shownFor.Add(race.Rt.Time.Time - lastShift); lastShift = 0; }
        });
        Assert.Equal(ShiftRating.Early, seen);
        Assert.Equal("زود", feedback.Label!.Text);
        Assert.NotEmpty(shownFor);
        // One second, with room for the frame of about 0.017 in which the end is noticed.
        Assert.All(shownFor, t => Assert.InRange(t, 0.99, 1.05));

        var slip = race.Recorder.Slip!;
        Assert.All(slip.Player.Shifts.Where(s => s.ToGear > s.FromGear), s => Assert.Equal(ShiftRating.Early, s.Rating));
        Assert.True(slip.Best);
        Assert.Equal("Nasim", slip.Car);
        Assert.Equal(slip.Player.Finish!.Value, new SlipBook(race.Prefs).Best("Nasim_", SlipMarks.QuarterMile)!.Value, 3);

        var panel = race.Rt.Find("Panels/SlipPanel")!;
        Assert.False(panel.ActiveSelf);
        Clock.Until(race.Rt, () => panel.ActiveSelf, 10);
        // The test does not settle who wins, so the panel's name follows from the slip.
        Assert.True(race.Rt.Find(slip.Won ? "WinnerPanel" : "LoserPanel")!.ActiveSelf);
        Assert.Equal(slip.Player.Finish!.Value.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture),
            race.Rt.Find("Panels/SlipPanel/Box/Player5")!.GetComponent<Kavir.Engine.UI.Label>()!.Text);
        race.Rt.Find("Panels/SlipPanel/Box/CloseButton")!.GetComponent<Kavir.Engine.UI.Button>()!.Click();
        Assert.False(panel.ActiveSelf);
        race.Rt.Find("Panels/" + (slip.Won ? "WinnerPanel" : "LoserPanel") + "/Box/SlipButton")!.GetComponent<Kavir.Engine.UI.Button>()!.Click();
        Assert.True(panel.ActiveSelf);
        // Closing and reopening the panel must not store the slip again.
        Assert.Single(new SlipBook(race.Prefs).Slips());
    }
}
