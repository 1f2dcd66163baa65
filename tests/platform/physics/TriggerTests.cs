/*
 * Checks when trigger volumes report a collider entering or leaving, and which colliders they
 * report at all. A PhysicsProbe on the volume, and in some tests on the bodies too, writes entries
 * such as "enter:Body" to a journal. Tests move, disable or destroy objects, run frames so that
 * physics steps can notice, and compare the journal. Most comparisons take in the whole list in
 * order, so a repeated or missing event fails as surely as a wrong one.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Well outside the 4 m volumes at the origin, which reach only 2 m from their centre. Its
    /// negation serves as a second place outside, on the other side.
    /// </summary>
    private static readonly Vector3 Away = new(-30f, 0f, 0f);

    /// <summary>
    /// The two stays overlap: B enters while A is inside, and A leaves while B remains. A volume
    /// that only tracked whether it was occupied would miss B's entry and A's exit.
    /// </summary>
    [Fact]
    public void EachBodyEntersAndLeavesOnItsOwn()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.TriggerBox(w, "Zone", Vector3.Zero, new Vector3(4f, 4f, 4f)).AddComponent<PhysicsProbe>();
            PhysicsScenes.Box(w, "A", Away, kinematic: true).AddComponent<PhysicsProbe>();
            PhysicsScenes.Box(w, "B", -Away, kinematic: true).AddComponent<PhysicsProbe>();
        });
        Transform a = t.World.Find("A")!.Transform;
        Transform b = t.World.Find("B")!.Transform;

        // The boxes stop at x = -1 and x = 1, both inside the volume with a metre of space between
        // them.
        MoveAndStep(t, a, new Vector3(-1f, 0f, 0f));
        MoveAndStep(t, b, new Vector3(1f, 0f, 0f));
        MoveAndStep(t, a, Away);
        MoveAndStep(t, b, -Away);

        Assert.Equal(new[] { "enter:A", "enter:B", "exit:A", "exit:B" }, Journal(t, "Zone"));
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, Journal(t, "A"));
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, Journal(t, "B"));
    }

    /// <summary>
    /// Ways for a collider to vanish without moving out. HideParent differs from HideObject in that
    /// the body's own object is not the one switched off.
    /// </summary>
    public enum Leaving { DisableCollider, HideObject, HideParent, Destroy }

    [Theory]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.HideObject)]
    [InlineData(Leaving.HideParent)]
    [InlineData(Leaving.Destroy)]
    public void ColliderThatLeavesThePhysicsLeavesTheVolume(Leaving how)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.TriggerBox(w, "Zone", Vector3.Zero, new Vector3(4f, 4f, 4f)).AddComponent<PhysicsProbe>();
            SceneObject holder = w.CreateObject("Holder");
            PhysicsScenes.Box(w, "Body", Vector3.Zero, kinematic: true).Transform.SetParent(holder.Transform);
        });
        SceneObject body = t.World.Find("Body")!;
        // The body starts inside, and these frames let the volume record the entry. Without them
        // there would be nothing to leave.
        t.Frames(3);

        switch (how)
        {
            case Leaving.DisableCollider: body.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Leaving.HideObject: body.SetActive(false); break;
            case Leaving.HideParent: t.World.Find("Holder")!.SetActive(false); break;
            case Leaving.Destroy: t.World.Destroy(body); break;
        }
        // More frames than an exit needs, so that one reported again on later steps would show in
        // the journal.
        t.Frames(10);

        Assert.Equal(new[] { "enter:Body", "exit:Body" }, Journal(t, "Zone"));
    }

    /// <summary>
    /// The car, the wall and the other trigger all overlap the sensor from the start and must stay
    /// out of its journal.
    /// </summary>
    [Fact]
    public void StaticCollidersOtherTriggersAndTheTriggersOwnBodyNeverEnter()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            SceneObject car = PhysicsScenes.Box(w, "Car", Vector3.Zero, kinematic: true);
            SceneObject sensor = PhysicsScenes.TriggerBox(w, "Sensor", Vector3.Zero, new Vector3(4f, 4f, 4f));
            // Parenting makes the sensor part of the car's body, so the car's own box, though
            // inside it, does not count as a visitor.
            sensor.Transform.SetParent(car.Transform);
            sensor.AddComponent<PhysicsProbe>();
            PhysicsScenes.StaticBox(w, "Wall", new Vector3(1f, 0f, 0f));
            PhysicsScenes.TriggerBox(w, "Other", new Vector3(-1f, 0f, 0f), Vector3.One);
        });

        t.Frames(10);
        // A foreign body arrives last to prove that the sensor does report. Otherwise an empty
        // journal could just mean a dead trigger.
        PhysicsScenes.Box(t.World, "Visitor", new Vector3(0f, 1f, 0f), kinematic: true);
        t.Frames(3);

        Assert.Equal(new[] { "enter:Visitor" }, Journal(t, "Sensor"));
    }

    /// <summary>
    /// The body never moves. Disabling the volume must end the stay for both sides, and enabling it
    /// must start a new one instead of resuming the old.
    /// </summary>
    [Fact]
    public void DisabledTriggerSeesItsContentsLeaveAndFindsThemAgainWhenEnabled()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.TriggerBox(w, "Zone", Vector3.Zero, new Vector3(4f, 4f, 4f)).AddComponent<PhysicsProbe>();
            PhysicsScenes.Box(w, "Body", Vector3.Zero, kinematic: true).AddComponent<PhysicsProbe>();
        });
        var zone = t.World.Find("Zone")!.GetComponent<BoxCollider>()!;
        t.Frames(3);

        zone.Enabled = false;
        // Frames are needed between the two switches. Off and on again before any step might go
        // unnoticed.
        t.Frames(3);
        zone.Enabled = true;
        t.Frames(3);

        Assert.Equal(new[] { "enter:Body", "exit:Body", "enter:Body" }, Journal(t, "Zone"));
        Assert.Equal(new[] { "enter:Zone", "exit:Zone", "enter:Zone" }, Journal(t, "Body"));
    }

    /// <summary>
    /// The body is a 0.2 m box, so its nearest corner is 0.1 m closer on each axis. For the sphere,
    /// 1.6 gives a corner at (1.5, 1.5), 2.12 m out and past the radius of 2. For the turned box,
    /// whose face is 1 m out along the diagonal, 1.2 gives a corner 1.56 m out, yet within bounds
    /// of 1.41 on each axis. The last row has its centre outside but overlaps by 0.05 m, which
    /// counts as inside.
    /// </summary>
    [Theory]
    // A sphere of radius 2: a small box near the diagonal is inside its bounds but outside the ball.
    [InlineData(true, 0f, 1.3f, 1.3f, true)]
    [InlineData(true, 0f, 1.6f, 1.6f, false)]
    // A 2 m box turned 45 degrees about Y: the same holds for its bounds' corners.
    [InlineData(false, 45f, 0.6f, 0.6f, true)]
    [InlineData(false, 45f, 1.2f, 1.2f, false)]
    [InlineData(false, 0f, 1.05f, 1.05f, true)]
    public void VolumesTestTheirExactShape(bool sphere, float yaw, float x, float z, bool inside)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            SceneObject zone = w.CreateObject("Zone");
            zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Rotations.Deg2Rad);
            if (sphere) zone.AddComponent<SphereCollider>(s => { s.Radius = 2f; s.IsTrigger = true; });
            else zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 2f, 2f); b.IsTrigger = true; });
            zone.AddComponent<PhysicsProbe>();
            PhysicsScenes.Box(w, "Body", new Vector3(x, 0f, z), kinematic: true, size: new Vector3(0.2f, 0.2f, 0.2f));
        });

        t.Frames(3);

        Assert.Equal(inside, Journal(t, "Zone").Contains("enter:Body"));
    }

    /// <summary>
    /// ItsParent leaves the volume's local position alone, so only its world position changes.
    /// </summary>
    public enum Moved { Volume, ItsParent }

    [Theory]
    [InlineData(Moved.Volume)]
    [InlineData(Moved.ItsParent)]
    public void VolumeMovedByAScriptFindsWhatItNowCovers(Moved what)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            SceneObject holder = w.CreateObject("Holder");
            PhysicsScenes.TriggerBox(w, "Zone", Vector3.Zero, new Vector3(4f, 4f, 4f)).AddComponent<PhysicsProbe>().Transform.SetParent(holder.Transform);
            PhysicsScenes.Box(w, "Body", -Away, kinematic: true);
        });
        Transform moved = t.World.Find(what == Moved.Volume ? "Zone" : "Holder")!.Transform;
        t.Frames(3);

        // The body waits at x = 30 and stays there; the volume goes over it and comes back. The
        // holder sits at the origin, so both cases put the volume in the same place.
        MoveAndStep(t, moved, -Away);
        MoveAndStep(t, moved, Vector3.Zero);

        Assert.Equal(new[] { "enter:Body", "exit:Body" }, Journal(t, "Zone"));
    }

    [Fact]
    public void FallingBodyPassesThroughAVolume()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            // The volume fills heights 2.5 to 3.5 m. The body's underside starts at 5.5 m, so it
            // begins outside and has to fall right through.
            PhysicsScenes.TriggerBox(w, "Zone", new Vector3(0f, 3f, 0f), new Vector3(4f, 1f, 4f)).AddComponent<PhysicsProbe>();
            PhysicsScenes.Box(w, "Body", new Vector3(0f, 6f, 0f));
        });

        // Two and a half seconds, enough to fall through and come to rest on the floor below the
        // volume.
        t.Frames(150);

        Assert.Equal(new[] { "enter:Body", "exit:Body" }, Journal(t, "Zone"));
    }

    [Fact]
    public void AVolumeThatAdmitsOneTagLetsInOnlyTheCollidersOfObjectsWithIt()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            // It reaches 100 m each way, so the car and the driver are inside from the start,
            // while Far at 300 m has the right tag but never comes in.
            SceneObject zone = PhysicsScenes.TriggerBox(w, "Zone", Vector3.Zero, new Vector3(200f, 4f, 200f));
            zone.GetComponent<BoxCollider>()!.AdmitsOnlyTag = "Player";
            zone.AddComponent<PhysicsProbe>();
            PhysicsScenes.Box(w, "Car", Away, kinematic: true);
            PhysicsScenes.Box(w, "Driver", -Away * 0.5f, kinematic: true).Tag = "Player";
            PhysicsScenes.Box(w, "Far", new Vector3(300f, 0f, 0f), kinematic: true).Tag = "Player";
        });

        // The car moves within the volume without the tag, and must not be let in by moving.
        MoveAndStep(t, t.World.Find("Car")!.Transform, Vector3.Zero);
        // Still inside at 90 m, so no new event may follow; 120 m is past the edge and brings the
        // exit.
        MoveAndStep(t, t.World.Find("Driver")!.Transform, new Vector3(90f, 0f, 0f));
        MoveAndStep(t, t.World.Find("Driver")!.Transform, new Vector3(120f, 0f, 0f));

        Assert.Equal(new[] { "enter:Driver", "exit:Driver" }, Journal(t, "Zone"));
    }

    /// <summary>
    /// Puts the object at its new place in one jump, then lets physics notice. Nothing is reported
    /// for places passed over on the way, and the events are in the journal when this returns.
    /// </summary>
    private static void MoveAndStep(TestWorld t, Transform body, Vector3 to)
    {
        body.Position = to;
        // Two frames always hold at least one fixed step.
        t.Frames(2);
    }

    /// <summary>
    /// The object must exist under that name and carry a PhysicsProbe, or the lookup fails with a
    /// null reference.
    /// </summary>
    private static List<string> Journal(TestWorld t, string name) => t.World.Find(name)!.GetComponent<PhysicsProbe>()!.Journal;
}
