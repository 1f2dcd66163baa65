/*
 * Moves parked colliders in several ways and checks with downward rays that the physics scene has
 * followed their transforms. Each following test builds a scene, lets it stand for ten frames,
 * makes one change, steps two more frames, then probes where the box's end should be now and where
 * it was before. HitsCar does the probing by object name, so the box under test has to be called
 * "Car". A further test compares a body left alone with one touched each frame. ParkedCrowd fills
 * the scene for the runs that need many bodies.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>
/// A parked kinematic body whose transform did not change is not looked at again, nor are static
/// colliders when nothing above them changed; every way a pose can change must still reach them.
/// Alone a body is stepped on the main thread; among a crowd of parked cars, on the workers.
/// </summary>
public class StillBodyTests
{
    /// <summary>
    /// A value added here runs through Changes without further work, but needs its own arm in the
    /// switch: without one the car stays put and the probe at the new place fails.
    /// </summary>
    public enum Change { Position, Rotation, LocalPositionUnderParent, ParentMoved, ParentRotated, Reparented }

    public static TheoryData<Change, bool> Changes()
    {
        // Six kinds of change, each alone and in a crowd, make twelve cases.
        var cases = new TheoryData<Change, bool>();
        foreach (Change change in Enum.GetValues<Change>())
        {
            cases.Add(change, false);
            cases.Add(change, true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void ColliderFollowsEveryKindOfChangeAfterStandingStill(Change change, bool crowd)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w, 400f);
            SceneObject rig = w.CreateObject("Rig");
            SceneObject car = PhysicsScenes.Box(w, "Car", new Vector3(0f, 0.5f, 0f), kinematic: true, size: new Vector3(4f, 1f, 1f));
            // The rig is still at the origin, so hanging the car below it leaves the car's pose as
            // it was. In the other cases the car starts without a parent.
            if (change is Change.LocalPositionUnderParent or Change.ParentMoved or Change.ParentRotated) car.Transform.SetParent(rig.Transform);
            if (crowd) ParkedCrowd(w);
        });
        Transform car = t.World.Find("Car")!.Transform;
        Transform rig = t.World.Find("Rig")!.Transform;
        // The car has to stand still before the change, or the test would not cover a body that is
        // being skipped. The ray then proves that the probe finds the car at its first place.
        t.Frames(10);
        Assert.True(HitsCar(t, new Vector3(1.5f, 0f, 0f)));

        Vector3 moved = new(6f, 0f, 0f);
        switch (change)
        {
            case Change.Position: car.Position += moved; break;
            case Change.Rotation: car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
            case Change.LocalPositionUnderParent: car.LocalPosition += moved; break;
            case Change.ParentMoved: rig.Position = moved; break;
            case Change.ParentRotated: rig.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
            // Here the rig moves first, while the car does not yet depend on it. Attaching the car
            // keeps its local pose, so its world position jumps by 6 m though nothing wrote to its
            // position.
            case Change.Reparented:
                rig.Position = moved;
                t.Frames(2);
                car.SetParent(rig);
                break;
        }
        t.Frames(2);

        bool turned = change is Change.Rotation or Change.ParentRotated;
        // The car is 4 m long, so it reaches 2 m to either side of its centre and a probe at 1.5 m
        // is inside it. Moved by 6 it spans x = 4 to 8 and is probed at 7.5; turned a quarter it
        // spans z = -2 to 2 and is only 0.5 m wide to each side in x, so x = 1.5 is empty.
        Vector3 end = turned ? new Vector3(0f, 0f, 1.5f) : moved + new Vector3(1.5f, 0f, 0f);
        Vector3 left = turned ? new Vector3(1.5f, 0f, 0f) : new Vector3(-1.5f, 0f, 0f);
        Assert.True(HitsCar(t, end), $"no car at {end}");
        Assert.False(HitsCar(t, left), $"car left behind at {left}");
        // The rays test the collider; this compares the pose held by the body itself with the
        // transform.
        Vector3 bodyPosition = t.World.Find("Car")!.GetComponent<Rigidbody>()!.Body!.Position;
        Assert.True(Vector3.Distance(car.Position, bodyPosition) < 1e-4f, $"body at {bodyPosition}, transform at {car.Position}");
    }

    /// <summary>
    /// A car stops; one is left alone, the other has its transform set to where it already is every
    /// frame, which makes the step look at it. Both must come to rest and fly off alike when released.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StillBodyEndsEachStepAsIfItHadBeenLookedAt(bool crowd)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            foreach (string name in new[] { "Left", "Touched" })
            {
                PhysicsScenes.Box(w, name, new Vector3(0f, 20f, name == "Left" ? 0f : 10f), kinematic: true)
                    .AddComponent<Mover>(m => m.Velocity = new Vector3(5f, 0f, 0f));
            }
            if (crowd) ParkedCrowd(w);
        });
        SceneObject left = t.World.Find("Left")!;
        SceneObject touched = t.World.Find("Touched")!;
        t.Frames(60);
        left.GetComponent<Mover>()!.Enabled = false;
        touched.GetComponent<Mover>()!.Enabled = false;
        for (int i = 0; i < 20; i++)
        {
            // Looks like a no-op, but the assignment itself is what matters: without it both cars
            // would be treated alike and the comparison would prove nothing.
            touched.Transform.Position = touched.Transform.Position;
            t.Frame();
        }
        Rigidbody leftBody = left.GetComponent<Rigidbody>()!;
        Rigidbody touchedBody = touched.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, leftBody.Velocity);
        Assert.Equal(Vector3.Zero, touchedBody.Velocity);

        // Velocity reads zero while the bodies are kinematic, yet once released they have to move
        // on along X. The comparisons below are exact, so the smallest difference between the two
        // cars fails.
        leftBody.IsKinematic = false;
        touchedBody.IsKinematic = false;
        t.Frames(5);

        Assert.True(leftBody.Velocity.X > 0.5f, $"released at {leftBody.Velocity}");
        Assert.Equal(touchedBody.Velocity, leftBody.Velocity);
        Assert.Equal(touched.Transform.Position.X, left.Transform.Position.X);
    }

    /// <summary>
    /// GrandparentRotated turns "Top", two levels above the collider, so a check of the direct
    /// parent alone would miss it.
    /// </summary>
    public enum StaticChange { ParentMoved, GrandparentRotated, LocalPosition, Reparented }

    /// <summary>A static collider below other objects is looked at again only when one of them changed: each way must reach it.</summary>
    [Theory]
    [InlineData(StaticChange.ParentMoved)]
    [InlineData(StaticChange.GrandparentRotated)]
    [InlineData(StaticChange.LocalPosition)]
    [InlineData(StaticChange.Reparented)]
    public void StaticColliderBelowOthersFollowsEveryKindOfChange(StaticChange change)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            SceneObject top = w.CreateObject("Top");
            SceneObject rig = w.CreateObject("Rig");
            rig.Transform.SetParent(top.Transform);
            w.CreateObject("Elsewhere");
            PhysicsScenes.StaticBox(w, "Car", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 1f)).Transform.SetParent(rig.Transform);
        });
        Transform shelf = t.World.Find("Car")!.Transform;
        t.Frames(10);
        Assert.True(HitsCar(t, new Vector3(1.5f, 0f, 0f)));

        switch (change)
        {
            case StaticChange.ParentMoved: t.World.Find("Rig")!.Transform.Position = new Vector3(6f, 0f, 0f); break;
            case StaticChange.GrandparentRotated: t.World.Find("Top")!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
            case StaticChange.LocalPosition: shelf.LocalPosition += new Vector3(6f, 0f, 0f); break;
            // "Elsewhere" is at the origin, so changing parent does not move the collider. Moving
            // the new parent two frames later shows that the collider now follows that one and not
            // its former ancestors.
            case StaticChange.Reparented:
                Transform elsewhere = t.World.Find("Elsewhere")!.Transform;
                shelf.SetParent(elsewhere);
                t.Frames(2);
                elsewhere.Position = new Vector3(6f, 0f, 0f);
                break;
        }
        t.Frames(2);

        bool turned = change == StaticChange.GrandparentRotated;
        Vector3 end = turned ? new Vector3(0f, 0f, 1.5f) : new Vector3(7.5f, 0f, 0f);
        Assert.True(HitsCar(t, end), $"no collider at {end}");
        Assert.False(HitsCar(t, turned ? new Vector3(1.5f, 0f, 0f) : new Vector3(-1.5f, 0f, 0f)), "collider left behind");
    }

    /// <summary>
    /// The ray starts 5 m above the point and ends 5 m below it. It counts the first thing hit, so
    /// both a miss and a hit on the floor give false.
    /// </summary>
    private static bool HitsCar(TestWorld t, Vector3 at) =>
        t.World.Physics.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit) && hit.SceneObject.Name == "Car";

    // Enough parked cars for the step to follow them on the worker threads.
    private static void ParkedCrowd(World w)
    {
        // Rows of 47, 3 m apart, starting at (100, 100), far from the probes near the origin. The
        // last car, i = 2199, is in column 37 of row 46, at x = 211 and z = 238.
        for (int i = 0; i < 2200; i++)
            PhysicsScenes.Box(w, "Parked", new Vector3(100f + 3f * (i % 47), 0.5f, 100f + 3f * (i / 47)), kinematic: true);
    }
}
