/*
 * Checks what the simulated ads SDK puts on the screen for banners and interstitials: place,
 * readability, stacking, clicks and frame cost. Each test builds its own AdsKit, whose SDK runs on
 * a manual clock, so loads finish when CompleteLoads moves that clock on by a second. The result
 * is read by looking up overlay objects by name, where null means not on the screen. An
 * interstitial's Show acts at once on the test thread, while clicks need a frame to take effect.
 */
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Platform.Tests.Ads;

public class AdScreenTests
{
    /// <summary>
    /// Show comes before the load has finished, so the banner must stay away until CompleteLoads
    /// and then appear without a second Show. A 320 wide banner centred on the 1280 wide canvas
    /// starts at (1280 - 320) / 2 = 480.
    /// </summary>
    [Fact]
    public void TheBannerSitsAtTheTopCentreOnceShownAndLoadedInEitherOrder()
    {
        using var kit = new AdsKit();
        BannerView shownFirst = kit.Sdk.CreateBanner("banner-unit", AdSize.Banner, AdPosition.Top);
        shownFirst.LoadAd(new AdRequest());
        shownFirst.Show();
        bool beforeItsAd = kit.OnScreen(SimulatedAdsSdk.BannerName) != null;
        kit.CompleteLoads();
        kit.T.Frame();

        SceneObject? banner = kit.OnScreen(SimulatedAdsSdk.BannerName);
        Assert.False(beforeItsAd);
        Assert.NotNull(banner);
        Assert.Equal(new Rect(480, 0, 320, 50), banner.GetComponent<UiRect>()!.CanvasRect);
    }

    /// <summary>
    /// The seed decides which advertiser turns up, so seeds are tried from 1 until as many names
    /// have been met as there are creatives. If 60 seeds are not enough, the final count falls
    /// short and the test fails.
    /// </summary>
    [Fact]
    public void EveryAdvertisersBannerTextIsAtLeastTwelveUnitsAndReadsOnItsBackground()
    {
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 60 && seen.Count < AdTexts.English.Creatives.Count; seed++)
        {
            using var kit = new AdsKit(seed: seed);
            BannerView view = kit.Sdk.CreateBanner("banner-unit", AdSize.Banner, AdPosition.Top);
            view.LoadAd(new AdRequest());
            view.Show();
            kit.CompleteLoads();
            kit.T.Frame();

            SceneObject banner = kit.OnScreen(SimulatedAdsSdk.BannerName)!;
            Color background = banner.GetComponent<UiImage>()!.Color;
            foreach (UiText text in banner.GetComponentsInChildren<UiText>())
            {
                Assert.True(text.FontSize >= 12f, $"\"{text.Text}\" is {text.FontSize} units.");
                // The tag has a box of its own, so its contrast is taken against its parent's
                // image; the other texts lie on the banner's colour.
                Color under = text.SceneObject.Name == "AdBannerTagText" ? text.Transform.Parent!.SceneObject.GetComponent<UiImage>()!.Color : background;
                Assert.True(TextContrast.Ratio(text.Color, under) >= TextContrast.Readable, $"\"{text.Text}\" reads at {TextContrast.Ratio(text.Color, under):F1}:1.");
            }
            seen.Add(banner.Transform.FindChild("AdBannerAdvertiser")?.SceneObject.GetComponent<UiText>()?.Text ?? "");
        }
        Assert.Equal(AdTexts.English.Creatives.Count, seen.Count);
    }

    /// <summary>
    /// No Show precedes the steps: a loaded banner comes up by itself, so the lone hide has
    /// something to take away. After destroy, neither show nor a fresh load brings it back.
    /// </summary>
    [Theory]
    [InlineData("hide", false)]
    [InlineData("hide show", true)]
    [InlineData("destroy", false)]
    [InlineData("destroy show", false)]
    [InlineData("destroy load show", false)]
    public void HidingKeepsTheBannerForLaterAndDestroyingEndsItForGood(string steps, bool onScreen)
    {
        using var kit = new AdsKit();
        BannerView banner = kit.Sdk.CreateBanner("banner-unit", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
        kit.CompleteLoads();
        kit.T.Frame();

        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "hide": banner.Hide(); break;
                case "show": banner.Show(); break;
                case "destroy": banner.Destroy(); break;
                case "load": banner.LoadAd(new AdRequest()); kit.CompleteLoads(); break;
            }
            kit.T.Frame();
        }

        Assert.Equal(onScreen, kit.OnScreen(SimulatedAdsSdk.BannerName) != null);
    }

    /// <summary>
    /// The banner created and loaded last wins, at the bottom: 720 - 50 = 670. Hiding it must bring
    /// the older one back at y = 0 at once, as no frame runs before the second reading.
    /// </summary>
    [Fact]
    public void TheNewestShownBannerIsTheOneOnTheScreen()
    {
        using var kit = new AdsKit();
        BannerView older = kit.Sdk.CreateBanner("banner-unit", AdSize.Banner, AdPosition.Top);
        BannerView newer = kit.Sdk.CreateBanner("banner-unit", AdSize.Banner, AdPosition.Bottom);
        older.LoadAd(new AdRequest());
        newer.LoadAd(new AdRequest());
        kit.CompleteLoads();
        kit.T.Frame();
        float newerTop = kit.OnScreen(SimulatedAdsSdk.BannerName)!.GetComponent<UiRect>()!.CanvasRect.Y;

        newer.Hide();
        float olderTop = kit.OnScreen(SimulatedAdsSdk.BannerName)!.GetComponent<UiRect>()!.CanvasRect.Y;

        Assert.Equal((670f, 0f), (newerTop, olderTop));
    }

    /// <summary>
    /// The game button fills its canvas, so one point serves for two clicks: the ad must take the
    /// first, and the second, after the close, must reach the game. An ad that let clicks through
    /// would give 2, one that still took them after closing 0.
    /// </summary>
    [Fact]
    public void AnInterstitialCoversTheWindowTakesTheClicksAndClosesWithItsButton()
    {
        using var kit = new AdsKit();
        int gameClicks = 0;
        SceneObject gameCanvas = kit.T.World.CreateObject("GameCanvas");
        gameCanvas.AddComponent<Canvas>();
        SceneObject gameButton = kit.T.World.CreateObject("GameButton", gameCanvas);
        gameButton.AddComponent<UiRect>().Stretch();
        gameButton.AddComponent<UiButton>().OnClick.AddListener(() => gameClicks++);
        InterstitialAd ad = kit.LoadedInterstitial();

        ad.Show();
        // Kept from before the close, because the lookup by name finds nothing afterwards.
        SceneObject? shown = kit.OnScreen(SimulatedAdsSdk.InterstitialName);
        kit.T.World.Input.Click(new Vector2(200, 600));
        kit.T.Frame();
        kit.ClickOn(SimulatedAdsSdk.InterstitialCloseName);
        kit.T.World.Input.Click(new Vector2(200, 600));
        kit.T.Frame();

        Assert.NotNull(shown);
        Assert.Equal(new Rect(0, 0, 1280, 720), shown.GetComponent<UiRect>()!.CanvasRect);
        Assert.False(ad.IsLoaded);
        Assert.Null(kit.OnScreen(SimulatedAdsSdk.InterstitialName));
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void ASecondInterstitialWaitsUntilTheScreenIsFree()
    {
        using var kit = new AdsKit();
        InterstitialAd first = kit.LoadedInterstitial();
        InterstitialAd second = kit.LoadedInterstitial();

        first.Show();
        second.Show();
        // A refused Show must not use the ad up. This is saved now because the later, successful
        // Show turns IsLoaded false.
        bool secondKept = second.IsLoaded;
        kit.ClickOn(SimulatedAdsSdk.InterstitialCloseName);
        second.Show();

        Assert.True(secondKept);
        Assert.False(second.IsLoaded);
        Assert.NotNull(kit.OnScreen(SimulatedAdsSdk.InterstitialName));
    }

    [Fact]
    public void TheOverlayOutlivesSceneLoadsAndDrawsAboveEveryCanvas()
    {
        using var kit = new AdsKit();
        BannerView banner = kit.Sdk.CreateBanner("banner-unit", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
        kit.CompleteLoads();

        kit.T.Load("Outra", w => w.CreateObject("Canvas").AddComponent<Canvas>(c => c.SortOrder = 100));

        Assert.NotNull(kit.OnScreen(SimulatedAdsSdk.BannerName));
        Canvas overlay = kit.OnScreen(SimulatedAdsSdk.OverlayName)!.GetComponent<Canvas>()!;
        // The new scene's canvas has sort order 100, and the comparison is strict, so a tie with
        // the overlay fails too.
        Assert.True(kit.T.World.Canvases.Where(c => c != overlay).All(c => c.SortOrder < overlay.SortOrder));
    }

    [Fact]
    public void ShowCalledOffTheMainThreadTakesEffectInTheNextFrame()
    {
        using var kit = new AdsKit();
        InterstitialAd ad = kit.LoadedInterstitial();

        var other = new Thread(ad.Show);
        other.Start();
        // Once Join returns, Show has run to its end, so an empty screen here means the call was
        // put off to the frame, not that the thread was late.
        other.Join();
        bool beforeTheFrame = kit.OnScreen(SimulatedAdsSdk.InterstitialName) != null;
        kit.T.Frame();

        Assert.False(beforeTheFrame);
        Assert.NotNull(kit.OnScreen(SimulatedAdsSdk.InterstitialName));
    }

    [Fact]
    public void FramesWithABannerOnTheScreenAllocateNothing()
    {
        using var kit = new AdsKit();
        BannerView banner = kit.Sdk.CreateBanner("banner-unit", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
        kit.CompleteLoads();
        // These frames let one-time allocations happen before the measurement starts.
        kit.T.Frames(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        kit.T.Frames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without this, a run with no banner on the screen could pass as free of allocations.
        Assert.NotNull(kit.OnScreen(SimulatedAdsSdk.BannerName));
    }
}
