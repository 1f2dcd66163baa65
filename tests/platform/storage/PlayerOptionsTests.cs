/*
 * Checks that player options survive a save and a reload, and that damaged or out-of-range files
 * still give usable values. Each test puts an options file in the folder of a TestWorld, loads it
 * through PlayerOptions with the world's log, and compares the properties and the error lines.
 * Save takes no path, so an instance has to be loaded before it is saved.
 */
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

public class PlayerOptionsTests
{
    [Fact]
    public void SavedOptionsAreWhatTheNextStartReads()
    {
        using var t = new TestWorld(withStore: false);
        string path = Path.Combine(t.Folder, PlayerOptions.FileName);
        Directory.CreateDirectory(t.Folder);
        var first = new PlayerOptions();
        first.Load(path, t.Log);
        // The values differ from the defaults asserted in the tests below, so an option that Save
        // or Load skipped would show up as its default.
        first.MasterVolume = 0.4f;
        first.MusicVolume = 0.1f;
        first.EffectsVolume = 0.7f;
        first.Fullscreen = true;
        first.WindowSize = (1600, 900);
        first.VSync = true;
        first.FrameCap = 0;
        first.Quality = 1;
        first.TrafficDensity = 1.5f;
        first.CameraSensitivity = 2f;
        first.CitySize = 18;
        first.Save();

        var next = new PlayerOptions();
        next.Load(path, t.Log);

        Assert.Equal(
            (0.4f, 0.1f, 0.7f, true, (1600, 900), true, 0, 1, 1.5f, 2f, 18),
            (next.MasterVolume, next.MusicVolume, next.EffectsVolume, next.Fullscreen, next.WindowSize, next.VSync, next.FrameCap, next.Quality, next.TrafficDensity, next.CameraSensitivity, next.CitySize));
        // The list covers both loads, so the first one, made before this test has saved anything,
        // must not report an error either.
        Assert.Empty(t.Errors);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{ \"MasterVolume\": 0.5, ")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{ \"MasterVolume\": \"loud\" }")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void ADamagedFileGivesTheDefaultsWithOneErrorLineAndTheNextSaveMendsIt(string damaged)
    {
        using var t = new TestWorld(withStore: false);
        Directory.CreateDirectory(t.Folder);
        string path = Path.Combine(t.Folder, PlayerOptions.FileName);
        File.WriteAllText(path, damaged);

        var options = new PlayerOptions();
        options.Load(path, t.Log);

        // The first case holds a readable MasterVolume of 0.5 before it breaks off, yet 1 is
        // expected: nothing is kept from a file that fails to parse.
        Assert.Equal((1f, 0.8f, 1f, false, (1280, 720), 60, 2, 0), (options.MasterVolume, options.MusicVolume, options.EffectsVolume, options.Fullscreen, options.WindowSize, options.FrameCap, options.Quality, options.CitySize));
        Assert.Single(t.Errors);
        Assert.Contains(PlayerOptions.FileName, t.Errors[0]);
        options.Save();
        var again = new PlayerOptions();
        again.Load(path, t.Log);
        // Still one line, the one from the first load: Save replaced the damaged text with
        // something that loads without complaint.
        Assert.Single(t.Errors);
    }

    [Theory]
    [InlineData(20, 0)]
    [InlineData(-6, 0)]
    [InlineData(64, 0)]
    [InlineData(24, 24)]
    public void ValuesOutOfRangeAreBroughtIntoItAndMissingOnesKeepTheirDefaults(int citySize, int expectedCitySize)
    {
        using var t = new TestWorld(withStore: false);
        Directory.CreateDirectory(t.Folder);
        string path = Path.Combine(t.Folder, PlayerOptions.FileName);
        // MasterVolume 7 becomes 1, EffectsVolume -1 becomes 0, and the width 123 without a height
        // gives 1280 x 720. A refused city size becomes 0 rather than the nearest accepted one: 20
        // gives 0, while 24 stays.
        File.WriteAllText(path, "{ \"MasterVolume\": 7, \"EffectsVolume\": -1, \"WindowWidth\": 123, \"FrameCap\": 59, \"TrafficDensity\": 100, \"CitySize\": " + citySize + " }");

        var options = new PlayerOptions();
        options.Load(path, t.Log);

        Assert.Equal((1f, 0.8f, 0f, (1280, 720), 60, PlayerOptions.MaxTrafficDensity, 1f, expectedCitySize),
            (options.MasterVolume, options.MusicVolume, options.EffectsVolume, options.WindowSize, options.FrameCap, options.TrafficDensity, options.CameraSensitivity, options.CitySize));
        Assert.Empty(t.Errors);
    }
}
