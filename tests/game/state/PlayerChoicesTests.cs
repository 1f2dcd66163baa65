/*
 * Checks that PlayerOptions reads the game's choices from a JSON file, replaces values the game
 * does not offer, and writes them back under the same keys. Each test works on an options file in
 * its test world's folder, and Load has to come before Save, which takes no path of its own.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Game.Tests;

public class PlayerChoicesTests
{
    /// <summary>
    /// A city size that is not offered falls back to 0 and not to the nearest one: 20, -6 and 24.5
    /// all give 0, while 24 and 12 stay. Density is clamped instead, 100 to the maximum and 0 to
    /// the minimum, and hints of 99 become AllHints. Keys left out give density 1, fines on and
    /// hints -1.
    /// </summary>
    [Theory]
    [InlineData("\"CitySize\": 20", 0, 1f, true, -1)]
    [InlineData("\"CitySize\": -6, \"TrafficDensity\": 100", 0, PlayerChoices.MaxTrafficDensity, true, -1)]
    [InlineData("\"CitySize\": 24.5, \"TrafficDensity\": 0", 0, PlayerChoices.MinTrafficDensity, true, -1)]
    [InlineData("\"CitySize\": 24, \"Fines\": false, \"Hints\": 99", 24, 1f, false, PlayerChoices.AllHints)]
    [InlineData("\"CitySize\": 12, \"Fines\": true, \"Hints\": 5", 12, 1f, true, 5)]
    public void TheGamesChoicesAreReadFromTheOptionsFileAndKeptWithinWhatTheGameOffers(string keys, int citySize, float density, bool fines, int hints)
    {
        using var t = new TestWorld(withStore: false);
        Directory.CreateDirectory(t.Folder);
        string path = Path.Combine(t.Folder, PlayerOptions.FileName);
        File.WriteAllText(path, "{ " + keys + " }");

        var options = new PlayerOptions();
        options.Load(path, t.Log);

        Assert.Equal((citySize, density, fines, hints), (options.CitySize, options.TrafficDensity, options.Fines, options.Hints));
        // Values out of range are corrected without an error.
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void TheGamesChoicesSurviveASaveUnderTheKeysTheFileAlwaysUsed()
    {
        using var t = new TestWorld(withStore: false);
        Directory.CreateDirectory(t.Folder);
        string path = Path.Combine(t.Folder, PlayerOptions.FileName);
        var first = new PlayerOptions();
        first.Load(path, t.Log);
        (first.CitySize, first.TrafficDensity, first.Fines, first.Hints, first.MasterVolume) = (18, 1.5f, false, 3, 0.5f);
        first.Save();

        var next = new PlayerOptions();
        next.Load(path, t.Log);

        Assert.Equal((18, 1.5f, false, 3, 0.5f), (next.CitySize, next.TrafficDensity, next.Fines, next.Hints, next.MasterVolume));
        // The text is checked too, because a key renamed in both Load and Save would pass the
        // round trip and still lose the choices in players' existing files.
        string text = File.ReadAllText(path);
        Assert.All(new[] { "\"CitySize\"", "\"TrafficDensity\"", "\"Fines\"", "\"Hints\"" }, key => Assert.Contains(key, text));
    }
}
