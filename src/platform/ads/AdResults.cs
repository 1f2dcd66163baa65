namespace CityDrive.Platform;

/// <summary>How initialisation ended; <see cref="Message"/> says why when it did not.</summary>
public sealed record AdsInitStatus(bool Ready, string Message);

/// <summary>The reward of a rewarded ad, as its ad unit defines it.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Why an ad did not load.</summary>
public sealed record AdError(AdErrorCode Code, string Message);

public enum AdErrorCode
{
    /// <summary>The request itself is wrong, e.g. it names no ad unit.</summary>
    InvalidRequest,

    /// <summary>No advertiser had an ad for it this time; a later request may succeed.</summary>
    NoFill,
}

/// <summary>The arguments of a rewarded ad's failed-to-load event.</summary>
public sealed class AdFailedToLoadEventArgs(AdError error) : EventArgs
{
    public AdError Error { get; } = error;
}

/// <summary>The arguments of a rewarded ad's failed-to-show event.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
