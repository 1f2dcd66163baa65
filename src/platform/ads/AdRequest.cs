namespace CityDrive.Platform;

/// <summary>What an ad load asks for. The keywords steer which advertiser is picked; none means any.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}
