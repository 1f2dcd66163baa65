/*
 * Plays small physics scenes in a TestWorld and compares positions and velocities with values
 * worked out by hand. A test loads bodies and colliders through PhysicsScenes, lets frames pass,
 * and often changes something, such as a transform, the kinematic flag or a shelf, before it runs
 * more frames and asserts. Mover components drive the kinematic bodies at a set velocity. A frame
 * advances game time by 1/60 s while physics runs in fixed steps of 0.02 s, so an expected
 * distance is speed times frames / 60. The tolerances leave room for the solver to settle.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void DynamicBoxFallsOntoAStaticFloorAndRests()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            PhysicsScenes.Box(w, "Box", new Vector3(2f, 3f, -1f));
        });
        Transform box = t.World.Find("Box")!.Transform;

        // Three seconds: the fall of 2.5 m takes about 0.7 s and the rest is for settling.
        t.Frames(180);

        // The box is 1 m high, so its centre rests half a metre above the floor.
        Assert.Equal(0.5f, box.Position.Y, 0.03f);
        Assert.Equal(2f, box.Position.X, 0.01f);
        Assert.True(Vector3.Dot(box.Up, Vector3.UnitY) > 0.999f);
        Assert.True(box.SceneObject.GetComponent<Rigidbody>()!.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void CompoundOfChildCollidersRestsOnItsLowestChild()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            SceneObject cart = w.CreateObject("Cart");
            cart.Transform.Position = new Vector3(0f, 3f, 0f);
            // The cart carries the body but no collider, and its child the collider but no body,
            // so the body has to take its shape from the child.
            cart.AddComponent<Rigidbody>(r => r.Mass = 10f);
            SceneObject wheelbase = w.CreateObject("Base", cart);
            wheelbase.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
            wheelbase.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 0.5f, 2f));
        });
        Transform cart = t.World.Find("Cart")!.Transform;

        t.Frames(180);

        // The child's bottom face, 1.25 m below the cart's origin, lies on the floor.
        Assert.Equal(1.25f, cart.Position.Y, 0.03f);
        // Half of the child's height of 0.5 m; the child must have moved along with its parent.
        Assert.Equal(0.25f, t.World.Find("Base")!.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void KinematicBodyMovedByItsScriptPushesADynamicOne()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            PhysicsScenes.Box(w, "Pusher", new Vector3(-3f, 0.5f, 0f), kinematic: true, size: new Vector3(1f, 1f, 2f))
                .AddComponent<Mover>(m => m.Velocity = new Vector3(2f, 0f, 0f));
            PhysicsScenes.Box(w, "Crate", new Vector3(0f, 0.5f, 0f));
        });

        // Two seconds at 2 m/s take the pusher from x = -3 to x = 1. The faces meet at pusher x =
        // -1, halfway through the run.
        t.Frames(120);

        // The pusher goes exactly where its script puts it; the crate is shoved ahead of it.
        Transform pusher = t.World.Find("Pusher")!.Transform;
        Transform crate = t.World.Find("Crate")!.Transform;
        Assert.Equal(1f, pusher.Position.X, 0.05f);
        // Touching boxes have centres 1 m apart, half a metre from each, so 0.9 allows a slight
        // overlap but not a pusher that passes through.
        Assert.True(crate.Position.X > pusher.Position.X + 0.9f, $"crate at {crate.Position.X}, pusher at {pusher.Position.X}");
        Assert.Equal(0f, crate.Position.Z, 0.1f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    public void KinematicBodyComingFromFarAwayPushesADynamicOne(float speed)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w, 400f);
            PhysicsScenes.Box(w, "Pusher", new Vector3(-80f, 0.5f, 0f), kinematic: true, size: new Vector3(1f, 1f, 2f))
                .AddComponent<Mover>(m => m.Velocity = new Vector3(speed, 0f, 0f));
            PhysicsScenes.Box(w, "Crate", new Vector3(0f, 0.5f, 0f));
        });
        // Fetched before the run, because the condition below reads the pusher's position while
        // frames pass.
        Transform pusher = t.World.Find("Pusher")!.Transform;
        Transform crate = t.World.Find("Crate")!.Transform;

        // The way from -80 to 3 is 83 m: 8.3 s at 10 m/s and 2.8 s at 30 m/s, well within the
        // limit of 20 s. At 30 m/s the pusher covers 0.6 m per fixed step, so it arrives already
        // overlapping the crate.
        t.FramesUntil(() => pusher.Position.X >= 3f, 20 * 60, "the pusher to reach x = 3");

        Assert.True(crate.Position.X > pusher.Position.X + 0.9f, $"crate at {crate.Position.X}, pusher at {pusher.Position.X}");
    }

    /// <summary>The solver meets the overlap in the step that makes it and shoves the crate in the next, wherever the body came from.</summary>
    [Fact]
    public void KinematicBodyTeleportedOntoADynamicOneShovesItAtOnce()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w, 400f);
            PhysicsScenes.Box(w, "Pusher", new Vector3(-100f, 0.5f, 0f), kinematic: true);
            PhysicsScenes.Box(w, "Crate", new Vector3(0f, 0.5f, 0f));
        });
        var crate = t.World.Find("Crate")!.GetComponent<Rigidbody>()!;
        // Lets the crate come to rest first, so that any later movement is due to the teleport.
        t.Frames(90);

        // Centres 0.7 m apart make the two 1 m boxes overlap by 0.3 m.
        t.World.Find("Pusher")!.Transform.Position = new Vector3(-0.7f, 0.5f, 0f);
        // Physics is stepped directly, because a frame of 1/60 s need not contain a step of 0.02
        // s. Two calls give exactly the step that finds the overlap and the one that acts on it.
        t.World.Physics.Step(GameTime.FixedStep);
        t.World.Physics.Step(GameTime.FixedStep);

        Assert.True(crate.Transform.Position.X > 0.03f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>A kinematic platform alone in the world drives off; a box is dropped where it was, then one where it is.</summary>
    [Fact]
    public void KinematicBodyLeavesNothingBehindWhereItUsedToBe()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w, 400f);
            PhysicsScenes.Box(w, "Platform", new Vector3(0f, 1f, 0f), kinematic: true, size: new Vector3(4f, 0.5f, 4f))
                .AddComponent<Mover>(m => m.Velocity = new Vector3(8f, 0f, 0f));
        });
        SceneObject platform = t.World.Find("Platform")!;
        // Five seconds at 8 m/s carry the platform about 40 m away, far clear of the place where
        // the first box drops.
        t.Frames(5 * 60);
        // The platform must stand still before its position is read, or the second box would be
        // dropped where it no longer is.
        platform.GetComponent<Mover>()!.Enabled = false;
        float platformX = platform.Transform.Position.X;

        SceneObject old = PhysicsScenes.Box(t.World, "Old", new Vector3(0f, 3f, 0f));
        t.Frames(120);
        // Stored now, so that the later frames and the second box cannot affect the value.
        float oldLanded = old.Transform.Position.Y;
        SceneObject onTop = PhysicsScenes.Box(t.World, "OnTop", new Vector3(platformX, 3f, 0f));
        t.Frames(120);

        // On the floor the centre is at 0.5; had a collider stayed behind at the old place, the
        // box would rest at 1.75.
        Assert.Equal(0.5f, oldLanded, 0.03f);
        // The platform's top is at 1 + 0.25 = 1.25, and half a box more gives 1.75.
        Assert.Equal(1.75f, onTop.Transform.Position.Y, 0.03f);
    }

    /// <summary>The same drive, alone or passing close to a resting crate, reports the same motion.</summary>
    [Fact]
    public void KinematicBodyReportsTheSameMotionWhateverIsNearIt()
    {
        List<Vector3> alone = DriveAndRecordVelocity(crateNear: false);
        List<Vector3> besideACrate = DriveAndRecordVelocity(crateNear: true);

        // Zip pairs the two runs frame by frame, so a difference in a single frame fails even if
        // the averages agree.
        Assert.All(alone.Zip(besideACrate), pair => Assert.True(Vector3.Distance(pair.First, pair.Second) < 1e-3f, $"{pair.First} and {pair.Second}"));
        // Without this check two runs that both reported zero would count as equal. The slack
        // covers the first frames, before a velocity is known.
        Assert.Equal(5f, alone.Average(v => v.X), 0.5f);
    }

    private static List<Vector3> DriveAndRecordVelocity(bool crateNear)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w, 400f);
            PhysicsScenes.Box(w, "Car", new Vector3(0f, 0.5f, 0f), kinematic: true)
                .AddComponent<Mover>(m => m.Velocity = new Vector3(5f, 0f, 0f));
            // The car passes along z = 0 and the crate stands at z = 3, which leaves a gap of 2 m:
            // near, but never touching.
            if (crateNear) PhysicsScenes.Box(w, "Crate", new Vector3(3f, 0.5f, 3f));
        });
        var body = t.World.Find("Car")!.GetComponent<Rigidbody>()!;
        var velocities = new List<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            t.Frame();
            // Read once after each frame, so the list shows what a script would see, including
            // frames in which no fixed step ran.
            velocities.Add(body.Velocity);
        }
        return velocities;
    }

    [Fact]
    public void SwitchingToDynamicHandsTheBodyToTheSolverWithTheVelocityItMovedWith()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
            PhysicsScenes.Box(w, "Car", new Vector3(0f, 20f, 0f), kinematic: true)
                .AddComponent<Mover>(m => m.Velocity = new Vector3(5f, 0f, 0f)));
        SceneObject car = t.World.Find("Car")!;
        var body = car.GetComponent<Rigidbody>()!;
        t.Frames(90);
        // After 1.5 s in the air without a floor the height is unchanged, so gravity does not act
        // on a kinematic body.
        Assert.Equal(20f, car.Transform.Position.Y, 0.001f);

        // The script is switched off first; otherwise it would go on setting the transform, and
        // the solver's own motion could not be told apart from it.
        car.GetComponent<Mover>()!.Enabled = false;
        body.IsKinematic = false;
        float startX = car.Transform.Position.X;
        // One second of free flight: 5 m forward at the velocity kept, and about 4.9 m down, from
        // 20 to roughly 15.1, hence the bound of 16.
        t.Frames(60);

        Assert.Equal(5f, body.Velocity.X, 0.4f);
        Assert.Equal(startX + 5f, car.Transform.Position.X, 0.3f);
        Assert.True(car.Transform.Position.Y < 16f, $"still at {car.Transform.Position.Y}");
    }

    [Fact]
    public void BodyParkedKinematicOnTheFloorStaysOnItWhenReleased()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            // The centre at 0.49 puts the bottom face 1 cm inside the floor, as an overlap that
            // the solver may not correct while the body is kinematic.
            PhysicsScenes.Box(w, "Car", new Vector3(0f, 0.49f, 0f), kinematic: true);
        });
        SceneObject car = t.World.Find("Car")!;
        // Five seconds of standing overlap, so anything that built up over time would show as a
        // jump or a fall on release.
        t.Frames(300);

        car.GetComponent<Rigidbody>()!.IsKinematic = false;
        t.Frames(120);

        Assert.Equal(0.5f, car.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void SwitchingBackToKinematicStopsTheBodyWhereItIs()
    {
        using var t = new TestWorld();
        t.Load("S", w => PhysicsScenes.Box(w, "Box", new Vector3(0f, 20f, 0f)));
        SceneObject box = t.World.Find("Box")!;
        var body = box.GetComponent<Rigidbody>()!;
        t.Frames(60);

        body.IsKinematic = true;
        // Lets the switch take effect before the height is noted.
        t.Frames(2);
        float heldAt = box.Transform.Position.Y;
        t.Frames(60);

        Assert.Equal(Vector3.Zero, body.Velocity);
        // Compared without a tolerance: a held body may not drift at all.
        Assert.Equal(heldAt, box.Transform.Position.Y);
    }

    [Fact]
    public void ScriptThatSetsADynamicBodysTransformMovesTheBody()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            PhysicsScenes.Box(w, "Box", new Vector3(0f, 0.5f, 0f));
        });
        Transform box = t.World.Find("Box")!.Transform;
        t.Frames(30);

        // Written while the solver owns the body. If the solver put its own pose back, the box
        // would end at x = 0 instead of 10.
        box.Position = new Vector3(10f, 5f, 10f);
        t.Frames(120);

        Assert.Equal(new Vector3(10f, 0.5f, 10f).X, box.Position.X, 0.05f);
        Assert.Equal(0.5f, box.Position.Y, 0.03f);
        Assert.Equal(10f, box.Position.Z, 0.05f);
    }

    /// <summary>
    /// Without an override the centre of mass lies 1.5 m above the base, and the box tips over
    /// beyond atan(0.5 / 1.5) = 18 degrees, so a lean of 30 topples it. At -1.4 the centre is only
    /// 0.1 m above the base, the limit rises to about 79 degrees, and the box rights itself.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(-1.4f, true)]
    public void LoweredCentreOfMassRightsATippedTallBox(float? centreHeight, bool staysUp)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            // A 1 x 3 x 1 box leaning 30 degrees, resting on one bottom edge.
            SceneObject post = PhysicsScenes.Box(w, "Post", Vector3.Zero, size: new Vector3(1f, 3f, 1f));
            post.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * Rotations.Deg2Rad);
            // The lowest corner of the leaning box is 1.5 cos 30 + 0.5 sin 30 = 1.549 m below its
            // centre, so this height sets it just on the floor.
            post.Transform.Position = new Vector3(0f, 1.55f, 0f);
            // The row with null leaves the body's own centre of mass in place.
            if (centreHeight is float y) post.GetComponent<Rigidbody>()!.CenterOfMass = new Vector3(0f, y, 0f);
        });

        t.Frames(240);

        float upright = Vector3.Dot(t.World.Find("Post")!.Transform.Up, Vector3.UnitY);
        // The dot product is 1 when upright and near 0 lying down; 0.99 allows a lean of about 8
        // degrees.
        Assert.Equal(staysUp, upright > 0.99f);
    }

    /// <summary>
    /// The ways in which a static collider can leave the simulation while a body rests on it.
    /// </summary>
    public enum Removal { Hide, DisableCollider, Destroy }

    [Theory]
    [InlineData(Removal.Hide)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.Destroy)]
    public void ABoxFallsWhenItsShelfLeavesThePhysics(Removal removal)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            PhysicsScenes.StaticBox(w, "Shelf", new Vector3(0f, 2f, 0f), new Vector3(3f, 0.2f, 3f));
            PhysicsScenes.Box(w, "Box", new Vector3(0f, 2.6f, 0f));
        });
        Transform box = t.World.Find("Box")!.Transform;
        SceneObject shelf = t.World.Find("Shelf")!;
        t.Frames(60);
        // The shelf's top is at 2.1, so the box's centre rests at 2.6. This proves that the shelf
        // carried the box before it is taken away.
        Assert.Equal(2.6f, box.Position.Y, 0.03f);

        switch (removal)
        {
            case Removal.Hide: shelf.SetActive(false); break;
            case Removal.DisableCollider: shelf.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.Destroy: t.World.Destroy(shelf); break;
        }
        // The box has come to rest by now and has to start moving again without being touched; the
        // drop of 2.1 m takes about 0.65 s of these two seconds.
        t.Frames(120);

        Assert.Equal(0.5f, box.Position.Y, 0.03f);
    }

    [Fact]
    public void ShelfShownAgainHoldsBoxesAgain()
    {
        using var t = new TestWorld();
        SceneObject? shelf = null;
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            shelf = PhysicsScenes.StaticBox(w, "Shelf", new Vector3(0f, 2f, 0f), new Vector3(3f, 0.2f, 3f));
            // Hidden while the scene loads, so its collider has to enter the physics later,
            // through SetActive alone.
            shelf.SetActive(false);
        });
        shelf!.SetActive(true);
        SceneObject box = PhysicsScenes.Box(t.World, "Box", new Vector3(0f, 4f, 0f));

        t.Frames(120);

        Assert.Equal(2.6f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void StaticColliderFollowsItsTransformWhenMoved()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            PhysicsScenes.StaticBox(w, "Shelf", new Vector3(0f, 2f, 0f), new Vector3(3f, 0.2f, 3f));
        });
        // A static collider has no body to carry it, so the physics has to pick up the new
        // position from the transform.
        t.World.Find("Shelf")!.Transform.Position = new Vector3(20f, 2f, 0f);
        SceneObject stays = PhysicsScenes.Box(t.World, "Old", new Vector3(0f, 4f, 0f));
        SceneObject lands = PhysicsScenes.Box(t.World, "New", new Vector3(20f, 4f, 0f));

        t.Frames(120);

        // The box above the old place must fall past it to the floor, and the one at x = 20 must
        // land on the shelf. Either check alone would miss a collider that exists in both places
        // or in neither.
        Assert.Equal(0.5f, stays.Transform.Position.Y, 0.03f);
        Assert.Equal(2.6f, lands.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void ForcesPushOnlyForTheStepTheyWereAddedFor()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            SceneObject puck = PhysicsScenes.Box(w, "Puck", Vector3.Zero, mass: 2f);
            // With gravity and angular drag off and no floor in the scene, the velocities below
            // come from the three pushes alone.
            puck.GetComponent<Rigidbody>()!.UseGravity = false;
            puck.GetComponent<Rigidbody>()!.AngularDrag = 0f;
        });
        var body = t.World.Find("Puck")!.GetComponent<Rigidbody>()!;

        body.AddForce(new Vector3(100f, 0f, 0f));
        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        // Half a second holds about 25 fixed steps, so a force that stayed on would give some 25
        // m/s instead of 1.
        t.Frames(30);

        // 100 N for one 0.02 s step on 2 kg is 1 m/s; the velocity change is 3 m/s whatever the mass.
        Assert.Equal(1f, body.Velocity.X, 0.01f);
        Assert.Equal(3f, body.Velocity.Z, 0.01f);
        Assert.Equal(1f, body.AngularVelocity.Y, 0.01f);
    }
}
