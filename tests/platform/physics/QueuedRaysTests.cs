using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>Fans of rays queued in Update, cast together (across the cores when there are many) and read in LateUpdate.</summary>
public class QueuedRaysTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(3000)]
    public void QueuedFansAnswerAsTheSameRaysCastOneByOneWould(int fans)
    {
        using var t = new TestWorld();
        var casters = new List<FanCaster>();
        t.Load("S", w =>
        {
            // Posts on a grid, and a caster among them for every fan: some fans meet a post with
            // their first ray, some with a side ray only, some with none.
            for (int x = 0; x < 40; x++)
            {
                for (int z = 0; z < 40; z++) PhysicsScenes.StaticBox(w, "Poste", new Vector3(x * 6f, 0f, z * 6f), new Vector3(0.5f, 2f, 0.5f));
            }
            for (int i = 0; i < fans; i++)
            {
                SceneObject o = w.CreateObject("Olhos");
                o.Transform.Position = new Vector3(i * 0.37f % 234f, 0f, i * 1.91f % 234f);
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
                casters.Add(o.AddComponent<FanCaster>());
            }
        });

        t.Frames(3);

        Assert.All(casters, c => Assert.Equal(c.OneByOne, c.Queued));
        Assert.Contains(casters, c => c.Queued == true);
        Assert.Contains(casters, c => c.Queued == false);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void ATicketOfAnotherFrameOrNoneAnswersNoHit()
    {
        using var t = new TestWorld();
        t.Load("S", w => PhysicsScenes.StaticBox(w, "Parede", new Vector3(0f, 0f, 3f)));
        int ticket = t.World.Physics.QueueRays(Vector3.Zero, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, 1, 10f);
        t.Frame();

        Assert.False(t.World.Physics.QueuedRaysHit(ticket));
        Assert.False(t.World.Physics.QueuedRaysHit(-1));
    }

    /// <summary>Queues a fan of three rays in Update; in LateUpdate compares the answer with the same rays cast at once.</summary>
    private sealed class FanCaster : ScriptComponent
    {
        private const float Reach = 4f;
        private int _ticket;
        private int _frame = -1;
        private Vector3 _origin, _forward, _left, _right;

        public bool? Queued { get; private set; }
        public bool? OneByOne { get; private set; }

        protected override void Update()
        {
            _origin = Transform.Position;
            _forward = Transform.Forward;
            _left = Vector3.Transform(_forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
            _right = Vector3.Transform(_forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.4f));
            _ticket = World.Physics.QueueRays(_origin, _forward, _left, _right, 3, Reach, SceneObject);
            _frame = Time.FrameCount;
        }

        protected override void LateUpdate()
        {
            if (_frame != Time.FrameCount) return;
            Queued = World.Physics.QueuedRaysHit(_ticket);
            OneByOne = Raycast(_origin, _forward, Reach) || Raycast(_origin, _left, Reach) || Raycast(_origin, _right, Reach);
        }
    }
}
