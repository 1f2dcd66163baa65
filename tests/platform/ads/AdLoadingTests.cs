/*
 * Checks how the simulated ads SDK settles load requests: failure rate, seed, delay range,
 * repeated or invalid requests, and initialisation. Most tests use a manual clock, where a load
 * stays pending until AdvanceClock, or the kit's CompleteLoads, moves time past its delay, so
 * results can be read straight after that call. Completion handlers run on worker threads, which
 * is why counting is interlocked and thread ids are compared. The last test uses the real clock
 * and has to wait for an event instead.
 */
using CityDrive.Platform;
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Ads;

public class AdLoadingTests
{
    private const int Loads = 400;

    [Theory]
    [InlineData(0.0, 0, 0)]
    [InlineData(0.25, 60, 140)]
    [InlineData(1.0, Loads, Loads)]
    public void LoadsFailAtTheConfiguredRate(double failRate, int fewest, int most)
    {
        using var kit = new AdsKit(failRate);

        int failed = Failures(kit.Sdk, Loads);

        // A rate of 0.25 over 400 loads gives 100 failures on average with a standard deviation
        // near 9, so 60 to 140 leaves wide room for chance. Rates 0 and 1 must be exact.
        Assert.InRange(failed, fewest, most);
    }

    [Theory]
    [InlineData("1", Loads)]
    [InlineData("0", 0)]
    public void WithoutAFixedRateTheSettingDecides(string setting, int expectedFailures)
    {
        using var t = new TestWorld(withStore: false);
        t.World.Services.Settings.Set(SimulatedAdsSdk.FailRateSetting, setting);
        // The options give no failure rate, which is what makes the SDK turn to the setting.
        var sdk = new SimulatedAdsSdk(t.World, new SimulatedAdsOptions { ManualClock = true, Seed = 1 });

        Assert.Equal(expectedFailures, Failures(sdk, Loads));
    }

    [Fact]
    public void ABadRateSettingIsReportedOnceAndTheDefaultRateApplies()
    {
        using var t = new TestWorld(withStore: false);
        t.World.Services.Settings.Set(SimulatedAdsSdk.FailRateSetting, "muitos");
        var sdk = new SimulatedAdsSdk(t.World, new SimulatedAdsOptions { ManualClock = true, Seed = 1 });

        int failed = Failures(sdk, Loads);

        Assert.InRange(failed, 10, 80);
        // After 400 loads there is a single error, so the bad value is not reported again for each
        // load.
        Assert.Single(t.Errors, e => e.Contains("AdsFailRate"));
    }

    [Fact]
    public void TheSameSeedGivesTheSameOutcomes()
    {
        Assert.Equal(Outcomes(seed: 11), Outcomes(seed: 11));
        // Each string holds 64 outcomes at even odds, so two seeds agreeing by pure chance is
        // practically impossible.
        Assert.NotEqual(Outcomes(seed: 11), Outcomes(seed: 12));

        static string Outcomes(int seed)
        {
            using var kit = new AdsKit(failRate: 0.5, seed: seed);
            RewardedAd[] ads = Enumerable.Range(0, 64).Select(_ => kit.Sdk.CreateRewarded("unit")).ToArray();
            foreach (RewardedAd ad in ads) ad.LoadAd(new AdRequest());
            kit.CompleteLoads();
            // One character per ad in creation order, so the comparison covers which loads failed
            // and not just how many.
            return string.Concat(ads.Select(a => a.IsLoaded ? '1' : '0'));
        }
    }

    [Fact]
    public void ALoadCompletesWithinTheDelayRangeOfTheClock()
    {
        using var t = new TestWorld(withStore: false);
        var sdk = new SimulatedAdsSdk(t.World, new SimulatedAdsOptions
        {
            ManualClock = true,
            FailRate = 0,
            MinDelay = TimeSpan.FromMilliseconds(200),
            MaxDelay = TimeSpan.FromMilliseconds(800),
        });
        InterstitialAd[] ads = Enumerable.Range(0, 50).Select(_ => sdk.CreateInterstitial("unit")).ToArray();
        foreach (InterstitialAd ad in ads) ad.LoadAd(new AdRequest());

        // One millisecond short of the minimum delay, so no load may be done. The next step brings
        // the total to 199 + 601 = 800, the maximum, by which each load must be done.
        sdk.AdvanceClock(TimeSpan.FromMilliseconds(199));
        int loadedEarly = ads.Count(a => a.IsLoaded);
        sdk.AdvanceClock(TimeSpan.FromMilliseconds(601));

        Assert.Equal(0, loadedEarly);
        Assert.All(ads, a => Assert.True(a.IsLoaded));
        Assert.Equal(0, sdk.PendingLoads);
    }

    [Fact]
    public void ALoadWhileOneIsUnderWayIsIgnored()
    {
        using var kit = new AdsKit();
        var journal = new EventJournal();
        RewardedAd ad = kit.Sdk.CreateRewarded("unit");
        journal.Follow(ad);

        ad.LoadAd(new AdRequest());
        ad.LoadAd(new AdRequest());
        // Read before the clock moves, because completed loads no longer count as pending.
        int pending = kit.Sdk.PendingLoads;
        kit.CompleteLoads();

        Assert.Equal(1, pending);
        Assert.Equal(new[] { "loaded" }, journal.Events);
    }

    [Fact]
    public void AnAdWithoutAnAdUnitFailsAsAnInvalidRequestAndSaysSo()
    {
        using var kit = new AdsKit();
        var journal = new EventJournal();
        RewardedAd ad = kit.Sdk.CreateRewarded("");
        journal.Follow(ad);

        ad.LoadAd(new AdRequest());
        // The kit's failure rate is 0 here, so the failure can only come from the empty ad unit.
        // It still arrives as an event once the clock has moved.
        kit.CompleteLoads();

        Assert.Equal(new[] { "failed-to-load: InvalidRequest" }, journal.Events);
        Assert.Single(kit.T.Errors, e => e.Contains("names no ad unit"));
    }

    [Theory]
    [InlineData("citydrive-app-local", true)]
    [InlineData("", false)]
    public void InitialisationReportsOnAWorkerThreadWhetherAnApplicationIdWasGiven(string appId, bool ready)
    {
        using var kit = new AdsKit();
        AdsInitStatus? status = null;
        int thread = 0;

        kit.Sdk.Initialize(appId, s =>
        {
            status = s;
            thread = Environment.CurrentManagedThreadId;
        });
        // Still null at this point, which shows that Initialize does not call back before its
        // delay is over.
        AdsInitStatus? beforeTheDelay = status;
        kit.CompleteLoads();

        Assert.Null(beforeTheDelay);
        Assert.Equal(ready, status!.Ready);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        // A missing application id is logged as one error besides giving a status that is not
        // ready.
        Assert.Equal(ready ? 0 : 1, kit.T.Errors.Count);
    }

    [Fact]
    public void OnTheRealClockLoadsCompleteByThemselvesAndReportOnAWorkerThread()
    {
        using var t = new TestWorld(withStore: false);
        var sdk = new SimulatedAdsSdk(t.World, new SimulatedAdsOptions
        {
            FailRate = 0,
            MinDelay = TimeSpan.FromMilliseconds(1),
            MaxDelay = TimeSpan.FromMilliseconds(5),
        });
        using var loaded = new ManualResetEventSlim();
        int thread = 0;
        RewardedAd ad = sdk.CreateRewarded("unit");
        ad.Loaded += (_, _) =>
        {
            // Stored before the event is set, so the test thread sees the id once its wait
            // returns.
            thread = Environment.CurrentManagedThreadId;
            loaded.Set();
        };

        ad.LoadAd(new AdRequest());

        // The 30 seconds are only a ceiling for a slow machine; the wait ends as soon as the ad
        // has loaded.
        Assert.True(loaded.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(ad.IsLoaded);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// Starts the given number of loads and finishes them in one clock step, so the SDK must be on
    /// a manual clock. The count is complete on return only because AdvanceClock comes back after
    /// the failure handlers have run.
    /// </summary>
    private static int Failures(SimulatedAdsSdk sdk, int count)
    {
        int failed = 0;
        for (int i = 0; i < count; i++)
        {
            RewardedAd ad = sdk.CreateRewarded("unit");
            ad.FailedToLoad += (_, _) => Interlocked.Increment(ref failed);
            ad.LoadAd(new AdRequest());
        }
        sdk.AdvanceClock(AdsKit.LoadTime);
        return failed;
    }
}
