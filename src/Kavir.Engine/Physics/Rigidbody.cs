using System.Numerics;

namespace Kavir.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body that moves by its velocity each physics step. Lite on purpose: no collisions between bodies; frozen
/// axes neither move nor turn. Gravity pulls only where <see cref="UseGravity"/> is set, and a body then rests on
/// the ground height.
/// </summary>
public sealed class Rigidbody : Component
{
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    private float mass = 1f;

    public float Mass { get => mass; set => mass = value > 0 && float.IsFinite(value) ? value : mass; }
    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity { get; set; }
    public RigidbodyConstraints Constraints { get; set; }
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; }
    /// <summary>World height a body with gravity comes to rest on.</summary>
    public float GroundHeight { get; set; }
    public float Drag { get; set; }

    private Vector3 force;

    public void AddForce(Vector3 f) => force += f;

    internal void Integrate(float dt)
    {
        if (IsKinematic) { force = Vector3.Zero; return; }
        var v = Velocity + force / mass * dt;
        force = Vector3.Zero;
        if (UseGravity) v += Gravity * dt;
        if (Drag > 0) v *= MathF.Max(0, 1 - Drag * dt);
        v = Mask(v, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
        Velocity = v;
        var p = Transform.Position + v * dt;
        if (UseGravity && p.Y < GroundHeight)
        {
            p.Y = GroundHeight;
            Velocity = Velocity with { Y = 0 };
        }
        Transform.Position = p;

        var w = Mask(AngularVelocity, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
        AngularVelocity = w;
        var angle = w.Length() * dt;
        if (angle > 1e-7f)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * Transform.Rotation);
    }

    private Vector3 Mask(Vector3 v, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z) => new(
        (Constraints & x) != 0 ? 0 : v.X, (Constraints & y) != 0 ? 0 : v.Y, (Constraints & z) != 0 ? 0 : v.Z);
}
