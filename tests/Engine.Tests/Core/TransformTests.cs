/*
 * Builds small object hierarchies in a headless host and checks how local and world values follow
 * from one another. A typical test writes one side, such as a world position, and reads the other
 * back through the two Near helpers, which allow for float rounding. The host is created with the
 * test instance, before any scene object, and is disposed after the test. The Euler tests work on
 * Mathf alone and create no objects.
 */
using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every InlineData row also
    /// runs with its own host.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A NaN component makes the distance NaN, the comparison false and the assertion fail, so a
    /// broken value cannot pass as near.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the two rotations, in degrees, instead of their four components.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual, float tol = 1e-3f) =>
        Assert.True(Mathf.Angle(expected, actual) < tol, $"expected {expected}, got {actual} ({Mathf.Angle(expected, actual)} deg apart)");

    [Fact]
    public void World_values_compose_parent_scale_rotation_and_position()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Mathf.Euler(0, 90, 0); // turn right: +Z becomes +X
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 1);

        // Scale comes first, then rotation, then position: (0, 1, 1) doubles to (0, 2, 2), turns
        // to (2, 2, 0) and shifts by 10 to (12, 2, 0).
        Near(new Vector3(12, 2, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(0, 1, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.Position = new Vector3(10, 0, 4); // world +Z is the parent's -X, halved by its scale
        Near(new Vector3(10, 0, 4), child.Transform.Position);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Moving_a_parent_moves_children_and_bumps_their_world_version()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reading the position settles the world values before the version is taken, so the later
        // difference comes from moving the parent.
        _ = child.Transform.Position;
        int v = child.Transform.WorldVersion;
        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.NotEqual(v, child.Transform.WorldVersion);
        Near(new Vector3(0, 5, 1), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_only_when_asked(bool keep)
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.Rotation = Mathf.Euler(0, 45, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(-5, 0, 0);
        b.Transform.Rotation = Mathf.Euler(0, -90, 0);
        b.Transform.LocalScale = new Vector3(2, 1, 1);

        // While a is still a root its local and world values are equal, so the same numbers serve
        // both branches: kept as world values or reused as local ones under b.
        a.Transform.SetParent(b.Transform, keep);
        Assert.Same(b.Transform, a.Transform.Parent);
        if (keep)
        {
            Near(new Vector3(1, 2, 3), a.Transform.Position);
            Near(Mathf.Euler(0, 45, 0), a.Transform.Rotation);
        }
        else
        {
            Near(new Vector3(1, 2, 3), a.Transform.LocalPosition);
            Near(Mathf.Euler(0, 45, 0), a.Transform.LocalRotation);
        }
        Assert.DoesNotContain(a, SceneManager.ActiveScene!.Roots);

        a.Transform.SetParent(null, true);
        Assert.Contains(a, SceneManager.ActiveScene!.Roots);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        using var log = Log.Capture();
        // The refused call leaves the parent as it was, here null, and reports through the log
        // instead of throwing.
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.True(log.Contains("descendant"));
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        var p = new SceneObject("p");
        var c0 = new SceneObject("0", p.Transform);
        var c1 = new SceneObject("1", p.Transform);
        var c2 = new SceneObject("2", p.Transform);
        Assert.Equal(2, c2.Transform.GetSiblingIndex());
        c2.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "2", "0", "1" }, Enumerable.Range(0, 3).Select(i => p.Transform.GetChild(i).Name));
        // The index is the final place after the move: taking "2" out leaves 0, 1, and putting it
        // in at 1 gives 0, 2, 1.
        c2.Transform.SetSiblingIndex(1);
        Assert.Equal(new[] { "0", "2", "1" }, Enumerable.Range(0, 3).Select(i => p.Transform.GetChild(i).Name));
        c0.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "2", "1", "0" }, Enumerable.Range(0, 3).Select(i => p.Transform.GetChild(i).Name));
        Assert.Same(c1.Transform, p.Transform.Find("1"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(80, 200, 100)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        var back = Mathf.ToEuler(q);
        // Rotations are compared, not angles, because different angle triples can describe the
        // same rotation.
        Near(q, Mathf.Euler(back));
        Assert.InRange(back.X, 0f, 360f);
    }

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        // Pitch 90 (look down) then yaw 90 (turn right): forward ends up pointing down.
        var q = Mathf.Euler(90, 90, 0);
        // Pitch takes +Z to -Y, and yaw about the vertical axis leaves that unchanged. With yaw
        // first, +Z would become +X, which a pitch about X does not move.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        // Yaw only: right of +Z is +X in this left-handed world.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, 90, 0)));
    }

    [Fact]
    public void Rotate_in_self_space_turns_after_the_current_local_rotation()
    {
        var o = new SceneObject("o");
        o.Transform.LocalRotation = Mathf.Euler(0, 90, 0);
        o.Transform.Rotate(new Vector3(0, 0, 15));
        // In a quaternion product the right factor acts first, so having the new turn on the right
        // makes it a turn about the object's own axes.
        Near(Mathf.Euler(0, 90, 0) * Mathf.Euler(0, 0, 15), o.Transform.LocalRotation);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 1, 1);
        // LookAt takes a point, not a direction: (1, 1, 11) minus the position (1, 1, 1) gives +Z.
        o.Transform.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    [Fact]
    public void Non_finite_values_are_refused_with_a_log_line()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        using var log = Log.Capture();
        // One bad component refuses the whole vector. The zeros are not stored either, so the
        // position stays (1, 2, 3).
        o.Transform.Position = new Vector3(float.NaN, 0, 0);
        o.Transform.LocalScale = new Vector3(float.PositiveInfinity, 1, 1);
        Near(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        // Two refused writes give two lines, one for the position and one for the scale.
        Assert.Equal(2, log.Count("non-finite"));
    }
}
