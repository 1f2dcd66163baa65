namespace CityDrive.Platform;

/// <summary>The one shared random generator, seeded once per run.</summary>
public sealed class GameRandom
{
    // 2^24 + 1 outcomes: every float step of [0, 1] with both ends reachable.
    private const int FloatSteps = 1 << 24;
    private Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = _random.Next(FloatSteps + 1) / (float)FloatSteps;
        return min + (max - min) * t;
    }

    /// <summary>An integer in [min, max): the upper end excluded; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
