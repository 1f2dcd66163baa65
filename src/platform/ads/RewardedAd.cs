namespace CityDrive.Platform;

/// <summary>
/// A full-screen ad that earns a reward when watched to the end. Each loaded ad is shown once.
/// Its events arrive on a worker thread, in the order they happened: opening, then the reward
/// (only when watched to the end), then closed.
/// </summary>
public abstract class RewardedAd(string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<Reward>? EarnedReward;
    public event EventHandler<EventArgs>? Closed;

    /// <summary>Loaded and not shown yet.</summary>
    public abstract bool IsLoaded { get; }

    /// <summary>Fetches an ad; a request while one is loading is ignored.</summary>
    public abstract void LoadAd(AdRequest request);

    /// <summary>Shows the loaded ad; without one, or while another ad covers the screen, raises <see cref="FailedToShow"/>.</summary>
    public abstract void Show();

    protected void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    protected void RaiseFailedToLoad(AdError error) => FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error));
    protected void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    protected void RaiseFailedToShow(string message) => FailedToShow?.Invoke(this, new AdErrorEventArgs(message));
    protected void RaiseEarnedReward(Reward reward) => EarnedReward?.Invoke(this, reward);
    protected void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
