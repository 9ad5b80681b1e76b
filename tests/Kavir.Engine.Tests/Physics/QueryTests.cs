/*
 * Checks ray casts and sphere overlaps against box and sphere colliders whose objects are moved,
 * turned and scaled. Each test places colliders in a fresh runtime, asks its Physics a question
 * and compares the answer with distances worked out by hand. No Step is run between placing and
 * asking, so queries must see the current transforms, enabled flags and active states at once.
 */
using System.Numerics;
using Kavir.Engine.Physics;
using Kavir.Engine.Rendering;

namespace Kavir.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// With no size given the box is a unit cube, so its world extents equal the scale passed in.
    /// Tests that care about Size itself pass it and leave the scale at one.
    /// </summary>
    private static BoxCollider Box(GameRuntime rt, string name, Vector3 at, float yaw, Vector3 scale, Vector3? size = null)
    {
        var go = rt.ActiveScene.Create(name);
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        go.Transform.LocalScale = scale;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        return box;
    }

    [Theory]
    [InlineData(0f, 2f, 1f, 4f, 9f)]            // half extents 1 x 0.5 x 2, face at x = 9
    [InlineData(90f, 2f, 1f, 4f, 8f)]           // turned: the long side now lies along x
    [InlineData(45f, 2f, 1f, 2f, 8.585786f)]    // a diamond: its corner at 10 - sqrt(2)
    [InlineData(0f, 0.5f, 0.5f, 0.5f, 9.75f)]
    public void A_ray_meets_a_box_that_is_turned_and_scaled(float yaw, float sx, float sy, float sz, float distance)
    {
        var rt = TestKit.Runtime();
        var box = Box(rt, "Billboard", new Vector3(10, 0, 0), yaw, new Vector3(sx, sy, sz));
        box.GameObject.Tag = "Billboard";

        // The direction has length 3 on purpose. Distance must come out in world units, 9 in the
        // first row, and not as the multiple of the direction, which would be 3.
        var hit = rt.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(3, 0, 0)));

        Assert.NotNull(hit);
        Assert.Same(box, hit.Value.Collider);
        Assert.Equal("Billboard", hit.Value.Collider.Tag);
        Assert.Equal(distance, hit.Value.Distance, 1e-3f);
        TestKit.AssertNear(new Vector3(distance, 0, 0), hit.Value.Point, 1e-3f);
    }

    [Fact]
    public void A_ray_finds_the_nearest_enabled_collider_within_its_reach()
    {
        var rt = TestKit.Runtime();
        var far = Box(rt, "Far", new Vector3(0, 0, 20), 0, Vector3.One);
        var near = Box(rt, "Near", new Vector3(0, 0, 10), 0, Vector3.One);
        var ball = rt.ActiveScene.Create("Ball");
        ball.Transform.Position = new Vector3(0, 0, 5);
        ball.Transform.LocalScale = new Vector3(2, 2, 2);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        var forward = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The sphere sits at 5 with radius 0.5 scaled by 2, so its front is at 4. From here each
        // step takes the nearest collider away in a different way, by disabling it, deactivating
        // its object or destroying it, and the ray must reach the next one.
        Assert.Equal(4f, rt.Physics.Raycast(forward)!.Value.Distance, 1e-4f);   // scaled radius 1
        sphere.Enabled = false;
        Assert.Same(near, rt.Physics.Raycast(forward)!.Value.Collider);
        near.GameObject.SetActive(false);
        Assert.Same(far, rt.Physics.Raycast(forward)!.Value.Collider);
        // The far box has its front face at 19.5, beyond the limit of 15, though the unlimited ray
        // just above reaches it.
        Assert.Null(rt.Physics.Raycast(forward, maxDistance: 15));
        rt.Destroy(far.GameObject);
        Assert.Null(rt.Physics.Raycast(forward));
        Assert.Null(rt.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ)));
        // A zero direction cannot be normalised. It has to count as no hit and must not produce a
        // NaN distance or an exception.
        Assert.Null(rt.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero)));
    }

    [Fact]
    public void A_ray_from_inside_a_sphere_meets_its_far_side()
    {
        var rt = TestKit.Runtime();
        var ball = rt.ActiveScene.Create("Ball");
        ball.Transform.Position = new Vector3(1, 0, 0);
        ball.AddComponent<SphereCollider>().Radius = 3;

        // The sphere spans x from -2 to 4, so the origin is inside. The near crossing lies behind
        // the ray, which leaves the far one at 4 as the answer.
        Assert.Equal(4f, rt.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX))!.Value.Distance, 1e-4f);
    }

    /// <summary>
    /// Yaw 45 points the box's long axis along (0.707, 0, 0.707). The offset (1.2, 1.2) from the
    /// centre lies on it at 1.70, inside the half length of 2. The offset (1.2, -1.2) lies on the
    /// short axis at 1.70, which is 0.70 beyond the half width of 1, so radius 0.65 misses and 0.75
    /// touches.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 1.6f, 0.2f, true)]     // unturned: z extent 2 holds the point
    [InlineData(90f, 10f, 0f, 1.6f, 0.2f, false)]   // turned: z extent is 1, the ball is 0.6 away
    [InlineData(90f, 10f, 0f, 1.6f, 0.7f, true)]
    [InlineData(90f, 12.1f, 0f, 0f, 0.2f, true)]    // turned: x extent is 2, the ball is 0.1 away
    [InlineData(0f, 12.1f, 0f, 0f, 0.2f, false)]
    [InlineData(45f, 11.2f, 0f, 1.2f, 0.05f, true)]  // turned 45: along the long side
    [InlineData(45f, 11.2f, 0f, -1.2f, 0.65f, false)] // off the short side by 0.7
    [InlineData(45f, 11.2f, 0f, -1.2f, 0.75f, true)]
    public void Overlap_sphere_touches_a_turned_scaled_box(float yaw, float x, float y, float z, float radius, bool touches)
    {
        var rt = TestKit.Runtime();
        var box = Box(rt, "Finish", new Vector3(10, 0, 0), yaw, new Vector3(2, 1, 4));

        var hits = rt.Physics.OverlapSphere(new Vector3(x, y, z), radius);

        Assert.Equal(touches, hits.Contains(box));
    }

    [Fact]
    public void Overlap_sphere_finds_every_touching_collider_and_uses_the_collider_centre()
    {
        var rt = TestKit.Runtime();
        // Half the depth of 0.5 puts the near face at z = 399.75. That is 0.75 from the query
        // centre at 399, just inside its radius of 0.8.
        var line = Box(rt, "FinishLine", new Vector3(0, 0, 400), 0, Vector3.One, new Vector3(20, 1, 0.5f));
        line.GameObject.Tag = "Finish";
        var ball = rt.ActiveScene.Create("Cone");
        ball.Transform.Position = new Vector3(0, 0, 398);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0, 0, 1.5f);
        sphere.Radius = 0.25f;
        var shifted = Box(rt, "Gate", new Vector3(50, 0, 0), 90, Vector3.One);
        shifted.Center = new Vector3(0, 0, 10);   // turned to +x, the centre lands at (60, 0, 0)

        var hits = rt.Physics.OverlapSphere(new Vector3(0, 0, 399), 0.8f);
        // Compared as sets, because the order of the hits is not part of the rule. Equality also
        // shows that the distant gate is left out.
        Assert.Equal(new Collider[] { line, sphere }.ToHashSet(), hits.ToHashSet());
        Assert.Contains(hits, c => c.Tag == "Finish");
        Assert.Contains(shifted, rt.Physics.OverlapSphere(new Vector3(60, 0, 0), 0.1f));
        // The gate's object stands at (50, 0, 0) but its collider does not. A query that used the
        // object's position would find it here and miss it at (60, 0, 0).
        Assert.Empty(rt.Physics.OverlapSphere(new Vector3(50, 0, 0), 0.1f));
    }
}
