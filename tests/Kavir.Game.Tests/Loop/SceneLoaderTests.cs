/*
 * Checks the loading screen's loader on a bare runtime with two tiny scenes. A button click starts
 * the load, the screen shows rising progress, and the target scene is built after that. The loader
 * belongs to the runtime rather than to a scene, so the same instance serves before and after the
 * switch, and it takes one load at a time.
 */
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Platform;
using Kavir.Game.Scenes;

namespace Kavir.Game.Tests.Loop;

public class SceneLoaderTests
{
    [Fact]
    public void AButtonLoadsItsSceneBehindTheLoadingScreenOnTheRealClockEvenInASlowedGame()
    {
        var rt = Headless.Runtime();
        LoadingScreen.Install(rt);
        var built = new List<string>();
        Button back = null!;
        rt.RegisterScene("race", scene =>
        {
            built.Add("race");
            back = scene.Create("GarageButton").AddComponent(new Button());
        });
        rt.RegisterScene("garage", _ => built.Add("garage"));
        rt.LoadScene("race");
        SceneLoader.LoadOnClick(back, "garage");
        rt.Time.TimeScale = 0.05f;   // the race's connection watch slowed the game

        Assert.True(back.Click());
        var loader = SceneLoader.Of(rt);
        loader.LoadScene("race");    // a second request while one runs is ignored
        Assert.True(loader.Screen!.ActiveSelf);
        var seen = new List<float>();
        // Twenty steps are a third of a second of real time but under 0.02 seconds of game time at
        // scale 0.05, so progress past 0.5 proves that the real clock is used.
        for (var i = 0; i < 20; i++)
        {
            rt.Step(1.0 / 60);
            seen.Add(loader.Progress);
        }
        Assert.Equal(new[] { "race" }, built);
        // Equal to its own sorted copy means that progress never went back.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.InRange(seen[^1], 0.5f, 0.9f);

        rt.Run(1);
        Assert.Equal(new[] { "race", "garage" }, built);
        Assert.Equal("garage", rt.ActiveScene.Name);
        Assert.False(loader.Screen.ActiveSelf);
        Assert.Same(loader, SceneLoader.Of(rt));   // kept across the switch

        loader.LoadScene("nowhere");                // an unknown scene is refused, nothing changes
        Assert.Null(loader.Loading);
        Assert.False(loader.Screen.ActiveSelf);
    }
}
