/*
 * Checks the life of a rewarded ad in the simulated SDK: loading, countdown, reward, closing and
 * refused shows. Most tests get a loaded ad from AdsKit, which hooks an EventJournal to it before
 * loading, so "loaded" is the first entry. Frames then drive the countdown, and the journal's
 * order and texts are compared with what is expected. Events arrive on worker threads, yet the
 * journal is read without waiting, so the tests rely on delivery being done when the SDK call or
 * frame returns.
 */
using CityDrive.Platform;

namespace CityDrive.Platform.Tests.Ads;

public class RewardedAdTests
{
    /// <summary>
    /// With a one-second reward, 90 frames run past the end and 30 stop short of it.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "loaded", "opening", "reward reward 1", "closed" })]
    [InlineData(false, new[] { "loaded", "opening", "closed" })]
    public void TheRewardIsEarnedOnlyByWatchingToTheEndAndComesBeforeClosed(bool watchToTheEnd, string[] expected)
    {
        using var kit = new AdsKit(rewardSeconds: 1f);
        var journal = new EventJournal();
        RewardedAd ad = kit.LoadedRewarded(journal);

        ad.Show();
        kit.T.Frames(watchToTheEnd ? 90 : 30);
        kit.ClickOn(SimulatedAdsSdk.RewardedCloseName);
        // Extra frames give a reward wrongly left running after an early close time to show up in
        // the journal.
        kit.T.Frames(120);

        Assert.Equal(expected, journal.Events);
        Assert.Null(kit.OnScreen(SimulatedAdsSdk.RewardedName));
    }

    /// <summary>
    /// The kit's constructor has already made the SDK when the texts are replaced, so they must be
    /// read when the ad is shown, not when the SDK is built.
    /// </summary>
    [Fact]
    public void AnSdkMadeBeforeTheGameGaveItsTextsSpeaksTheGamesTexts()
    {
        using var kit = new AdsKit(rewardSeconds: 2f);
        kit.T.World.Services.AdTexts = AdTexts.English with { RewardCountdown = "Faltam {0} s", Tag = "Anúncio" };

        kit.LoadedRewarded(new EventJournal()).Show();

        Assert.Equal("Faltam 2 s", kit.Countdown.Text);
        Assert.Equal("Anúncio", kit.OnScreen(SimulatedAdsSdk.RewardedName + "TagText")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void TheCountdownCountsGameSecondsAndTheCloseButtonTurnsIntoClose()
    {
        using var kit = new AdsKit(rewardSeconds: 5f);
        var journal = new EventJournal();
        RewardedAd ad = kit.LoadedRewarded(journal);

        ad.Show();
        string atStart = kit.Countdown.Text;
        string closeAtStart = kit.OnScreen(SimulatedAdsSdk.RewardedCloseName)!.GetComponent<UiButton>()!.Label;
        // The first 150 frames must bring the figure from 5 to 3; the next 160 run past the end,
        // where the same button changes its label and the ad stays up until it is clicked.
        kit.T.Frames(150);
        string halfway = kit.Countdown.Text;
        kit.T.Frames(160);

        Assert.Equal(("Reward in 5 s", "X", "Reward in 3 s"), (atStart, closeAtStart, halfway));
        Assert.Equal("Close", kit.OnScreen(SimulatedAdsSdk.RewardedCloseName)!.GetComponent<UiButton>()!.Label);
        Assert.Contains("reward reward 1", journal.Events);
    }

    [Fact]
    public void ThePausedGameHoldsTheCountdownWhereItStood()
    {
        using var kit = new AdsKit(rewardSeconds: 5f);
        RewardedAd ad = kit.LoadedRewarded(new EventJournal());
        ad.Show();
        kit.T.Frames(150);

        kit.T.World.Pause();
        // Far more frames than the countdown needs to run out, so a count that ignored the pause
        // could not still read 3.
        kit.T.Frames(600);
        string paused = kit.Countdown.Text;
        kit.T.World.Resume();
        kit.T.Frames(60);

        Assert.Equal(("Reward in 3 s", "Reward in 2 s"), (paused, kit.Countdown.Text));
    }

    [Fact]
    public void EveryEventArrivesOnAWorkerThread()
    {
        using var kit = new AdsKit();
        var journal = new EventJournal();
        RewardedAd ad = kit.LoadedRewarded(journal);
        ad.Show();
        kit.T.Frames(90);
        kit.ClickOn(SimulatedAdsSdk.RewardedCloseName);
        ad.Show();

        // The five are loaded, opening, reward, closed and the failed second show. Counting them
        // first keeps the thread check from passing on an empty journal.
        Assert.Equal(5, journal.Events.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, journal.Threads);
    }

    /// <summary>
    /// The used-up ad is no longer loaded, yet its second Show reports the occupied screen: that
    /// reason takes precedence over "has not loaded", which the first ad gets on an empty screen.
    /// </summary>
    [Fact]
    public void AShownAdIsUsedUpAndShowingItOrOneNotLoadedFailsToShow()
    {
        using var kit = new AdsKit();
        var journal = new EventJournal();
        RewardedAd notLoaded = kit.Sdk.CreateRewarded("rewarded-unit");
        journal.Follow(notLoaded);
        notLoaded.Show();
        RewardedAd ad = kit.LoadedRewarded(journal);
        ad.Show();
        bool loadedWhileOnScreen = ad.IsLoaded;
        ad.Show();

        Assert.False(loadedWhileOnScreen);
        Assert.Equal(new[] { "failed-to-show: the ad has not loaded", "loaded", "opening", "failed-to-show: another ad is already on the screen" },
            journal.Events);
    }

    [Fact]
    public void ARewardedAdCannotCoverAnInterstitialOnTheScreen()
    {
        using var kit = new AdsKit();
        var journal = new EventJournal();
        InterstitialAd interstitial = kit.LoadedInterstitial();
        RewardedAd rewarded = kit.LoadedRewarded(journal);

        interstitial.Show();
        rewarded.Show();

        Assert.Equal(new[] { "loaded", "failed-to-show: another ad is already on the screen" }, journal.Events);
        // A refusal leaves the ad loaded, so it can still be shown later.
        Assert.True(rewarded.IsLoaded);
        Assert.NotNull(kit.OnScreen(SimulatedAdsSdk.InterstitialName));
        Assert.Null(kit.OnScreen(SimulatedAdsSdk.RewardedName));
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndLaterEventsStillArrive()
    {
        using var kit = new AdsKit();
        var journal = new EventJournal();
        RewardedAd ad = kit.Sdk.CreateRewarded("rewarded-unit");
        // Hooked up before the journal on purpose: an exception stops the handlers after it for
        // that event, so "loaded" is missing from the journal while "opening" still arrives.
        // LoadedRewarded would attach the journal first.
        ad.Loaded += (_, _) => throw new InvalidOperationException("handler broke");
        journal.Follow(ad);
        ad.LoadAd(new AdRequest());
        kit.CompleteLoads();
        ad.Show();

        Assert.Equal(new[] { "opening" }, journal.Events);
        Assert.Contains(kit.T.Errors, e => e.Contains("loaded") && e.Contains("handler broke"));
    }
}
