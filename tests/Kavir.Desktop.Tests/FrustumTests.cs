using System.Numerics;
using Kavir.Desktop.Rendering;

namespace Kavir.Desktop.Tests;

/// <summary>What the renderer skips: spheres wholly outside a camera's view volume, and nothing else.</summary>
public class FrustumTests
{
    // A camera at the origin looking down -Z (raylib's world), 60° high, square picture, 0.1 to 100.
    static readonly Frustum Eye = Frustum.Perspective(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, 1, 0.1f, 100);
    // A 20×20 box looking down -Y from 50 up, 1 to 100 deep (the sun's shadow box).
    static readonly Frustum Sun = Frustum.Orthographic(new Vector3(0, 50, 0), Vector3.Zero, -Vector3.UnitZ, 20, 20, 1, 100);

    [Theory]
    [InlineData(0, 0, -10, 1, true)]      // straight ahead
    [InlineData(0, 0, 10, 1, false)]      // behind
    [InlineData(0, 0, 10, 11, true)]      // behind, but big enough to reach in front
    [InlineData(0, 0, -150, 1, false)]    // past the far plane
    [InlineData(0, 0, -100.5f, 1, true)]  // straddling the far plane
    [InlineData(30, 0, -10, 1, false)]    // far to the side
    [InlineData(6.2f, 0, -10, 1, true)]   // straddling the side plane (tan 30° × 10 ≈ 5.77)
    [InlineData(0, 8, -10, 1, false)]     // above the top plane
    public void Perspective(float x, float y, float z, float r, bool seen) =>
        Assert.Equal(seen, Eye.Intersects(new Vector3(x, y, z), r));

    [Theory]
    [InlineData(0, 0, 0, 1, true)]
    [InlineData(9, 0, 9, 1, true)]
    [InlineData(15, 0, 0, 1, false)]
    [InlineData(10.5f, 0, 0, 1, true)]
    [InlineData(0, 60, 0, 1, false)]      // above the light
    public void Orthographic(float x, float y, float z, float r, bool seen) =>
        Assert.Equal(seen, Sun.Intersects(new Vector3(x, y, z), r));

    // The shadow map's box: the reach halved in steps of √2 while it still holds the casters with a margin.
    [Theory]
    [InlineData(20, 36, 25.456f)]   // one step down
    [InlineData(30, 36, 36)]        // wider than a step down: the whole reach
    [InlineData(0.5f, 36, 3.182f)]  // a small caster: down to the last step not under 3 m
    [InlineData(100, 36, 36)]       // never beyond the reach
    public void ShadowBoxSide(float needed, float reach, float expected) =>
        Assert.Equal(expected, SceneRenderer.ShadowSide(needed, reach), 0.01f);
}
