/*
 * Tests the complete race scene, from the countdown through the shifts and the finish to the
 * result panel and the way back to the garage. Load and RaceHarness open the scene with chosen
 * preferences and server replies, and Drive plays the part of the player before each frame. Some
 * tests run a whole race, while others place cars, open a panel or cut off the server to reach one
 * situation quickly. The later ones measure where boards, name tag and dashboard appear in the
 * picture.
 */
using Kavir.Engine;
using Kavir.Engine.Input;
using Kavir.Engine.Physics;
using Kavir.Engine.Rendering;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Race;
using Kavir.Game.Garage;
using Kavir.Game.Platform;
using Kavir.Game.Scenes;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Race;

public class RaceSceneTests
{
    /// <summary>The race scene on a manual clock with a server that answers everything.</summary>
    public static (GameRuntime Rt, FakeHttp Http) Load(MemoryPreferences? prefs = null, IRandom? random = null, string bookingReply = "OK")
    {
        // Arguments left as null are passed on to the harness, so a test names only what it
        // depends on.
        var race = new RaceHarness(prefs, random, bookingReply).Open();
        return (race.Runtime, race.Http);
    }

    /// <summary>A player who shifts when the shift light shows its top band and holds nitro from second gear on.</summary>
    internal static void Drive(GameRuntime rt, VehicleController car, bool nitro)
    {
        // Call this before each step. The light can stay red over several frames, so the check on
        // IsShifting prevents another tap while a shift is under way, and the check on neutral
        // prevents taps while the car is held at the start.
        if (rt.FindObjectOfType<RPBRMAR>()!.R && !car.IsShifting && !car.NeutralGear) rt.Input.Tap(Key.E);
        // The key is written on every call, so it is also released again whenever the condition
        // does not hold, as in first gear.
        rt.Input.SetKey(Key.Space, nitro && car.GearNumber >= 2);
    }

    [Fact]
    public void A_race_runs_from_the_countdown_to_the_result_with_the_stored_car_and_the_players_shifts_and_nitro()
    {
        var prefs = new MemoryPreferences();
        var store = new ENMS(prefs);
        store.SetInt(Cars.SelectedCarKey, 1);
        // Three weight levels lead to the mass of 925 that is checked below for both cars.
        store.SetInt(Cars.All[1].KeyPrefix + Cars.WeightSuffix, 3);
        var (rt, http) = Load(prefs);

        var player = rt.Find("PlayerCars/PlayerCar1")!.GetComponent<VehicleController>()!;
        Assert.False(rt.Find("PlayerCars/PlayerCar0")!.ActiveSelf);
        var opponent = rt.Find("OpponentCars/OpponentCar1")!.GetComponent<VehicleController>()!;
        var race = rt.FindObjectOfType<STRCMAR>()!;
        var blur = rt.FindObjectOfType<PostProcessVolume>()!;
        Assert.True(rt.Find("CountdownOverlay")!.ActiveSelf);

        // At 1.5 seconds the masses have already been set, but the countdown still holds the car
        // in neutral, so one stop serves both checks.
        rt.Run(1.5);
        Assert.True(player.NeutralGear);
        Assert.Equal(925f, player.GameObject.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(925f, opponent.GameObject.GetComponent<Rigidbody>()!.Mass);

        bool blurSeen = false;
        // The loop leaves only when the countdown is below 1 and GVD is set. The time limit inside
        // it turns a race that never ends into a failure instead of an endless test.
        while (race.CTTE >= 1 || !race.GVD)
        {
            Assert.True(rt.Time.Time < 60, "the race ends within a minute");
            Drive(rt, player, nitro: true);
            rt.Step(Clock.Frame);
            // The blur goes off again before the test ends, so a single sighting in any frame is
            // remembered here.
            blurSeen |= blur.MotionBlur;
        }
        Assert.False(rt.Find("CountdownOverlay")!.ActiveSelf);
        Assert.True(blurSeen, "the motion blur is on while nitro burns");
        Assert.True(player.NitroAmount < 0.01f);
        Assert.Equal(300, player.Gears[^1].MaxSpeed);
        rt.Run(2.5);
        // Either car may win, so the expected booking follows the outcome: when WWN is true the
        // request must say "Loser" and the loser's panel must open.
        Assert.Contains(http.Requests, r => r.Method == "POST" && r.Field("operation") == (race.WWN ? "Loser" : "Winner"));
        Assert.True(rt.Find(race.WWN ? "LoserPanel" : "WinnerPanel")!.ActiveSelf);
        Assert.False(blur.MotionBlur);
        // After the line the finish brake stops the player's car.
        rt.Run(10);
        Assert.True(player.Speed < 1);
    }
    [Fact]
    public void The_opponent_wears_a_random_shared_paint_and_a_name_tag_and_the_result_leads_back_through_the_loading_screen()
    {
        var (rt, _) = Load();
        var paint = rt.FindObjectOfType<P2MAR>()!.BD!;
        var opponent = rt.FindObjectOfType<ACLMAR>()!.Car!;
        // Comparing by reference shows that the car wears the very material that was picked, and
        // not merely one of the same colour.
        Assert.Same(paint, opponent.Transform.Find("Model/Chassis/Body")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.NotEqual(RaceGrid.OpponentColour, paint.Color);
        Assert.Equal(1f, paint.Color.A);

        rt.Run(1.5);
        var tag = rt.FindObjectOfType<AINEMAR>()!;
        Assert.Same(opponent, tag.CAI);
        Assert.Same(opponent.Transform, tag.SPN!.Transform.Parent);
        // The number is random, so the expected text is built from the value the component kept.
        Assert.Equal("Tarvolin" + tag.RND, tag.SPN.GetComponent<TextLabel3D>()!.Text);

        // The panel is opened by hand, because the way back to the garage does not depend on a
        // race having been run.
        rt.Find("WinnerPanel")!.SetActive(true);
        Assert.True(rt.Find("WinnerPanel")!.Transform.Find("Box/GarageButton")!.GameObject.GetComponent<Button>()!.Click());
        var loader = SceneLoader.Of(rt);
        Assert.Equal(SceneNames.Garage, loader.Loading);
        Assert.True(loader.Screen!.ActiveSelf);
        rt.Run(1.5);
        Assert.Equal(SceneNames.Garage, rt.ActiveScene.Name);
        Assert.False(loader.Screen.ActiveSelf);
    }

    [Fact]
    public void TheOpponentStandsAtTheLineThroughTheCountdownAndPullsAwayAtTheRelease()
    {
        var race = new RaceHarness().Open();
        var opponent = race.Opponent.Transform;
        var pedal = opponent.GameObject.GetComponent<PedalControl>()!;
        // The position is taken before the first frame, so any creeping during the countdown
        // counts. Up to 0.05 forward is tolerated and no rolling back, although the pedal is
        // already down.
        float start = opponent.Position.Z;
        race.Steps()
            .NextFrame() // the countdown starts with the first frame
            .Until("the release", () => race.Race.CTTE < 1, 11)
            .Check("the opponent stood at the line", () => Assert.InRange(opponent.Position.Z - start, 0f, 0.05f))
            .Check("with its pedal down", () => pedal.Pressed)
            .Wait(1)
            .Check("released, the opponent pulls away", () => opponent.Position.Z - start > 1f)
            .RunHeadless();
    }

    public const string PrizePaid = "جایزه مسابقه پرداخت شد.", NoRace = "مسابقه‌ای برای پرداخت جایزه پیدا نشد.";

    /// <summary>
    /// The reply decides the text. A paid prize is reported in the panel's own words, which differ
    /// for winner and loser; the answer that no race was found is shown as it came; any other reply
    /// tried here, even an empty one, reads as no prize this time.
    /// </summary>
    [Theory]
    [InlineData(PrizePaid, true, "جایزه‌ی برنده به حساب تو واریز شد.")]
    [InlineData(PrizePaid, false, "جایزه‌ی شرکت در مسابقه به حساب تو واریز شد.")]
    [InlineData(NoRace, true, NoRace)]
    [InlineData("OK", true, "این بار جایزه‌ای به حساب تو واریز نشد.")]
    [InlineData("", false, "این بار جایزه‌ای به حساب تو واریز نشد.")]
    public void TheResultPanelSaysWhatTheServerAnsweredToThePrizeBooking(string reply, bool playerFirst, string shown)
    {
        var race = new RaceHarness(bookingReply: reply).Open();
        // The line is read from the scene data, so the test still fits if the length of the race
        // changes.
        float line = new RaceSceneData().FinishDistance;
        // Only the order of crossing decides the winner, so the same steps serve both outcomes
        // with the cars swapped.
        var (first, second) = playerFirst ? (race.Player.Transform, race.Opponent.Transform) : (race.Opponent.Transform, race.Player.Transform);
        // The race simulation has the cars once they are let go: a car is put just over the line there.
        void ToLine(Transform car) => (car == race.Player.Transform ? race.Player : race.Opponent).Vehicle.Distance = line + 0.5f;
        var panel = playerFirst ? "WinnerPanel" : "LoserPanel";
        // The steps wait for the simulation to exist, since ToLine writes the distance that it
        // works with. The pause of 0.1 between the cars makes the order of arrival clear.
        race.Steps()
            .NextFrame()
            .Until("the release", () => race.Race.Run?.Simulation != null, 11)
            .Do("the first car comes to the line", () => ToLine(first))
            .Wait(0.1)
            .Do("then the second", () => ToLine(second))
            .Until("the race ends", () => race.Race.END, 5)
            .Check("the result panel is open", () => race.Visible(panel))
            .Check("it says what the server answered to the prize", () =>
                Assert.Equal(shown, race.Runtime.Find(panel)!.Transform.Find("Box/Message")!.GameObject.GetComponent<Label>()!.Text))
            .RunHeadless();
    }

    [Fact]
    public void LeavingARaceWhileTheServerIsAwayGivesTheGarageTheFullClockBack()
    {
        var (rt, http) = Load();
        // The handler is replaced only after loading, so the scene opens normally and the requests
        // made from here on fail as network errors.
        http.Handler = r => Task.FromResult(HttpOutcome.Network("Connection refused"));
        // The test needs the clock to be slowed before it leaves; otherwise a time scale of 1 in
        // the garage would prove nothing.
        Clock.Until(rt, () => rt.Time.TimeScale < 1, 3);
        SceneLoader.Load(rt, SceneNames.Garage);
        // The wait is bounded by frames and not by game time, because the clock may be running
        // slowly. If the 600 frames are used up, the check on the scene name fails.
        for (int i = 0; i < 600 && rt.ActiveScene.Name != SceneNames.Garage; i++) rt.Step(Clock.Frame);
        Assert.Equal(SceneNames.Garage, rt.ActiveScene.Name);
        Assert.Equal(1f, rt.Time.TimeScale);
    }

    [Fact]
    public void ANewcomerIsToldToShiftWhenTheLightCallsForItUntilTheyShiftUpThemselves()
    {
        // Both races share these preferences, which is how the second one knows what was learned
        // in the first.
        var prefs = new MemoryPreferences();
        var (rt, _) = Load(prefs);
        var race = rt.FindObjectOfType<STRCMAR>()!;
        var light = rt.FindObjectOfType<RPBRMAR>()!;
        var hints = new[] { rt.Find("ShiftHintLight")!, rt.Find("ShiftHintButton")! };
        // One frame has to pass before the wait, or it could read CTTE before the countdown has
        // begun and end at once.
        rt.Step(Clock.Frame);
        Clock.Until(rt, () => race.CTTE < 1, 11);
        Assert.All(hints, h => Assert.False(h.ActiveSelf));
        Clock.Until(rt, () => light.R, 10);
        // The extra frame lets the hints react to the light, whichever of the two is updated
        // first.
        rt.Step(Clock.Frame);
        Assert.All(hints, h => Assert.True(h.ActiveSelf));
        Assert.Contains("E", hints[1].Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text);

        rt.Input.Tap(Key.E);
        rt.Run(0.1);
        Assert.All(hints, h => Assert.False(h.ActiveSelf));
        Assert.Equal(1, prefs.GetInt(ShiftHint.LearnedKey));

        // Learned: the next race shows no hint, however long the light stays red.
        var (next, _) = Load(prefs);
        var nextRace = next.FindObjectOfType<STRCMAR>()!;
        next.Step(Clock.Frame);
        Clock.Until(next, () => nextRace.CTTE < 1, 11);
        Clock.Until(next, () => next.FindObjectOfType<RPBRMAR>()!.R, 10);
        // Nobody shifts in this race, so the hints have a full second of the situation that showed
        // them before.
        next.Run(1);
        Assert.False(next.Find("ShiftHintLight")!.ActiveSelf);
        Assert.False(next.Find("ShiftHintButton")!.ActiveSelf);
    }

    [Fact]
    public void EveryDistanceBoardCarriesItsTextInFrontOfTheFaceTheCarsComeTowards()
    {
        var (rt, _) = Load();
        var boards = rt.FindObjectsOfType<MeshRenderer>().Select(r => r.GameObject).Where(g => g.Name.StartsWith("Board")).ToList();
        // The full list of names is compared, so a missing board fails as well as an extra one.
        // Sorting makes the order of the search irrelevant.
        Assert.Equal(new[] { "Board100", "Board200", "Board300", "Board400" }, boards.Select(b => b.Name).Order());
        foreach (var board in boards)
        {
            var label = board.Transform.Find("Text")!.GameObject.GetComponent<TextLabel3D>()!;
            // Cutting off the five letters of "Board" leaves the distance: "Board100" must read
            // "100 m".
            Assert.Equal(board.Name[5..] + " m", label.Text);
            // The cars drive towards larger Z, so the face they see is half the thickness before
            // the centre. For a board centred at 50 the face is at 49.95, and its text must stand
            // before 49.85.
            float face = board.Transform.Position.Z - 0.05f;   // the boards are 0.1 m thick
            Assert.True(label.Transform.Position.Z < face - 0.1f, $"{board.Name}: the text stands in front of the board");
            Assert.True(label.Background.A > 0, "the text sits on a card the renderer draws it over");
        }
    }

    [Fact]
    public void TheOpponentsNameTagStaysInsideThePictureWhileAlongsideAndGoesWhenTheCarFallsBehind()
    {
        var (rt, _) = Load();
        rt.Run(1.5); // the tag is made a second after the start
        var camera = rt.Find("RaceCamera")!.GetComponent<Camera>()!;
        var opponent = rt.FindObjectOfType<ACLMAR>()!.Car!;
        var tag = rt.FindObjectOfType<AINEMAR>()!.SPN!;
        var label = tag.GetComponent<TextLabel3D>()!;
        foreach (float ahead in new[] { 2.5f, 4f, 8f, 30f })
        {
            // Only Z changes, so the car keeps its sideways offset. The nearer it is, the narrower
            // the view at its depth, which makes the short distances the hard cases.
            opponent.Transform.Position = opponent.Transform.Position with { Z = camera.Transform.Position.Z + ahead };
            rt.Step(Clock.Frame);
            Assert.True(tag.ActiveSelf);
            var view = camera.Transform.InverseTransformPointUnscaled(tag.Transform.Position);
            // Dividing by 360 halves the angle and turns it into radians in one go. With a field
            // of view of 60 degrees, a depth of 10 and a 16:9 screen, half the width in view is 10
            // × 0.577 × 1.778, about 10.3.
            float halfView = view.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * rt.ScreenWidth / rt.ScreenHeight;
            // Half the tag's width is added to the offset of its centre, so it is the outer edge
            // that has to fit.
            Assert.True(MathF.Abs(view.X) + NameTagInView.HalfWidth(label) <= halfView, $"{ahead} m ahead of the camera, the whole tag shows");
        }
        opponent.Transform.Position = opponent.Transform.Position with { Z = camera.Transform.Position.Z - 3 };
        rt.Step(Clock.Frame);
        Assert.False(tag.ActiveSelf);
    }

    // At the start line the opponent stands beside the player: the dashboard in the corner must not hide it.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void AtTheStartTheDashboardLeavesMostOfTheOpponentInSight(int width, int height)
    {
        var (rt, _) = Load();
        // The screen size is set before the scene runs, so that the canvas and the camera work
        // with it.
        rt.ScreenWidth = width;
        rt.ScreenHeight = height;
        rt.Run(1.5);
        var camera = rt.Find("RaceCamera")!.GetComponent<Camera>()!;
        var opponent = rt.FindObjectOfType<ACLMAR>()!.Car!.Transform;
        var dash = rt.Find("HUD/Dashboard")!.GetComponent<RectTransform>()!;
        // The dashboard's rectangle is in canvas units, while the projected points are in pixels.
        // Multiplying by the scale factor makes them comparable.
        var scale = dash.GameObject.GetComponentInParent<Canvas>()!.ScaleFactor;
        var d = dash.CanvasRect;
        (float L, float T, float R, float B) box = (d.X * scale, d.Y * scale, (d.X + d.Width) * scale, (d.Y + d.Height) * scale);
        // The opponent's body seen from behind: a grid of points over its rear and side, up to its roof.
        int seen = 0, all = 0;
        // The grid has 6 × 6 × 5 = 180 points. The upper limits lie slightly above the last value,
        // so that accumulated rounding in the float counters does not drop the final row.
        for (var x = -0.85f; x <= 0.851f; x += 0.34f)
            for (var y = 0.2f; y <= 1.31f; y += 0.22f)
                for (var z = -2f; z <= 2.01f; z += 1f)
                {
                    var (at, inFront) = camera.WorldToScreenPoint(opponent.TransformPoint(new System.Numerics.Vector3(x, y, z)), width, height);
                    // Points outside the picture count neither as seen nor as hidden, so the share
                    // below concerns the dashboard alone.
                    if (!inFront || at.X < 0 || at.X > width || at.Y < 0 || at.Y > height) continue;
                    all++;
                    if (!(at.X >= box.L && at.X <= box.R && at.Y >= box.T && at.Y <= box.B)) seen++;
                }
        // With no points in the picture the next check would compare 0 with 0 and pass, so that
        // case is ruled out first.
        Assert.True(all > 0, "the opponent is out of the picture");
        // If all 180 points are in the picture, at least 171 must be clear of the dashboard, which
        // leaves room for nine behind it.
        Assert.True(seen >= 0.95f * all, $"{width}x{height}: {all - seen} of {all} points of the opponent behind the dashboard");
    }
}
