using System.Numerics;
using RColor = Raylib_cs.Color;
using EColor = Kavir.Engine.Color;

namespace Kavir.Desktop.Rendering;

/// <summary>
/// From the engine's left-handed world (+X right, +Y up, +Z forward; a triangle faces where (b - a) × (c - a)
/// points) to raylib's right-handed one: z is mirrored, and since a mirror turns that cross product inside out,
/// every triangle's winding is reversed so it still faces outwards for OpenGL's counter-clockwise culling.
/// </summary>
public static class Convert
{
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Triangle indices with each triangle's winding reversed (a, b, c → a, c, b).</summary>
    public static int[] Winding(IReadOnlyList<int> indices)
    {
        var result = new int[indices.Count];
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            result[i] = indices[i];
            result[i + 1] = indices[i + 2];
            result[i + 2] = indices[i + 1];
        }
        return result;
    }

    /// <summary>An engine object-to-world matrix (row vectors) as raylib's model matrix.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(FlipZ * localToWorld * FlipZ);

    /// <summary>Linear 0..1 colour to 8-bit (the engine's colours are used as sRGB values, as authored).</summary>
    public static RColor Color(EColor c, float alpha = 1f) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    public static Text.TextColor TextColor(EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), 255);

    public static Vector3 Rgb(EColor c, float k = 1f) => new(c.R * k, c.G * k, c.B * k);

    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
