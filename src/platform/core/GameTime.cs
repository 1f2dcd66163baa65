namespace CityDrive.Platform;

/// <summary>The game clock. The world advances it once a frame; scripts read it.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 1f / 3f;

    private double _clock;
    private float _frameDelta;
    private bool _inFixedStep;

    /// <summary>Seconds of this frame, or the fixed step inside FixedUpdate.</summary>
    public float DeltaTime => _inFixedStep ? FixedStep : _frameDelta;

    public float FixedDeltaTime => FixedStep;

    /// <summary>Game seconds since start, as of the start of this frame.</summary>
    public float Time => (float)_clock;

    /// <summary>The same clock in double precision, for the engine's own due times.</summary>
    public double TimeAsDouble => _clock;

    public int FrameCount { get; private set; }

    /// <summary>Fixed steps run since the game began.</summary>
    internal long FixedStepCount { get; private set; }

    /// <summary>Fixed steps this frame ran: at 60 frames a second and 50 steps, none in one frame of six.</summary>
    public int FixedStepsThisFrame { get; private set; }

    /// <summary>
    /// How far the clock has gone into the next fixed step, from 0 to 1, once this frame's steps
    /// have run: what is drawn between the last two steps is drawn this far between them.
    /// </summary>
    internal float StepFraction { get; private set; }

    internal void Advance(float delta)
    {
        _frameDelta = Math.Clamp(delta, 0f, MaxFrameTime);
        _clock += _frameDelta;
        FrameCount++;
        FixedStepsThisFrame = 0;
    }

    internal void EnterFixedStep()
    {
        _inFixedStep = true;
        FixedStepCount++;
        FixedStepsThisFrame++;
    }

    internal void LeaveFixedStep() => _inFixedStep = false;

    internal void EndFixedSteps(double leftOver) => StepFraction = (float)Math.Clamp(leftOver / FixedStep, 0.0, 1.0);
}
