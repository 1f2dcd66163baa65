using System.Numerics;
using CityDrive.Content.Tests.Driving;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content.Tests.Traffic;

/// <summary>
/// A traffic car coming up behind a standing vehicle stops short of it, whatever the vehicle
/// and however high its air suspension holds it: the rays look at one height, and every body
/// must show itself there.
/// </summary>
public sealed class TrafficStopsBehindVehiclesTests
{
    private const float Behind = 14f;

    /// <summary>The suspension distances the air suspension can give: its top, as built, and fully lowered.</summary>
    private const float Raised = 0.3f + GadgetKit.HeightMax;
    private const float AsBuilt = 0.3f;
    private const float Lowered = 0f;

    // The hatch, the delivery van, the off-road jeep on its big wheels, the lowered classic and the
    // supercar; a small car (the hatch) and the tallest traffic (the van) come up behind.
    [Theory]
    [InlineData(0, Raised, 0)]
    [InlineData(0, Raised, 3)]
    [InlineData(0, AsBuilt, 0)]
    [InlineData(0, Lowered, 3)]
    [InlineData(4, Raised, 0)]
    [InlineData(8, Raised, 0)]
    [InlineData(8, Raised, 3)]
    [InlineData(10, Raised, 0)]
    [InlineData(10, Lowered, 0)]
    [InlineData(15, Raised, 3)]
    [InlineData(15, Lowered, 0)]
    public void TrafficStopsBehindAStandingVehicleAtAnySuspensionHeight(int vehicle, float suspension, int traffic)
    {
        using TestTrack track = TestTrack.Load(vehicle);
        foreach (WheelCollider wheel in track.Vehicle.GetComponentsInChildren<WheelCollider>()) wheel.SuspensionDistance = suspension;
        track.Run(2f);
        Vector3 parked = track.Vehicle.Transform.Position;

        SceneObject car = Approach(track, TrafficTemplates.All[traffic]);
        track.Run(12f);

        Assert.True(Vector3.Distance(parked, track.Vehicle.Transform.Position) < 0.05f,
            $"the standing vehicle was pushed {Vector3.Distance(parked, track.Vehicle.Transform.Position):F2} m");
        float gap = Vector3.Dot(parked - car.Transform.Position, Vector3.UnitZ);
        Assert.InRange(gap, 2f, Behind);
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic, "the traffic car hit the vehicle and broke down");
    }

    /// <summary>A traffic car <see cref="Behind"/> metres behind the vehicle, in its line, driving on past it.</summary>
    private static SceneObject Approach(TestTrack track, Template template)
    {
        Vector3 at = track.Vehicle.Transform.Position;
        SceneObject target = track.World.CreateObject("Adiante");
        target.Transform.Position = new Vector3(at.X, 0f, at.Z + 1000f);
        SceneObject car = track.World.Instantiate(template, new Vector3(at.X, 0f, at.Z - Behind), Quaternion.Identity);
        AIVehicle ai = car.GetComponent<AIVehicle>()!;
        ai.LookAt = target.Transform;
        ai.player = track.Vehicle.Transform;
        ai.distanceToDestroy = 5000;
        return car;
    }
}
