using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Game;
using CityDrive.Game.Tests;
using CityDrive.Platform;
using CityDrive.Testing;
using Xunit.Abstractions;

namespace CityDrive.Content.Tests.City;

/// <summary>
/// The city's traffic left to run with the player standing on a street corner, headless, at a
/// fixed frame time and a fixed seed: ten minutes of the usual city, and two of a large one with
/// a thousand vehicles, most of them out of the player's sight.
/// </summary>
[Collection(StaticState.Name)]
public class TrafficSoakTests
{
    private readonly ITestOutputHelper _output;

    private const int Seed = 2026;

    /// <summary>The longest cycle, at a four-way junction.</summary>
    private const float Cycle = CityTraffic.PhaseSeconds * 4;

    public TrafficSoakTests(ITestOutputHelper output)
    {
        _output = output;
        StaticState.Reset();
    }

    [Fact]
    public void TrafficFlowsForTenMinutesAroundAPlayerStandingAtACrossing()
    {
        // A corner of the crossing in the middle of town, on the sidewalk, clear of the lights' posts.
        Soak soak = Run(blocks: null, vehicles: null, StreetGrid.Crossing(3, 3), minutes: 10f, frameTime: 1f / 20f);

        Assert.True(soak.Watch.Spawned - soak.Placed > 100, $"only {soak.Watch.Spawned - soak.Placed} vehicles spawned");
        Assert.True(soak.Watch.Removed > 50, $"only {soak.Watch.Removed} vehicles removed");
        Assert.True(soak.Watch.StopsAtRed > 20, $"only {soak.Watch.StopsAtRed} stops at a red light");
        AssertTheTrafficKeptTheRules(soak);
    }

    /// <summary>
    /// Far vehicles move once in four frames there, the spawn points keep a thousand about and
    /// vehicles live across the whole city; at the game's 60 frames a second.
    /// </summary>
    [Fact]
    public void TrafficFlowsAndKeepsToTheLightsForTwoMinutesOfALargeCityWithAThousandVehicles()
    {
        Soak soak = Run(blocks: 12, vehicles: 1000, StreetGrid.Crossing(1, 1), minutes: 2f, frameTime: 1f / 60f);

        Assert.Equal(1000, soak.Placed);
        Assert.True(soak.Watch.Spawned - soak.Placed > 30, $"only {soak.Watch.Spawned - soak.Placed} vehicles spawned");
        Assert.True(soak.Watch.Removed > 30, $"only {soak.Watch.Removed} vehicles removed");
        Assert.True(soak.Watch.StopsAtRed > 300, $"only {soak.Watch.StopsAtRed} stops at a red light");
        Assert.Equal(0, soak.Watch.FarRedRunners);
        AssertTheTrafficKeptTheRules(soak);
    }

    /// <summary>
    /// The largest city with its usual traffic and the player driving round town, where vehicles
    /// leave behind the player all the time: those that leave are replaced across the ring they
    /// lived in, so the count stays about its limit, minute after minute. Two minutes here; the
    /// benchmarks' soak runs the same for 100 000 frames, parked and driving.
    /// </summary>
    [Fact]
    public void TheLargeCityKeepsItsTrafficAboutItsLimitWhileThePlayerDrivesRoundTown()
    {
        Soak soak = Run(blocks: 24, vehicles: null, StreetGrid.Crossing(1, 1), minutes: 2f, frameTime: 1f / 20f, new DrivingLoop(24));

        double[] minutes = soak.Watch.MeanCounts(60 / CityTraffic.WideCountPeriod).Skip(1).ToArray();
        Assert.Single(minutes);
        Assert.All(minutes, m => Assert.InRange(m, 0.9 * soak.Limit, 1.1 * soak.Limit));
        Assert.True(soak.Errors.Count == 0, string.Join("\n", soak.Errors.Take(5)));
    }

    /// <summary>
    /// No error; the traffic within its limit; every stop at red ended at green; no vehicle
    /// went into a crossing on red that could have stopped; no queue stood longer than two
    /// cycles, and nothing stood for nothing.
    /// </summary>
    private static void AssertTheTrafficKeptTheRules(Soak soak)
    {
        TrafficWatch watch = soak.Watch;
        Assert.True(soak.Errors.Count == 0, string.Join("\n", soak.Errors.Take(5)));
        Assert.All(watch.Counts, n => Assert.InRange(n, 0, soak.Bound));
        Assert.Equal(watch.StopsAtRed, watch.WentOnGreen);
        Assert.True(watch.RedRunners == 0, string.Join("\n", watch.EntriesOnRed.Where(e => e.CouldStop && !e.Far)));
        Assert.True(watch.LongestStand <= 2f * Cycle, $"a queue stood {watch.LongestStand} s");
        Assert.True(watch.LongestStandNotBehindAVehicle <= 2f * Cycle, $"stood {watch.LongestStandNotBehindAVehicle} s with no vehicle in front");
        Assert.True(watch.LongestStandWithNothingInFront < 1f, $"stood {watch.LongestStandWithNothingInFront} s with nothing in front");
    }

    /// <summary>
    /// Opens the city (of <paramref name="blocks"/> a side and <paramref name="vehicles"/>, or the
    /// usual ones), puts the player on the sidewalk at a corner of <paramref name="crossing"/> and
    /// watches the traffic for <paramref name="minutes"/> of game time.
    /// </summary>
    /// <param name="drive">Where the player drives, if not standing.</param>
    private Soak Run(int? blocks, int? vehicles, Vector3 crossing, float minutes, float frameTime, DrivingLoop? drive = null)
    {
        using TestWorld t = CityWorld.Create(Seed);
        if (blocks is int b) t.World.Services.Settings.Set(CidadeScene.CitySizeSetting, b.ToString(CultureInfo.InvariantCulture));
        if (vehicles is int v) t.World.Services.Settings.Set(CityTraffic.VehiclesSetting, v.ToString(CultureInfo.InvariantCulture));
        t.World.Scenes.LoadScene(CidadeScene.Name);
        t.Frame();
        Transform player = t.World.FindObjectOfType<PlayerMarker>()!.Transform;
        player.Position = crossing + new Vector3(8f, StreetGrid.KerbHeight, 8f);
        int placed = t.World.FindAllWithTag("AI").Length;
        var watch = new TrafficWatch(t.World);
        AIController controller = t.World.FindObjectOfType<AIController>()!;
        int spawnPoints = 0;

        var clock = Stopwatch.StartNew();
        int frames = (int)(minutes * 60f / frameTime);
        int framesPerCount = (int)MathF.Round(controller.timeToCheck / frameTime);
        for (int frame = 1; frame <= frames; frame++)
        {
            if (drive != null) player.Position = drive.At(frame * frameTime);
            t.World.RunFrame(frameTime);
            watch.Observe();
            if (frame % framesPerCount == 0)
            {
                watch.Count();
                spawnPoints = Math.Max(spawnPoints, t.World.Objects.Count(o => o.IsLive && o.GetComponent<AIInstantiate>() != null));
            }
        }
        watch.Finish();
        clock.Stop();

        // The limit plus one attempt of every awake spawn point, since each tries once every few
        // seconds, less often than the traffic is counted.
        int bound = controller.maxVehicles + spawnPoints;
        _output.WriteLine($"{minutes} min at {frameTime:F4} s a frame, seed {Seed}: {clock.Elapsed.TotalSeconds:F1} s of real time");
        _output.WriteLine($"vehicles seen {watch.Spawned}: {placed} placed when the city opened, {watch.Spawned - placed} spawned; removed {watch.Removed}; spawn points awake at most {spawnPoints}");
        _output.WriteLine($"vehicles per count: min {watch.Counts.Min()}, mean {watch.Counts.Average():F1}, max {watch.Counts.Max()} (limit {controller.maxVehicles}, bound {bound}); each minute {string.Join(" ", watch.MeanCounts(60 / controller.timeToCheck).Select(m => m.ToString("F0", CultureInfo.InvariantCulture)))}");
        _output.WriteLine($"longest stand {watch.LongestStand:F1} s; not behind a vehicle {watch.LongestStandNotBehindAVehicle:F1} s; with nothing in front {watch.LongestStandWithNothingInFront:F1} s; light cycle {Cycle:F0} s");
        _output.WriteLine($"stops at red {watch.StopsAtRed}, went on at green {watch.WentOnGreen}; went into a crossing on red {watch.EntriesOnRed.Count}, of them able to stop {watch.RedRunners} near and {watch.FarRedRunners} far; {watch.Entries} approaches watched");
        _output.WriteLine($"errors logged: {t.Errors.Count}");
        return new Soak(watch, placed, controller.maxVehicles, bound, t.Errors.ToList());
    }

    private sealed record Soak(TrafficWatch Watch, int Placed, int Limit, int Bound, List<string> Errors);
}
