/*
 * Counts deliveries, fines, distance and checkpoints in PlayerStats and checks that they survive a
 * save and a fresh load. As with a real restart, a new instance loads the same path to show what
 * was stored. Damaged files have to give zero counts and a single error in the world's log. The
 * last test follows when SaveIfChanged touches the file.
 */
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class PlayerStatsTests
{
    [Fact]
    public void WhatWasCountedIsWhatTheNextStartReadsAndTheStoreNeverHoldsIt()
    {
        // Opened with its store, unlike the tests below, so that the check at the end can show
        // that nothing was put there.
        using var t = new TestWorld();
        string path = Path.Combine(t.Folder, PlayerStats.FileName);
        var first = new PlayerStats();
        first.Load(path, t.Log);
        first.Delivered("Correios", 1500f, 80f);
        first.Delivered("Correios", 1500f, 95f);
        // Slower than the 80 of the other job and still a record, because best times are kept for
        // each job. Payments add up across jobs: 1500 + 1500 + 2000 = 5000.
        Assert.True(first.Delivered("Carretinha1", 2000f, 120f));
        first.Fined(500f);
        first.CheckpointTaken();
        first.Drove(1234.5f);
        first.Save();

        var next = new PlayerStats();
        next.Load(path, t.Log);

        Assert.Equal((2, 1, 0, 3), (next.Deliveries("Correios"), next.Deliveries("Carretinha1"), next.Deliveries("Entregador"), next.AllDeliveries));
        Assert.Equal((5000f, 1, 500f, 1234.5f, 1), (next.MoneyFromJobs, next.Fines, next.FinesPaid, next.Distance, next.Checkpoints));
        // The slower second run of 95 leaves 80 in place, and a job without deliveries has no best
        // time, not zero.
        Assert.Equal((80f, 120f, (float?)null), (next.BestTime("Correios"), next.BestTime("Carretinha1"), next.BestTime("Entregador")));
        Assert.Empty(t.Errors);
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(t.World.Services.Prefs.Entries());
    }

    [Fact]
    public void OnlyAFasterDeliveryIsARecord()
    {
        var stats = new PlayerStats();
        // Runs in order on one instance: the first 60 is a record, an equal 60 and a slower 75 are
        // not, 59.5 is.
        Assert.Equal(
            new[] { true, false, false, true },
            new[] { 60f, 60f, 75f, 59.5f }.Select(seconds => stats.Delivered("Entregador", 800f, seconds)).ToArray());
        // A time that is not a number is no record and must not replace the best one.
        Assert.False(stats.Delivered("Entregador", 800f, float.NaN));
        Assert.Equal(59.5f, stats.BestTime("Entregador"));
    }

    [Theory]
    [InlineData("{ \"Fines\": 2, ")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{ \"Fines\": \"many\" }")]
    [InlineData("{ \"Fines\": -3 }")]
    [InlineData("{ \"Distance\": -1 }")]
    [InlineData("{ \"BestTimes\": { \"Correios\": -5 } }")]
    [InlineData("null")]
    public void ADamagedFileStartsTheCountsAgainWithOneErrorLineAndTheNextSaveMendsIt(string damaged)
    {
        using var t = new TestWorld(withStore: false);
        Directory.CreateDirectory(t.Folder);
        string path = Path.Combine(t.Folder, PlayerStats.FileName);
        File.WriteAllText(path, damaged);

        var stats = new PlayerStats();
        stats.Load(path, t.Log);

        Assert.Equal((0, 0, 0f, 0), (stats.AllDeliveries, stats.Fines, stats.Distance, stats.Checkpoints));
        Assert.Single(t.Errors);
        Assert.Contains(PlayerStats.FileName, t.Errors[0]);
        // No Save is called here, yet the next load finds the checkpoint: taking one writes the
        // file by itself.
        stats.CheckpointTaken();
        var again = new PlayerStats();
        again.Load(path, t.Log);
        Assert.Single(t.Errors);
        Assert.Equal(1, again.Checkpoints);
    }

    [Fact]
    public void AtTheEndTheStatisticsAreWrittenOnlyWhenTheFileDoesNotHoldThemAlready()
    {
        using var t = new TestWorld(withStore: false);
        Directory.CreateDirectory(t.Folder);
        string path = Path.Combine(t.Folder, PlayerStats.FileName);
        var stats = new PlayerStats();
        stats.Load(path, t.Log);
        // Nothing has been counted, but with no file on disk the statistics still differ from what
        // is stored.
        stats.SaveIfChanged();
        Assert.True(File.Exists(path), "A first run's end did not write the statistics.");
        DateTime written = File.GetLastWriteTimeUtc(path);
        // Set back by an hour so that a rewrite shows clearly in the time stamp, however soon it
        // follows.
        File.SetLastWriteTimeUtc(path, written.AddHours(-1));

        var unchanged = new PlayerStats();
        unchanged.Load(path, t.Log);
        unchanged.SaveIfChanged();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(path));

        var drove = new PlayerStats();
        drove.Load(path, t.Log);
        drove.Drove(250f);
        drove.SaveIfChanged();
        var next = new PlayerStats();
        next.Load(path, t.Log);
        Assert.Equal(250f, next.Distance);
    }
}
