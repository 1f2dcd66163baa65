/*
 * Writes option files, loads them through PlayerOptions and checks which values come back, what is
 * logged and when the file is rewritten. The tests work in the folder of a TestWorld opened
 * without a store and share its log, so errors from several loads add up in one list. A second
 * PlayerOptions instance plays the next start, which shows what really reached the disk. Load has
 * to come before Save, because Save takes no path of its own.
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
        // The values differ from the defaults checked further down, such as 0.4 against 1 for the
        // master volume, so one that was not saved cannot pass unnoticed.
        first.MasterVolume = 0.4f;
        first.MusicVolume = 0.1f;
        first.EffectsVolume = 0.7f;
        first.Fullscreen = true;
        first.WindowSize = (1600, 900);
        first.VSync = true;
        first.FrameCap = 0;
        first.Quality = 1;
        first.CameraSensitivity = 2f;
        first.SetNumber("OwnChoice", 1.5f);
        // Zero is a stored value and has to come back as 0, not as the fallback of 9. "Unset" was
        // not stored and does give its fallback, 7.
        first.SetNumber("Switch", 0f);
        first.Save();

        var next = new PlayerOptions();
        next.Load(path, t.Log);

        Assert.Equal(
            (0.4f, 0.1f, 0.7f, true, (1600, 900), true, 0, 1, 2f, 1.5f, 0f, 7f),
            (next.MasterVolume, next.MusicVolume, next.EffectsVolume, next.Fullscreen, next.WindowSize, next.VSync, next.FrameCap, next.Quality, next.CameraSensitivity,
                next.GetNumber("OwnChoice", 9f), next.GetNumber("Switch", 9f), next.GetNumber("Unset", 7f)));
        Assert.Empty(t.Errors);
        // A finished save leaves no temporary file behind.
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

        // Defaults throughout, even where part of the file could be read: the first case holds a
        // valid 0.5 before it breaks off, yet the volume is 1.
        Assert.Equal((1f, 0.8f, 1f, false, (1280, 720), 60, 2, 5f), (options.MasterVolume, options.MusicVolume, options.EffectsVolume, options.Fullscreen, options.WindowSize, options.FrameCap, options.Quality, options.GetNumber("CitySize", 5f)));
        Assert.Single(t.Errors);
        Assert.Contains(PlayerOptions.FileName, t.Errors[0]);
        options.Save();
        var again = new PlayerOptions();
        again.Load(path, t.Log);
        // Still the one error from the first load, so the saved file was read without complaint.
        Assert.Single(t.Errors);
    }

    [Fact]
    public void ValuesOutOfRangeAreBroughtIntoItAndMissingOnesKeepTheirDefaults()
    {
        using var t = new TestWorld(withStore: false);
        Directory.CreateDirectory(t.Folder);
        string path = Path.Combine(t.Folder, PlayerOptions.FileName);
        // 7 comes down to 1, -1 up to 0, and a frame cap of 59 becomes 60. The width of 123 has no
        // height beside it, and the size falls back to 1280 by 720. None of this counts as damage,
        // so no error is logged.
        File.WriteAllText(path, "{ \"MasterVolume\": 7, \"EffectsVolume\": -1, \"WindowWidth\": 123, \"FrameCap\": 59, \"Mine\": 100, \"On\": true, \"Text\": \"x\" }");

        var options = new PlayerOptions();
        options.Load(path, t.Log);

        // The game's own keys are kept as they are, to be checked by the game; a switch reads as 1, a text as nothing.
        Assert.Equal((1f, 0.8f, 0f, (1280, 720), 60, 1f, 100f, 1f, -1f),
            (options.MasterVolume, options.MusicVolume, options.EffectsVolume, options.WindowSize, options.FrameCap, options.CameraSensitivity,
                options.GetNumber("Mine", 0f), options.GetNumber("On", 0f), options.GetNumber("Text", -1f)));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// A size is taken when both numbers are at the top level and form an accepted pair. A width
    /// alone, 1000 by 700, 960.0 or a pair inside another object gives the default. Quotes, braces
    /// and lists in other values must not mislead the reader.
    /// </summary>
    [Theory]
    [InlineData(null, 1280, 720)]
    [InlineData("{ \"WindowWidth\": 1600, \"WindowHeight\": 900, \"Fullscreen\": true }", 1600, 900)]
    [InlineData("{ \"WindowWidth\": 1600 }", 1280, 720)]
    [InlineData("{ \"WindowWidth\": 1000, \"WindowHeight\": 700 }", 1280, 720)]
    [InlineData("{ \"WindowWidth\": \"wide\", \"WindowHeight\": 540 }", 1280, 720)]
    [InlineData("{ \"WindowWidth\": 9", 1280, 720)]
    [InlineData("[960, 540]", 1280, 720)]
    [InlineData("{\"WindowWidth\":960,\"WindowHeight\":540}", 960, 540)]
    [InlineData("{ \"WindowWidth\": 960.0, \"WindowHeight\": 540 }", 1280, 720)]
    [InlineData("{ \"Mine\": { \"WindowWidth\": 960, \"WindowHeight\": 540 } }", 1280, 720)]
    [InlineData("{ \"Text\": \"a \\\"} {\", \"WindowWidth\": 960, \"WindowHeight\": 540, \"Hints\": [1, {\"WindowWidth\": 1600}] }", 960, 540)]
    public void TheWindowSizeReadOnItsOwnIsTheOneTheWholeFileGives(string? file, int width, int height)
    {
        using var t = new TestWorld(withStore: false);
        Directory.CreateDirectory(t.Folder);
        string path = Path.Combine(t.Folder, PlayerOptions.FileName);
        if (file != null) File.WriteAllText(path, file);
        var loaded = new PlayerOptions();
        loaded.Load(path, t.Log);

        // The first check pins the expected size, the second ties the two ways of reading
        // together, so that a change to one of them alone fails here.
        Assert.Equal((width, height), PlayerOptions.WindowSizeIn(path));
        Assert.Equal(loaded.WindowSize, PlayerOptions.WindowSizeIn(path));
    }

    /// <summary>
    /// The first case lacks most keys and is still left alone, since the missing ones mean the
    /// defaults. The volume of 7 is written back because loading turned it into 1, which the file
    /// does not hold.
    /// </summary>
    [Theory]
    [InlineData("{\"MasterVolume\":0.5}", false, false)]
    [InlineData("{\"MasterVolume\":0.5}", true, true)]
    [InlineData(null, false, true)]
    [InlineData("{ \"MasterVolume\": 0.5, ", false, true)]
    [InlineData("{\"MasterVolume\":7}", false, true)]
    public void AtTheEndTheOptionsAreWrittenOnlyWhenTheFileDoesNotHoldThemAlready(string? file, bool change, bool written)
    {
        using var t = new TestWorld(withStore: false);
        Directory.CreateDirectory(t.Folder);
        string path = Path.Combine(t.Folder, PlayerOptions.FileName);
        if (file != null) File.WriteAllText(path, file);
        var options = new PlayerOptions();
        options.Load(path, t.Log);
        if (change) options.CameraSensitivity = 2f;

        options.SaveIfChanged();

        // Written means that a file exists and its text differs from the one put there; with no
        // file before, its existence is enough.
        Assert.Equal(written, File.Exists(path) && File.ReadAllText(path) != file);
        var again = new PlayerOptions();
        again.Load(path, t.Log);
        again.SaveIfChanged();
        Assert.Equal((options.MasterVolume, options.CameraSensitivity), (again.MasterVolume, again.CameraSensitivity));
    }
}
