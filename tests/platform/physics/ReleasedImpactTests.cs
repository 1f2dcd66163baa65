using System.Numerics;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Physics;

/// <summary>
/// A car that runs into a standing traffic car, which its script hands to the physics in its
/// collision hook: the two share the blow as bodies of their masses do, instead of the car
/// stopping dead against what was, for the step of the contact, an immovable body.
/// </summary>
public sealed class ReleasedImpactTests : IDisposable
{
    private const float Speed = 17.5f;
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(1200f, 1200f, true, 0.5f)]
    [InlineData(1200f, 400f, true, 0.75f)]
    [InlineData(1200f, 1200f, false, 0f)]
    public void TheCarKeepsTheShareOfItsSpeedAnInelasticImpactLeavesIt(float carMass, float struckMass, bool released, float share)
    {
        (Rigidbody car, Rigidbody struck, PhysicsProbe probe) = Crash(carMass, struckMass, released);

        _t.FramesUntil(() => probe.Collisions.Count > 0, 120, "the car to hit the standing body");
        _t.Frames(3);

        float carSpeed = Vector3.Dot(car.Velocity, Vector3.UnitX);
        Assert.InRange(carSpeed, (share - 0.06f) * Speed, share * Speed + 0.06f * Speed);
        if (released) Assert.InRange(Vector3.Dot(struck.Velocity, Vector3.UnitX), (share - 0.06f) * Speed, share * Speed + 0.1f * Speed);
        Collision hit = probe.Collisions[0];
        Assert.InRange(hit.ImpactSpeed, Speed * 0.9f, Speed * 1.05f);
    }

    private (Rigidbody Car, Rigidbody Struck, PhysicsProbe Probe) Crash(float carMass, float struckMass, bool released)
    {
        _t.Load("S", w =>
        {
            PhysicsScenes.Box(w, "Car", new Vector3(0f, 5f, 0f), mass: carMass, size: new Vector3(4f, 1.4f, 1.8f));
            SceneObject struck = PhysicsScenes.Box(w, "Struck", new Vector3(8f, 5f, 0f), kinematic: true, mass: struckMass, size: new Vector3(4f, 1.4f, 1.8f));
            struck.AddComponent<PhysicsProbe>();
            if (released) struck.AddComponent<ReleaseOnHit>();
        });
        Rigidbody car = _t.World.Find("Car")!.GetComponent<Rigidbody>()!;
        Rigidbody struckBody = _t.World.Find("Struck")!.GetComponent<Rigidbody>()!;
        car.UseGravity = false;
        struckBody.UseGravity = false;
        car.Velocity = new Vector3(Speed, 0f, 0f);
        return (car, struckBody, _t.World.Find("Struck")!.GetComponent<PhysicsProbe>()!);
    }
}

/// <summary>Hands its body to the physics when something hits it, as a traffic car does.</summary>
public sealed class ReleaseOnHit : ScriptComponent
{
    protected override void OnCollisionEnter(Collision collision) => GetComponent<Rigidbody>()!.IsKinematic = false;
}
