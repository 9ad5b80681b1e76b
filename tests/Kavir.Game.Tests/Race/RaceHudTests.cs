/*
 * Tests the race display: the colours of the shift light, the progress bars and the switching of
 * the motion blur, and then the light against the rating of the shifts. The first class works on
 * hand-made parts, either a bare component or the small scene from TwoCars.Build, and sets their
 * inputs directly before it compares the outputs. The second class stores a car index, loads the
 * real race scene, drives it to the end through RaceSceneTests.Drive and checks the ratings the
 * recorder reported on the way.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Race;
using Kavir.Vehicles;

namespace Kavir.Game.Tests.Race;

public class RaceHudTests
{
    private static readonly Color Low = Color.Green, Mid = Color.Yellow, High = Color.Red;

    /// <summary>
    /// The expected bands do not rise with the engine speed: 6000 already shows the High colour,
    /// 6250 shows Low, 6500 is High again, 6700 is Mid, and from 6800 on the rows expect High. A
    /// null band means that the lights are off.
    /// </summary>
    [Theory]
    [InlineData(5999f, null)]
    [InlineData(6000f, "high")]
    [InlineData(6250f, "low")]
    [InlineData(6500f, "high")]
    [InlineData(6700f, "mid")]
    [InlineData(6800f, "high")]
    [InlineData(7150f, "high")]
    public void The_shift_light_colours_every_light_by_the_engine_speed_band(float rpm, string? band)
    {
        var lights = new List<Image> { new(), new(), new() };
        var shiftLight = new RPBRMAR { LGT = lights, CLR = new[] { Low, Mid, High } };
        shiftLight.Apply(rpm);
        foreach (var light in lights)
        {
            Assert.Equal(band != null, light.Enabled);
            if (band != null) Assert.Equal(band == "low" ? Low : band == "mid" ? Mid : High, light.Color);
        }
        // The three flags must name the same band as the colour, so at 5999 all of them are false
        // and at 6700 only G is true.
        Assert.Equal((band == "low", band == "mid", band == "high"), (shiftLight.O, shiftLight.G, shiftLight.R));
    }

    [Fact]
    public void The_progress_bars_fill_as_the_cars_close_in_and_freeze_once_there_is_a_winner()
    {
        var race = new STRCMAR();
        Image player = null!, opponent = null!;
        GameObject finish = null!;
        // The callback runs while Build loads the scene, so the captured locals are filled by the
        // time Build returns.
        var t = TwoCars.Build((scene, c) =>
        {
            c.Player.Transform.Position = new Vector3(0, 0, 0);
            c.Opponent.Transform.Position = new Vector3(0, 0, 20);
            finish = scene.Create("FinishPoint");
            finish.Transform.Position = new Vector3(0, 0, 100);
            player = scene.Create("PlayerProgress").AddComponent(new Image { FillAmount = 0 });
            opponent = scene.Create("OpponentProgress").AddComponent(new Image { FillAmount = 0 });
            scene.Create("Progress").AddComponent(new DTEMAR { DN = finish.Transform, FLP1 = player, FLP2 = opponent, CRP = c.Players, CRA = c.Opponents, RCE = race });
        });
        // With a top speed of zero the cars stay where the test puts them, so the distances below
        // are exact.
        t.Player.TopSpeed = 0; t.Opponent.TopSpeed = 0;
        t.Rt.Run(1.5);
        Assert.Equal((0f, 0f), (player.FillAmount, opponent.FillAmount)); // no starting distances yet
        t.Rt.Run(0.7);
        t.Player.Transform.Position = new Vector3(0, 0, 75);
        t.Opponent.Transform.Position = new Vector3(0, 0, 60);
        t.Rt.Run(0.15);
        // The fill is the share of the starting distance already covered. The player began 100
        // from the finish and has 25 left, so 1 - 25/100 = 0.75; the opponent began 80 away and
        // has 40 left, so 1 - 40/80 = 0.5.
        Assert.Equal(0.75f, player.FillAmount, 3);
        Assert.Equal(0.5f, opponent.FillAmount, 3);

        // Within 0.01 of the finish point: that tick updates neither bar.
        t.Player.Transform.Position = new Vector3(0, 0, 99.995f);
        // An update would raise the opponent's bar to 1 - 10/80 = 0.875, so the unchanged 0.5
        // shows that the player's nearness holds back both bars.
        t.Opponent.Transform.Position = new Vector3(0, 0, 90);
        t.Rt.Run(0.15);
        Assert.Equal((0.75f, 0.5f), (player.FillAmount, opponent.FillAmount));

        // Away from the 0.01 limit again, the player would fill to 0.9; only P2 keeps the bars
        // still now.
        t.Player.Transform.Position = new Vector3(0, 0, 90);
        race.P2 = true;
        t.Rt.Run(0.3);
        Assert.Equal((0.75f, 0.5f), (player.FillAmount, opponent.FillAmount));
    }

    [Fact]
    public void The_motion_blur_is_on_only_while_the_nitro_control_is_held_and_nitro_is_left()
    {
        PostProcessVolume volume = null!, another = null!;
        DSHRDMAR blur = null!, unbound = null!;
        var nitro = new VehicleControl(VehicleControlRole.Nitro);
        var t = TwoCars.Build((scene, c) =>
        {
            volume = scene.Create("PostProcess").AddComponent(new PostProcessVolume { MotionBlur = true });
            blur = scene.Create("Blur").AddComponent(new DSHRDMAR { NOS = nitro, GV = volume, CRS = c.Players });
            another = scene.Create("OtherVolume").AddComponent(new PostProcessVolume { MotionBlur = true });
            unbound = scene.Create("Unbound").AddComponent(new DSHRDMAR { NOS = nitro, CRS = c.Players });
        });
        t.Rt.Step(Clock.Frame);
        Assert.False(volume.MotionBlur);
        nitro.Pressed = true;
        // EMB is called directly, so each check sees the effect of the inputs just set without
        // stepping another frame.
        blur.EMB();
        Assert.True(volume.MotionBlur);
        // The control stays pressed here, which leaves the empty nitro as the only reason to
        // switch off.
        t.Player.NitroAmount = 0;
        blur.EMB();
        Assert.False(volume.MotionBlur);
        t.Player.NitroAmount = 0.5f;
        nitro.Pressed = false;
        blur.EMB();
        Assert.False(volume.MotionBlur);

        // Without a volume of its own the blur switches nothing, held nitro or not, and leaves the scene's other volumes be.
        Assert.Null(unbound.MB);
        nitro.Pressed = true;
        unbound.EMB();
        Assert.True(another.MotionBlur);
        nitro.Pressed = false;
        unbound.EMB();
        Assert.True(another.MotionBlur);
        // This component never joins a scene, so EMB must also cope without an object or a car
        // list.
        var withoutScene = new DSHRDMAR { NOS = nitro };
        withoutScene.EMB();
        Assert.Null(withoutScene.MB);
    }
}

/// <summary>The shift light against the shift rating, in every car of the catalogue, in the real race scene.</summary>
public class ShiftLightAgreesWithTheRatingTests
{
    public static TheoryData<int, bool> CarsWithAndWithoutNitro()
    {
        var data = new TheoryData<int, bool>();
        // The rows come from the catalogue, so a car added there is tested in both variants
        // without a change here.
        for (var car = 0; car < Content.Cars.All.Count; car++) { data.Add(car, false); data.Add(car, true); }
        return data;
    }

    // A player who shifts up on the frame the light turns fully red rates "عالی" for every shift.
    [Theory]
    [MemberData(nameof(CarsWithAndWithoutNitro))]
    public void ShiftingAsTheLightTurnsRedRatesEveryShiftPerfect(int carIndex, bool nitro)
    {
        var prefs = new Engine.Services.MemoryPreferences();
        new Kavir.Game.Core.ENMS(prefs).SetInt(Content.Cars.SelectedCarKey, carIndex);
        var (rt, _) = RaceSceneTests.Load(prefs);
        var recorder = rt.FindObjectOfType<Kavir.Game.Timing.RaceRecorder>()!;
        var shifts = new List<Kavir.Game.Timing.ShiftRecord>();
        // Subscribing before the first step means that no shift can be missed.
        recorder.Shifted += shifts.Add;
        var race = rt.FindObjectOfType<STRCMAR>()!;
        var car = rt.Find("PlayerCars/PlayerCar" + carIndex)!.GetComponent<VehicleController>()!;
        while (race.CTTE >= 1 || !race.GVD)
        {
            Assert.True(rt.Time.Time < 60, "the race ends within a minute");
            // The key has to be set before the step, so that the frame which follows reads it.
            RaceSceneTests.Drive(rt, car, nitro);
            rt.Step(Clock.Frame);
        }
        var ups = shifts.Where(s => s.ToGear > s.FromGear).ToArray();
        // Assert.All passes on an empty array, so a minimum count is needed first. A car with six
        // gears has five upward shifts to make and must show at least four.
        Assert.True(ups.Length >= car.Gears.Count - 2, $"{Content.Cars.All[carIndex].Name}: {ups.Length} shifts");
        Assert.All(ups, s => Assert.True(s.Rating == Kavir.Game.Timing.ShiftRating.Perfect,
            $"{Content.Cars.All[carIndex].Name}, gear {s.FromGear} at {s.Rpm:0} rpm (best {recorder.ShiftAt[s.FromGear - 1]:0}, max {car.Vehicle.MaxEngineRpm:0}): {s.Rating}"));
    }
}
