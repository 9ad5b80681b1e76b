/*
 * Builds the garage scene headless against a fake server, opens the upgrade panel and moves the
 * mouse onto a buy button and off again. After each move the runtime is stepped, and the panel's
 * times, label and curves are read. Expected values come from running RunPredictor and Dyno
 * directly, so the test follows the car data instead of fixed figures.
 */
using Kavir.Engine;
using Kavir.Engine.Services;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Race;
using Kavir.Game.Scenes;
using Kavir.Game.Timing;

namespace Kavir.Game.Tests.Timing;

public class UpgradeNumbersTests
{
    /// <summary>
    /// The garage's upgrade panel shows the car's dyno and predicted time; pointing at a buy button adds the
    /// dashed curves and the time after that upgrade, and leaving it takes them away again.
    /// </summary>
    [Fact]
    public void PointingAtAnUpgradeShowsTheTimeAfterIt()
    {
        var http = new FakeHttp(r => Task.FromResult(r.Url.EndsWith("/config", StringComparison.Ordinal)
            ? HttpOutcome.Ok(200, "{\"APIO\":{\"V\":\"1.0.0\",\"CNS\":1,\"DV\":false},\"AYAD\":{\"RWD\":\"500\"}}")
            : r.Field("action") == "get_user_info" ? HttpOutcome.Ok(200, "Racer;25000;0;1;0;2;6;1")
            : HttpOutcome.Ok(200, "OK")));
        var rt = Headless.Runtime(Headless.Services(http: http));
        rt.ScreenWidth = 1920; rt.ScreenHeight = 1080;
        GarageParts parts = null!;
        // parts stays null until the runtime runs this builder, so it is read after the scene has
        // loaded.
        rt.RegisterScene(SceneNames.Garage, scene => parts = GarageScene.Build(scene, new GameSettings(new ServerAddresses("http://127.0.0.1:1")), new GarageSceneData()));
        rt.LoadScene(SceneNames.Garage);
        rt.Run(0.5);
        Assert.True(parts.Upgrades.Open.Click());
        rt.Run(0.2);

        var numbers = parts.All.OfType<UpgradeNumbersPanel>().Single().Numbers;
        var car = Cars.All[numbers.Showing.Car];
        Assert.Equal(new RunPredictor().Predict(car, default), numbers.Now);
        Assert.Null(numbers.Next);
        Assert.DoesNotContain("→", numbers.TimeLabel!.Text);
        Assert.False(numbers.TorqueNext.Visible);
        // The plotted curve has one point per dyno sample of the car without upgrades.
        Assert.Equal(Dyno.Run(RaceCarSetup.Build(car, default, new RaceSceneData())).Length, numbers.TorqueNow.Points.Count);

        var buy = parts.Upgrades.Upgrades.UWB!;
        var scale = buy.GameObject.GetComponentInParent<Canvas>()!.ScaleFactor;
        var r = buy.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        // CanvasRect is in canvas units; the scale factor turns the button's centre into a screen
        // position.
        rt.Input.SetMousePosition(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) * scale);
        rt.Step(1.0 / 60);
        rt.Step(1.0 / 60);
        // UWB reports kind 3, which the message below ties to weight.
        Assert.Equal(3, numbers.Showing.Kind);
        Assert.NotNull(numbers.Next);
        Assert.True(numbers.Next!.Value.ElapsedTime < numbers.Now.ElapsedTime, "a lighter car is quicker");
        Assert.Contains("→", numbers.TimeLabel.Text);
        // Invariant culture fixes the decimal point, so 12.346 is sought as "12.35" on a machine
        // of another locale too.
        Assert.StartsWith(numbers.Now.ElapsedTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), numbers.TimeLabel.Text);
        Assert.True(numbers.TorqueNext.Visible && numbers.TorqueNext.Dashed);

        rt.Input.SetMousePosition(new System.Numerics.Vector2(5, 5));
        rt.Step(1.0 / 60);
        Assert.Null(numbers.Next);
        Assert.False(numbers.PowerNext.Visible);
    }
}
