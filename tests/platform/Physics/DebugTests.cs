/*
 * Measures how a car body reacts when the suspension of its wheels suddenly gets longer, once for
 * each damper value. The car drops onto a floor and settles, the travel is raised, and the peak
 * height and upward speed go to the test output. The figures are for a person to compare, as no
 * assertion judges them.
 */
using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;
using Xunit.Abstractions;

namespace CityDrive.Platform.Tests.Physics;

public class DebugTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(4500f)]
    [InlineData(2000f)]
    [InlineData(1500f)]
    public void Debug(float damper)
    {
        using var t = new TestWorld();
        t.Load("S", w =>
        {
            PhysicsScenes.Floor(w, 400f);
            SceneObject car = w.CreateObject("Car");
            car.Transform.Position = new Vector3(0f, 1.2f, 0f);
            car.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.5f, 4f));
            car.AddComponent<Rigidbody>(r => { r.Mass = 1000f; r.CenterOfMass = new Vector3(0f, -0.3f, 0f); });
            foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
            {
                SceneObject mount = w.CreateObject("Wheel", car);
                mount.Transform.LocalPosition = new Vector3(x, -0.25f, z);
                mount.AddComponent<WheelCollider>(wheel => { wheel.Radius = 0.35f; wheel.SuspensionDistance = 0.1f; wheel.Damper = damper; });
            }
        });
        SceneObject c = t.World.Find("Car")!;
        var body = c.GetComponent<Rigidbody>()!;
        float highest = 0; 
        // Lets the drop from 1.2 die down first, so that the height read next serves as the
        // resting height.
        for (int i = 0; i < 180; i++) { t.Frame(); }
        float before = c.Transform.Position.Y;
        // Travel jumps from 0.1 to 0.5 on wheels already carrying the car.
        foreach (var wheel in c.GetComponentsInChildren<WheelCollider>()) wheel.SuspensionDistance = 0.5f;
        float fastest = 0;
        for (int i = 0; i < 180; i++) { t.Frame(); fastest = MathF.Max(fastest, body.Velocity.Y); highest = MathF.Max(highest, c.Transform.Position.Y); }
        output.WriteLine($"damper {damper}: before {before:F3} after {c.Transform.Position.Y:F3} highest {highest:F3} fastest {fastest:F3}");
    }
}
