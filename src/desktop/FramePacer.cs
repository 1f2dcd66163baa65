using System.Diagnostics;
using Raylib = Raylib_cs.Raylib;

namespace CityDrive.Desktop;

/// <summary>
/// Holds the frame rate the game asks for, as raylib's own limiter would, but waits on its own
/// after presenting, so --stats can tell a frame's work from its wait for the next tick.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _sinceLastTick = Stopwatch.StartNew();

    public FramePacer() => Raylib.SetTargetFPS(0);

    /// <summary>Waits out the rest of a frame at <paramref name="framesPerSecond"/> (0: no wait) and says how long that was, in ms.</summary>
    public double WaitForTick(int framesPerSecond)
    {
        double budget = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0.0;
        double spent = _sinceLastTick.Elapsed.TotalSeconds;
        double wait = budget - spent;
        if (wait > 0) Raylib.WaitTime(wait);
        double waited = Math.Max(_sinceLastTick.Elapsed.TotalSeconds - spent, 0);
        _sinceLastTick.Restart();
        return waited * 1000.0;
    }
}
