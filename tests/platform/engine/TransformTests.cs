/*
 * Checks the transform arithmetic against values worked out by hand: local to world and back,
 * movement in an object's own frame, reparenting, and Euler angles. Forward is +Z for an unrotated
 * object, and a yaw of 90 degrees turns it to +X. Vectors are compared through Near, since
 * rotations leave small float errors.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildFollowsParentPositionRotationAndScale()
    {
        using var t = new TestWorld(withStore: false);
        SceneObject parent = t.World.CreateObject("P");
        SceneObject child = t.World.CreateObject("C", parent);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Scaled by 2 this is (0, 0, 2), the yaw turns it to (2, 0, 0), and the parent's position
        // makes it (12, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // The way back: 4 above the parent, unchanged by a yaw, divided by the scale of 2 gives a
        // local height of 2.
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void RotateAndTranslateWorkInTheObjectsOwnFrame()
    {
        using var t = new TestWorld(withStore: false);
        SceneObject obj = t.World.CreateObject("O");
        obj.Transform.Rotation = Rotations.Euler(0, 90, 0);
        obj.Transform.Rotate(-90, 0, 0); // pitch up about its own X axis

        Near(Vector3.UnitY, obj.Transform.Forward);
        // Own forward now points straight up, so moving 2 along it raises the object by 2.
        obj.Transform.Translate(0, 0, 2);
        Near(new Vector3(0, 2, 0), obj.Transform.Position);
        Near(Vector3.Cross(obj.Transform.Forward, obj.Transform.Up), obj.Transform.Right);
    }

    [Fact]
    public void ReparentingCanKeepTheWorldPoseAndRefusesCycles()
    {
        using var t = new TestWorld(withStore: false);
        SceneObject a = t.World.CreateObject("A");
        SceneObject b = t.World.CreateObject("B");
        a.Transform.Position = new Vector3(3, 0, 0);
        b.Transform.Position = new Vector3(0, 5, 0);
        // With keepWorld the local position is recomputed: (0, 5, 0) minus (3, 0, 0) is (-3, 5,
        // 0).
        b.Transform.SetParent(a.Transform, keepWorld: true);

        Near(new Vector3(0, 5, 0), b.Transform.Position);
        Near(new Vector3(-3, 5, 0), b.Transform.LocalPosition);
        // b already hangs under a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Angles must come back in the 0 to 360 form: 350 returned as -10 is the same rotation but
    /// would fail here.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 0, 350)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Vector3 back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Near(new Vector3(x, y, z), back);
    }
}
