using System.Collections.Concurrent;
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Ads;

/// <summary>A world with a simulated SDK on a manual clock, and what a test needs to look at its screen.</summary>
internal sealed class AdsKit : IDisposable
{
    /// <summary>Longer than any load takes with the kit's options.</summary>
    public static readonly TimeSpan LoadTime = TimeSpan.FromSeconds(1);

    public AdsKit(double failRate = 0, int seed = 3, float rewardSeconds = 1f)
    {
        T = new TestWorld(withStore: false);
        Sdk = new SimulatedAdsSdk(T.World, new SimulatedAdsOptions { ManualClock = true, FailRate = failRate, Seed = seed, RewardSeconds = rewardSeconds });
        T.World.Services.Ads = Sdk;
        T.Load("S", _ => { });
    }

    public TestWorld T { get; }
    public SimulatedAdsSdk Sdk { get; }

    public void CompleteLoads() => Sdk.AdvanceClock(LoadTime);

    /// <summary>The overlay object of that name, when it is on the screen.</summary>
    public SceneObject? OnScreen(string name) => T.World.Find(name);

    public UiText Countdown => OnScreen(SimulatedAdsSdk.RewardedCountdownName)!.GetComponent<UiText>()!;

    /// <summary>Clicks the middle of a widget as the player would, and runs the frame that handles it.</summary>
    public void ClickOn(string name)
    {
        Rect r = OnScreen(name)!.GetComponent<UiRect>()!.CanvasRect;
        T.World.Input.Click(r.Center);
        T.Frame();
    }

    public RewardedAd LoadedRewarded(EventJournal journal)
    {
        RewardedAd ad = Sdk.CreateRewarded("rewarded-unit");
        journal.Follow(ad);
        ad.LoadAd(new AdRequest());
        CompleteLoads();
        return ad;
    }

    public InterstitialAd LoadedInterstitial()
    {
        InterstitialAd ad = Sdk.CreateInterstitial("interstitial-unit");
        ad.LoadAd(new AdRequest());
        CompleteLoads();
        return ad;
    }

    public void Dispose() => T.Dispose();
}

/// <summary>The events of rewarded ads as they arrive, with the thread each arrived on.</summary>
internal sealed class EventJournal
{
    private readonly ConcurrentQueue<(string Event, int Thread)> _entries = new();

    public IReadOnlyList<string> Events => _entries.Select(e => e.Event).ToList();
    public IReadOnlyList<int> Threads => _entries.Select(e => e.Thread).ToList();

    public void Follow(RewardedAd ad)
    {
        ad.Loaded += (_, _) => Add("loaded");
        ad.FailedToLoad += (_, e) => Add("failed-to-load: " + e.Error.Code);
        ad.Opening += (_, _) => Add("opening");
        ad.FailedToShow += (_, e) => Add("failed-to-show: " + e.Message);
        ad.EarnedReward += (_, r) => Add($"reward {r.Type} {r.Amount}");
        ad.Closed += (_, _) => Add("closed");
    }

    public void Add(string entry) => _entries.Enqueue((entry, Environment.CurrentManagedThreadId));
}
