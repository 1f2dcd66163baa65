using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>A few bodies are stepped one by one; thousands are looked at on several threads. Both must come out the same.</summary>
public class CrowdTests
{
    [Fact]
    public void AnOpenedScenesStaticsLeaveTheSolverNothingToLookAt()
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w);
            for (int i = 0; i < 200; i++) PhysicsScenes.StaticBox(w, "Post" + i, new Vector3(i % 20 * 3f, 0.5f, i / 20 * 3f));
        });

        Assert.Equal((0, 0), t.World.Physics.SolverLoad);

        // A body dropped among them later is met as ever.
        SceneObject crate = PhysicsScenes.Box(t.World, "Crate", new Vector3(1.5f, 3f, 1.5f));
        t.Frames(120);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(3000, 2500, false)]
    [InlineData(3000, 2500, true)]
    public void EveryBodyOfACrowdEndsTheStepWhereItsTransformSays(int movers, int statics, bool workersStopped)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w, 2000f);
            // Fast enough to cross a grid cell every second or so, a speed and a way to each row.
            for (int i = 0; i < movers; i++)
            {
                int row = i / 60;
                float speed = (4f + row % 7) * (row % 2 == 0 ? 1f : -1f);
                PhysicsScenes.Box(w, "Car" + i, new Vector3(i % 60 * 12f, 0.5f, row * 12f), kinematic: true)
                    .AddComponent<Mover>(m => m.Velocity = new Vector3(speed, 0f, 0f));
            }
            for (int i = 0; i < statics; i++) PhysicsScenes.StaticBox(w, "Post" + i, new Vector3(-10f - i % 50 * 3f, 0.5f, i / 50 * 3f));
            PhysicsScenes.Box(w, "Pusher", new Vector3(-3f, 0.5f, -40f), kinematic: true, size: new Vector3(1f, 1f, 2f))
                .AddComponent<Mover>(m => m.Velocity = new Vector3(2f, 0f, 0f));
            PhysicsScenes.Box(w, "Crate", new Vector3(0f, 0.5f, -40f));
        });
        t.Frames(30);
        // A world shut down has ended its worker threads; one still stepped does it all on its own thread.
        if (workersStopped) t.World.Shutdown();
        Transform post = t.World.Find("Post7")!.Transform;
        Vector3 postWas = post.Position;
        post.Position += new Vector3(0f, 0f, -5f);

        t.Frames(150);

        for (int i = 0; i < movers; i++)
        {
            SceneObject car = t.World.Find("Car" + i)!;
            Assert.True(t.World.Physics.Raycast(car.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit hit), car.Name);
            Assert.Equal(car, hit.Collider.SceneObject);
        }
        Assert.True(t.World.Physics.Raycast(post.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit atPost));
        Assert.Equal(post.SceneObject, atPost.Collider.SceneObject);
        Assert.True(t.World.Physics.Raycast(postWas + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out RaycastHit wherePostWas));
        Assert.NotEqual(post.SceneObject, wherePostWas.Collider.SceneObject);
        Assert.True(t.World.Find("Crate")!.Transform.Position.X > 2f, "the kinematic pusher in the crowd pushed the crate");
    }
}
