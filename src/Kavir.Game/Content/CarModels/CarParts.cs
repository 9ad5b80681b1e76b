using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Content;

/// <summary>
/// What a car model offers to customise, on the model's root: its chassis (the body that rides up and down on the
/// wheels), the variant objects of each body part (one shown, the others hidden so they cost nothing to draw),
/// the renderers in the body's paint and in the rims' colour, and the text labels of its two number plates.
/// The plate labels face the camera; they are hidden while the camera is behind their plate.
/// </summary>
public sealed class CarParts : Component
{
    public GameObject Chassis = null!;
    /// <summary>The chassis' local height at the standard ride.</summary>
    public float StandardRide;
    public List<GameObject> Exhausts = new(), Hoods = new(), Roofs = new(), Spoilers = new();
    /// <summary>Rim designs, one list per wheel, in the same design order.</summary>
    public List<GameObject> RimsFrontRight = new(), RimsFrontLeft = new(), RimsRearRight = new(), RimsRearLeft = new();
    /// <summary>Every renderer in the body's paint (body and painted variants) and every rim renderer.</summary>
    public List<MeshRenderer> Painted = new(), RimRenderers = new();
    /// <summary>Text and number part of the front and the rear plate.</summary>
    public TextLabel3D FrontText = null!, FrontNumber = null!, RearText = null!, RearNumber = null!;
    /// <summary>Where the plates sit on the chassis and which way they face.</summary>
    public Vector3 FrontPlate, RearPlate;

    /// <summary>The lists of body-part variants by kind tag ("EXS", "HOD", "ROF", "SIR").</summary>
    public List<GameObject> Variants(string kind) => kind switch
    {
        "EXS" => Exhausts,
        "HOD" => Hoods,
        "ROF" => Roofs,
        "SIR" => Spoilers,
        _ => throw new ArgumentException("No such body part: " + kind),
    };

    /// <summary>Shows variant <paramref name="index"/> of a list and hides the others (an index off the list shows none).</summary>
    public static void Show(List<GameObject> variants, int index)
    {
        for (var i = 0; i < variants.Count; i++) variants[i]?.SetActive(i == index);
    }

    /// <summary>Gives the body and every painted part one material.</summary>
    public void Paint(Material material) { foreach (var r in Painted) r.SharedMaterial = material; }

    /// <summary>Gives every rim one material.</summary>
    public void PaintRims(Material material) { foreach (var r in RimRenderers) r.SharedMaterial = material; }

    protected override void LateUpdate()
    {
        var camera = Runtime.UI.MainCamera();
        if (camera is null) return;
        var eye = camera.Transform.Position;
        Face(FrontText, FrontNumber, FrontPlate, Vector3.UnitZ, eye);
        Face(RearText, RearNumber, RearPlate, -Vector3.UnitZ, eye);
    }

    private void Face(TextLabel3D text, TextLabel3D number, Vector3 plate, Vector3 normal, Vector3 eye)
    {
        var t = Chassis.Transform;
        var at = t.TransformPoint(plate);
        var facing = Vector3.Dot(eye - at, t.TransformDirection(normal)) > 0;
        var holder = text.GameObject.Transform.Parent!.GameObject;
        if (holder.ActiveSelf != facing) holder.SetActive(facing);
    }
}
