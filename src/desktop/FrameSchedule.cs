using CityDrive.Platform;

namespace CityDrive.Desktop;

/// <summary>
/// Counts frames and knows when the run ends: the --frames limit, a quit from the game, a quit
/// in the script, or a stop signal (Ctrl+C, SIGTERM, SIGHUP). Shared by the window and the
/// headless loops so both stop alike.
/// </summary>
internal sealed class FrameSchedule
{
    private readonly World _world;
    private readonly int? _frameLimit;
    private readonly ScriptedInput? _script;
    private volatile bool _interrupted;

    public FrameSchedule(World world, int? frameLimit, ScriptedInput? script)
    {
        _world = world;
        _frameLimit = frameLimit;
        _script = script;
    }

    /// <summary>Frames begun so far; the frame being run is number <see cref="Frame"/> (1-based).</summary>
    public int Frame { get; private set; }

    /// <summary>Starts the next frame: the script's input for it goes in before the world runs it.</summary>
    public void BeginFrame()
    {
        Frame++;
        _script?.Apply(Frame, _world);
    }

    /// <summary>Whether the frame just run is the last one.</summary>
    public bool IsLastFrame =>
        _interrupted || Frame >= _frameLimit || _world.QuitRequested || (_script?.QuitsAfter(Frame) ?? false);

    public bool IsInterrupted => _interrupted;

    /// <summary>Ends the run after the current frame (a stop signal), so the store is still saved.</summary>
    public void Interrupt() => _interrupted = true;
}
