/*
 * Builds the race scene headlessly and checks how its parts are wired and which data reaches them.
 * Build registers a callback that captures the parts, loads the scene and runs one frame, and the
 * tests then inspect the result. One test follows references between car, controls, panels and
 * sounds and checks the slip buttons' layout; the other passes in its own texts and rules and
 * reads them back.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.UiKit;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Scenes;

public class RaceCompositionTests
{
    private static RaceParts Build(RaceSceneData data, out GameRuntime rt)
    {
        // The fixed seed makes the scene's random draws repeat from run to run.
        rt = Headless.Runtime(Headless.Services(random: new SeededRandom(9)));
        // Filled by the scene callback below, so it stays null until the scene is built; the
        // return relies on that having happened.
        RaceParts? parts = null;
        rt.RegisterScene(SceneNames.Race, scene => parts = RaceScene.Build(scene, new GameSettings(new ServerAddresses("http://race.test")), data));
        rt.LoadScene(SceneNames.Race);
        rt.Step(1.0 / 60);
        return parts!;
    }

    [Fact]
    public void ThePartsAreHandedToEachOtherAsTheirBuildersMadeThem()
    {
        var p = Build(new RaceSceneData(), out _);
        var car = p.Grid.Players.Car!.GetComponent<VehicleController>()!;

        // The active player car drives every control, the dashboard and the camera; never an opponent's car.
        Assert.All(p.Hud.Controls.Append(p.Control.FinishBrake), c => Assert.Same(car, c.Controller));
        Assert.Same(car, p.Hud.Dashboard.Controller);
        Assert.Same(car, p.Camera.Chase.Car);
        Assert.Same(p.Camera.Camera, p.Camera.NameTagInView.Camera);

        var c = p.Control.Controller;
        Assert.Same(p.Grid.Players, c.CRLMAR);
        Assert.Same(p.Grid.Opponents, c.ACLMAR);
        // Tuples compare element by element, so two panels swapped between winner and loser would
        // fail here.
        Assert.Equal((p.Panels.Winner, p.Panels.Loser, p.Panels.NoConnection), (c.WNE, c.LSE, c.NNT));
        Assert.Equal((p.Audio.Tick, p.Audio.Horn), (c.STSD, c.EDSD));
        Assert.Same(c, p.Numbers.Recorder.Race);
        Assert.Same(c, p.Gauges.Progress.RCE);
        Assert.Same(c, p.Preparation.HeldPedal.RCE);
        // A slip button in each result panel's box, in their order, wholly inside the box.
        Assert.Equal(p.Panels.Results, p.Numbers.SlipButtons.Select(b => b.Transform.Parent!.Parent!.GameObject));
        foreach (var button in p.Numbers.SlipButtons)
        {
            var r = button.GetComponent<RectTransform>()!.CanvasRect;
            var box = button.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.X + r.Width <= box.X + box.Width && r.Y + r.Height <= box.Y + box.Height,
                $"the slip button {r} lies outside its box {box}");
            var siblings = button.Transform.Parent!;
            // The button is left out of its own siblings, since it would otherwise count as
            // covering itself.
            foreach (var other in Enumerable.Range(0, siblings.ChildCount).Select(i => siblings.GetChild(i).GameObject).Where(o => o != button.GameObject))
            {
                var o = other.GetComponent<RectTransform>()!.CanvasRect;
                // Two rectangles overlap only if their spans cross on both axes. The comparisons
                // are strict, so touching edges pass: a button from y 0 to 40 and a label starting
                // at y 40 do not collide, because 40 < 40 is false.
                Assert.False(r.Y < o.Y + o.Height && o.Y < r.Y + r.Height && r.X < o.X + o.Width && o.X < r.X + r.Width,
                    $"the slip button {r} covers {other.Name} {o}");
            }
        }
        Assert.Equal(p.Grid.Players.CROS.Count, p.Preparation.Gearboxes.Count);
    }

    [Fact]
    public void TheRaceDataReachesThePartsThatShowIt()
    {
        var texts = new RaceTexts { Countdown = "Ready", Won = "Won", NoConnectionTitle = "Offline", Nitro = "N2O" };
        var data = new RaceSceneData { Texts = texts, Rules = RaceRules.Standard with { Countdown = 4, StripLength = 201.168f } };
        var p = Build(data, out _);

        // First throws when no object has the name, so a missing label fails the test as surely as
        // a wrong text.
        string TextUnder(GameObject o, string name) =>
            o.SelfAndDescendants().First(g => g.Name == name).GetComponent<Label>()!.Text;
        Assert.Equal("Ready", TextUnder(p.Hud.Overlay, "Caption"));
        Assert.Equal("Won", TextUnder(p.Panels.Winner, "Title"));
        Assert.Equal("Offline", TextUnder(p.Panels.NoConnection, "Title"));
        Assert.Equal("N2O", Ui.Caption(p.Hud.Nitro.GameObject.GetComponent<Button>()!)!.Text);
        Assert.Equal(4f, p.Control.Controller.CNTE);
        Assert.Equal(201.168f, p.Numbers.Recorder.StripLength);
    }
}
