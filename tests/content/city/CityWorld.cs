using CityDrive.Testing;

namespace CityDrive.Content.Tests.City;

/// <summary>Headless worlds that start the way the desktop starts the game.</summary>
internal static class CityWorld
{
    /// <summary>The settings file the game ships beside its program, with the ad units the city's ad service asks for.</summary>
    public const string SettingsFile = "citydrive.settings.json";

    /// <summary>A test world with the game's settings and content, not yet in any scene.</summary>
    public static TestWorld Create(int seed = 1)
    {
        var t = new TestWorld(seed);
        t.World.Settings.LoadFile(Path.Combine(AppContext.BaseDirectory, SettingsFile), t.Log);
        GameContent.Install(t.World);
        return t;
    }
}
