namespace CityDrive.Platform;

/// <summary>Work done elsewhere (a scene load, a download, a decode) that a routine can wait for.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }
}

/// <summary>Waits a routine can yield besides null (one frame) and an <see cref="IAsyncOperation"/>.</summary>
public static class Wait
{
    /// <summary>Resume after this many seconds of game time, counted from the yield.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
