using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// Counts frames and knows when the run ends: the --frames limit, a quit from the game, a quit
/// in the script, or a stop signal (Ctrl+C, SIGTERM, SIGHUP). Shared by the window and the
/// headless loops so both stop alike, and both feed a --record recording alike.
/// </summary>
internal sealed class FrameSchedule
{
    private readonly World _world;
    private readonly int? _frameLimit;
    private readonly ScriptedInput? _script;
    private readonly InputRecorder? _recorder;
    private readonly SimulatedAdsSdk? _adsOnGameTime;
    private readonly TimeSpan _frameTime;
    private volatile bool _interrupted;

    /// <param name="adsOnGameTime">Ads whose clock moves on by <paramref name="frameTime"/> seconds at the start of each frame.</param>
    public FrameSchedule(World world, int? frameLimit, ScriptedInput? script, InputRecorder? recorder = null,
        SimulatedAdsSdk? adsOnGameTime = null, float frameTime = 0f)
    {
        _world = world;
        _frameLimit = frameLimit;
        _script = script;
        _recorder = recorder;
        _adsOnGameTime = adsOnGameTime;
        _frameTime = TimeSpan.FromSeconds(frameTime);
    }

    /// <summary>Frames begun so far; the frame being run is number <see cref="Frame"/> (1-based).</summary>
    public int Frame { get; private set; }

    /// <summary>Starts the next frame: the script's input for it goes in before the world runs it.</summary>
    public void BeginFrame()
    {
        // The world still holds the last frame's input: the recording takes it before new input comes in.
        if (Frame > 0) _recorder?.Capture(Frame, _world.Input);
        Frame++;
        _adsOnGameTime?.AdvanceClock(_frameTime);
        _script?.Apply(Frame, _world);
    }

    /// <summary>Once the last frame has run: the recording takes its input and is written.</summary>
    public void EndRun()
    {
        if (_recorder == null) return;
        if (Frame > 0) _recorder.Capture(Frame, _world.Input);
        try
        {
            _recorder.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _world.Log.Error($"The recording could not be written: {ex.Message}");
        }
    }

    /// <summary>Whether the frame just run is the last one.</summary>
    public bool IsLastFrame =>
        _interrupted || Frame >= _frameLimit || _world.QuitRequested || (_script?.QuitsAfter(Frame) ?? false);

    public bool IsInterrupted => _interrupted;

    /// <summary>Whether the --frames limit or a quit in the script ends the run within the next <paramref name="frames"/> frames.</summary>
    public bool EndsWithin(int frames)
    {
        for (int ahead = 0; ahead <= frames; ahead++)
        {
            if (Frame + ahead >= _frameLimit || (_script?.QuitsAfter(Frame + ahead) ?? false)) return true;
        }
        return false;
    }

    /// <summary>Ends the run after the current frame (a stop signal), so the store is still saved.</summary>
    public void Interrupt() => _interrupted = true;
}
