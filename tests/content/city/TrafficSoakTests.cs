using System.Diagnostics;
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;
using Xunit.Abstractions;

namespace CityDrive.Content.Tests.City;

/// <summary>
/// Ten minutes of the city's traffic with the player standing on a corner of the central
/// crossing, headless, at a fixed frame time and a fixed seed.
/// </summary>
[Collection(StaticState.Name)]
public class TrafficSoakTests
{
    private readonly ITestOutputHelper _output;

    private const int Seed = 2026;
    private const float FrameTime = 1f / 20f;
    private const float Minutes = 10f;

    /// <summary>A corner of the crossing in the middle of town, on the sidewalk, clear of the lights' posts.</summary>
    private static readonly Vector3 Corner = StreetGrid.Crossing(3, 3) + new Vector3(8f, StreetGrid.KerbHeight, 8f);

    public TrafficSoakTests(ITestOutputHelper output)
    {
        _output = output;
        StaticState.Reset();
    }

    [Fact]
    public void TrafficFlowsForTenMinutesAroundAPlayerStandingAtACrossing()
    {
        using TestWorld t = CityWorld.Create(Seed);
        t.World.Scenes.LoadScene(CidadeScene.Name);
        t.Frame();
        t.World.FindObjectOfType<PlayerMarker>()!.Transform.Position = Corner;
        int placed = t.World.FindAllWithTag("AI").Length;
        var watch = new TrafficWatch(t.World);
        AIController controller = t.World.FindObjectOfType<AIController>()!;
        int spawnPoints = 0;

        var clock = Stopwatch.StartNew();
        int frames = (int)(Minutes * 60f / FrameTime);
        int framesPerCount = (int)MathF.Round(controller.timeToCheck / FrameTime);
        for (int frame = 1; frame <= frames; frame++)
        {
            t.World.RunFrame(FrameTime);
            watch.Observe();
            if (frame % framesPerCount == 0)
            {
                watch.Count();
                spawnPoints = Math.Max(spawnPoints, t.World.Objects.Count(o => o.IsLive && o.GetComponent<AIInstantiate>() != null));
            }
        }
        watch.Finish();
        clock.Stop();

        // The longest cycle, at a four-way junction; and the limit plus one attempt of every awake
        // spawn point, since each tries once every few seconds, less often than the traffic is counted.
        float cycle = CityTraffic.PhaseSeconds * 4;
        int bound = controller.maxVehicles + spawnPoints;
        _output.WriteLine($"{Minutes} min at {FrameTime:F4} s a frame, seed {Seed}: {clock.Elapsed.TotalSeconds:F1} s of real time");
        _output.WriteLine($"vehicles seen {watch.Spawned}: {placed} placed when the city opened, {watch.Spawned - placed} spawned; removed {watch.Removed}; spawn points awake at most {spawnPoints}");
        _output.WriteLine($"vehicles per count: min {watch.Counts.Min()}, mean {watch.Counts.Average():F1}, max {watch.Counts.Max()} (limit {controller.maxVehicles}, bound {bound})");
        _output.WriteLine($"counts: {string.Join(" ", watch.Counts)}");
        _output.WriteLine($"longest stand {watch.LongestStand:F1} s; not behind a vehicle {watch.LongestStandNotBehindAVehicle:F1} s; with nothing in front {watch.LongestStandWithNothingInFront:F1} s; light cycle {cycle:F0} s");
        _output.WriteLine($"stops at red {watch.StopsAtRed}, went on at green {watch.WentOnGreen}, entered on red {watch.RedRunners}; {watch.Entries} approaches watched");
        _output.WriteLine($"errors logged: {t.Errors.Count}");
        foreach (string error in t.Errors.Take(5)) _output.WriteLine("  " + error);

        Assert.Empty(t.Errors);
        Assert.True(watch.Spawned - placed > 100, $"only {watch.Spawned - placed} vehicles spawned");
        Assert.True(watch.Removed > 50, $"only {watch.Removed} vehicles removed");
        Assert.All(watch.Counts, n => Assert.InRange(n, 0, bound));
        Assert.True(watch.StopsAtRed > 20, $"only {watch.StopsAtRed} stops at a red light");
        Assert.Equal(watch.StopsAtRed, watch.WentOnGreen);
        Assert.Equal(0, watch.RedRunners);
        Assert.True(watch.LongestStandNotBehindAVehicle <= 2f * cycle, $"stood {watch.LongestStandNotBehindAVehicle} s with no vehicle in front");
        Assert.True(watch.LongestStandWithNothingInFront < 1f, $"stood {watch.LongestStandWithNothingInFront} s with nothing in front");
    }
}
