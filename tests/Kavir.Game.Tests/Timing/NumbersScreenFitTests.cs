/*
 * Loads the race scene at each window size listed in ScreenFitTests, fills the slip panel directly
 * without driving a race, and lets ScreenFit report whatever leaves the canvas or overlaps.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;
using Kavir.Game.Tests.Scenes;

namespace Kavir.Game.Tests.Timing;

/// <summary>The slip with every row, shift and mark filled, and the upgrade panel's numbers, fit the window with nothing over anything else.</summary>
public class NumbersScreenFitTests
{
    [Theory]
    [MemberData(nameof(ScreenFitTests.Sizes), MemberType = typeof(ScreenFitTests))]
    public void AFullSlipFitsTheWindow(int width, int height)
    {
        var runtime = Headless.Runtime(Headless.Services(http: new FakeHttp(_ => Task.FromResult(HttpOutcome.Ok(200, "OK")))));
        runtime.ScreenWidth = width; runtime.ScreenHeight = height;
        GameScenes.Register(runtime, new GameSettings(new ServerAddresses("http://127.0.0.1:1")));
        runtime.LoadScene(SceneNames.Race);
        runtime.Step(1.0 / 60);

        // Every optional value is set, and there are as many shifts as the slip has lines for, so
        // no row stays empty.
        var run = new CarRun
        {
            SixtyFoot = 2.811, ThreeThirty = 9.022, Eighth = 13.113, EighthSpeed = 96.5f / 3.6f, Thousand = 16.628, Finish = 19.562,
            TrapSpeed = 124.3f / 3.6f, NitroSeconds = 2.52f, NitroFrom = 6.6,
            Shifts = Enumerable.Range(1, RaceNumbers.ShiftLines).Select(g => new ShiftRecord(g, g + 1, 7188, g, ShiftRating.Perfect)).ToList(),
        };
        var panel = runtime.FindObjectOfType<SlipPanel>()!;
        // The same run serves both lanes, and Best with a PreviousBest brings out the record mark
        // too.
        panel.Fill(new TimeSlip { Car = "Tondar GT", CarKey = "Tondar_", Player = run, Opponent = run, Best = true, PreviousBest = 19.981 });
        panel.Root!.SetActive(true);
        runtime.Step(1.0 / 60);
        var shown = ScreenFit.Elements(panel.Root);
        // Guards against an empty pass: a panel with few visible elements would have no problems
        // to report.
        Assert.True(shown.Count > 40, string.Join(", ", shown));
        var problems = ScreenFit.Problems(shown, panel.Root.GetComponentInParent<Canvas>()!.CanvasSize);
        Assert.True(problems.Count == 0, $"{width}×{height}:\n" + string.Join("\n", problems));
    }
}
