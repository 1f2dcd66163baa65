using System.Diagnostics;
using CityDrive.Desktop.Rendering;

namespace CityDrive.Desktop;

/// <summary>The parts of a drawn frame that --stats times one by one.</summary>
internal enum FramePass
{
    Update,
    Collect,
    Shadows,
    View,
    Smoothing,
    Interface,
    Present,
}

/// <summary>
/// Times the passes of a frame. Drawing commands only queue work, so each pass ends by waiting
/// for the renderer to finish it; that wait costs the overlap of one pass with the next, so
/// only some frames are timed and the others run as they would without --stats.
/// </summary>
internal sealed class PassTimer
{
    public static readonly int PassCount = Enum.GetValues<FramePass>().Length;

    private readonly Stopwatch _watch = new();
    private readonly double[] _ms = new double[PassCount];

    /// <summary>Whether the frame being drawn is timed pass by pass.</summary>
    public bool IsTiming { get; private set; }

    public ReadOnlySpan<double> Milliseconds => _ms;

    public void BeginFrame(bool timing)
    {
        IsTiming = timing;
        Array.Clear(_ms);
        if (timing) _watch.Restart();
    }

    /// <summary>Ends <paramref name="pass"/>: the time since the last mark goes to it.</summary>
    public void Mark(FramePass pass)
    {
        if (!IsTiming) return;
        GlNative.WaitForDrawing();
        _ms[(int)pass] += _watch.Elapsed.TotalMilliseconds;
        _watch.Restart();
    }
}
