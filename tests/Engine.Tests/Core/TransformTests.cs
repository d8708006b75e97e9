/*
 * Checks the geometry of transforms: placement under a parent, reparenting, facing and turning.
 * The tests use a bare GameRuntime with no host or scene, and results are read at once, without a
 * frame in between. Directions follow one convention: forward is -Z, right is +X and up is +Y.
 * Rotate and RotateAround take degrees, whereas the quaternions built here take radians.
 */
using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Rotations leave small float errors, so values are compared by distance. A NaN result fails
    /// as well, since the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static GameRuntime Runtime() => new();

    [Fact]
    public void World_placement_follows_the_parent()
    {
        var rt = Runtime();
        var parent = rt.CreateObject("P");
        var child = rt.CreateObject("C", parent);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // +X turned a quarter about +Y points to -Z; scaled by 2.
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        // Setting the world position works backwards through the parent: (10, 4, 0) less (10, 0,
        // 0) is (0, 4, 0), the turn about Y leaves that alone, and halving for the scale gives (0,
        // 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_one()
    {
        var rt = Runtime();
        var a = rt.CreateObject("A");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = rt.CreateObject("B");
        b.Transform.Position = new Vector3(0, 0, 3);
        var c = rt.CreateObject("C");
        c.Transform.Position = new Vector3(1, 1, 1);

        // Under A at (5, 0, 0) the unchanged world position (1, 1, 1) becomes the local position
        // (-4, 1, 1).
        c.Transform.SetParent(a.Transform, keepWorldPlacement: true);
        Near(new Vector3(1, 1, 1), c.Transform.Position);
        // Now the local position is kept instead, so the object moves to (-4, 1, 1) + (0, 0, 3) =
        // (-4, 1, 4).
        c.Transform.SetParent(b.Transform, keepWorldPlacement: false);
        Near(new Vector3(-4, 1, 1) + new Vector3(0, 0, 3), c.Transform.Position);
        // C is already a child of B, so this would close a loop in the hierarchy and is refused.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var rt = Runtime();
        var eye = rt.CreateObject("Eye");
        eye.Transform.Position = new Vector3(1, 2, 3);
        var target = rt.CreateObject("Target");
        target.Transform.Position = new Vector3(4, 2, -1);
        eye.Transform.LookAt(target.Transform);
        // Target less eye is (3, 0, -4), of length 5, so forward is (0.6, 0, -0.8). Both are at
        // height 2, which keeps up exactly vertical.
        Near(Vector3.Normalize(new Vector3(3, 0, -4)), eye.Transform.Forward);
        Near(Vector3.UnitY, eye.Transform.Up);
    }

    [Fact]
    public void Identity_faces_minus_z_with_x_to_the_right()
    {
        var t = Runtime().CreateObject("T").Transform;
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void RotateAround_moves_on_a_circle_and_keeps_facing_the_centre()
    {
        var rt = Runtime();
        var cam = rt.CreateObject("Cam").Transform;
        cam.Position = new Vector3(0, 5, 10);
        cam.LookAt(new Vector3(0, 5, 0));
        // A quarter turn about +Y carries +Z to +X, so the position goes from (0, 5, 10) to (10,
        // 5, 0) with its height kept. The facing turns along, from -Z to -X.
        cam.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(10, 5, 0), cam.Position);
        Near(-Vector3.UnitX, cam.Forward);
    }

    [Fact]
    public void Rotate_turns_about_the_own_local_axis()
    {
        var rt = Runtime();
        var t = rt.CreateObject("Wheel").Transform;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        t.Rotate(Vector3.UnitX, 90f);
        // The wheel's right axis stays where it was; forward turns about it to point up... or down.
        Near(Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)), t.Right);
        // Before Rotate, forward points to -X. A quarter turn about the wheel's own right axis,
        // which lies along -Z, brings it to +Y.
        Near(Vector3.UnitY, t.Forward);
    }
}
