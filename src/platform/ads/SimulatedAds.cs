/*
 * Forwards the game's ad calls to one shared SimulatedAdsSdk, which runs the delays, the
 * worker-thread events and the overlay. Each handle keeps its load state in its own AdLifecycle,
 * which the SDK advances when a load ends. Full-screen ads must finish loading before Show, which
 * uses them up; a banner only flips a flag and asks for a refresh.
 */
namespace CityDrive.Platform;

/// <summary>A banner of the simulated SDK. A new banner shows itself as soon as its ad has loaded.</summary>
internal sealed class SimulatedBanner(SimulatedAdsSdk sdk, string adUnitId, AdSize size, AdPosition position)
    : BannerView(adUnitId, size, position)
{
    /// <summary>
    /// Volatile because Show and Hide may run on any thread, while the SDK reads the flag on the
    /// main thread to pick the banner.
    /// </summary>
    private volatile bool _hidden;

    internal AdLifecycle Life { get; } = new();
    internal bool IsShown => !_hidden;

    public override void LoadAd(AdRequest request) => sdk.Load(Life, "banner", AdUnitId, request);

    public override void Show() => SetHidden(false);

    public override void Hide() => SetHidden(true);

    public override void Destroy()
    {
        // Must precede the refresh, whose search for a banner to show drops destroyed ones from
        // the SDK's list.
        Life.Destroy();
        sdk.RefreshBanner();
    }

    private void SetHidden(bool hidden)
    {
        _hidden = hidden;
        sdk.RefreshBanner();
    }
}

/// <summary>An interstitial of the simulated SDK.</summary>
internal sealed class SimulatedInterstitial(SimulatedAdsSdk sdk, string adUnitId) : InterstitialAd(adUnitId)
{
    internal AdLifecycle Life { get; } = new();

    public override bool IsLoaded => Life.IsLoaded;

    public override void LoadAd(AdRequest request) => sdk.Load(Life, "interstitial", AdUnitId, request);

    public override void Show() => sdk.OnMainThread(() => sdk.ShowInterstitial(this));
}

/// <summary>A rewarded ad of the simulated SDK; the overlay reports how the player watched it.</summary>
internal sealed class SimulatedRewarded(SimulatedAdsSdk sdk, string adUnitId) : RewardedAd(adUnitId)
{
    internal AdLifecycle Life { get; } = new();

    public override bool IsLoaded => Life.IsLoaded;

    /// <summary>
    /// Only this format passes callbacks; loads of the other two end without an event.
    /// </summary>
    public override void LoadAd(AdRequest request) =>
        sdk.Load(Life, "rewarded", AdUnitId, request, RaiseLoaded, RaiseFailedToLoad);

    public override void Show() => sdk.OnMainThread(() => sdk.ShowRewarded(this));

    internal void NotifyOpening() => sdk.Raise("rewarded opening", RaiseOpening);

    internal void NotifyFailedToShow(string message) => sdk.Raise("rewarded failed-to-show", () => RaiseFailedToShow(message));

    internal void NotifyEarned(Reward reward) => sdk.Raise("rewarded earned-reward", () => RaiseEarnedReward(reward));

    internal void NotifyClosed() => sdk.Raise("rewarded closed", RaiseClosed);
}
