namespace CityDrive.Platform;

/// <summary>How the simulated ads SDK behaves. The defaults are the game's; tests make it repeatable.</summary>
public sealed record SimulatedAdsOptions
{
    /// <summary>The shortest and longest time a load or the initialisation takes; each picks a time in between.</summary>
    public TimeSpan MinDelay { get; init; } = TimeSpan.FromMilliseconds(200);
    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromMilliseconds(800);

    /// <summary>The share of loads that find no ad, 0 to 1; unset, the "AdsFailRate" setting decides (0.1 without one).</summary>
    public double? FailRate { get; init; }

    /// <summary>Seeds the SDK's own generator (delays, failures, advertisers); unset, every run differs.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Loads complete only when <see cref="SimulatedAdsSdk.AdvanceClock"/> moves the SDK's clock past them,
    /// and each event is delivered (still on a worker thread) before the call that caused it returns.
    /// </summary>
    public bool ManualClock { get; init; }

    /// <summary>Game seconds a rewarded ad must be watched to earn its reward.</summary>
    public float RewardSeconds { get; init; } = 5f;

    /// <summary>The reward the rewarded ad unit gives.</summary>
    public Reward Reward { get; init; } = new("reward", 1);
}
