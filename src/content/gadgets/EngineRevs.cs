using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Makes the player's engine follow the car: the hum's pitch climbs with the engine's speed from
/// <see cref="IdlePitch"/> at a standstill to <see cref="RedlinePitch"/> at the top speed (the
/// controller has no gears, so the climb is smooth), and the throttle adds level. The level goes
/// on the source's <see cref="AudioSource.Level"/>, not its volume: the muffler owns the volume
/// and sets it every frame.
/// </summary>
public sealed class EngineRevs : ScriptComponent
{
    public const float IdlePitch = 0.8f;
    public const float RedlinePitch = 2f;

    /// <summary>The engine's level against the traffic's: with the muffler shut (0.1) it still sits above a car beside it.</summary>
    public const float BaseLevel = 4f;

    /// <summary>How much full throttle adds to the level, as a share of it.</summary>
    public const float ThrottleLevel = 0.6f;

    // The revs and the pedal settle over about a tenth of a second, as a real engine's do.
    private const float Response = 10f;

    public AudioSource? Engine;
    public VehicleController? Controller;

    private float _revs;
    private float _throttle;

    protected override void Update()
    {
        bool driven = Controller is { IsActiveAndEnabled: true };
        float speed = driven ? MathF.Abs(Controller!.SpeedKmh) / MathF.Max(1f, Controller.TopSpeedKmh) : 0f;
        float throttle = driven ? VehicleController.ControlsFrom(Input).Throttle : 0f;
        float follow = Math.Clamp(Time.DeltaTime * Response, 0f, 1f);
        _revs += (Math.Clamp(speed, 0f, 1f) - _revs) * follow;
        _throttle += (throttle - _throttle) * follow;
        Engine!.Pitch = IdlePitch + (RedlinePitch - IdlePitch) * _revs;
        Engine.Level = BaseLevel * (1f + ThrottleLevel * _throttle);
    }
}
