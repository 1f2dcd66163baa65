/*
 * Checks what a ray cast reports: which collider it meets, how far off, with what point and
 * normal, and what it must pass by. Each test loads a small scene into its own TestWorld. Many
 * boxes are one metre deep with centres at 5.5, 10.5 or 20.5, which puts their near faces at round
 * distances. Static scenes are queried straight after loading or after a change, with no frame
 * between; the moving-body tests run frames first, because rays see a moving body where the last
 * physics step left it. LookAhead covers casts made from inside a script.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// What is done to the nearer box before the cast. Plain has no case in the switch below and
    /// leaves the box as built, as the control.
    /// </summary>
    public enum Near { Plain, IgnoreRaycastLayer, Disabled, Trigger, Hidden, CastersBody, CastersChildCollider, StopLine }

    /// <summary>A ray from the origin along +Z meets "Near" at 5 m and "Far" at 10 m.</summary>
    [Theory]
    [InlineData(Near.Plain, "Near")]
    [InlineData(Near.IgnoreRaycastLayer, "Far")]
    [InlineData(Near.Disabled, "Far")]
    [InlineData(Near.Trigger, "Far")]
    [InlineData(Near.Hidden, "Far")]
    [InlineData(Near.CastersBody, "Far")]
    [InlineData(Near.CastersChildCollider, "Far")]
    [InlineData(Near.StopLine, "Near")]
    public void RayHitsTheNearestColliderItMaySee(Near near, string expected)
    {
        using var t = new TestWorld();
        SceneObject? caster = null;
        t.Load("S", w =>
        {
            SceneObject obstacle = PhysicsScenes.StaticBox(w, "Near", new Vector3(0f, 0f, 5.5f));
            PhysicsScenes.StaticBox(w, "Far", new Vector3(0f, 0f, 10.5f));
            caster = w.CreateObject("Caster");
            switch (near)
            {
                case Near.IgnoreRaycastLayer: obstacle.Layer = Layers.IgnoreRaycast; break;
                case Near.Disabled: obstacle.GetComponent<BoxCollider>()!.Enabled = false; break;
                case Near.Trigger: obstacle.GetComponent<BoxCollider>()!.IsTrigger = true; break;
                case Near.Hidden: obstacle.SetActive(false); break;
                // The box becomes a child of a caster that carries a Rigidbody, so its collider
                // belongs to the caster's own body and must be skipped.
                case Near.CastersBody:
                    caster.AddComponent<Rigidbody>(r => r.IsKinematic = true);
                    obstacle.Transform.SetParent(caster.Transform);
                    break;
                // Here no Rigidbody is involved: the box itself is passed as the caster, so its
                // own collider has to be skipped.
                case Near.CastersChildCollider:
                    caster = obstacle;
                    break;
                case Near.StopLine: obstacle.Layer = Layers.RaysOnly; break;
            }
        });

        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out RaycastHit hit, caster));
        Assert.Equal(expected, hit.SceneObject.Name);
        // Each box is centred half a metre behind its near face: 5.5 - 0.5 = 5 and 10.5 - 0.5 =
        // 10.
        Assert.Equal(expected == "Near" ? 5f : 10f, hit.Distance, 0.001f);
    }

    [Theory]
    [InlineData(4.99f, false)]
    [InlineData(5.01f, true)]
    public void RayReachesOnlyItsMaximumDistance(float maxDistance, bool hits)
    {
        using var t = new TestWorld();
        t.Load("S", w => PhysicsScenes.StaticBox(w, "Wall", new Vector3(0f, 0f, 5.5f)));

        // The direction has length 3 on purpose: the limit counts metres, not multiples of the
        // direction. Otherwise 4.99 would reach 14.97 m and hit the wall.
        Assert.Equal(hits, t.World.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), maxDistance));
    }

    [Fact]
    public void HitGivesPointNormalAndDistanceOfTheSurface()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            // A ramp: a box tilted 30 degrees about X, its top face turned toward -Z.
            SceneObject ramp = PhysicsScenes.StaticBox(w, "Ramp", Vector3.Zero, new Vector3(4f, 1f, 4f));
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -30f * Rotations.Deg2Rad);
            SceneObject ball = w.CreateObject("Ball");
            ball.Transform.Position = new Vector3(10f, 0f, 0f);
            ball.AddComponent<SphereCollider>(s => s.Radius = 1f);
        });
        PhysicsWorld physics = t.World.Physics;

        Assert.True(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit onRamp));
        Vector3 rampUp = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -30f * Rotations.Deg2Rad));
        Assert.True(Vector3.Dot(onRamp.Normal, rampUp) > 0.999f, $"normal {onRamp.Normal}");
        // The top face is 0.5 m from the centre along its normal: it crosses the Y axis at 0.5 / cos 30.
        Assert.Equal(0.5f / MathF.Cos(30f * Rotations.Deg2Rad), onRamp.Point.Y, 0.001f);
        // The top is met at y = 0.5 / cos 30, about 0.577, so a ray from y = 5 travels about 4.423
        // m.
        Assert.Equal(5f - onRamp.Point.Y, onRamp.Distance, 0.001f);

        Assert.True(physics.Raycast(new Vector3(10f, 0.6f, -5f), Vector3.UnitZ, 10f, out RaycastHit onBall));
        Assert.Equal("Ball", onBall.SceneObject.Name);
        // The ray passes 0.6 above the centre of a sphere of radius 1, so it enters sqrt(1 - 0.36)
        // = 0.8 before the centre: 5 - 0.8 = 4.2 m from its start.
        Assert.Equal(5f - 0.8f, onBall.Distance, 0.001f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.6f, -0.8f), onBall.Normal) < 1e-4f, $"normal {onBall.Normal}");
    }

    [Fact]
    public void RayAlongAFaceOfABoxStillHitsWhatItMeets()
    {
        using var t = new TestWorld();
        // The box spans 0 to 1 on all axes. The ray at x = 0, z = 0 has no offset from two faces
        // and no motion across them, where a division by the direction would give 0 / 0.
        t.Load("S", w => PhysicsScenes.StaticBox(w, "Step", new Vector3(0.5f, 0.5f, 0.5f)));

        // Straight down onto the box's corner edge, exactly in the planes of two of its faces.
        Assert.True(t.World.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit));
        Assert.Equal(4f, hit.Distance, 0.0001f);
    }

    [Fact]
    public void RayStartingInsideAColliderHitsItAtOnce()
    {
        using var t = new TestWorld();
        t.Load("S", w => PhysicsScenes.StaticBox(w, "Volume", Vector3.Zero, new Vector3(4f, 4f, 4f)));

        Assert.True(t.World.Physics.Raycast(new Vector3(0.5f, 0f, 0f), Vector3.UnitX, 10f, out RaycastHit hit));
        // From inside there is no entry face to report, so the distance is zero and the normal is
        // the ray's direction reversed.
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void ScaledObjectsScaleTheirColliders()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            SceneObject slab = PhysicsScenes.StaticBox(w, "Slab", Vector3.Zero);
            slab.Transform.LocalScale = new Vector3(10f, 2f, 1f);
            SceneObject holder = w.CreateObject("Holder");
            holder.Transform.Position = new Vector3(0f, 0f, 20f);
            holder.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            SceneObject ball = w.CreateObject("Ball", holder);
            ball.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        });
        PhysicsWorld physics = t.World.Physics;

        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out RaycastHit top));
        // The unit box scaled by (10, 2, 1) has its top at y = 1 and its left side at x = -5, so
        // the rays travel 10 - 1 = 9 and 20 - 5 = 15.
        Assert.Equal(9f, top.Distance, 0.001f);
        Assert.True(physics.Raycast(new Vector3(-20f, 0f, 0f), Vector3.UnitX, 30f, out RaycastHit side));
        Assert.Equal(15f, side.Distance, 0.001f);
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 10f), Vector3.UnitZ, 30f, out RaycastHit ball));
        // The ball takes its parent's scale: radius 0.5 * 3 = 1.5 around z = 20, so its front is
        // at 18.5, 8.5 m from the ray's start.
        Assert.Equal(8.5f, ball.Distance, 0.001f);
    }

    [Fact]
    public void RaysFollowChangesMadeBeforeThem()
    {
        using var t = new TestWorld();
        t.Load("S", w => PhysicsScenes.StaticBox(w, "Wall", new Vector3(0f, 0f, 5.5f)));
        PhysicsWorld physics = t.World.Physics;

        // No frame runs between this change and the ray, so the query itself must take account of
        // it; the same goes for the box added below.
        t.World.Find("Wall")!.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f));

        PhysicsScenes.StaticBox(t.World, "New", new Vector3(0f, 0f, 20.5f));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out RaycastHit hit));
        Assert.Equal("New", hit.SceneObject.Name);
    }

    [Fact]
    public void RaysSeeMovingBodiesWhereTheLastStepLeftThem()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
            PhysicsScenes.Box(w, "Car", new Vector3(0f, 0f, 5.5f), kinematic: true)
                .AddComponent<Mover>(m => m.Velocity = new Vector3(0f, 0f, 6f)));

        t.Frames(60);

        Assert.True(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out RaycastHit hit));
        // The car has driven about 6 m. The last step saw its transform as one or two frames (0.1 m each) ago.
        float carBack = t.World.Find("Car")!.Transform.Position.Z - 0.5f;
        // One or two frames of lag are 0.1 or 0.2 m; the bounds add 0.01 m to either side for
        // rounding.
        Assert.True(hit.Distance >= carBack - 0.21f && hit.Distance <= carBack - 0.09f, $"hit at {hit.Distance}, car back at {carBack}");
        // The car's back began at 5 m, so this rules out an answer from the pose it was loaded
        // with.
        Assert.True(hit.Distance > 10f);
    }

    [Fact]
    public void RaysMissWhereAMovedBodyUsedToBe()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
            PhysicsScenes.Box(w, "Car", new Vector3(0f, 0f, 5.5f), kinematic: true)
                .AddComponent<Mover>(m => m.Velocity = new Vector3(20f, 0f, 0f)));
        SceneObject car = t.World.Find("Car")!;
        t.Frames(60);
        // With the car halted, the extra frames let a physics step take in its final position, so
        // the transform and what rays see agree.
        car.GetComponent<Mover>()!.Enabled = false;
        t.Frames(3);
        float carX = car.Transform.Position.X;

        // At 20 m/s for about a second the car is some 20 m to the side, so nothing may be left on
        // its old spot.
        Assert.False(t.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f));
        Assert.True(t.World.Physics.Raycast(new Vector3(carX, 0f, 0f), Vector3.UnitZ, 50f, out RaycastHit hit));
        Assert.Equal(5f, hit.Distance, 0.001f);
    }

    [Fact]
    public void ScriptRaysSkipTheScriptsOwnBody()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            // The ray starts at the centre of this four-metre box. If the car's own collider
            // counted, it would be hit at distance zero and hide the box ahead.
            SceneObject car = PhysicsScenes.Box(w, "Car", Vector3.Zero, kinematic: true, size: new Vector3(2f, 1f, 4f));
            car.AddComponent<LookAhead>();
            PhysicsScenes.StaticBox(w, "Ahead", new Vector3(0f, 0f, 6.5f));
        });

        t.Frame();

        Assert.Equal("Ahead", t.World.Find("Car")!.GetComponent<LookAhead>()!.Seen);
    }

    [Fact]
    public void SteadyRaysAllocateNothing()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            for (int i = 0; i < 50; i++) PhysicsScenes.StaticBox(w, "Box" + i, new Vector3(i * 3f, 0f, 5.5f));
            PhysicsScenes.Floor(w, 400f);
        });
        PhysicsWorld physics = t.World.Physics;
        // One cast before the counter is read, so that anything the first query has to set up
        // stays out of the measure.
        physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = 0;
        for (int i = 0; i < 1000; i++)
        {
            // The start runs through the x positions of the 50 boxes, so every ray faces one at 5
            // m. The count of 1000 proves that the measured casts did find something.
            if (physics.Raycast(new Vector3(i % 50 * 3f, 0f, 0f), Vector3.UnitZ, 10f, out RaycastHit _)) hits++;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, hits);
    }

    /// <summary>Casts forward from its object's centre each frame, as traffic does.</summary>
    public sealed class LookAhead : ScriptComponent
    {
        public string? Seen;

        /// <summary>
        /// Written anew each frame: a miss sets it to null, so a name from an earlier frame cannot
        /// linger.
        /// </summary>
        protected override void Update() =>
            Seen = Raycast(Transform.Position, Transform.Forward, 20f, out RaycastHit hit) ? hit.SceneObject.Name : null;
    }
}
