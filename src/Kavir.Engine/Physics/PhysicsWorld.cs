using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.Physics;

/// <summary>A ray cast's first hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);

/// <summary>Moves bodies each physics step and answers overlap and ray queries against enabled colliders.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();

    internal PhysicsWorld() { }

    internal void Register(Collider c) { if (!colliders.Contains(c)) colliders.Add(c); }
    internal void Unregister(Collider c) => colliders.Remove(c);
    internal void Register(Rigidbody b) { if (!bodies.Contains(b)) bodies.Add(b); }
    internal void Unregister(Rigidbody b) => bodies.Remove(b);

    internal void Step(float dt)
    {
        for (var i = 0; i < bodies.Count; i++) bodies[i].Integrate(dt);
    }

    /// <summary>Every enabled collider on an active object that a ball touches.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius)
    {
        var hits = new List<Collider>();
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius) hits.Add(c);
        }
        return hits;
    }

    /// <summary>The nearest enabled collider a ray meets within a distance.</summary>
    public RaycastHit? Raycast(Ray ray, float maxDistance = float.MaxValue)
    {
        if (ray.Direction.LengthSquared() < 1e-12f) return null;
        ray = ray with { Direction = Vector3.Normalize(ray.Direction) };
        RaycastHit? best = null;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var t = c.Raycast(ray);
            if (t is { } d && d <= maxDistance && (best is null || d < best.Value.Distance))
                best = new RaycastHit(c, ray.GetPoint(d), d);
        }
        return best;
    }
}
