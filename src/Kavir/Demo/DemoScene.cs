/*
 * Builds a self-contained scene in code: camera, lights, floor, a car with sound, and three UI
 * panels. GameSetup registers Build under Name, and the launcher loads it when --scene asks for
 * it. Build takes its meshes, pictures and sounds from the small generator methods below it, so
 * they need no asset files. After that, movement comes from Turntable, which turns the car and
 * bends the hum each update, and from the copy button's callback. Both share one AudioSource:
 * Turntable changes its pitch and the button plays its click through it.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Audio;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.UiKit;

namespace Kavir.Demo;

/// <summary>
/// A small scene that shows what the window can do, opened with <c>--scene demo</c> (the game opens the garage): a
/// lit car-like object turning on a floor, a Persian purchase line, a mixed Persian/Latin/digits line, an input
/// field and a button that copies the field into a label.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    public const string Purchased = "خودرو خریدارى شد!";
    /// <summary>
    /// Shown twice, on the 3D tag above the car and in the header, so mixed right-to-left and
    /// left-to-right text can be compared in both renderers.
    /// </summary>
    public const string Greeting = "سلام Race 123";
    public const string Copied = "متن در برچسب کپی شد";

    public static void Build(Scene scene)
    {
        var camera = scene.Create("MainCamera");
        camera.AddComponent(new Camera { FieldOfView = 50, Background = Color.FromHex("#1B2230") });
        camera.Transform.Position = new Vector3(0, 2.4f, -6.5f);
        // Aimed after the position is set, because the view direction runs from the camera's place
        // to the target.
        camera.Transform.LookAt(new Vector3(0, 0.7f, 0));

        var sun = scene.Create("Sun");
        sun.AddComponent(new DirectionalLight { Color = Color.FromHex("#FFF4E0"), Intensity = 1.1f });
        sun.Transform.Rotation = Mathf.LookRotation(new Vector3(-0.45f, -1f, 0.55f));

        var lamp = scene.Create("Lamp");
        lamp.AddComponent(new PointLight { Color = Color.FromHex("#4DA3FF"), Intensity = 1.6f, Range = 7f });
        lamp.Transform.Position = new Vector3(-2.6f, 1.6f, -1.2f);

        var floor = scene.Create("Floor");
        floor.AddComponent(new MeshRenderer
        {
            Mesh = MeshBuilder.Plane(24, 24, "Floor", uvRepeat: 6),
            SharedMaterial = new Material(Color.White, "Floor") { Picture = Checker(), Smoothness = 0.1f },
        });

        var car = scene.Create("Car");
        car.Transform.Position = new Vector3(0, 0, 0);
        car.AddComponent<Turntable>();
        // Body, wheels and tag are children of the car, so turning the car's transform carries
        // them all along.
        var body = scene.Create("Body", car.Transform);
        body.AddComponent(new MeshRenderer { Mesh = CarBody(), SharedMaterial = new Material(Color.FromHex("#D23A2E"), "Paint") { Smoothness = 0.7f } });
        var wheels = scene.Create("Wheels", car.Transform);
        wheels.AddComponent(new MeshRenderer { Mesh = Wheels(), SharedMaterial = new Material(Color.FromHex("#1C1C1F"), "Tyre") { Smoothness = 0.2f } });
        var tag = scene.Create("CarTag", car.Transform);
        tag.Transform.LocalPosition = new Vector3(0, 2.0f, 0);
        tag.AddComponent(new TextLabel3D { Text = Greeting, Size = 0.45f, Color = Color.White, Background = Color.FromHex("#00000090") });

        var hum = car.AddComponent(new AudioSource { Clip = Hum(), Loop = true, Volume = 0.12f, PlayOnAwake = true });
        // The turntable was added before the audio source existed, so it gets the source here; its
        // Update leaves the pitch alone while Hum is null.
        car.GetComponent<Turntable>()!.Hum = hum;
        // Generated once here and captured by the button's callback, so a press does not build the
        // clip again.
        var click = Click();

        var canvas = Ui.Canvas(scene, "DemoCanvas");
        var header = Ui.Panel(canvas.Transform, "Header", Ui.Top, new Vector2(0, 40), new Vector2(1100, 230), Theme.Panel);
        Ui.Label(header.Transform, "PurchasedLabel", Purchased, Ui.Top, new Vector2(0, 20), new Vector2(1000, 90), Theme.Title, color: Theme.Accent);
        Ui.Label(header.Transform, "GreetingLabel", Greeting, Ui.Top, new Vector2(0, 120), new Vector2(1000, 80), Theme.Body);

        // Offsets run right and down from the anchor, so a bottom-right panel needs negative
        // values to sit 40 inside the corner. Inside it the rows are stacked by hand: field 30 to
        // 120, button 135 to 215, result 230 to 300, within a height of 330. Changing one height
        // means moving the rows below it.
        var form = Ui.Panel(canvas.Transform, "Form", Ui.BottomRight, new Vector2(-40, -40), new Vector2(760, 330), Theme.Panel);
        var field = Ui.Input(form.Transform, "NameField", "نام خود را بنویسید", Ui.TopRight, new Vector2(-30, 30), new Vector2(700, 90));
        var result = Ui.Label(form.Transform, "ResultLabel", "", Ui.TopRight, new Vector2(-30, 230), new Vector2(700, 70), Theme.Body, color: Theme.Good);
        Ui.Button(form.Transform, "CopyButton", "کپی در برچسب", Ui.TopRight, new Vector2(-30, 135), new Vector2(320, 80),
            () =>
            {
                // The field is read when the button is pressed, so the label stays empty until
                // then and later typing shows only after another press.
                result.Text = field.Text;
                hum.PlayOneShot(click, 0.8f);
                scene.Runtime.Services.Shell.Toast(Copied, longDuration: false);
            }, Theme.Accent, textColor: Color.FromHex("#1B1B1B"));

        var gauges = Ui.Panel(canvas.Transform, "Gauges", Ui.BottomLeft, new Vector2(40, -40), new Vector2(520, 330), Theme.Panel);
        Ui.Label(gauges.Transform, "FuelCaption", "سوخت", Ui.TopRight, new Vector2(-30, 20), new Vector2(460, 60), Theme.Small, color: Theme.Muted);
        var fuel = Ui.Bar(gauges.Transform, "FuelBar", Ui.TopRight, new Vector2(-30, 90), new Vector2(460, 40), Theme.Good);
        // A fixed sample value, set once; the dial's 0.72 below is also fixed and has to be kept
        // equal to the 72 percent written in its caption.
        fuel.FillAmount = 0.65f;
        var dial = Ui.Node(gauges.Transform, "Dial", Ui.TopLeft, new Vector2(30, 150), new Vector2(160, 160));
        // A radius of 80 is half the 160 side, which rounds the square into a circle.
        dial.AddComponent(new Image { Color = Color.FromHex("#0B0E15C0"), CornerRadius = 80, RaycastTarget = false });
        var needle = Ui.Node(dial.Transform, "DialFill", Ui.Center, Vector2.Zero, new Vector2(150, 150));
        needle.AddComponent(new Image { Color = Theme.Accent, Picture = Disc(), FillMethod = FillMethod.Radial360, FillAmount = 0.72f, RaycastTarget = false });
        Ui.Label(gauges.Transform, "DialCaption", "۷۲٪ دور موتور", Ui.TopRight, new Vector2(-30, 200), new Vector2(280, 60), Theme.Small);
    }

    /// <summary>A low engine-like hum that loops without a click: whole periods of every partial in one second.</summary>
    static AudioClip Hum() => AudioClip.Generate("Hum", 1f, t =>
        0.5f * MathF.Sin(MathF.Tau * 55 * t) + 0.25f * MathF.Sin(MathF.Tau * 110 * t) + 0.12f * MathF.Sin(MathF.Tau * 165 * t));

    /// <summary>A short decaying tick for the button.</summary>
    static AudioClip Click() => AudioClip.Generate("Click", 0.08f, t => MathF.Sin(MathF.Tau * 1200 * t) * MathF.Exp(-t * 60));

    /// <summary>A soft grey checker for the floor.</summary>
    static Picture Checker()
    {
        var p = new Picture(64, 64, "Checker");
        // Integer division splits the picture into four 32-pixel squares. Pixel (40, 10) gives 1 +
        // 0 = 1, which is odd, so it gets the darker grey; (40, 40) gives 2 and gets the lighter
        // one. With two squares each way, the pattern continues unbroken when the picture repeats.
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                p.SetPixel(x, y, ((x / 32) + (y / 32)) % 2 == 0 ? Color.FromHex("#5A6172") : Color.FromHex("#474D5B"));
        p.MarkChanged();
        return p;
    }

    /// <summary>A white disc with a soft edge, for the radial gauge.</summary>
    static Picture Disc()
    {
        const int n = 128;
        var p = new Picture(n, n, "Disc");
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Measured from the pixel's centre, hence the added half, to the middle of the
                // picture at (64, 64).
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f));
                // The product of two one-pixel ramps leaves a ring with a clear middle. The outer
                // ramp falls to 0 at distance 64, the inner one rises from 40.96. Distance 50
                // gives 1 * 1 = 1, 63.5 gives 0.5 * 1 = 0.5, and 30 gives 0.
                var ring = Math.Clamp(n / 2f - d, 0, 1) * Math.Clamp(d - n * 0.32f, 0, 1);
                p.SetPixel(x, y, Color.White.WithAlpha(ring));
            }
        p.MarkChanged();
        return p;
    }

    static Mesh CarBody()
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(new Vector3(1.8f, 0.55f, 4.0f)), new Vector3(0, 0.6f, 0));
        b.Add(MeshBuilder.Box(new Vector3(1.5f, 0.5f, 2.0f)), new Vector3(0, 1.1f, -0.25f));
        return b.Build("CarBody");
    }

    static Mesh Wheels()
    {
        var b = new MeshBuilder();
        // One wheel mesh is added four times into a single mesh, so all four share one renderer
        // and material and cannot turn separately.
        var wheel = MeshBuilder.Cylinder(0.38f, 0.3f, 20);
        // A quarter turn about Z lays the cylinder's upright axis along X, the direction of the
        // axles.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (var x in new[] { -0.9f, 0.9f })
            foreach (var z in new[] { -1.3f, 1.3f })
                b.Add(wheel, new Vector3(x, 0.38f, z), turn);
        return b.Build("Wheels");
    }
}

/// <summary>Turns its object slowly about the vertical axis, on game time, and lets its hum rise and fall.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 20f;
    public AudioSource? Hum { get; set; }

    protected override void Update()
    {
        // Scaling by the frame's time keeps the speed independent of the frame rate; at 20 degrees
        // a second a full turn takes 18 seconds.
        Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
        // The pitch swings between 0.85 and 1.15, one full swing taking about 7.9 seconds (2π /
        // 0.8).
        if (Hum is not null) Hum.Pitch = 1f + 0.15f * MathF.Sin((float)Time.Time * 0.8f);
    }
}
