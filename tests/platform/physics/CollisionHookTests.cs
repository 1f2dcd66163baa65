/*
 * Runs small scenes in a test world and checks when the collision hook fires, on which objects and
 * with what data. Each test loads boxes and recording scripts, steps enough frames for the fall or
 * drive to finish, then looks at what the scripts recorded. Journals are compared in full and in
 * order, so a hook repeated during resting contact fails a test just as a missing one does. The
 * two scripts at the end serve the last test, where a hook changes the very body that was hit.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

public class CollisionHookTests
{
    [Fact]
    public void DynamicPairRaisesOneHookPerContactBegin()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            // The box is 1 high and centred at 0.5, so it starts resting on the floor while Upper
            // still has 1.5 to fall. That fixes the order of Lower's journal: Floor first, then
            // Upper.
            PhysicsScenes.Box(w, "Lower", new Vector3(0f, 0.5f, 0f), size: new Vector3(2f, 1f, 2f)).AddComponent<PhysicsProbe>();
            PhysicsScenes.Box(w, "Upper", new Vector3(0f, 3f, 0f)).AddComponent<PhysicsProbe>();
        });
        var lower = t.World.Find("Lower")!.GetComponent<PhysicsProbe>()!;
        var upper = t.World.Find("Upper")!.GetComponent<PhysicsProbe>()!;

        t.Frames(120);
        Assert.Equal(new[] { "collision:Floor", "collision:Upper" }, lower.Journal);
        Assert.Equal(new[] { "collision:Lower" }, upper.Journal);

        // Lifted off and dropped again: a second contact, a second hook.
        upper.Transform.Position = new Vector3(0f, 3f, 0f);
        t.Frames(120);
        Assert.Equal(new[] { "collision:Lower", "collision:Lower" }, upper.Journal);
    }

    [Fact]
    public void HookTellsTheOtherSideTheContactAndTheRelativeVelocity()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w).AddComponent<PhysicsProbe>();
            // The underside starts at 1.5 and the floor's top is at 0. Under a gravity of 9.81 the
            // box would land at about √(2 × 9.81 × 1.5) ≈ 5.4, clear of the 4 asked for below.
            PhysicsScenes.Box(w, "Box", new Vector3(3f, 2f, 0f)).AddComponent<PhysicsProbe>();
        });
        t.Frames(90);

        Assert.Equal(new[] { "collision:Floor" }, t.World.Find("Box")!.GetComponent<PhysicsProbe>()!.Journal);
        Collision onBox = Assert.Single(t.World.Find("Box")!.GetComponent<PhysicsProbe>()!.Collisions);
        Collision onFloor = Assert.Single(t.World.Find("Floor")!.GetComponent<PhysicsProbe>()!.Collisions);
        Assert.Equal("Floor", onBox.SceneObject.Name);
        Assert.Null(onBox.Rigidbody);
        Assert.Equal("Box", onFloor.SceneObject.Name);
        // The normal points towards the object receiving the hook: up for the box, down for the
        // floor.
        Assert.True(Vector3.Dot(onBox.Normal, Vector3.UnitY) > 0.99f, $"normal {onBox.Normal}");
        Assert.True(Vector3.Dot(onFloor.Normal, -Vector3.UnitY) > 0.99f, $"normal {onFloor.Normal}");
        Assert.True(onBox.RelativeVelocity.Y < -4f, $"relative velocity {onBox.RelativeVelocity}");
        // The contact may lie anywhere under the box, which spans 2.5 to 3.5 in X; 0.6 allows that
        // half width and a little more.
        Assert.Equal(3f, onBox.Point.X, 0.6f);
        Assert.Equal(0f, onBox.Point.Y, 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicBodyTouchingNoDynamicOneRaisesNothing(bool againstKinematic)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            SceneObject car = PhysicsScenes.Box(w, "Car", new Vector3(-3f, 0.5f, 0f), kinematic: true);
            car.AddComponent<PhysicsProbe>();
            car.AddComponent<Mover>(m => m.Velocity = new Vector3(2f, 0f, 0f));
            SceneObject other = againstKinematic
                ? PhysicsScenes.Box(w, "Other", new Vector3(0f, 0.5f, 0f), kinematic: true)
                : PhysicsScenes.StaticBox(w, "Other", new Vector3(0f, 0.5f, 0f));
            other.AddComponent<PhysicsProbe>();
        });

        t.Frames(180);

        // The unit boxes overlap while the car is between x = -1 and 1, so passing 1 proves it
        // drove right through Other and the empty journals are not due to a missed meeting.
        Assert.True(t.World.Find("Car")!.Transform.Position.X > 1f);
        Assert.Empty(t.World.Find("Car")!.GetComponent<PhysicsProbe>()!.Journal);
        Assert.Empty(t.World.Find("Other")!.GetComponent<PhysicsProbe>()!.Journal);
    }

    [Fact]
    public void CompoundsHookReachesTheColliderAndTheRigidbodyObjects()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w).AddComponent<PhysicsProbe>();
            SceneObject car = w.CreateObject("Car");
            car.Transform.Position = new Vector3(0f, 2f, 0f);
            car.AddComponent<Rigidbody>();
            car.AddComponent<PhysicsProbe>();
            // The body sits on the parent and the only collider on the child, so one contact has
            // to reach scripts on two objects.
            SceneObject chassis = w.CreateObject("Chassis", car);
            chassis.AddComponent<BoxCollider>();
            chassis.AddComponent<PhysicsProbe>();
        });

        t.Frames(90);

        Assert.Equal(new[] { "collision:Floor" }, t.World.Find("Car")!.GetComponent<PhysicsProbe>()!.Journal);
        Assert.Equal(new[] { "collision:Floor" }, t.World.Find("Chassis")!.GetComponent<PhysicsProbe>()!.Journal);
        // The floor learns the car, the object of the body that hit it.
        Collision onFloor = Assert.Single(t.World.Find("Floor")!.GetComponent<PhysicsProbe>()!.Collisions);
        Assert.Equal("Car", onFloor.SceneObject.Name);
        Assert.Equal("Chassis", onFloor.Collider.SceneObject.Name);
    }

    [Fact]
    public void DisabledScriptGetsNoHook()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            PhysicsScenes.Box(w, "Box", new Vector3(0f, 2f, 0f)).AddComponent<PhysicsProbe>(p => p.Enabled = false);
        });

        t.Frames(90);

        Assert.Empty(t.World.Find("Box")!.GetComponent<PhysicsProbe>()!.Journal);
    }

    [Fact]
    public void BodyMadeDynamicInItsHookFliesOnAfterTheStep()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            // The underside hangs 0.1 above the floor. The box stays there while kinematic and
            // drops onto the floor only once the hook has made it dynamic, which puts Floor second
            // in Hits.
            PhysicsScenes.Box(w, "Traffic", new Vector3(0f, 0.6f, 0f), kinematic: true, size: new Vector3(2f, 1f, 4f))
                .AddComponent<BreaksOnCollision>();
            // A force of 40 on mass 5 gives 8 units/s² before friction, over a gap of 2.5 between
            // the facing sides.
            PhysicsScenes.Box(w, "Player", new Vector3(-4f, 0.6f, 0f), mass: 5f)
                .AddComponent<Thruster>(s => s.Force = new Vector3(40f, 0f, 0f));
        });

        t.Frames(150);

        // Kinematic at the impact, the traffic box gave way only after that step, and is shoved along.
        SceneObject traffic = t.World.Find("Traffic")!;
        // Once dynamic, it also starts touching the floor it stood on.
        Assert.Equal(new[] { "Player", "Floor" }, traffic.GetComponent<BreaksOnCollision>()!.Hits);
        Assert.False(traffic.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(traffic.Transform.Position.X > 1f, $"traffic at {traffic.Transform.Position}");
    }

    /// <summary>Pushes its body every fixed step, like an engine.</summary>
    public sealed class Thruster : ScriptComponent
    {
        public Vector3 Force;

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    /// <summary>What a traffic vehicle does when hit: hand itself to the physics.</summary>
    public sealed class BreaksOnCollision : ScriptComponent
    {
        public readonly List<string> Hits = new();

        protected override void OnCollisionEnter(Collision collision)
        {
            Hits.Add(collision.SceneObject.Name);
            // Runs on each new contact; the later floor hit sets the same value again and changes
            // nothing.
            GetComponent<Rigidbody>()!.IsKinematic = false;
        }
    }
}
