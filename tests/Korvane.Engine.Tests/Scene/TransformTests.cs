/*
 * Pins down the conventions of the transform maths: which way positive angles turn, how a parent's
 * scale, rotation and position combine, and what survives a change of parent. Expected values are
 * small enough to work out by hand, and Near compares them by distance because the rotations leave
 * rounding errors. Objects are created inside a TestContext, which gives them a scene to live in.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Scene;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right: forward turns to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_the_engine_promises(float x, float y, float z, float fx, float fy, float fz)
    {
        using var t = new TestContext();
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_read_back_what_was_written(float x, float y, float z)
    {
        // Angles come back in the 0 to 360 range they were written in, so 350 must not return as
        // -10. The wider tolerance allows for rounding on the way through the rotation and back to
        // degrees.
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_moved()
    {
        using var t = new TestContext();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is doubled by the scale to (0, 0, 2), turned by the 90 degree
        // yaw to (2, 0, 0), and moved by 5 to (7, 0, 0).
        Near(new Vector3(7, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Directions ignore scale: the result has length 1 before doubling, whereas dividing by
        // the scale of 2 would give 0.5.
        Near(new Vector3(0, 0, 2), parent.Transform.InverseTransformDirection(child.Transform.Forward) * 2);

        parent.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(2, 0, 0), child.Transform.Position);

        child.Transform.SetParent(null);
        Near(new Vector3(2, 0, 0), child.Transform.Position);
        // The parent's scale moves into the child's own LocalScale, which keeps its world size
        // when it is detached.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Contains(child, child.Scene!.RootObjects);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        using var t = new TestContext();
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(4, 5, 1));
        // The target lies (3, 4, 0) away, a distance of 5, so forward is (0.6, 0.8, 0).
        Near(new Vector3(0.6f, 0.8f, 0), o.Transform.Forward);
        Near(new Vector3(1.6f, 1.8f, 1), o.Transform.TransformPoint(new Vector3(0, 0, 1)));
    }

    [Fact]
    public void A_parent_cannot_go_under_its_own_child()
    {
        using var t = new TestContext();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // Allowing this would close a loop in which each object is its own ancestor.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
