using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Vehicles;

namespace Kavir.Game.Race;

/// <summary>
/// Follows the player's car from behind and above. It keeps pace along the strip exactly, eases sideways and
/// in height, drops back and widens its view with speed, and more while nitro burns.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>The followed car (scene).</summary>
    public Transform? Target { get; set; }
    /// <summary>The followed car's vehicle controller, read for its speed and nitro (scene).</summary>
    public VehicleController? Car { get; set; }
    /// <summary>Where the camera sits relative to the car at rest: above and behind.</summary>
    public Vector3 Offset { get; set; } = new(0, 2.3f, -6.5f);
    /// <summary>The point looked at relative to the car: a little above it and ahead.</summary>
    public Vector3 LookAhead { get; set; } = new(0, 0.3f, 5f);
    /// <summary>Field of view in degrees at rest; speed and nitro widen it by up to 22 more.</summary>
    public float BaseFieldOfView { get; set; } = 58f;
    /// <summary>How far the camera has dropped back (metres) and widened its view (degrees), both eased towards speed and nitro.</summary>
    private float pullBack, fovBoost;
    /// <summary>The camera's eased position (exact along the strip).</summary>
    private Vector3 smoothed;
    /// <summary>The camera has been put at its first position (no easing into it).</summary>
    private bool placed;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        float speed = Car?.Speed ?? 0;
        bool nitro = Car?.IsUsingNitro ?? false;
        float dt = MathF.Min(Time.DeltaTime, 0.1f);
        float k = 1 - MathF.Exp(-4f * dt);
        pullBack += (speed * 0.025f + (nitro ? 0.8f : 0) - pullBack) * k;
        fovBoost += (speed * 0.12f + (nitro ? 8f : 0) - fovBoost) * k;
        var goal = Target.Position + Offset - new Vector3(0, 0, pullBack);
        if (!placed) { smoothed = goal; placed = true; }
        smoothed = new Vector3(smoothed.X + (goal.X - smoothed.X) * k, smoothed.Y + (goal.Y - smoothed.Y) * k, goal.Z);
        Transform.Position = smoothed;
        Transform.LookAt(Target.Position + LookAhead);
        if (GetComponent<Camera>() is { } cam) cam.FieldOfView = BaseFieldOfView + MathF.Min(fovBoost, 22f);
    }
}
