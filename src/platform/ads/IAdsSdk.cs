namespace CityDrive.Platform;

/// <summary>
/// The ads SDK as the game's scripts use it. Call the operations from the main thread, as scripts
/// do; the SDK answers later, and its callbacks and events arrive on one of its worker threads.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Starts the SDK for the application <paramref name="appId"/>; <paramref name="onComplete"/> is told how that went.</summary>
    void Initialize(string appId, Action<AdsInitStatus> onComplete);

    /// <summary>A banner view of the ad unit, not loaded yet.</summary>
    BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>An interstitial ad of the ad unit, not loaded yet.</summary>
    InterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>A rewarded ad of the ad unit, not loaded yet.</summary>
    RewardedAd CreateRewarded(string adUnitId);
}
