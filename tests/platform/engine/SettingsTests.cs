/*
 * Exercises GameSettings with a JSON file in a temporary folder and a dictionary that stands in
 * for the process's environment. LoadFile writes and loads the file, then a test reads settings
 * with a fallback and a permitted range, and looks in the world's error list for the exact line a
 * refusal leaves. A refused value gives the fallback passed by the caller, even where a
 * lower-ranking source holds a good one.
 */
using System.Runtime.InteropServices;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests;

/// <summary>The settings file and the environment variables over it: every value is taken or refused in one line.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly TestWorld _t = new(withStore: false);
    private readonly Dictionary<string, string> _environment = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citydrive-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests()
    {
        Directory.CreateDirectory(_folder);
        // The lookup reads the dictionary at each call, so tests can add variables later, and
        // variables set on the machine cannot change a result. A name not in it gives null,
        // meaning not set.
        Settings.Environment = name => _environment.GetValueOrDefault(name);
    }

    private GameSettings Settings => _t.World.Services.Settings;

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void NumbersInTheFileAreTakenAsTheyAreWritten()
    {
        LoadFile("""{ "AdsFailRate": 0.9, "TrafficVehicles": 12, "SiteUrl": "https://example.com" }""");

        // The fallbacks differ from the values in the file, so a value wrongly refused would show.
        Assert.Equal(0.9, Settings.GetNumber("AdsFailRate", 0.1, 0, 1));
        Assert.Equal(12, Settings.GetInt("TrafficVehicles", 40, 0, 10000));
        Assert.Equal("https://example.com", Settings.Get("SiteUrl", ""));
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void TheFilesNumberReachesTheSimulatedAds()
    {
        // Must be loaded before the SDK is created below, so the rate is there whenever the SDK
        // reads it.
        LoadFile("""{ "AdsFailRate": 1 }""");
        var sdk = new SimulatedAdsSdk(_t.World, new SimulatedAdsOptions { ManualClock = true, Seed = 1 });
        // Twenty ads, because a single failure could also be chance at a lower rate; at 0.1, all
        // twenty would fail about once in 10^20 runs.
        InterstitialAd[] ads = Enumerable.Range(0, 20).Select(_ => sdk.CreateInterstitial("unit")).ToArray();

        foreach (InterstitialAd ad in ads) ad.LoadAd(new AdRequest());
        // With a manual clock the simulated loads move on only when the test advances the time.
        sdk.AdvanceClock(TimeSpan.FromSeconds(5));

        Assert.All(ads, ad => Assert.False(ad.IsLoaded));
    }

    [Theory]
    [InlineData("-5", "is not a whole number from 0 to 10000")]
    [InlineData("abc", "is not a whole number from 0 to 10000")]
    [InlineData("12.5", "is not a whole number from 0 to 10000")]
    [InlineData("99999", "is not a whole number from 0 to 10000")]
    public void ABadVariableIsRefusedOnceInALineNamingTheFallback(string value, string why)
    {
        // A good value under the bad variable: the result must be 40, the caller's fallback, and
        // not this 12.
        LoadFile("""{ "TrafficVehicles": 12 }""");
        _environment["GAME_TRAFFICVEHICLES"] = value;

        int first = Settings.GetInt("TrafficVehicles", 40, 0, 10000);
        // Read again to show that the refusal is remembered: same fallback, no second line.
        int second = Settings.GetInt("TrafficVehicles", 40, 0, 10000);

        Assert.Equal((40, 40), (first, second));
        string line = Assert.Single(_t.Errors);
        Assert.Equal($"Settings: TrafficVehicles \"{value}\" (from GAME_TRAFFICVEHICLES) {why}; using 40.", line);
    }

    /// <summary>
    /// The cases differ in kind: a number out of range or a text that is no number gets the range
    /// in its message, while a list or null is named by its type. Each is quoted as it stands in
    /// the JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "AdsFailRate": 2.5 }""", "AdsFailRate \"2.5\"", "is not a number from 0 to 1; using 0.1.")]
    [InlineData("""{ "AdsFailRate": "muitos" }""", "AdsFailRate \"muitos\"", "is not a number from 0 to 1; using 0.1.")]
    [InlineData("""{ "AdsFailRate": [0.5] }""", "AdsFailRate \"[0.5]\"", "is a list, not a text or a number; using 0.1.")]
    [InlineData("""{ "AdsFailRate": null }""", "AdsFailRate \"null\"", "is null, not a text or a number; using 0.1.")]
    public void ABadValueInTheFileIsRefusedInALineNamingTheFileAndTheFallback(string json, string what, string why)
    {
        string path = LoadFile(json);

        Assert.Equal(0.1, Settings.GetNumber("AdsFailRate", 0.1, 0, 1));
        string line = Assert.Single(_t.Errors);
        Assert.Equal($"Settings: {what} (from {path}) {why}", line);
    }

    [Fact]
    public void AListWhereATextBelongsIsRefusedWithTheTextUsedInstead()
    {
        LoadFile("""{ "SiteUrl": { "href": "x" } }""");

        Assert.Equal("", Settings.Get("SiteUrl", ""));
        Assert.EndsWith("is an object, not a text or a number; using \"\".", Assert.Single(_t.Errors));
    }

    [Fact]
    public void ASettingsFileThatIsAPipeIsRefusedWithoutWaitingForAWriter()
    {
        // Windows has no mkfifo, so the test ends here without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_folder, "citydrive.settings.json");
        // 0x1B6 is octal 666, read and write for everyone before the umask; mkfifo returns 0 on
        // success.
        Assert.Equal(0, mkfifo(path, 0x1B6));

        // Opening a pipe for reading blocks until someone opens it for writing, and nobody does
        // here, so its kind must be found out before it is opened or the test would hang.
        Settings.LoadFile(path, _t.Log);

        string line = Assert.Single(_t.Errors);
        Assert.Contains("it is a named pipe, not a file", line);
        Assert.Contains("using the defaults", line);
    }

    /// <summary>
    /// Returns the path because refusals name the file the value came from.
    /// </summary>
    private string LoadFile(string json)
    {
        string path = Path.Combine(_folder, "citydrive.settings.json");
        File.WriteAllText(path, json);
        Settings.LoadFile(path, _t.Log);
        return path;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
