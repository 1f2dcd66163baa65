/*
 * Drives the AdmobAds service against a simulated ads SDK inside an AdsScene, which loads scenes
 * with or without the service, completes pending loads and records the ads created. Tests usually
 * finish all loads first, then press the service's buttons and look at what is on screen, what was
 * logged and how many ads were requested. The scripts keep static state for the whole process, so
 * the class joins the non-parallel collection and resets that state before each test.
 */
using CityDrive.Platform;

namespace CityDrive.Game.Tests.Ads;

[Collection(StaticState.Name)]
public class AdServiceTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one of them, theory
    /// rows included.
    /// </summary>
    public AdServiceTests() => StaticState.Reset();

    [Fact]
    public void OnCreationItAsksForABannerAndAnInterstitialAndBeforeItsFirstFrameForARewardedAdAllWithTheSettingsIds()
    {
        using var scene = new AdsScene();
        // Read before the first frame but compared after it, so Created has to hand out a
        // snapshot; a live list would already contain the rewarded request too.
        var afterAwake = scene.Ads.Created;
        scene.T.Frame();

        Assert.Equal(new[] { ("banner", "banner-test"), ("interstitial", "interstitial-test") }, afterAwake);
        Assert.Equal(("rewarded", "rewarded-test"), scene.Ads.Created.Last());
        Assert.Equal("app-test", scene.Ads.AppId);
        Assert.Equal(60, scene.T.World.Graphics.TargetFrameRate);
    }

    [Fact]
    public void TheBannerAppearsWhenItsAdArrivesAndTheButtonsHideShowAndDestroyIt()
    {
        using var scene = new AdsScene();
        scene.StartAndLoadAll();
        bool loaded = scene.OnScreen(SimulatedAdsSdk.BannerName);

        scene.Service!.HideBanner();
        bool hidden = scene.OnScreen(SimulatedAdsSdk.BannerName);
        scene.Service.ShowBanner();
        bool shownAgain = scene.OnScreen(SimulatedAdsSdk.BannerName);
        scene.Service.DestroyBanner();
        // Showing after destroying must not bring the banner back, and the extra frame gives it
        // the chance to reappear.
        scene.Service.ShowBanner();
        scene.T.Frame();

        Assert.Equal((true, false, true), (loaded, hidden, shownAgain));
        Assert.False(scene.OnScreen(SimulatedAdsSdk.BannerName));
    }

    [Fact]
    public void TheBannerLeavesWithItsSceneAndTheNextSceneShowsItsOwn()
    {
        using var scene = new AdsScene();
        scene.StartAndLoadAll();

        scene.Load(withService: false);
        bool leftBehind = scene.OnScreen(SimulatedAdsSdk.BannerName);
        scene.Load();
        scene.StartAndLoadAll();

        Assert.False(leftBehind);
        Assert.True(scene.OnScreen(SimulatedAdsSdk.BannerName));
        // One request for each of the two scenes that had a service; the scene between them asked
        // for none.
        Assert.Equal(2, scene.Ads.Count("banner"));
    }

    [Fact]
    public void InstanceIsTheServiceOfTheRunningSceneAndNothingOnceItsSceneIsGone()
    {
        using var scene = new AdsScene();
        AdmobAds first = scene.Service!;
        // Each stage is kept in a local because the later loads change what Instance returns.
        AdmobAds? whileRunning = AdmobAds.Instance;

        scene.Load(withService: false);
        AdmobAds? inASceneWithout = AdmobAds.Instance;
        scene.Load();
        AdmobAds? inTheNext = AdmobAds.Instance;
        scene.T.World.Destroy(scene.Service!.SceneObject);
        // The frame lets the destruction take effect before Instance is read again.
        scene.T.Frame();

        Assert.Same(first, whileRunning);
        Assert.Null(inASceneWithout);
        Assert.NotSame(first, inTheNext);
        Assert.Same(scene.Service, inTheNext);
        Assert.Null(AdmobAds.Instance);
    }

    [Fact]
    public void InstanceKeepsTheServiceItFoundFirstUntilThatOneIsGoneThenFindsTheNextActiveOne()
    {
        using var scene = new AdsScene();
        AdmobAds first = scene.Service!;
        AdmobAds second = scene.T.World.CreateObject("OutroAdmobAds").AddComponent<AdmobAds>();
        SceneObject inactive = scene.T.World.CreateObject("AdmobAdsDesligado");
        // Switched off before the component is added, so this service is never active and must not
        // be the one found later.
        inactive.SetActive(false);
        inactive.AddComponent<AdmobAds>();
        scene.T.Frame();
        AdmobAds? whileBothRun = AdmobAds.Instance;

        scene.T.World.Destroy(first.SceneObject);
        scene.T.Frame();
        AdmobAds? afterTheFirstWent = AdmobAds.Instance;
        // Being active counts only when a service is looked for: the one already found stays
        // Instance while its object is hidden.
        second.SceneObject.SetActive(false);
        AdmobAds? whileItsObjectIsHidden = AdmobAds.Instance;

        Assert.Same(first, whileBothRun);
        Assert.Same(second, afterTheFirstWent);
        Assert.Same(second, whileItsObjectIsHidden);
    }

    [Fact]
    public void BannerButtonsBeforeAnyBannerExistsDoNothing()
    {
        // The service is put together by hand on an inactive object, so its buttons can be called
        // before it has asked for any banner. Activating the object later must still bring the
        // banner up normally.
        using var scene = new AdsScene(withService: false);
        SceneObject holder = scene.T.World.CreateObject("AdmobAds");
        holder.SetActive(false);
        AdmobAds ads = holder.AddComponent<AdmobAds>();

        ads.HideBanner();
        ads.DestroyBanner();
        ads.ShowBanner();
        int requested = scene.Ads.Created.Count;
        holder.SetActive(true);
        scene.StartAndLoadAll();

        Assert.Equal(0, requested);
        Assert.Empty(scene.T.Errors);
        Assert.True(scene.OnScreen(SimulatedAdsSdk.BannerName));
    }

    [Fact]
    public void ShowInterestitialWithNothingLoadedOnlyLogsItsLine()
    {
        // A fail rate of 1 makes every load fail, so there is no interstitial to show.
        using var scene = new AdsScene(failRate: 1);
        scene.StartAndLoadAll();

        scene.Service!.ShowInterestitial();

        // The line is logged although nothing appears. The single request is the one from
        // creation: a show without a loaded ad asks for no replacement.
        Assert.Equal(1, scene.LinesSaying("Mostrou INTERSTITICIAL"));
        Assert.Equal(1, scene.Ads.Count("interstitial"));
        Assert.Equal(0, scene.Ads.Inner.PendingLoads);
        Assert.False(scene.OnScreen(SimulatedAdsSdk.InterstitialName));
    }

    [Fact]
    public void ShowInterestitialShowsTheLoadedOneAndReplacesItAtOnceWithOneStillLoading()
    {
        using var scene = new AdsScene();
        scene.StartAndLoadAll();
        InterstitialAd first = scene.Ads.Last<InterstitialAd>();

        scene.Service!.ShowInterestitial();
        // Read before the first ad is closed, which proves the replacement is requested by the
        // show itself and not by the closing.
        InterstitialAd replacement = scene.Ads.Last<InterstitialAd>();
        scene.Close(SimulatedAdsSdk.InterstitialCloseName);
        // The replacement is still loading here, so this call logs its line but shows nothing and
        // requests nothing. That gives three lines for three calls, and three requests: the first
        // ad plus one for each of the two successful shows.
        scene.Service.ShowInterestitial();
        bool shownWhileLoading = scene.OnScreen(SimulatedAdsSdk.InterstitialName);
        scene.CompleteLoads();
        scene.Service.ShowInterestitial();

        Assert.NotSame(first, replacement);
        Assert.False(shownWhileLoading);
        Assert.Equal(3, scene.LinesSaying("Mostrou INTERSTITICIAL"));
        Assert.Equal(3, scene.Ads.Count("interstitial"));
        Assert.True(scene.OnScreen(SimulatedAdsSdk.InterstitialName));
    }

    [Fact]
    public void ShowRewardedBeforeTheAdHasLoadedDoesNothing()
    {
        using var scene = new AdsScene();
        // One frame is enough to request the rewarded ad, but its load is left pending.
        scene.T.Frame();
        int linesBefore = scene.T.Lines.Count;

        scene.Service!.ShowRewarded();
        scene.T.Frame();

        Assert.Equal(linesBefore, scene.T.Lines.Count);
        Assert.False(scene.OnScreen(SimulatedAdsSdk.RewardedName));
    }

    /// <summary>
    /// Vehicles are picked from 1 and unlocked by index from 0, so vehicle 5 gives 4. Closing the
    /// ad early unlocks nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 5, new[] { 4 })]
    [InlineData(false, 5, new int[0])]
    public void WatchingTheRewardedAdToTheEndUnlocksThePickedVehicleFromTheNextFrame(bool toTheEnd, int vehicle, int[] unlocked)
    {
        using var scene = new AdsScene();
        scene.StartAndLoadAll();

        Pick(scene.Unlocks, vehicle);
        scene.Service!.ShowRewarded();
        if (toTheEnd) scene.WatchToTheEndAndClose();
        else scene.Close(SimulatedAdsSdk.RewardedCloseName);
        scene.T.Frame();

        Assert.Equal(unlocked, scene.Unlocked());
        Assert.Equal(unlocked, scene.Hidden());
        // Both rows expect the same three lines in this order, so earning the reward adds no line
        // with this prefix.
        Assert.Equal(new[]
        {
            "HandleRewardedAdLoaded event received",
            "HandleRewardedAdOpening event received",
            "HandleRewardedAdClosed event received",
        }, scene.T.Lines.Where(l => l.StartsWith("HandleRewardedAd")));
    }

    [Fact]
    public void TheRewardArrivesOnAWorkerThread()
    {
        using var scene = new AdsScene();
        scene.StartAndLoadAll();
        // Managed thread ids are never 0, so a 0 left at the end means the reward event did not
        // fire.
        int rewardThread = 0;
        scene.Ads.Last<RewardedAd>().EarnedReward += (_, _) => rewardThread = Environment.CurrentManagedThreadId;

        scene.Unlocks.SetQualCar2();
        scene.Service!.ShowRewarded();
        scene.WatchToTheEndAndClose();

        Assert.NotEqual(0, rewardThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, rewardThread);
        Assert.Equal(new[] { 1 }, scene.Unlocked());
    }

    [Fact]
    public void ARewardedAdThatCannotBeShownLogsTheSdksMessage()
    {
        using var scene = new AdsScene();
        scene.StartAndLoadAll();

        // The interstitial has to go up first: it occupies the screen and makes the SDK refuse the
        // rewarded ad.
        scene.Service!.ShowInterestitial();
        scene.Service.ShowRewarded();

        Assert.Equal(1, scene.LinesSaying("HandleRewardedAdFailedToShow event received with message: another ad is already on the screen"));
    }

    [Fact]
    public void ARewardedAdThatFailsToLoadIsSilentAndNotAskedForAgain()
    {
        using var scene = new AdsScene(failRate: 1);
        scene.StartAndLoadAll();
        scene.Service!.ShowRewarded();
        // Ten frames leave room for a retry, and the count of 1 shows that none was made.
        scene.T.Frames(10);

        Assert.DoesNotContain(scene.T.Lines, l => l.StartsWith("HandleRewardedAd"));
        Assert.Equal(1, scene.Ads.Count("rewarded"));
        Assert.Empty(scene.T.Errors);
    }

    /// <summary>
    /// Calls the public method SetQualCar followed by the number, found by name. Renaming those
    /// methods still compiles but fails here at run time, as does a number that has no method.
    /// </summary>
    internal static void Pick(AnunciosSeleçao unlocks, int vehicle) =>
        typeof(AnunciosSeleçao).GetMethod("SetQualCar" + vehicle)!.Invoke(unlocks, null);
}
