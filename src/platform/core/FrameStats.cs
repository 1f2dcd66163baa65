namespace CityDrive.Platform;

/// <summary>The engine's own cost per frame (no drawing), for --stats.</summary>
public sealed class FrameStats
{
    private double _totalMs;

    public int Frames { get; private set; }
    public double MaxMs { get; private set; }
    public double MeanMs => Frames == 0 ? 0 : _totalMs / Frames;

    internal void Record(double ms)
    {
        Frames++;
        _totalMs += ms;
        if (ms > MaxMs) MaxMs = ms;
    }
}
