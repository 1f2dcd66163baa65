namespace CityDrive.Platform;

/// <summary>The engine's own cost per frame (no drawing), for --stats.</summary>
/// <remarks>
/// The median comes from a histogram of fixed steps, so recording a frame never allocates: a
/// scene's build makes a few very long frames that the mean carries, and the median is the
/// frame the game then runs at.
/// </remarks>
public sealed class FrameStats
{
    private const double BucketMs = 0.01;
    private const int Buckets = 20_000;

    private readonly int[] _histogram = new int[Buckets + 1];
    private double _totalMs;

    public int Frames { get; private set; }
    public double MaxMs { get; private set; }
    public double MeanMs => Frames == 0 ? 0 : _totalMs / Frames;

    /// <summary>The middle frame's cost, to a hundredth of a millisecond; frames over 200 ms count as 200 ms.</summary>
    public double MedianMs
    {
        get
        {
            if (Frames == 0) return 0;
            int seen = 0, half = (Frames + 1) / 2;
            for (int b = 0; b <= Buckets; b++)
            {
                seen += _histogram[b];
                if (seen >= half) return (b + 0.5) * BucketMs;
            }
            return Buckets * BucketMs;
        }
    }

    internal void Record(double ms)
    {
        Frames++;
        _totalMs += ms;
        if (ms > MaxMs) MaxMs = ms;
        _histogram[Math.Clamp((int)(ms / BucketMs), 0, Buckets)]++;
    }
}
