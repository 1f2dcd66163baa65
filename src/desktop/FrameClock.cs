using System.Diagnostics;

namespace CityDrive.Desktop;

/// <summary>
/// How long each drawn frame took on the wall clock, input to present, for --stats. The median
/// is what a player feels: it leaves out the odd frame that built a scene.
/// </summary>
internal sealed class FrameClock
{
    private readonly Stopwatch _watch = new();
    private float[] _frameMs = new float[1024];
    private int _count;

    public int Count => _count;

    /// <summary>Marks the end of one frame and the start of the next.</summary>
    public void Tick()
    {
        if (_watch.IsRunning)
        {
            if (_count == _frameMs.Length) Array.Resize(ref _frameMs, _count * 2);
            _frameMs[_count++] = (float)_watch.Elapsed.TotalMilliseconds;
        }
        _watch.Restart();
    }

    public double MedianMs()
    {
        if (_count == 0) return 0;
        float[] sorted = _frameMs[.._count];
        Array.Sort(sorted);
        return _count % 2 == 1 ? sorted[_count / 2] : (sorted[_count / 2 - 1] + sorted[_count / 2]) / 2.0;
    }
}
