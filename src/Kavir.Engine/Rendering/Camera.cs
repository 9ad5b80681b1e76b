using System.Numerics;

namespace Kavir.Engine.Rendering;

/// <summary>A perspective view from its object's transform (looking along +Z).</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees, for a 16:9 window; a narrower window sees wider (see
    /// <see cref="VerticalFieldOfView"/>).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 2000f;
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.12f);
    /// <summary>Higher draws later (on top); the lowest enabled camera is the main one.</summary>
    public int Depth { get; set; }

    /// <summary>The window shape the field of view is set for.</summary>
    public const float ReferenceAspect = 16f / 9f;

    /// <summary>
    /// The vertical field of view drawn in a window of this shape. Down to 16:9 it is <see cref="FieldOfView"/>; a
    /// narrower window (16:10, 4:3) keeps the 16:9 view's width and sees more above and below, as the screens keep
    /// their widgets' width, so a car framed clear of the side panels at 16:9 stays clear at 4:3.
    /// </summary>
    public float VerticalFieldOfView(float aspect)
    {
        if (!(aspect > 0) || aspect >= ReferenceAspect) return FieldOfView;
        var tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2) * ReferenceAspect / aspect;
        return MathF.Min(2 * MathF.Atan(tan) / Mathf.Deg2Rad, 170f);
    }

    /// <summary>The vertical field of view for the runtime's window.</summary>
    public float WindowFieldOfView => VerticalFieldOfView(Runtime.ScreenWidth / (float)Math.Max(1, Runtime.ScreenHeight));

    /// <summary>A ray from the camera through a screen point (pixels, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        var aspect = screenWidth / (float)Math.Max(1, screenHeight);
        var tan = MathF.Tan(VerticalFieldOfView(aspect) * Mathf.Deg2Rad / 2);
        var nx = (screen.X / Math.Max(1, screenWidth) * 2 - 1) * tan * aspect;
        var ny = (1 - screen.Y / Math.Max(1, screenHeight) * 2) * tan;
        var dir = Transform.TransformDirection(Vector3.Normalize(new Vector3(nx, ny, 1)));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Where a world point lands on screen (pixels, y down) and whether it is in front of the camera.</summary>
    public (Vector2 Screen, bool InFront) WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var local = Transform.InverseTransformPointUnscaled(world);
        if (local.Z <= 1e-4f) return (Vector2.Zero, false);
        var aspect = screenWidth / (float)Math.Max(1, screenHeight);
        var tan = MathF.Tan(VerticalFieldOfView(aspect) * Mathf.Deg2Rad / 2);
        var nx = local.X / (local.Z * tan * aspect);
        var ny = local.Y / (local.Z * tan);
        return (new Vector2((nx + 1) / 2 * screenWidth, (1 - ny) / 2 * screenHeight), true);
    }
}

/// <summary>A half-line in the world.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
