/*
 * Checks how an opponent's car is dressed: a random body colour set on load, and a name tag that
 * appears about a second later above the active car. A small hand-built scene stands in for the
 * race, and a scripted random source supplies the colour and the name number in that order. The
 * test runs with and without a separate holder object, which decides whether the tag later moves
 * with the car.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.Services;
using Kavir.Game.Garage;
using Kavir.Game.Race;

namespace Kavir.Game.Tests.Loop;

public class OpponentPresentationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOpponentCarWearsAFixedNameTagAboveItAndARandomBodyColour(bool holder)
    {
        // The first three draws become red, green and blue, and 42 becomes the number in the name.
        // Later draws fall back to the seeded source.
        var random = new ScriptedRandom(0.25f, 0.5f, 1f, 42) { WhenEmpty = new SeededRandom(3) };
        var rt = Headless.Runtime(Headless.Services(random: random));
        var body = new Material(Color.Black, "OpponentBody");
        GameObject car = null!;
        AINEMAR tag = null!;
        rt.RegisterScene("race", scene =>
        {
            scene.Create("Paint").AddComponent(new P2MAR { BD = body });
            var list = scene.Create("OpponentCars");
            car = scene.Create("OpponentCar0", list.Transform);
            car.Transform.Position = new Vector3(2, 0, 5);
            car.SetActive(false);
            var cars = list.AddComponent(new ACLMAR { CROS = new List<GameObject> { car }, KYS = "OpponentCar" });
            tag = AINEMAR.AddTo(scene, cars, holder ? scene.Create("NameTags") : null);
        });
        rt.LoadScene("race");
        Assert.Equal(new Color(0.25f, 0.5f, 1f, 1f), body.Color);

        // The tag is still missing at 0.9 seconds and must be there by 1.1.
        rt.Run(0.9);
        Assert.Null(tag.SPN);
        rt.Run(0.2);
        Assert.Same(car, tag.CAI);
        Assert.Equal(42, tag.RND);
        var spn = tag.SPN!;
        Assert.True(spn.ActiveInHierarchy);
        Assert.Equal(AINEMAR.TagName, spn.Name);
        Assert.Equal(holder ? "NameTags" : "OpponentCar0", spn.Transform.Parent!.GameObject.Name);
        // The car stands at (2, 0, 5), so the tag sits 2 units above it.
        Assert.Equal(new Vector3(2, 2, 5), spn.Transform.Position);
        Assert.Equal("Tarvolin42", spn.GetComponent<TextLabel3D>()!.Text);

        car.Transform.Position += new Vector3(0, 0, 100);   // a holder keeps the tag where it was placed
        rt.Run(3);
        // Parented to the car, the tag follows it from z 5 to z 105; under the holder it stays at
        // z 5.
        Assert.Equal(holder ? new Vector3(2, 2, 5) : new Vector3(2, 2, 105), spn.Transform.Position);
        Assert.Equal("Tarvolin42", spn.GetComponent<TextLabel3D>()!.Text);
    }
}
