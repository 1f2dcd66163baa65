using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The ad service of a scene: a banner at the top, an interstitial between moments of play and a
/// rewarded ad whose reward unlocks the vehicle the player picked in <see cref="AnunciosSeleçao"/>.
/// The scene's buttons call the show, hide and destroy operations. The application and ad-unit
/// ids come from the game's settings.
/// </summary>
public sealed class AdmobAds : ScriptComponent
{
    public const string AppIdSetting = "AdsAppId";
    public const string BannerIdSetting = "AdsBannerId";
    public const string InterstitialIdSetting = "AdsInterstitialId";
    public const string RewardedIdSetting = "AdsRewardedId";

    private string bannerID = "";
    private string InterestitialID = "";
    private string rewardedID = "";
    // The ad account's sponsorship and test-device ids: this game asks for neither, so they stay empty.
#pragma warning disable CS0414
    private readonly string patrocinioID = "";
    private readonly string deviceID = "";
#pragma warning restore CS0414
    private string appId = "";
    private static AdmobAds? instance;
    private RewardedAd? rewardedAd;
    private BannerView? mBannerAd;
    private InterstitialAd? mInterestitialAd;

    /// <summary>
    /// The ad service of the scene that is running, or null when that scene has none. Each
    /// service claims it when it wakes and gives it back when destroyed, so a service whose
    /// scene is gone is never handed out.
    /// </summary>
    public static AdmobAds? Instance => instance;

    protected override void Awake()
    {
        instance = this;
        appId = Setting(AppIdSetting);
        bannerID = Setting(BannerIdSetting);
        InterestitialID = Setting(InterstitialIdSetting);
        rewardedID = Setting(RewardedIdSetting);
        Graphics.TargetFrameRate = 60;
        RequestBanner();
        RequestInterstitial();
    }

    protected override void Start()
    {
        Ads.Initialize(appId, _ => { });
        ShowBanner();
        RequestRewardedVideo();
    }

    // A banner stays on the screen until destroyed, and this scene's buttons can reach only this
    // object's banner: leaving it behind would keep it over every later scene for good.
    protected override void OnDestroy()
    {
        mBannerAd?.Destroy();
        if (instance == this) instance = null;
    }

    public void RequestBanner()
    {
        mBannerAd = Ads.CreateBanner(bannerID, AdSize.Banner, AdPosition.Top);
        mBannerAd.LoadAd(new AdRequest());
    }

    public void ShowBanner() => mBannerAd?.Show();

    public void HideBanner() => mBannerAd?.Hide();

    public void DestroyBanner() => mBannerAd?.Destroy();

    public void RequestInterstitial()
    {
        mInterestitialAd = Ads.CreateInterstitial(InterestitialID);
        mInterestitialAd.LoadAd(new AdRequest());
    }

    public void ShowInterestitial()
    {
        Log.Info("Mostrou INTERSTITICIAL");
        if (mInterestitialAd is not { IsLoaded: true }) return;
        mInterestitialAd.Show();
        RequestInterstitial();
    }

    public void RequestRewardedVideo()
    {
        rewardedAd = Ads.CreateRewarded(rewardedID);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.EarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(new AdRequest());
    }

    /// <summary>Whether a rewarded ad is loaded, so that <see cref="ShowRewarded"/> shows one.</summary>
    public bool RewardedReady => rewardedAd is { IsLoaded: true };

    public void ShowRewarded()
    {
        if (rewardedAd is { IsLoaded: true }) rewardedAd.Show();
    }

    // The handlers run on the SDK's worker thread: they write the log, which any thread may,
    // and one whole element of the unlock table; nothing of the scene.
    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardedAdLoaded event received");

    // Silent, as a banner or interstitial that finds no ad; this scene does not ask for another.
    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Log.Info("HandleRewardedAdClosed event received");

    /// <summary>Unlocks the picked vehicle; the reward's type and amount do not matter.</summary>
    public void HandleUserEarnedReward(object? sender, Reward reward)
    {
        // One read of the pick: a pick made while this runs must not unlock two vehicles.
        int picked = Volatile.Read(ref AnunciosSeleçao.QualCar);
        if (picked >= 1 && picked <= AnunciosSeleçao.Vehicles) Volatile.Write(ref AnunciosSeleçao.IDS[picked - 1], 1);
    }

    private string Setting(string name) => Settings.Get(name, "");
}
