/*
 * Checks what Instantiate copies, redirects and shares. Build makes a car template whose CarParts
 * component refers to objects inside the template and to a garage outside it, and each test clones
 * that car and compares copy with template. References into the template must lead to the matching
 * part of the copy, while outside objects stay shared and materials start out shared. Awake and
 * OnCloned calls land in the events list, where Count tells one component from another by hash
 * code.
 */
using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Its fields cover bare references, lists, arrays, dictionaries and sets, because a clone has
    /// to rebuild each collection and redirect the references within it.
    /// </summary>
    private sealed class CarParts : Component
    {
        public GameObject? Wheel;
        public Transform? WheelTransform;
        public Hook? WheelHook;
        public List<Transform> Wheels = new();
        public GameObject[] Lights = Array.Empty<GameObject>();
        public GameObject? Garage;
        public float[] Ratios = { 3.2f, 2.1f };
        public Dictionary<string, int> Levels = new();
        public Dictionary<string, GameObject> Parts = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<Transform> Lit = new();
        /// <summary>
        /// The copy gets this delegate too, so its calls reach the same events list as the
        /// template's.
        /// </summary>
        public Action<string>? Report;
        protected internal override void Awake() => Report?.Invoke($"awake {GetHashCode()}");
        protected internal override void OnCloned() => Report?.Invoke($"cloned {GetHashCode()}");
    }

    private readonly List<string> events = new();

    private int Count(string what, Component c) => events.Count(e => e == $"{what} {c.GetHashCode()}");

    private (GameRuntime rt, GameObject template, GameObject garage) Build()
    {
        var rt = TestKit.Runtime();
        var garage = rt.ActiveScene.Create("Garage");
        var template = rt.ActiveScene.Create("Car");
        template.Tag = "Player";
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var wheel = rt.ActiveScene.Create("Wheel", template.Transform);
        wheel.Transform.LocalPosition = new Vector3(0.8f, 0, 1.2f);
        var hook = wheel.AddComponent<Hook>();
        var renderer = wheel.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Color.White, "paint");
        var light = rt.ActiveScene.Create("Light", template.Transform);
        // Report is set in the initializer because Awake can run as soon as the component is
        // added; set later, it could miss the template's own wake-up, which the first test counts.
        var parts = template.AddComponent(new CarParts { Report = events.Add });
        parts.Wheel = wheel;
        parts.WheelTransform = wheel.Transform;
        parts.WheelHook = hook;
        parts.Wheels.Add(wheel.Transform);
        // One light inside the template and one object outside it share an array, so a clone must
        // decide element by element.
        parts.Lights = new[] { light, garage };
        parts.Garage = garage;
        parts.Levels["engine"] = 2;
        parts.Parts["wheel"] = wheel;
        parts.Lit.Add(light.Transform);
        return (rt, template, garage);
    }

    [Fact]
    public void A_copy_points_at_its_own_parts_and_shares_what_lies_outside_the_template()
    {
        var (rt, template, garage) = Build();
        var original = template.GetComponent<CarParts>()!;

        var copy = rt.Instantiate(template);
        var parts = copy.GetComponent<CarParts>()!;
        var wheel = copy.Transform.Find("Wheel")!.GameObject;

        Assert.NotSame(template, copy);
        Assert.Equal(("Car", "Player"), (copy.Name, copy.Tag));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(0.8f, 0, 1.2f), wheel.Transform.LocalPosition);
        Assert.Same(wheel, parts.Wheel);
        Assert.Same(wheel.Transform, parts.WheelTransform);
        Assert.Same(wheel.GetComponent<Hook>(), parts.WheelHook);
        Assert.Same(wheel.Transform, Assert.Single(parts.Wheels));
        Assert.Same(copy.Transform.Find("Light")!.GameObject, parts.Lights[0]);
        Assert.Same(garage, parts.Lights[1]);
        Assert.Same(garage, parts.Garage);
        // The template keeps its own references and collections.
        Assert.Same(template.Transform.Find("Wheel")!.GameObject, original.Wheel);
        Assert.Same(original.Wheel!.Transform, Assert.Single(original.Wheels));
        // The upper-case key finds the entry only if the copied dictionary keeps the
        // case-insensitive comparer of the template's.
        Assert.Same(wheel, parts.Parts["WHEEL"]);
        Assert.Same(copy.Transform.Find("Light"), Assert.Single(parts.Lit));
        Assert.Same(template.Transform.Find("Wheel")!.GameObject, original.Parts["wheel"]);
        // Writing to the copy's array and dictionary shows that they are separate objects: the
        // template still reads 3.2 and 2.
        parts.Ratios[0] = 9f;
        parts.Levels["engine"] = 5;
        Assert.Equal(3.2f, original.Ratios[0]);
        Assert.Equal(2, original.Levels["engine"]);
        // The copy came alive on its own; the template did not wake again.
        Assert.Equal((1, 1), (Count("awake", parts), Count("cloned", parts)));
        Assert.Equal((1, 0), (Count("awake", original), Count("cloned", original)));
        Assert.Equal(2, rt.ActiveScene.Roots.Count(r => r.Name == "Car"));
    }

    [Fact]
    public void A_copy_stops_sharing_its_material_once_it_asks_for_its_own()
    {
        var (rt, template, _) = Build();
        var shared = template.GetComponentInChildren<MeshRenderer>()!.SharedMaterial;

        var a = rt.Instantiate(template).GetComponentInChildren<MeshRenderer>()!;
        var b = rt.Instantiate(template).GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(shared, a.SharedMaterial);

        // Reading Material gives this renderer its own copy and makes that its SharedMaterial too,
        // so the red reaches neither the template nor b.
        a.Material.Color = Color.Red;

        Assert.Equal(Color.Red, a.Material.Color);
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.White, b.Material.Color);
        Assert.NotSame(a.Material, b.Material);
        Assert.Equal("paint", a.Material.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_under_a_parent_keeps_the_template_pose_locally_or_in_the_world(bool worldPositionStays)
    {
        var (rt, template, _) = Build();
        var lift = rt.ActiveScene.Create("Lift");
        // The parent is moved and turned so that the same numbers mean different poses in local
        // and world space; with an identity parent both cases would pass alike.
        lift.Transform.Position = new Vector3(10, 0, 0);
        lift.Transform.EulerAngles = new Vector3(0, 90, 0);

        var copy = rt.Instantiate(template, lift.Transform, worldPositionStays);

        Assert.Same(lift.Transform, copy.Transform.Parent);
        if (worldPositionStays) TestKit.AssertNear(new Vector3(1, 2, 3), copy.Transform.Position);
        else TestKit.AssertNear(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
    }

    [Fact]
    public void An_inactive_template_gives_inactive_copies_that_wake_when_shown()
    {
        var (rt, template, _) = Build();
        template.SetActive(false);
        var copy = rt.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        var parts = copy.GetComponent<CarParts>()!;
        // The copy takes over the template's inactive state, so its Awake waits until SetActive
        // below, which needs no frame to bring it about.
        Assert.Equal(0, Count("awake", parts));

        copy.SetActive(true);

        Assert.Equal(1, Count("awake", parts));
        Assert.False(template.ActiveSelf);
    }
}
