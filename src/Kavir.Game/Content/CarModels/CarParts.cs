using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Content;

/// <summary>
/// What a car model offers to customise, on the model's root: its chassis (the body that rides up and down on the
/// wheels), the variant objects of each body part (one shown, the others hidden so they cost nothing to draw),
/// the renderers in the body's paint and in the rims' colour, and the text labels of its two number plates.
/// The plate labels face the camera; they are hidden while the camera is behind their plate or far from it.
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
    /// <summary>The chassis' renderers in paint, trim and chrome that shown variants can be merged into (chrome may be none).</summary>
    public MeshRenderer? BodyRenderer, TrimRenderer, ChromeRenderer;

    /// <summary>Farthest a plate's labels are drawn from the camera, metres.</summary>
    public const float ReadableDistance = 30;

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

    /// <summary>
    /// Merges the variants on show into the chassis' own paint, trim and chrome meshes (fine and coarse) and turns
    /// their own renderers off, so that a model whose parts will not change again draws no more meshes than one without variants. A
    /// variant with a piece in some other material stays as it is.
    /// </summary>
    public void Bake()
    {
        var toChassis = Matrix4x4.Invert(Chassis.Transform.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        var targets = new[] { BodyRenderer, TrimRenderer, ChromeRenderer }.OfType<MeshRenderer>().Where(r => r.Mesh != null).ToList();
        var fine = new Dictionary<MeshRenderer, MeshBuilder>();
        var coarse = new Dictionary<MeshRenderer, MeshBuilder>();
        var baked = new List<GameObject>();
        foreach (var list in new[] { Exhausts, Hoods, Roofs, Spoilers })
            foreach (var variant in list)
            {
                if (variant == null || !variant.ActiveSelf) continue;
                var pieces = variant.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Mesh != null).ToList();
                var into = pieces.Select(p => targets.FirstOrDefault(t => ReferenceEquals(t.SharedMaterial, p.SharedMaterial))).ToList();
                if (into.Any(t => t == null)) continue;
                for (var i = 0; i < pieces.Count; i++)
                {
                    var target = into[i]!;
                    if (!fine.ContainsKey(target))
                    {
                        fine[target] = new MeshBuilder().Add(target.Mesh!, Matrix4x4.Identity);
                        coarse[target] = new MeshBuilder().Add(target.Mesh!.Coarse ?? target.Mesh, Matrix4x4.Identity);
                    }
                    var m = pieces[i].Transform.LocalToWorld * toChassis;
                    fine[target].Add(pieces[i].Mesh!, m);
                    coarse[target].Add(pieces[i].Mesh!.Coarse ?? pieces[i].Mesh!, m);
                }
                baked.Add(variant);
            }
        foreach (var (target, builder) in fine)
        {
            var merged = builder.Build(target.Mesh!.Name + "Fitted");
            merged.Coarse = coarse[target].Build(target.Mesh.Name + "FittedCoarse");
            target.Mesh = merged;
        }
        // The variant objects stay on show (what is fitted can still be read off the model); their own renderers rest.
        foreach (var v in baked)
            foreach (var r in v.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = false;
    }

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
        // Shown only from in front of the plate and near enough to be read: a plate's letters are a few pixels high
        // beyond that, and each label is a draw of its own.
        var facing = Vector3.Dot(eye - at, t.TransformDirection(normal)) > 0 && Vector3.DistanceSquared(eye, at) < ReadableDistance * ReadableDistance;
        var holder = text.GameObject.Transform.Parent!.GameObject;
        if (holder.ActiveSelf != facing) holder.SetActive(facing);
    }
}
