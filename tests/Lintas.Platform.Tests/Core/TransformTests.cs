/*
 * Checks the transform hierarchy and its angle helpers against positions and directions worked out
 * by hand. Each test builds its own Engine, creates objects through it and reads the results back
 * from their Transform, so no state passes from one test to another. Vectors are compared by
 * distance through Near because rotations leave small rounding errors, while Euler angles and
 * lengths are compared to a number of decimals.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The distance must stay strictly below eps, so the three axes share one error budget instead
    /// of having one each.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns +Z to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll keeps forward
    public void Euler_degrees_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new Engine().CreateObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(45, 123, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The rows are written in the form ToEuler must report: a result of -10 would fail the 350
        // row, although it is the same turn.
        var e = GameMath.ToEuler(GameMath.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Children_follow_parents_and_keep_world_pose_when_reparented()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = parent.GameObject.CreateChild("c").Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and moved by (10,
        // 0, 0), which gives (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);

        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);

        // Detaching keeps the world pose, so the parent's scale of 2 has to move into the child's
        // own LocalScale.
        child.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Equal(0, parent.ChildCount);

        var other = engine.CreateObject("o").Transform;
        other.Position = new Vector3(-3, 0, 0);
        // Here the local position (2, 5, 0) is kept and read relative to the new parent, so the
        // child jumps to (-1, 5, 0).
        child.SetParent(other, worldPositionStays: false);
        Near(new Vector3(-3, 0, 0) + new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void Points_and_directions_convert_both_ways()
    {
        var t = new Engine().CreateObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(10, 40, 5);
        t.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.5f, -1, 4);
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        Near(p, t.InverseTransformDirection(t.TransformDirection(p)));
        // The scale is (1, 2, 3), yet the length must not change: directions are rotated only.
        Assert.Equal(p.Length(), t.TransformDirection(p).Length(), 3);
    }

    [Fact]
    public void HasChanged_is_set_by_any_change_including_a_parents_and_cleared_by_the_reader()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("p").Transform;
        var child = parent.GameObject.CreateChild("c").Transform;
        // Both flags are cleared first, or the asserts below could pass without Rotate marking
        // anything.
        parent.HasChanged = child.HasChanged = false;
        parent.Rotate(new Vector3(0, 10, 0));
        Assert.True(parent.HasChanged);
        Assert.True(child.HasChanged);
        // The parent's flag stays set here, so the next change must reach the child even when the
        // parent is already marked.
        child.HasChanged = false;
        parent.Position += Vector3.UnitX;
        Assert.True(child.HasChanged);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var engine = new Engine();
        var a = engine.CreateObject("a").Transform;
        var b = a.GameObject.CreateChild("b").Transform;
        // Accepting this would close a loop in which a walk up the parents never ends.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void LookRotation_faces_the_target()
    {
        var t = new Engine().CreateObject("t").Transform;
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(3, 4, 0));
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), t.Forward);
        // Forward alone leaves the roll free, so this rules out facing the target upside down.
        Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) > 0);
    }
}
