namespace CityDrive.Platform;

/// <summary>A banner's size in canvas pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>Where a banner sits on the screen, centred horizontally.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}
