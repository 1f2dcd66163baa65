/*
 * Sends a gravity-free dynamic body at a static wall on one of three layers, and judges from both
 * the body's end position and the wall's probe journal whether they met.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

public class CollisionMatrixTests
{
    [Theory]
    [InlineData(Layers.RaysOnly, true)]
    [InlineData(Layers.Default, false)]
    [InlineData(Layers.IgnoreRaycast, false)]
    public void OnlyStopLinesLetADynamicBodyThrough(int wallLayer, bool passes)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.StaticBox(w, "Line", new Vector3(0f, 0f, 5f), new Vector3(6f, 2f, 1f), wallLayer).AddComponent<PhysicsProbe>();
            SceneObject car = PhysicsScenes.Box(w, "Car", Vector3.Zero);
            car.GetComponent<Rigidbody>()!.UseGravity = false;
            car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 5f);
        });

        t.Frames(120);

        float z = t.World.Find("Car")!.Transform.Position.Z;
        // At 5 m/s a free body covers about 10 m, well past the wall's far face at z = 5.5; a
        // stopped one stays short of it.
        Assert.Equal(passes, z > 6f);
        Assert.Equal(passes, t.World.Find("Line")!.GetComponent<PhysicsProbe>()!.Journal.Count == 0);
    }
}
