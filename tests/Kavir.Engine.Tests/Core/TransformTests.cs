/*
 * Checks the rotation, position and parenting rules of Transform together with the Euler helpers
 * in Mathf. The first tests work on bare quaternions: angles go in, a quaternion comes out, and
 * the results are compared as rotations, because different angles can name the same turn. The
 * later ones build a small scene in a fresh runtime, write a pose through one property and read it
 * back through another, so that world and local values have to agree. Parent supplies the turned
 * and scaled ancestors that two of these tests share.
 */
using System.Numerics;

namespace Kavir.Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 135f, -60f)]
    [InlineData(80f, 270f, 5f)]
    [InlineData(0f, 359f, 181f)]
    public void Euler_angles_come_back_as_the_same_rotation(float x, float y, float z)
    {
        // The rotation is the first check and the angles the second, since only these rows stay
        // clear of pitch 90, where the three angles are no longer unique.
        var q = Mathf.Euler(x, y, z);
        var back = Mathf.ToEuler(q);

        TestKit.AssertSameRotation(q, Mathf.Euler(back));
        // DeltaAngle measures the difference around the circle, so -45 given and 315 returned
        // count as equal. A plain subtraction would report 360.
        foreach (var (given, got) in new[] { (x, back.X), (y, back.Y), (z, back.Z) })
            Assert.Equal(0f, Mathf.DeltaAngle(given, got), 0.01f);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(90f, 0f, 45f)]
    [InlineData(89.9f, 10f, 45f)]
    public void Straight_up_or_down_the_rotation_survives_though_roll_and_yaw_merge(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        // Only the rotation is compared here. At pitch 90 or -90, roll and yaw turn about the same
        // line, so ToEuler may share the turn between them differently from the input. The 89.9
        // row tests the same thing just short of the pole.
        TestKit.AssertSameRotation(q, Mathf.Euler(Mathf.ToEuler(q)));
    }

    /// <summary>
    /// The last two rows fix the order. With pitch 90 and yaw 90, +X is untouched by pitch and yaw
    /// carries it to -Z; yaw first would give -Z, which pitch then lifts to +Y. With roll 90 and
    /// yaw 90, +X rolls to +Y, which yaw leaves alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // yaw right turns forward to +X
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // positive pitch turns forward down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // positive roll turns right to up
    [InlineData(90f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)] // pitch applies before yaw
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]  // roll applies before yaw
    public void Euler_turns_about_the_left_handed_axes_roll_then_pitch_then_yaw(
        float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), Mathf.Euler(x, y, z));
        TestKit.AssertNear(new Vector3(ex, ey, ez), turned);
    }

    /// <summary>
    /// Builds two levels, a turned and scaled outer object with a turned inner one, and returns the
    /// inner, so a child has to combine a whole chain and not just one parent. The scale is the
    /// same on each axis, which keeps turned children free of shear and lets their world scale be a
    /// plain 2.
    /// </summary>
    private static Transform Parent(GameRuntime rt)
    {
        var p = rt.ActiveScene.Create("Lift");
        p.Transform.LocalPosition = new Vector3(5, -2, 8);
        p.Transform.LocalEulerAngles = new Vector3(10, 70, -20);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var top = rt.ActiveScene.Create("Arm", p.Transform).Transform;
        top.LocalPosition = new Vector3(0, 1, 0);
        top.LocalEulerAngles = new Vector3(0, -30, 0);
        return top;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -1f, 2.5f)]
    [InlineData(-100f, 40f, 7f)]
    public void World_and_local_positions_round_trip_through_a_turned_scaled_parent(float x, float y, float z)
    {
        var rt = TestKit.Runtime();
        var child = rt.ActiveScene.Create("Wheel", Parent(rt)).Transform;
        var world = new Vector3(x, y, z);

        child.Position = world;
        TestKit.AssertNear(world, child.Position, 1e-3f);
        // Reading Position back could hide a setter and getter that are wrong in the same way.
        // Going through the parent's own point conversion, in both directions, ties the stored
        // LocalPosition to the world point independently.
        TestKit.AssertNear(world, child.Parent!.TransformPoint(child.LocalPosition), 1e-3f);
        TestKit.AssertNear(child.LocalPosition, child.Parent.InverseTransformPoint(world), 1e-3f);

        var rotation = Mathf.Euler(x, y, z);
        child.Rotation = rotation;
        TestKit.AssertSameRotation(rotation, child.Rotation);
        TestKit.AssertNear(Vector3.Transform(Vector3.UnitZ, rotation), child.Forward);
        // The child's own scale is never set, so the 2 comes down from the outermost object.
        // Setting a world position and rotation must leave it alone.
        Assert.Equal(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void The_world_point_of_a_child_follows_its_parent_chain()
    {
        var rt = TestKit.Runtime();
        var root = rt.ActiveScene.Create("Root").Transform;
        root.LocalPosition = new Vector3(10, 0, 0);
        root.LocalEulerAngles = new Vector3(0, 90, 0);
        root.LocalScale = new Vector3(2, 2, 2);
        var child = rt.ActiveScene.Create("Child", root).Transform;
        // Traced through the parent: (0, 0, 1) scales to (0, 0, 2), yaw 90 turns that to (2, 0,
        // 0), and the parent's position adds 10 to give x = 12.
        child.LocalPosition = new Vector3(0, 0, 1);

        // One unit forward of a parent turned to +X and scaled twice.
        TestKit.AssertNear(new Vector3(12, 0, 0), child.Position);
        TestKit.AssertNear(Vector3.UnitX, child.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_one(bool worldPositionStays)
    {
        var rt = TestKit.Runtime();
        var parent = Parent(rt);
        var t = rt.ActiveScene.Create("Door").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(0, 45, 0);
        t.LocalScale = new Vector3(4, 4, 4);
        // Taken before the move, while there is no parent and world and local values coincide.
        // That is why the same three values can be compared with the world pose in one case and
        // the local pose in the other.
        var (pos, rot, scale) = (t.Position, t.Rotation, t.LossyScale);

        t.SetParent(parent, worldPositionStays);

        Assert.Same(parent, t.Parent);
        Assert.Contains(t, parent.Children);
        Assert.DoesNotContain(t.GameObject, rt.ActiveScene.Roots);
        if (worldPositionStays)
        {
            TestKit.AssertNear(pos, t.Position, 1e-3f);
            TestKit.AssertSameRotation(rot, t.Rotation);
            // The parent chain scales by 2, so holding a world scale of 4 means the local scale
            // has to become 2. In the other case the local 4 stays and the world scale doubles.
            TestKit.AssertNear(scale, t.LossyScale, 1e-3f);
        }
        else
        {
            TestKit.AssertNear(pos, t.LocalPosition);
            TestKit.AssertSameRotation(rot, t.LocalRotation);
            Assert.Equal(scale, t.LocalScale);
        }

        // Read again because the pose moved when worldPositionStays was false. SetParent(null)
        // passes no flag, so this also checks that the default is to keep the world position, and
        // that the object returns to the scene's roots.
        var before = t.Position;
        t.SetParent(null);
        TestKit.AssertNear(before, t.Position, 1e-3f);
        Assert.Contains(t.GameObject, rt.ActiveScene.Roots);
    }

    [Fact]
    public void A_transform_cannot_go_under_its_own_child()
    {
        var rt = TestKit.Runtime();
        var a = rt.ActiveScene.Create("A");
        var b = rt.ActiveScene.Create("B", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        // The refusal must come before anything is changed. A half-made link would leave a loop
        // that a walk up the parents could not finish.
        Assert.Null(a.Transform.Parent);
    }
}
