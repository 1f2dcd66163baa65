namespace CityDrive.Platform;

/// <summary>The one shared random generator, seeded once per run.</summary>
public sealed class GameRandom
{
    // 2^24 + 1 outcomes: every float step of [0, 1] with both ends reachable.
    private const int FloatSteps = 1 << 24;
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed of the run, so a part of the engine can keep dice of its own that repeat with it.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => FromStep(_random.Next(FloatSteps + 1), min, max);

    /// <summary>An integer in [min, max): the upper end excluded; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Maps step 0 to <paramref name="min"/> and the last step to exactly <paramref name="max"/>.</summary>
    internal static float FromStep(int step, float min, float max) =>
        step >= FloatSteps ? max : min + (max - min) * (step / (float)FloatSteps);

    internal const int LastStep = FloatSteps;

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
