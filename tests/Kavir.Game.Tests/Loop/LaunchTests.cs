/*
 * Drives the opponent search from the click on GO to the race scene, in simulated time. Two queued
 * random numbers steer each launch: the first is the wait in seconds, the second is held against
 * the configured chance. A found opponent leads to an update_fuel request, and the text of its
 * reply decides whether the race loads. The tests read the outcome from the requests sent, the
 * toasts, the two panels and a count of race scenes built, so both the order of the draws and the
 * run times matter.
 */
using Kavir.Engine.Services;
using Kavir.Game.Platform;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Loop;

public class LaunchTests
{
    /// <summary>An open garage whose search animation no longer draws, so the next draws are the launch's own.</summary>
    private static GarageHarness Garage(float chance, params float[] draws)
    {
        var g = new GarageHarness().Open();
        // The search animation takes its names from the same random source; left running it would
        // use up the queued wait and draw.
        g.Parts.Launch.Search.Enabled = false;
        // The chance goes straight into the record the launch reads, after opening, so the queued
        // draw is compared with a known value.
        g.Parts.Config.Config.R.APIO.CNS = chance;
        g.Random.Enqueue(draws);
        return g;
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 0.999f, true)]
    [InlineData(0f, 0f, true)]       // with no chance, only a draw of exactly 0 finds one
    [InlineData(0f, 0.001f, false)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.501f, false)]
    public void AfterTheWaitTheDrawAgainstTheChanceDecides(float chance, float draw, bool found)
    {
        // The launch waits 7 seconds and then finds an opponent when the draw is not above the
        // chance: 0.5 against 0.5 succeeds, 0.501 against 0.5 fails.
        var g = Garage(chance, 7, draw);
        g.Parts.Launch.Launch.GO!.Click();
        Assert.True(g.Parts.Launch.SearchPanel.ActiveSelf);

        // Stopping at 6.9 proves nothing is booked before the 7 seconds are up; the next 2 seconds
        // cover the booking, its reply and the loading screen.
        g.Runtime.Run(6.9);
        Assert.Empty(g.Bookings("update_fuel"));
        g.Runtime.Run(2);

        Assert.Equal(found ? 1 : 0, g.Bookings("update_fuel").Count());
        Assert.Equal(!found, g.Parts.Launch.NoOpponentPanel.ActiveSelf);
        if (!found)
        {
            Assert.False(g.Parts.Launch.SearchPanel.ActiveSelf);
            Assert.Equal(0, g.RaceScenesBuilt);
        }
        else Assert.Equal(1, g.RaceScenesBuilt);
    }

    [Fact]
    public void AFoundOpponentBooksTheRacesFuelAndLoadsTheRaceBehindTheLoadingScreen()
    {
        var g = Garage(1f, 5, 0.3f);
        g.Parts.Launch.Launch.PC = "007";
        g.Parts.Launch.Launch.GO!.Click();
        // Just past the 5 second wait: the booking has been answered but the loading screen is
        // still up, which is the only moment the loader's state can be seen mid-load.
        g.Runtime.Run(5.05);

        var booking = Assert.Single(g.Bookings("update_fuel"));
        // The exact order of the fields is checked as well as their names.
        Assert.Equal(new[] { "user_id", "fuel_change", "operation", "action" }, booking.FieldNames);
        Assert.Equal(("-7", "Start Game"), (booking.Field("fuel_change"), booking.Field("operation")));

        var loader = SceneLoader.Of(g.Runtime);
        Assert.Equal(SceneNames.Race, loader.Loading);
        Assert.True(loader.Screen!.ActiveSelf);
        g.Runtime.Run(1.5);
        Assert.Equal(1, g.RaceScenesBuilt);
        Assert.Equal(SceneNames.Race, g.Runtime.ActiveScene.Name);
        // After the switch the loader must be idle again, with no scene pending, its screen hidden
        // and its progress left at 1.
        Assert.Null(loader.Loading);
        Assert.False(loader.Screen.ActiveSelf);
        Assert.Equal(1f, loader.Progress);
    }

    [Fact]
    public void AFuelReplyWithItsNumberWrittenAsADecimalStillStartsTheRace()
    {
        var g = Garage(1f, 5, 0.3f);
        // The message decides the start, so NL written as 4.0 instead of 4 must not make the whole
        // reply unreadable.
        g.Server.FuelReply = _ => HttpOutcome.Ok(200, "{\"SS\":\"OK\",\"ME\":\"Fuel is Decreased\",\"NL\":4.0}");
        g.Parts.Launch.Launch.GO!.Click();
        g.Runtime.Run(6.5);
        Assert.Equal(1, g.RaceScenesBuilt);
    }

    [Fact]
    public void CancellingDuringTheWaitSpendsNothingAndLoadsNothing()
    {
        // A draw of 0 finds an opponent at any chance from 0 up, so the absence of a booking can
        // only come from the cancel, pressed half a second before the 9 second wait ends.
        var g = Garage(1f, 9, 0f);
        g.Parts.Launch.Launch.GO!.Click();
        g.Runtime.Run(8.5);
        g.Parts.Launch.Launch.CL!.Click();
        Assert.False(g.Parts.Launch.SearchPanel.ActiveSelf);

        g.Runtime.Run(10);
        Assert.Empty(g.Bookings("update_fuel"));
        Assert.Equal(0, g.RaceScenesBuilt);
        Assert.False(g.Parts.Launch.NoOpponentPanel.ActiveSelf);
    }

    /// <summary>
    /// The reply must match "Fuel is Decreased" exactly: a lower-case first letter or a trailing
    /// space already counts as a refusal and is shown to the player as it came.
    /// </summary>
    [Theory]
    [InlineData("fuel is decreased")]
    [InlineData("Fuel is Decreased ")]
    [InlineData("بنزین کافی ندارید!")]
    public void AnyOtherFuelMessageIsAShortToastClosesTheSearchAndTheRaceStaysUnloaded(string message)
    {
        var g = Garage(1f, 5, 0.5f);
        g.Server.FuelReply = _ => ScriptedServer.FuelMessage(message);
        g.Parts.Launch.Launch.GO!.Click();
        g.Runtime.Run(6);

        Assert.Equal((message, false), Assert.Single(g.Shell.Toasts));
        Assert.False(g.Parts.Launch.SearchPanel.ActiveSelf);
        g.Runtime.Run(2);
        Assert.Single(g.Bookings("update_fuel"));   // the search does not go on to book again
        Assert.Equal(0, g.RaceScenesBuilt);
    }

    [Fact]
    public void AFailedFuelRequestShowsNothingHereClosesTheSearchAndLoadsNothing()
    {
        var g = Garage(1f, 5, 0.5f);
        g.Server.FuelReply = _ => HttpOutcome.Network("refused");
        g.Parts.Launch.Launch.GO!.Click();
        g.Runtime.Run(6);

        // A network failure carries no server text, so unlike a refusal it raises no toast from
        // the launch.
        Assert.Empty(g.Shell.Toasts);
        Assert.False(g.Parts.Launch.SearchPanel.ActiveSelf);
        Assert.Equal(0, g.RaceScenesBuilt);
    }

    [Theory]
    [InlineData(403, """{"SS":"ERROR","ME":"حساب شما مسدود شده است.","NL":0}""")]
    [InlineData(429, """{"SS":"ERROR","ME":"بعداً دوباره امتحان کنید.","NL":0}""")]
    public void ARefusedFuelBookingSaysTheServersReasonOnceClosesTheSearchAndLoadsNothing(int status, string body)
    {
        var g = Garage(1f, 5, 0.5f);
        g.Server.FuelReply = _ => HttpOutcome.HttpError(status, body);
        g.Parts.Launch.Launch.GO!.Click();
        g.Runtime.Run(6);

        // The refusal's text is read out of the JSON body, and the toast's flag is true here,
        // where the messages of a 200 reply give false.
        Assert.Equal((FuelReply.Parse(body)!.ME, true), Assert.Single(g.Shell.Toasts));
        Assert.False(g.Parts.Launch.SearchPanel.ActiveSelf);
        Assert.False(g.Visible("ConnectionErrorPanel"));
        g.Runtime.Run(2);
        Assert.Single(g.Bookings("update_fuel"));
        Assert.Equal(0, g.RaceScenesBuilt);
    }

    [Fact]
    public void TheSearchPanelCyclesOpponentsAndShowsThePlayer()
    {
        // Opened without the Garage helper, because that switches off the very animation under
        // test.
        var g = new GarageHarness().Open();
        g.Runtime.Run(1.1);
        var search = g.Parts.Launch.Search;
        Assert.StartsWith("Travolin", search.NME!.Text);
        Assert.Equal("Racer", search.PLYRTT!.Text);
        Assert.Same(g.Profile.LG!.Picture, search.PLYRIE!.Picture);
        var names = new HashSet<string>();
        // Each pass runs one change interval, CI. More than five different names in ten passes
        // leaves room for repeated random numbers.
        for (var i = 0; i < 10; i++)
        {
            g.Runtime.Run(search.CI);
            names.Add(search.NME.Text);
        }
        Assert.True(names.Count > 5);
        // The number after the name runs from 0 to 9999999 and has no leading zeros.
        Assert.All(names, n => Assert.Matches("^Travolin(0|[1-9][0-9]{0,6})$", n));
    }
}
