using System.Diagnostics;

namespace CityDrive.Desktop;

/// <summary>
/// How long each drawn frame took on the wall clock, input to present, for --stats. The median
/// is what a player feels: it leaves out the odd frame that built a scene. Beside it: the part of
/// the frame spent working rather than waiting for the frame rate's next tick, and for the frames
/// timed pass by pass, each pass.
/// </summary>
internal sealed class FrameClock
{
    private readonly Stopwatch _watch = new();
    private readonly List<float> _frameMs = new(1024);
    private readonly List<float> _busyMs = new(1024);
    private readonly List<int> _draws = new(1024);
    private readonly List<float> _allocated = new(1024);
    private long _allocatedBefore;
    private readonly List<float>[] _passMs = Enumerable.Range(0, PassTimer.PassCount).Select(_ => new List<float>(256)).ToArray();

    /// <summary>Frames timed as a whole.</summary>
    public int Count => _frameMs.Count;

    /// <summary>Frames timed pass by pass.</summary>
    public int PassFrames => _passMs[0].Count;

    /// <summary>From the process's start to the end of its first drawn frame, or null before that.</summary>
    public double? StartupMs { get; private set; }

    /// <summary>
    /// Marks the end of one frame, which made <paramref name="drawCalls"/> draws and waited
    /// <paramref name="waitedMs"/> for its tick, and the start of the next. A frame timed pass by
    /// pass gives its passes and is left out of the whole-frame figures, which its waits slow.
    /// </summary>
    public void Tick(int drawCalls = 0, double waitedMs = 0, PassTimer? passes = null)
    {
        StartupMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // Every thread's allocations, the physics' workers and the sound's included: the main
        // thread's alone would call a frame free whose work allocates elsewhere.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        if (_watch.IsRunning)
        {
            if (passes is { IsTiming: true }) AddPasses(passes.Milliseconds);
            else AddFrame((float)_watch.Elapsed.TotalMilliseconds, (float)waitedMs, drawCalls);
            _allocated.Add(allocated - _allocatedBefore);
        }
        // The clock's own lists grow now and then; what the frame allocates is what comes after.
        _allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        _watch.Restart();
    }

    public double MedianMs() => Median(_frameMs);

    /// <summary>The median frame without its wait for the frame rate: what the frame costs.</summary>
    public double MedianBusyMs() => Median(_busyMs);

    /// <summary>The median number of draws a frame: what a bare program must draw to compare with.</summary>
    public double MedianDraws() => Median(_draws.ConvertAll(n => (float)n));

    /// <summary>The median of the bytes the main thread allocated a frame.</summary>
    public double MedianAllocatedBytes() => Median(_allocated);

    public double MedianPassMs(FramePass pass) => Median(_passMs[(int)pass]);

    private void AddFrame(float frameMs, float waitedMs, int drawCalls)
    {
        _frameMs.Add(frameMs);
        _busyMs.Add(Math.Max(frameMs - waitedMs, 0f));
        _draws.Add(drawCalls);
    }

    private void AddPasses(ReadOnlySpan<double> ms)
    {
        for (int i = 0; i < _passMs.Length; i++) _passMs[i].Add((float)ms[i]);
    }

    private static double Median(List<float> values)
    {
        if (values.Count == 0) return 0;
        float[] sorted = values.ToArray();
        Array.Sort(sorted);
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + (double)sorted[middle]) / 2.0;
    }
}
