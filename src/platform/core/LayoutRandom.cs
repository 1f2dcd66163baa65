namespace CityDrive.Platform;

/// <summary>
/// A generator with its own fixed seed, for content that must come out the same on every run
/// whatever the game's seed (the city's blocks, buildings and props). Chance that plays a part
/// in the game goes through <see cref="GameRandom"/> instead.
/// </summary>
public sealed class LayoutRandom
{
    private readonly Random _random;

    public LayoutRandom(int seed) => _random = new Random(seed);

    /// <summary>An integer in [0, max).</summary>
    public int Next(int max) => _random.Next(max);

    /// <summary>An integer in [min, max).</summary>
    public int Next(int min, int max) => _random.Next(min, max);

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();
}
