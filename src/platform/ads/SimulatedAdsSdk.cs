namespace CityDrive.Platform;

/// <summary>
/// The game's own ads SDK, with made-up advertisers. Loads take a random short time and fail at
/// a configurable rate; callbacks and events arrive on a worker thread, as a real SDK's do. What
/// it shows is drawn by an overlay canvas of its own above every other, which outlives scene loads.
/// </summary>
public sealed class SimulatedAdsSdk : IAdsSdk
{
    public const string FailRateSetting = "AdsFailRate";
    public const double DefaultFailRate = 0.1;

    // The overlay's objects, by name.
    public const string OverlayName = "AdsOverlay";
    public const string BannerName = "AdBanner";
    public const string InterstitialName = "AdInterstitial";
    public const string InterstitialCloseName = "AdInterstitialClose";
    public const string RewardedName = "AdRewarded";
    public const string RewardedCloseName = "AdRewardedClose";
    public const string RewardedCountdownName = "AdRewardedCountdown";

    private readonly World _world;
    private readonly Random _random;
    private readonly object _randomGate = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;
    private readonly AdClock _clock;
    private readonly AdEventDispatcher _events;
    private readonly List<SimulatedBanner> _banners = new();
    private AdsOverlay? _overlay;
    private AdTexts? _texts;

    /// <summary>Made on the main thread: the thread whose calls touch the overlay at once.</summary>
    public SimulatedAdsSdk(World world, SimulatedAdsOptions? options = null)
    {
        _world = world;
        Options = options ?? new SimulatedAdsOptions();
        if (Options.MinDelay < TimeSpan.Zero || Options.MaxDelay < Options.MinDelay)
            throw new ArgumentException("The delays must satisfy 0 <= MinDelay <= MaxDelay.", nameof(options));
        _random = Options.Seed is int seed ? new Random(seed) : new Random();
        _clock = new AdClock(Options.ManualClock);
        _events = new AdEventDispatcher(synchronous: Options.ManualClock, world.Log);
    }

    public SimulatedAdsOptions Options { get; }

    /// <summary>
    /// What its ads say: the world's ad texts as they stand when the first ad is loaded or shown. A
    /// host may make the SDK before the game has given its texts (a repeatable run does), so they
    /// are not read any earlier.
    /// </summary>
    public AdTexts Texts => _texts ??= _world.Services.AdTexts;

    /// <summary>Loads and initialisations still waiting for their delay.</summary>
    public int PendingLoads => _clock.Pending;

    /// <summary>With a manual clock: moves it on and completes, in order, the loads that fell due.</summary>
    public void AdvanceClock(TimeSpan by) => _clock.Advance(by);

    public void Initialize(string appId, Action<AdsInitStatus> onComplete)
    {
        var status = string.IsNullOrWhiteSpace(appId)
            ? new AdsInitStatus(false, "no application id; ads still load, but set it in the settings")
            : new AdsInitStatus(true, "ready");
        if (!status.Ready) _world.Log.Error("Ads: " + status.Message + ".");
        TimeSpan delay;
        lock (_randomGate) delay = NextDelay();
        _clock.After(delay, () => _events.Raise("initialisation", () => onComplete(status)));
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new SimulatedBanner(this, adUnitId, size, position);
        OnMainThread(() =>
        {
            _banners.Add(banner);
            EnsureOverlay().Refresh();
        });
        return banner;
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new SimulatedInterstitial(this, adUnitId);

    public RewardedAd CreateRewarded(string adUnitId) => new SimulatedRewarded(this, adUnitId);

    // --- For the handles and the overlay.
    internal void Load(AdLifecycle ad, string format, string adUnitId, AdRequest request, Action? onLoaded = null, Action<AdError>? onFailed = null)
    {
        if (!ad.TryBeginLoad()) return;
        double failRate = FailRate();
        TimeSpan delay;
        bool noFill;
        AdCreative creative;
        lock (_randomGate)
        {
            delay = NextDelay();
            noFill = _random.NextDouble() < failRate;
            IReadOnlyList<AdCreative> choices = Texts.CreativesFor(request.Keywords);
            creative = choices[_random.Next(choices.Count)];
        }
        AdError? error = null;
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            error = new AdError(AdErrorCode.InvalidRequest, $"the {format} ad names no ad unit");
            _world.Log.Error($"Ads: {error.Message}; is its id missing from the settings?");
        }
        else if (noFill)
        {
            error = new AdError(AdErrorCode.NoFill, "no ad to show right now");
        }
        _clock.After(delay, () =>
        {
            if (error != null)
            {
                if (ad.TryFail() && onFailed != null) _events.Raise(format + " failed-to-load", () => onFailed(error));
            }
            else if (ad.TryComplete(creative) && onLoaded != null)
            {
                _events.Raise(format + " loaded", onLoaded);
            }
        });
    }

    /// <summary>Delivers an event of a handle on the SDK's worker thread.</summary>
    internal void Raise(string name, Action callback) => _events.Raise(name, callback);

    /// <summary>Does overlay work now when called on the main thread; otherwise early in the next frame.</summary>
    internal void OnMainThread(Action work)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId) work();
        else _world.MainThread.Post(work);
    }

    /// <summary>The banner on the screen: the newest one that is shown, loaded and not destroyed. Main thread.</summary>
    internal SimulatedBanner? BannerOnScreen()
    {
        for (int i = _banners.Count - 1; i >= 0; i--)
        {
            SimulatedBanner banner = _banners[i];
            if (banner.Life.IsDestroyed) _banners.RemoveAt(i);
            else if (banner.IsShown && banner.Life.IsLoaded) return banner;
        }
        return null;
    }

    internal void RefreshBanner() => OnMainThread(() => EnsureOverlay().Refresh());

    internal void ShowInterstitial(SimulatedInterstitial ad)
    {
        AdsOverlay overlay = EnsureOverlay();
        if (overlay.IsFullScreenShowing) return;
        AdCreative? creative = ad.Life.TryUse();
        if (creative != null) overlay.ShowInterstitial(creative);
    }

    internal void ShowRewarded(SimulatedRewarded ad)
    {
        AdsOverlay overlay = EnsureOverlay();
        if (overlay.IsFullScreenShowing)
        {
            ad.NotifyFailedToShow("another ad is already on the screen");
            return;
        }
        AdCreative? creative = ad.Life.TryUse();
        if (creative == null)
        {
            ad.NotifyFailedToShow("the ad has not loaded");
            return;
        }
        overlay.ShowRewarded(ad, creative, Options.RewardSeconds);
        ad.NotifyOpening();
    }

    private AdsOverlay EnsureOverlay()
    {
        if (_overlay == null || _overlay.SceneObject.IsDestroyed) _overlay = AdsOverlay.Create(_world, this);
        return _overlay;
    }

    private TimeSpan NextDelay() => Options.MinDelay + (Options.MaxDelay - Options.MinDelay) * _random.NextDouble();

    private double FailRate() =>
        Options.FailRate is double chosen ? Math.Clamp(chosen, 0, 1) : _world.Services.Settings.GetNumber(FailRateSetting, DefaultFailRate, 0, 1);
}
