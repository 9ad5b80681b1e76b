using System.Numerics;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// The six planes of a view volume (in raylib's right-handed world), for skipping what a camera cannot see.
/// Built from a view-projection matrix in System.Numerics' row-vector form with depth from 0 to 1.
/// </summary>
public readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Normalize(c4 + c1);
        p1 = Normalize(c4 - c1);
        p2 = Normalize(c4 + c2);
        p3 = Normalize(c4 - c2);
        p4 = Normalize(c3);
        p5 = Normalize(c4 - c3);
    }

    /// <summary>A perspective camera: eye, target and up as raylib's camera, vertical field of view in degrees.</summary>
    public static Frustum Perspective(Vector3 eye, Vector3 target, Vector3 up, float fovYDegrees, float aspect, float near, float far) =>
        new(Matrix4x4.CreateLookAt(eye, target, up) *
            Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 180f, MathF.Max(aspect, 1e-3f), near, far));

    /// <summary>An orthographic box looking from eye to target: width and height across, depth from near to far.</summary>
    public static Frustum Orthographic(Vector3 eye, Vector3 target, Vector3 up, float width, float height, float near, float far) =>
        new(Matrix4x4.CreateLookAt(eye, target, up) * Matrix4x4.CreateOrthographic(width, height, near, far));

    static Vector4 Normalize(Vector4 p)
    {
        var length = new Vector3(p.X, p.Y, p.Z).Length();
        return length > 0 ? p / length : p;
    }

    /// <summary>Whether any part of a sphere may be inside (true also for spheres that only touch it).</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Inside(p0, center, radius) && Inside(p1, center, radius) && Inside(p2, center, radius) &&
        Inside(p3, center, radius) && Inside(p4, center, radius) && Inside(p5, center, radius);

    static bool Inside(Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r;
}
