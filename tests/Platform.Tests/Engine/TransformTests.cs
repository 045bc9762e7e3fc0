/*
 * Checks transforms against poses worked out by hand: conversion between local and world space,
 * reparenting, sibling order, paths, turns and Euler angles. Make builds the objects and Near
 * compares vectors with a small tolerance, because the quaternion maths rounds. Tests that create
 * scene objects start a headless player first, while the pure Euler conversions run without one.
 * The expected values rest on one convention: +90 about Y turns +Z to +X and +X to -Z.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// Measures the distance between the two points instead of comparing components, and passes
    /// only when it is strictly below the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Parenting without keeping the world pose leaves the local values untouched, so a new child
    /// starts exactly on its parent and takes over its rotation and scale.
    /// </summary>
    private static Transform Make(string name, Transform? parent = null)
    {
        var t = new SceneObject(name).Transform;
        if (parent != null) t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void World_and_local_space_follow_the_parent()
    {
        using var p = HeadlessPlayer.Start();
        var parent = Make("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Make("child", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        // +90 about Y turns +Z towards +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        // TransformVector applies scale and rotation but not position, giving length 2 along X;
        // TransformDirection leaves the scale out too and keeps length 1.
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));

        // The offset from the parent is (0, 4, 0). The turn about Y does not affect it and the
        // scale of 2 halves it, hence (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        using var p = HeadlessPlayer.Start();
        var a = Make("a");
        a.Position = new Vector3(1, 2, 3);
        a.LocalEulerAngles = new Vector3(0, 45, 0);
        a.LocalScale = new Vector3(2, 4, 2);
        var b = Make("b");
        b.Position = new Vector3(5, 5, 5);
        var pitch = EngineMath.QuaternionEuler(30, 0, 0);
        b.Rotation = pitch;
        b.SetParent(a, keepWorld: true);
        Near(new Vector3(5, 5, 5), b.Position);
        Assert.True(EngineMath.Angle(pitch, b.Rotation) < 0.05f, $"world rotation became {b.Rotation}");
        // World scale 1 survives under a parent scaled (2, 4, 2) because the local scale becomes
        // 1/2, 1/4, 1/2, component by component.
        Near(Vector3.One, b.LossyScale);
        Near(new Vector3(0.5f, 0.25f, 0.5f), b.LocalScale);
        // Read before detaching: without keepWorld these local numbers are carried over unchanged
        // and, with no parent, become the world position.
        var local = b.LocalPosition;
        b.SetParent(null, keepWorld: false);
        Near(local, b.Position);
        Assert.Contains(b.SceneObject, Scenes.ActiveScene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Children_keep_their_order_and_paths_find_them()
    {
        using var p = HeadlessPlayer.Start();
        var root = Make("root");
        var x = Make("x", root);
        var y = Make("y", root);
        var z = Make("z", y);
        Assert.Equal(new[] { x, y }, root.Children);
        y.SetAsFirstSibling();
        Assert.Equal(0, y.GetSiblingIndex());
        Assert.Equal(1, x.GetSiblingIndex());
        Assert.Same(z, root.Find("y/z"));
        // Paths start at the transform they are called on, and ".." climbs one level, so this goes
        // down to z and back up to y.
        Assert.Same(y, root.Find("y/z/.."));
        Assert.Null(root.Find("x/z"));
        Assert.Same(root, z.Root);
        Assert.True(z.IsChildOf(root));
    }

    [Fact]
    public void Turns_and_moves_read_local_or_world_axes()
    {
        using var p = HeadlessPlayer.Start();
        var parent = Make("parent");
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = Make("child", parent);
        // A world rotation under a turned parent that does not commute with the parent's turn.
        var pitch = EngineMath.QuaternionEuler(30, 0, 0);
        child.Rotation = pitch;
        Assert.True(EngineMath.Angle(pitch, child.Rotation) < 0.05f, $"world rotation became {child.Rotation}");
        // A pitch of 30 takes +Z to (0, -sin 30, cos 30). The rotation setter has to cancel the
        // parent's turn in the right order to reach this.
        Near(new Vector3(0, -0.5f, MathF.Sqrt(3) / 2), child.Forward);

        // Facing +X: the local right axis is world -Z.
        var t = Make("t");
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        t.Rotate(new Vector3(30, 0, 0));
        Near(new Vector3(MathF.Sqrt(3) / 2, -0.5f, 0), t.Forward);
        // Resets the facing so that the world turn starts from the same pose as the local one.
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        t.Rotate(new Vector3(30, 0, 0), world: true);
        // Forward lies on the world X axis, so turning about that axis leaves it alone and only
        // tilts up to (0, cos 30, sin 30).
        Near(Vector3.UnitX, t.Forward);
        Near(new Vector3(0, MathF.Sqrt(3) / 2, 0.5f), t.Up);

        t.LocalEulerAngles = new Vector3(0, 90, 0);
        t.Position = new Vector3(1, 0, 1);
        // Local +Z is world +X here, so x goes from 1 to 3; the world move below adds 2 to z
        // instead.
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(3, 0, 1), t.Position);
        t.Translate(new Vector3(0, 0, 2), world: true);
        Near(new Vector3(3, 0, 3), t.Position);

        // A quarter turn about a point off the origin moves the position and turns the facing with it.
        t.Position = new Vector3(1, 0, 2);
        // The offset from the pivot is (0, 0, 1), which turns to (1, 0, 0) and gives (2, 0, 1).
        // The facing turns from +X to -Z.
        t.RotateAround(new Vector3(1, 0, 1), Vector3.UnitY, 90f);
        Near(new Vector3(2, 0, 1), t.Position);
        Near(-Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Sibling_indices_are_clamped_and_detached_children_keep_their_world_pose()
    {
        using var p = HeadlessPlayer.Start();
        var root = Make("root");
        root.Position = new Vector3(0, 3, 0);
        root.LocalScale = new Vector3(2, 2, 2);
        var a = Make("a", root);
        var b = Make("b", root);
        var c = Make("c", root);
        // An index past the end means last place and a negative one means first, so neither
        // throws.
        a.SetSiblingIndex(99);
        Assert.Equal(new[] { b, c, a }, root.Children);
        a.SetSiblingIndex(-3);
        Assert.Equal(new[] { a, b, c }, root.Children);
        c.SetSiblingIndex(1);
        Assert.Equal(new[] { a, c, b }, root.Children);
        Assert.Same(c, root.GetChild(1));

        // Under the root this is (1, 0, 0) × 2 + (0, 3, 0) = (2, 3, 0), the world position that
        // must remain after detaching.
        b.LocalPosition = new Vector3(1, 0, 0);
        root.DetachChildren();
        Assert.Equal(0, root.ChildCount);
        Assert.Null(b.Parent);
        Near(new Vector3(2, 3, 0), b.Position);
        Near(new Vector3(2, 2, 2), b.LossyScale);
        Assert.Same(root, root.Find(""));
        Assert.Same(root, root.Find("."));
    }

    public static IEnumerable<object[]> EulerCases()
    {
        // Includes angles beyond 180 and a quarter turn, which is the degenerate case when X is
        // the middle axis: there many angle triples describe one rotation.
        var angles = new[] { new Vector3(10, 20, 30), new Vector3(80, 200, 300), new Vector3(0, 0, 0), new Vector3(90, 30, 0), new Vector3(359, 1, 181) };
        foreach (var order in Enum.GetValues<RotationOrder>())
            foreach (var a in angles)
                yield return new object[] { order, a };
    }

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip_in_every_order(RotationOrder order, Vector3 degrees)
    {
        // Compares rotations, not angles, since ToEuler may return a different triple for the same
        // rotation. The limit of 0.9999 on the dot product allows about 1.6 degrees of difference.
        var q = EulerAngles.ToQuaternion(degrees, order);
        var back = EulerAngles.ToQuaternion(EulerAngles.ToEuler(q, order), order);
        // Same rotation: q and -q are equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{order} {degrees}");
    }

    [Fact]
    public void Default_order_applies_z_then_x_then_y()
    {
        // The order matters here: with Y first, +Z would turn to +X and the X turn would leave it
        // there.
        var q = EulerAngles.ToQuaternion(new Vector3(90, 90, 0), Transform.DefaultOrder);
        // X 90 first turns +Z to -Y... then Y 90 leaves -Y alone: forward points down.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        // With Y first, +X would go to -Z and stay there through the Z turn.
        var z = EulerAngles.ToQuaternion(new Vector3(0, 90, 90), Transform.DefaultOrder);
        // Z 90 turns +X to +Y, then Y 90 leaves +Y alone.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, z));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        using var p = HeadlessPlayer.Start();
        var t = Make("t");
        t.Position = new Vector3(1, 1, 1);
        // The argument is a point, not a direction: (1, 1, 11) minus the position is (0, 0, 10),
        // so forward becomes +Z.
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-4, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }
}
