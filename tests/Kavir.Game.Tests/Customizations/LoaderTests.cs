/*
 * Checks that the customisation choices a player has stored show up on the cars a scene builds.
 * The first test writes choices for one car through ENMS, loads the race on the same preferences
 * and reads the result from that car's CarParts, including the merged body mesh. The second builds
 * a lone car with the Car helper and compares a loader that draws at random with one that reads
 * storage. The last looks at a bare model with no loader on it. Choices must be written before a
 * scene loads, because the tests only look at what the loaded cars show.
 */
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.Services;
using Kavir.Game.Content;
using Kavir.Game.Core;
using Kavir.Game.Garage;
using Kavir.Game.Garage.Customizations;
using Kavir.Game.Tests.Race;
using Data = Kavir.Game.Content.Customizations;

namespace Kavir.Game.Tests.Customizations;

public class LoaderTests
{
    [Fact]
    public void TheRaceCarWearsItsFittedPartsColoursPlateAndRideHeight()
    {
        // The store and the race must share this one preferences object; it is the only way the
        // values set below reach the loaded scene.
        var prefs = new MemoryPreferences();
        var store = new ENMS(prefs);
        var p = Cars.All[3].KeyPrefix;
        store.SetInt(Cars.SelectedCarKey, 3);
        store.SetInt(p + Data.SpoilerSlot, 2);
        store.SetInt(p + Data.ExhaustSlot, 1);
        store.SetInt(p + Data.RimSlot, 3);
        // Colours are stored as hex in red, green, blue, alpha order: FF0000FF has to come out as
        // red and, below, 00FF00FF as green. Read with alpha first, the same strings would give
        // blue and a transparent magenta.
        store.SetString(p + Data.BodyColorSuffix, "FF0000FF");
        store.SetString(p + Data.RimColorSuffix, "00FF00FF");
        store.SetString(p + Data.PlateTextSuffix, "AB");
        store.SetString(p + Data.PlateNumberSuffix, "12");
        store.SetFloat(p + Data.HeightSuffix, 8);
        var (rt, _) = RaceSceneTests.Load(prefs);
        rt.Step(1.0 / 60);

        var parts = rt.Find("PlayerCars/PlayerCar3")!.GetComponentInChildren<CarParts>()!;
        Assert.Equal(new[] { 2 }, CustomizationRig.Shown(parts.Spoilers));
        Assert.Equal(new[] { 1 }, CustomizationRig.Shown(parts.Exhausts));
        // No hood was stored, so the variant at index 0 is expected.
        Assert.Equal(new[] { 0 }, CustomizationRig.Shown(parts.Hoods));
        foreach (var wheel in new[] { parts.RimsFrontRight, parts.RimsFrontLeft, parts.RimsRearRight, parts.RimsRearLeft })
            Assert.Equal(new[] { 3 }, CustomizationRig.Shown(wheel));
        Assert.All(parts.Painted, r => Assert.Equal(Color.Red, r.SharedMaterial.Color));
        Assert.All(parts.RimRenderers, r => Assert.Equal(Color.Green, r.SharedMaterial.Color));
        Assert.Equal(new[] { "AB", "AB", "12", "12" }, new[] { parts.FrontText, parts.RearText, parts.FrontNumber, parts.RearNumber }.Select(l => l.Text));
        Assert.Equal(Data.Rise(8), parts.Chassis.Transform.LocalPosition.Y, 4);

        // The fitted parts are merged into the body's meshes: the race draws no more meshes for them.
        var drawn = rt.FindObjectsOfType<MeshRenderer>().ToHashSet();
        // Inactive renderers are included, so the list holds the wing's meshes whether or not
        // merging switched them off. The NotEmpty check keeps the next assertion from passing on
        // an empty list.
        var wing = parts.Spoilers[2].GetComponentsInChildren<MeshRenderer>(true).ToList();
        Assert.NotEmpty(wing);
        Assert.DoesNotContain(wing, drawn.Contains);
        // Nor for any car of the race (the opponent's and the marshal's too).
        var variantObjects = rt.FindObjectsOfType<CarParts>().SelectMany(p => new[] { p.Exhausts, p.Hoods, p.Roofs, p.Spoilers }).SelectMany(l => l).ToHashSet();
        Assert.DoesNotContain(drawn, r => r.GameObject.Transform.Parent is { } v && variantObjects.Contains(v.GameObject));
        // A second runtime builds the same car model without stored choices, which gives the
        // triangle count of the body before anything is merged into it.
        var plainRt = Headless.Runtime();
        CarModel plain = null!;
        plainRt.RegisterScene("plain", scene => plain = CarModels.Build(3, scene, null));
        plainRt.LoadScene("plain");
        // Counts only renderers named Paint, since those are compared with the body mesh; the trim
        // is checked by its mesh name instead. Inactive ones count too, as merged variants are no
        // longer drawn.
        int Paint(GameObject v) => v.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name == "Paint").Sum(r => r.Mesh!.TriangleCount);
        var fittedPaint = Paint(parts.Exhausts[1]) + Paint(parts.Hoods[0]) + Paint(parts.Roofs[0]) + Paint(parts.Spoilers[2]);
        // The sum takes exhaust 1, hood 0, roof 0 and spoiler 2, the variants this car shows. A
        // part left out of the merge, or merged twice, would break the equality.
        Assert.Equal(plain.Parts.BodyRenderer!.Mesh!.TriangleCount + fittedPaint, parts.BodyRenderer!.Mesh!.TriangleCount);
        Assert.EndsWith("Fitted", parts.TrimRenderer!.Mesh!.Name);

        // The opponent keeps the default plate and wears its scene's random paint on every painted part.
        var opponent = rt.Find("OpponentCars/OpponentCar3")!.GetComponentInChildren<CarParts>()!;
        Assert.Equal("Tarvolin", opponent.RearText.Text);
        // Compares by reference, so the test need not know which paint was drawn, only that all
        // painted parts share one material.
        Assert.All(opponent.Painted, r => Assert.Same(opponent.Painted[0].SharedMaterial, r.SharedMaterial));
    }

    /// <summary>A car object with its key prefix, a model below it and a spoiler loader.</summary>
    private static (CarParts Parts, LSR Loader) Car(IRandom random, IPreferences prefs, bool isRandom)
    {
        var rt = Headless.Runtime(Headless.Services(random: random, preferences: prefs));
        CarParts parts = null!;
        LSR loader = null!;
        rt.RegisterScene("car", scene =>
        {
            var car = scene.Create("Car");
            // The car stays inactive while its key prefix, model and loader are put together, and
            // is switched on last, so the loader does not become active on a half-built car.
            car.SetActive(false);
            car.AddComponent(new PRFSMAR { KYS = Cars.All[0].KeyPrefix });
            parts = CarModels.Build(0, scene, car.Transform).Parts;
            loader = car.AddComponent(new LSR { PREFS = Data.SpoilerSlot, ISRND = isRandom, MXRND = 4 });
            car.SetActive(true);
        });
        rt.LoadScene("car");
        rt.Step(1.0 / 60);
        return (parts, loader);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void TheRandomLoaderShowsItsDrawWhateverIsStored(float draw)
    {
        var prefs = new MemoryPreferences();
        // The stored 1 differs from both draws, 0 and 3, so a random loader that read storage
        // would be caught.
        new ENMS(prefs).SetInt(Cars.All[0].KeyPrefix + Data.SpoilerSlot, 1);
        var (parts, loader) = Car(new ScriptedRandom(draw), prefs, isRandom: true);
        Assert.Equal((int)draw, loader.SIR_NUM);
        Assert.Equal(new[] { (int)draw }, CustomizationRig.Shown(parts.Spoilers));

        // Uses the same preferences after the random run, so finding spoiler 1 also shows that the
        // draw did not overwrite the stored choice.
        var (fitted, _) = Car(new ScriptedRandom(draw), prefs, isRandom: false);
        Assert.Equal(new[] { 1 }, CustomizationRig.Shown(fitted.Spoilers));
    }

    [Fact]
    public void HiddenVariantsAreNotAmongTheRenderersThatAreDrawn()
    {
        var rt = Headless.Runtime();
        CarModel model = null!;
        rt.RegisterScene("car", scene => model = CarModels.Build(5, scene, null));
        rt.LoadScene("car");
        var drawn = rt.FindObjectsOfType<MeshRenderer>().ToHashSet();
        var parts = model.Parts;
        // Two of the four rim lists stand for all the wheels here.
        foreach (var list in new[] { parts.Exhausts, parts.Hoods, parts.Roofs, parts.Spoilers, parts.RimsFrontRight, parts.RimsRearLeft })
            for (var i = 0; i < list.Count; i++)
            {
                var renderers = list[i].GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();
                // Index 0 is the variant a fresh model shows: its renderers must be among the
                // drawn ones, and those of later indices must not.
                Assert.All(renderers, r => Assert.Equal(i == 0, drawn.Contains(r)));
            }
        // Four designs of each kind at least, three of the exhaust, hood and roof.
        Assert.Equal((3, 3, 3, 4, 4), (parts.Exhausts.Count, parts.Hoods.Count, parts.Roofs.Count, parts.Spoilers.Count, parts.RimsFrontRight.Count));
    }
}
