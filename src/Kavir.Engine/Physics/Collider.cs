/*
 * Answers the two questions PhysicsWorld asks of a shape: its nearest point to a position, and how
 * far along a ray it is hit. Both shapes work out their world placement from the transform on
 * every query, through Frame or World, so nothing is cached and a moved object counts at once.
 */
using System.Numerics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.Physics;

/// <summary>A shape that queries find; its object's tag tells what it is (the finish line, a billboard).</summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
    public string Tag => GameObject.Tag;

    /// <summary>The point of the shape nearest to a world point.</summary>
    public abstract Vector3 ClosestPoint(Vector3 world);

    /// <summary>Distance along the ray to the first hit, or null.</summary>
    public abstract float? Raycast(Ray ray);
}

/// <summary>A box that turns and scales with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// Scale goes into the half extents, not the matrices, so box space keeps world lengths and
    /// distances need no converting back. Abs keeps the extents positive under mirroring: size 2 at
    /// scale -3 gives half 3.
    /// </summary>
    private (Vector3 Half, Matrix4x4 ToLocal, Matrix4x4 ToWorld) Frame()
    {
        var scale = Transform.LossyScale;
        var half = Vector3.Abs(Size * scale) / 2;
        var toWorld = Matrix4x4.CreateTranslation(Center * scale) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) *
                      Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(toWorld, out var toLocal);
        return (half, toLocal, toWorld);
    }

    public override Vector3 ClosestPoint(Vector3 world)
    {
        var (half, toLocal, toWorld) = Frame();
        var p = Vector3.Transform(world, toLocal);
        // A point inside the box survives the clamp, so its distance is zero and OverlapSphere
        // counts it.
        return Vector3.Transform(Vector3.Clamp(p, -half, half), toWorld);
    }

    public override float? Raycast(Ray ray)
    {
        var (half, toLocal, _) = Frame();
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        // Starting at 0 drops hits behind the origin and makes a ray that begins inside the box
        // return 0. Distances count in lengths of ray.Direction, which PhysicsWorld.Raycast has
        // already made 1.
        float tmin = 0, tmax = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                // A ray parallel to this pair of faces never crosses them, so it misses unless it
                // starts between them.
                if (oi < -hi || oi > hi) return null;
                continue;
            }
            var t1 = (-hi - oi) / di; var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        return tmin;
    }
}

/// <summary>A ball around a point of its object.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// A ball stays round under uneven scale by taking the largest axis: radius 0.5 at scale (1, 4,
    /// 2) becomes 2.
    /// </summary>
    private (Vector3 C, float R) World()
    {
        var s = Transform.LossyScale;
        return (Transform.TransformPoint(Center), Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));
    }

    public override Vector3 ClosestPoint(Vector3 world)
    {
        var (c, r) = World();
        var d = world - c;
        var len = d.Length();
        return len <= r ? world : c + d / len * r;
    }

    public override float? Raycast(Ray ray)
    {
        var (c, r) = World();
        var dir = Vector3.Normalize(ray.Direction);
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, dir);
        var cc = Vector3.Dot(oc, oc) - r * r;
        var disc = b * b - cc;
        if (disc < 0) return null;
        var sq = MathF.Sqrt(disc);
        var t = -b - sq;
        // The near crossing lies behind an origin inside the ball, so the exit distance is
        // returned instead.
        if (t < 0) t = -b + sq;
        return t < 0 ? null : t;
    }
}
