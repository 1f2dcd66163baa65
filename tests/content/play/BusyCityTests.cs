using System.Numerics;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using Xunit.Abstractions;

namespace CityDrive.Content.Tests.Play;

/// <summary>The city with two hundred traffic vehicles, as a player drives it from the garage.</summary>
[Collection(StaticState.Name)]
public class BusyCityTests
{
    private const int Busy = 200;
    private const int Minute = 60 * 60;

    /// <summary>Two cycles of the slowest lights: a careful driver behind a queue at a four-way light may wait that long.</summary>
    private const int Leg = 2 * Minute;

    // From the garage east down the avenue, straight over the next junction, then right at the one
    // after it, into the street beyond.
    private static readonly Vector3[] Route =
    {
        new(-215f, 0f, StreetGrid.Line(1) + StreetGrid.LaneOffset),
        new(-150f, 0f, StreetGrid.Line(1) + StreetGrid.LaneOffset),
        new(-112f, 0f, StreetGrid.Line(1) + StreetGrid.LaneOffset),
        new(StreetGrid.Line(2) - StreetGrid.LaneOffset, 0f, StreetGrid.Line(1) + 15f),
        new(StreetGrid.Line(2) - StreetGrid.LaneOffset, 0f, StreetGrid.Line(2) - 30f),
    };

    private readonly ITestOutputHelper _output;

    public BusyCityTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 120)]
    public void ThePlayerDrivesOffFromTheGarageThroughTheBusyStreets(int seed, int secondsParked)
    {
        using CityPlay play = CityPlay.StartDriving(seed, Busy);
        play.Frames(secondsParked * 60);

        var legs = new List<int>();
        foreach (Vector3 point in Route) legs.Add(play.DriveTo(point, maxFrames: Leg));

        _output.WriteLine($"seconds a leg: {string.Join(" ", legs.Select(f => (f / 60f).ToString("F0")))}");
        Assert.Empty(play.Test.Errors);
    }

    /// <summary>Two cycles of the slowest lights: longer than anything but a jam holds a car (the queue behind the standing player aside).</summary>
    private const float TwoCycles = 2f * 4f * CityTraffic.PhaseSeconds;

    /// <summary>
    /// The traffic keeps its count, and no jam lasts where nobody sees it: out of the camera's
    /// view and beyond the draw distance, where stuck vehicles go. At "Baixo", whose draw distance
    /// leaves most of the town out of sight; at "Alto" the whole default city is within it.
    /// </summary>
    [Fact]
    public void TrafficStaysNearItsLimitAndFlowsForMinutesAroundTheDriver()
    {
        using CityPlay play = CityPlay.StartDriving(seed: 7, trafficVehicles: Busy);
        play.World.Graphics.SetQualityLevel(0);
        foreach (Vector3 point in Route) play.DriveTo(point, maxFrames: Leg);
        play.Brake(maxFrames: 300);
        var stands = new Standstills(play.World);
        var counts = new List<int>();
        var stuck = new List<int>();
        for (int minute = 0; minute < 5; minute++)
        {
            for (int second = 0; second < 60; second++)
            {
                play.Frames(60);
                stands.Look();
            }
            counts.Add(play.TrafficCount);
            stuck.Add(stands.StandingLongerThan(TwoCycles, farFrom: play.VehiclePosition, CityTraffic.MinSpawnDistance, OutOfSight(play.World)));
        }
        _output.WriteLine($"traffic each minute: {string.Join(" ", counts)} (limit {Busy}); standing over {TwoCycles} s out of sight: {string.Join(" ", stuck)}");
        Assert.Equal("Baixo", play.World.Graphics.Quality.Name);
        Assert.All(counts, n => Assert.True(n >= Busy * 9 / 10, $"traffic fell to {n} of {Busy}"));
        Assert.All(stuck, n => Assert.True(n <= Busy / 20, $"{n} vehicles stood in a jam for over {TwoCycles} s"));
        Assert.Empty(play.Test.Errors);
    }

    /// <summary>Whether a point is out of the camera's view and beyond the draw distance from it.</summary>
    private static Func<Vector3, bool> OutOfSight(World world) => at =>
    {
        Camera camera = world.ViewCamera!;
        return Vector3.Distance(camera.Transform.Position, at) > world.Graphics.Quality.DrawDistance + 3f && !camera.MaySee(at, 3f);
    };

    /// <summary>How long each traffic vehicle has stood, as far as looks now and then can tell.</summary>
    private sealed class Standstills(World world)
    {
        private readonly Dictionary<SceneObject, (Vector3 At, float Since)> _stands = new();

        public void Look()
        {
            float now = world.Time.Time;
            foreach (SceneObject car in world.FindAllWithTag("AI"))
            {
                Vector3 at = car.Transform.Position;
                if (!_stands.TryGetValue(car, out var stand) || Vector3.Distance(stand.At, at) > 0.2f) _stands[car] = (at, now);
            }
        }

        /// <summary>Vehicles that have stood longer than <paramref name="seconds"/> more than <paramref name="distance"/> metres from <paramref name="farFrom"/>, where <paramref name="unseen"/> holds.</summary>
        public int StandingLongerThan(float seconds, Vector3 farFrom, float distance, Func<Vector3, bool> unseen) =>
            _stands.Count(s => s.Key.IsLive && world.Time.Time - s.Value.Since > seconds && Vector3.Distance(s.Value.At, farFrom) > distance && unseen(s.Value.At));
    }
}
