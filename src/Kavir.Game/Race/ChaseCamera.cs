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
    public Transform? Target { get; set; }
    public VehicleController? Car { get; set; }
    public Vector3 Offset { get; set; } = new(0, 2.3f, -6.5f);
    public Vector3 LookAhead { get; set; } = new(0, 1.0f, 5f);
    public float BaseFieldOfView { get; set; } = 58f;
    private float pullBack, fovBoost;
    private Vector3 smoothed;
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
