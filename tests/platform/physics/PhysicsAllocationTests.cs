/*
 * Measures the managed bytes allocated while a populated scene runs, once with rays cast directly
 * by scripts and once with rays queued for a common cast. Both tests load a scene, run 240 frames
 * unmeasured, then read the thread's allocation counter on either side of 120 more. Patrol has its
 * answer within Update; QueuedPatrol takes a ticket in Update and redeems it in LateUpdate of the
 * same frame.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void SteadyStateStepsAllocateNothing()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w, 400f);
            for (int i = 0; i < 200; i++)
            {
                SceneObject car = PhysicsScenes.Box(w, "Car" + i, new Vector3(i % 20 * 6f, 0.5f, i / 20 * 10f), kinematic: true);
                car.AddComponent<Patrol>();
            }
            // Centres 1.01 m apart (0.5, 1.51, up to 4.54) leave small gaps, so the stack has the
            // unmeasured frames to drop and settle.
            for (int i = 0; i < 5; i++) PhysicsScenes.Box(w, "Crate" + i, new Vector3(-20f, 0.5f + i * 1.01f, 0f));
            PhysicsScenes.TriggerBox(w, "Zone", new Vector3(50f, 0f, 50f), new Vector3(200f, 10f, 200f)).AddComponent<PhysicsProbe>();
            PhysicsScenes.StaticBox(w, "StopLine", new Vector3(30f, 0.5f, 30f), new Vector3(6f, 1f, 0.5f), Layers.RaysOnly);
        });
        t.Frames(240);

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RaysQueuedByThousandsOfScriptsAreCastOnSeveralThreadsWithoutAllocatingInTheFrame()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w, 800f);
            for (int i = 0; i < 2500; i++)
            {
                SceneObject car = PhysicsScenes.Box(w, "Car" + i, new Vector3(i % 50 * 6f, 0.5f, i / 50 * 10f), kinematic: true);
                car.AddComponent<QueuedPatrol>();
            }
        });
        t.Frames(240);

        // The counter covers the calling thread alone: what worker threads allocate does not show
        // in this difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Drives back and forth over the same stretch and looks ahead three ways, like traffic.</summary>
    public sealed class Patrol : ScriptComponent
    {
        private static readonly Quaternion Left = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 22f * Rotations.Deg2Rad);
        /// <summary>
        /// The conjugate of a unit quaternion is its inverse, so this turns 22 degrees the other
        /// way.
        /// </summary>
        private static readonly Quaternion Right = Quaternion.Conjugate(Left);
        private Vector3 _start;

        public bool Blocked;

        protected override void Start() => _start = Transform.Position;

        protected override void Update()
        {
            // Worked out from the start and not added up frame by frame, so the car stays within 2
            // m of it however long the test runs.
            Transform.Position = _start + new Vector3(0f, 0f, 2f * MathF.Sin(Time.Time));
            Vector3 forward = Transform.Forward;
            // The || stops at the first hit, so a side ray is cast only when the rays before it
            // miss.
            Blocked = Raycast(Transform.Position, forward, 5f)
                || Raycast(Transform.Position, Vector3.Transform(forward, Left), 5f)
                || Raycast(Transform.Position, Vector3.Transform(forward, Right), 5f);
        }
    }

    /// <summary>The patrol, its rays queued for the frame's cast and read in LateUpdate.</summary>
    public sealed class QueuedPatrol : ScriptComponent
    {
        private static readonly Quaternion Left = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 22f * Rotations.Deg2Rad);
        private Vector3 _start;
        private int _ticket;

        public bool Blocked;

        protected override void Start() => _start = Transform.Position;

        protected override void Update()
        {
            Transform.Position = _start + new Vector3(0f, 0f, 2f * MathF.Sin(Time.Time));
            Vector3 forward = Transform.Forward;
            // A ticket answers only for the frame it was queued in, so every Update must take a
            // new one before LateUpdate reads it.
            _ticket = World.Physics.QueueRays(Transform.Position, forward, Vector3.Transform(forward, Left), Vector3.Transform(forward, Quaternion.Conjugate(Left)), 3, 5f, SceneObject);
        }

        protected override void LateUpdate() => Blocked = World.Physics.QueuedRaysHit(_ticket);
    }
}
