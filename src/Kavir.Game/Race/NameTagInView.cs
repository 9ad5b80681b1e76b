using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;

namespace Kavir.Game.Race;

/// <summary>
/// Keeps the opponent's floating name tag inside the race camera's view: while the car is alongside, near the edge
/// of the picture, the tag slides in towards the middle until all of it shows; once the car has fallen behind the
/// camera the tag is hidden. The tag rides over the car again as soon as there is room.
/// </summary>
public sealed class NameTagInView : Component
{
    /// <summary>The component that makes the tag (its <see cref="AINEMAR.SPN"/>) over the opponent car.</summary>
    public AINEMAR? Tags { get; set; }
    /// <summary>The race camera whose view the tag is kept in (scene).</summary>
    public Camera? Camera { get; set; }
    /// <summary>Share of the picture's half width that the tag keeps clear at the edge.</summary>
    public float Margin { get; set; } = 0.04f;

    /// <summary>Half the tag's width in world units for its text: the 3D label's line height times the text's share.</summary>
    public static float HalfWidth(TextLabel3D label) => label.Size * (0.32f * label.Text.Length + 0.4f);

    protected override void LateUpdate()
    {
        var tag = Tags?.SPN;
        var car = Tags?.CAI;
        if (tag == null || car == null || Camera == null || Tags == null) return;
        var label = tag.GetComponent<TextLabel3D>();
        if (label == null) return;
        var view = Camera.Transform;
        var world = car.Transform.Position + new Vector3(0, Tags.heightOffset, 0);
        var local = view.InverseTransformPointUnscaled(world);
        bool inFront = local.Z > Camera.Near + 1f;
        if (tag.ActiveSelf != inFront) tag.SetActive(inFront);
        if (!inFront) return;
        float aspect = Runtime.ScreenWidth / (float)Math.Max(1, Runtime.ScreenHeight);
        float halfView = local.Z * MathF.Tan(Camera.VerticalFieldOfView(aspect) * MathF.PI / 360f) * aspect * (1 - Margin);
        float room = MathF.Max(0, halfView - HalfWidth(label));
        if (MathF.Abs(local.X) > room) local.X = MathF.CopySign(room, local.X);
        tag.Transform.Position = view.TransformPoint(local);
    }
}
