namespace CityDrive.Platform;

/// <summary>A full-screen ad the player closes. Each loaded ad is shown once; load again for another.</summary>
public abstract class InterstitialAd(string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;

    /// <summary>Loaded and not shown yet.</summary>
    public abstract bool IsLoaded { get; }

    /// <summary>Fetches an ad; a request while one is loading is ignored.</summary>
    public abstract void LoadAd(AdRequest request);

    /// <summary>Shows the loaded ad; without one, or while another ad covers the screen, does nothing.</summary>
    public abstract void Show();
}
