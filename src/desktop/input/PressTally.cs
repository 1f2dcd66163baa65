namespace CityDrive.Desktop.Input;

/// <summary>
/// Settles the presses raylib saw against those the X server reported (<see cref="RawPointerPresses"/>),
/// frame by frame. Either side may see a press a frame before the other (they read different
/// connections at different moments), so a press is matched within a few frames; a reported press
/// raylib never saw by then is a click it missed, to be made up, and a press raylib saw that was
/// never reported is let go.
/// </summary>
internal sealed class PressTally
{
    /// <summary>Frames a reported press waits for raylib's before it counts as missed.</summary>
    public const int MissedAfterFrames = 2;

    /// <summary>Frames a press raylib saw waits to be reported before it is let go.</summary>
    public const int UnreportedAfterFrames = 3;

    private int _frame;
    private int _reported;
    private int _reportedSince;
    private int _seen;
    private int _seenSince;

    /// <summary>
    /// One frame: <paramref name="reported"/> presses the server reported since the last frame,
    /// whether raylib saw the button go down, and whether the button is down now (a press held
    /// is not missed). Returns the clicks raylib missed, to be made up now.
    /// </summary>
    public int Frame(int reported, bool seen, bool downNow)
    {
        _frame++;
        if (reported > 0 && _reported == 0) _reportedSince = _frame;
        _reported += reported;
        if (seen)
        {
            if (_seen == 0) _seenSince = _frame;
            _seen++;
        }
        int matched = Math.Min(_reported, _seen);
        _reported -= matched;
        _seen -= matched;
        if (_seen > 0 && _frame - _seenSince >= UnreportedAfterFrames) _seen = 0;
        if (_reported == 0 || downNow || _frame - _reportedSince < MissedAfterFrames) return 0;
        int missed = _reported;
        _reported = 0;
        return missed;
    }
}
