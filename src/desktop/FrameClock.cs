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
    private int[] _draws = new int[1024];
    private int _count;

    public int Count => _count;

    /// <summary>From the process's start to the end of its first drawn frame, or null before that.</summary>
    public double? StartupMs { get; private set; }

    /// <summary>Marks the end of one frame, which made <paramref name="drawCalls"/> draws, and the start of the next.</summary>
    public void Tick(int drawCalls = 0)
    {
        StartupMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (_watch.IsRunning)
        {
            if (_count == _frameMs.Length)
            {
                Array.Resize(ref _frameMs, _count * 2);
                Array.Resize(ref _draws, _count * 2);
            }
            _draws[_count] = drawCalls;
            _frameMs[_count++] = (float)_watch.Elapsed.TotalMilliseconds;
        }
        _watch.Restart();
    }

    public double MedianMs() => Median(_frameMs[.._count].Select(ms => (double)ms).ToArray());

    /// <summary>The median number of draws a frame: what a bare program must draw to compare with.</summary>
    public double MedianDraws() => Median(_draws[.._count].Select(n => (double)n).ToArray());

    private static double Median(double[] values)
    {
        if (values.Length == 0) return 0;
        Array.Sort(values);
        int middle = values.Length / 2;
        return values.Length % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2.0;
    }
}
