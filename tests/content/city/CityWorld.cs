using CityDrive.Testing;

namespace CityDrive.Content.Tests.City;

/// <summary>Headless worlds that start the way the desktop starts the game.</summary>
internal static class CityWorld
{
    /// <summary>A test world with the game's settings and content, not yet in any scene.</summary>
    public static TestWorld Create(int seed = 1)
    {
        var t = new TestWorld(seed);
        GameContent.Boot(t.World);
        return t;
    }
}
