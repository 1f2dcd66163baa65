/*
 * Starts a drive from the garage and plays four minutes, noting the traffic count after each one.
 * Every count must stay close to CityTraffic.MaxVehicles, and the run must log no errors.
 */
using CityDrive.Game.Tests;
using Xunit.Abstractions;

namespace CityDrive.Content.Tests.Play;

/// <summary>The city's traffic as a player meets it: started from the garage and driven off.</summary>
[Collection(StaticState.Name)]
public class TrafficAroundTheDriverTests
{
    private readonly ITestOutputHelper _output;

    public TrafficAroundTheDriverTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void TrafficStaysNearItsLimitForMinutesAfterTheDriveStarts()
    {
        using CityPlay play = CityPlay.StartDriving(seed: 7);
        int limit = CityTraffic.MaxVehicles;
        var counts = new List<int>();
        for (int minute = 0; minute < 4; minute++)
        {
            play.Frames(60 * 60);
            counts.Add(play.TrafficCount);
        }
        _output.WriteLine($"traffic each minute: {string.Join(" ", counts)} (limit {limit})");
        // Multiplying before the integer division keeps the nine tenths, rounded down: a limit of
        // 25 asks for at least 22.
        Assert.All(counts, n => Assert.True(n >= limit * 9 / 10, $"traffic fell to {n} of {limit}"));
        Assert.Empty(play.Test.Errors);
    }
}
