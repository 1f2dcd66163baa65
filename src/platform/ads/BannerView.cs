namespace CityDrive.Platform;

/// <summary>
/// A banner on the screen. It appears once it is shown and an ad has loaded into it, in either
/// order; hiding keeps the ad for a later show; a destroyed banner never appears again.
/// </summary>
public abstract class BannerView(string adUnitId, AdSize size, AdPosition position)
{
    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;

    /// <summary>Fetches an ad; while it loads the banner shows nothing.</summary>
    public abstract void LoadAd(AdRequest request);

    public abstract void Show();

    public abstract void Hide();

    public abstract void Destroy();
}
