using System.Numerics;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using Xunit.Abstractions;

namespace CityDrive.Content.Tests.Play;

/// <summary>
/// The large city with thousands of traffic vehicles, as a player drives it from the garage: the
/// physics looks at its thousands of parked cars on several threads, their rays are cast together,
/// and the cars far from the player run once in a few frames.
/// </summary>
[Collection(StaticState.Name)]
public class LargeCityDrivingTests
{
    private const int Vehicles = 3000;
    private const int Leg = 2 * 60 * 60;

    // From the garage east down the avenue and over the next junction: the large city grows east
    // and north from the default one, so the garage and these streets are where they always were.
    private static readonly Vector3[] Route =
    {
        new(-215f, 0f, StreetGrid.Line(1) + StreetGrid.LaneOffset),
        new(-150f, 0f, StreetGrid.Line(1) + StreetGrid.LaneOffset),
        new(-112f, 0f, StreetGrid.Line(1) + StreetGrid.LaneOffset),
    };

    private readonly ITestOutputHelper _output;

    public LargeCityDrivingTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ThePlayerDrivesOffThroughAJunctionAmongThousandsOfVehiclesThatAllKeepMoving()
    {
        using CityPlay play = CityPlay.StartDriving(seed: 3, Vehicles, [(CidadeScene.CitySizeSetting, "24")]);
        Dictionary<SceneObject, Vector3> before = TrafficPositions(play);

        foreach (Vector3 point in Route) play.DriveTo(point, maxFrames: Leg);
        // Vehicles look at their distance every five seconds: those near for longer than that are drawn whole.
        var nearBefore = NearTo(play, play.VehiclePosition, CityTraffic.PlainDistance / 2f).ToHashSet();
        play.Frames(6 * 60);

        Vector3 driver = play.VehiclePosition;
        var far = before.Keys.Where(car => !car.IsDestroyed && Vector3.Distance(car.Transform.Position, driver) > CityTraffic.SimplifyDistance).ToList();
        int farMoved = far.Count(car => Vector3.Distance(car.Transform.Position, before[car]) > 5f);
        var near = NearTo(play, driver, CityTraffic.PlainDistance / 2f).Where(nearBefore.Contains).ToList();
        _output.WriteLine($"traffic {play.TrafficCount} of {Vehicles}; {far.Count} far, {farMoved} of them moved; {near.Count} near all along");

        Assert.True(play.TrafficCount >= Vehicles * 9 / 10, $"traffic fell to {play.TrafficCount} of {Vehicles}");
        Assert.True(far.Count > Vehicles / 4, $"only {far.Count} vehicles far from the driver");
        Assert.True(farMoved > far.Count / 3, $"only {farMoved} of {far.Count} far vehicles moved while the player drove");
        Assert.NotEmpty(near);
        Assert.All(near, car => Assert.All(car.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled || r.SceneObject.Name.Contains("Luz"), $"{car.Name}: {r.SceneObject.Name} is not drawn near the driver")));
        Assert.Empty(play.Test.Errors);
    }

    private static IEnumerable<SceneObject> NearTo(CityPlay play, Vector3 point, float metres) =>
        play.World.FindAllWithTag("AI").Where(car => Vector3.Distance(car.Transform.Position, point) < metres);

    private static Dictionary<SceneObject, Vector3> TrafficPositions(CityPlay play) =>
        play.World.FindAllWithTag("AI").ToDictionary(car => car, car => car.Transform.Position);
}
