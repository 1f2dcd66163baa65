using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Drives the player's vehicle on its four wheels: W/S or the up and down arrows for throttle,
/// brake and reverse, A/D or the left and right arrows to steer, space for the handbrake; on a
/// gamepad the right and left triggers, the left stick, and the south button or the right
/// shoulder. The controls are read every frame and turned into pushes, brake torques and
/// steering at every physics step.
/// </summary>
/// <remarks>
/// The engine gives a fixed push off the line and a fixed power above that, and the air and the
/// tyres hold the car back; the air's share is worked out from the power so that the two balance
/// at <see cref="TopSpeedKmh"/>. All forces scale with the body's mass, so a van pulls like a
/// hatchback. Steering narrows with speed, and an anti-roll bar on each axle keeps the body flat.
/// </remarks>
public sealed class VehicleController : ScriptComponent
{
    private const float Gravity = 9.81f;
    private const float RollingResistance = 0.015f;
    private const float KmhPerMetrePerSecond = 3.6f;

    // Below this speed a pedal pressed against the motion has stopped the car, and now drives it the other way.
    private const float StandstillSpeed = 0.8f;

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider[] Wheels = Array.Empty<WheelCollider>();

    /// <summary>The drawn wheels, in the order of <see cref="Wheels"/>: children of the vehicle's root beside their suspension.</summary>
    public Transform[] WheelMeshes = Array.Empty<Transform>();

    /// <summary>The camera that follows this vehicle once it is brought out; none in a bare test scene.</summary>
    public ChaseCamera? Camera;

    public float TopSpeedKmh = 150f;
    public float ReverseTopSpeedKmh = 30f;

    /// <summary>The engine's push off the line, as an acceleration, m/s².</summary>
    public float LaunchAcceleration = 6f;

    /// <summary>The engine's power per kilogram of vehicle, W/kg.</summary>
    public float PowerPerKilogram = 110f;

    /// <summary>How much of the drive goes to the front wheels; the rest goes to the rear.</summary>
    public float FrontDriveShare = 0.4f;

    public float BrakeDeceleration = 9f;
    public float FrontBrakeShare = 0.6f;
    public float HandbrakeDeceleration = 7f;

    /// <summary>
    /// How the engine holds the car back, m/s², when the driver lets the pedal go: a car left to
    /// roll slows within a few dozen metres instead of coasting down the whole avenue.
    /// </summary>
    public float EngineBrakeDeceleration = 0.8f;

    /// <summary>The brake that holds a standing car when no pedal is pressed, as a deceleration, m/s².</summary>
    public float HoldDeceleration = 3f;

    public float MaxSteerAngle = 35f;

    /// <summary>The speed, m/s, at which the steering lock has narrowed to half of <see cref="MaxSteerAngle"/>.</summary>
    public float SteerHalvingSpeed = 12f;

    /// <summary>How fast the front wheels turn toward the wanted angle, degrees per second.</summary>
    public float SteerRate = 120f;

    /// <summary>Anti-roll bar stiffness as a multiple of the wheels' spring.</summary>
    public float AntiRollFactor = 1.5f;

    private Rigidbody _body = null!;
    private float _dragCoefficient;
    private float _throttleInput;
    private float _steerInput;
    private bool _handbrake;
    private float _steer;

    /// <summary>Speed along the vehicle's forward axis, km/h; negative when reversing.</summary>
    public float SpeedKmh { get; private set; }

    public float SteerAngle => _steer;

    /// <summary>What the driver asks of the car in one frame.</summary>
    /// <param name="Steer">-1 full left to 1 full right.</param>
    /// <param name="Throttle">0..1.</param>
    /// <param name="Brake">0..1; on a standing car it reverses.</param>
    /// <param name="Handbrake">Locks the rear wheels.</param>
    public readonly record struct Controls(float Steer, float Throttle, float Brake, bool Handbrake);

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>()!;
        float top = TopSpeedKmh / KmhPerMetrePerSecond;
        // Where the power's push at top speed equals the tyres' drag plus the air's.
        _dragCoefficient = MathF.Max(0f, (PowerPerKilogram / top - RollingResistance * Gravity) / (top * top));
    }

    protected override void OnEnable()
    {
        PlayerMarker.Carry(World, SceneObject);
        Camera?.Follow(Transform);
        // The left stick steers now; the D-pad still moves the menus' focus.
        World.UiFocus.StickReserved = true;
    }

    protected override void OnDisable() => World.UiFocus.StickReserved = false;

    protected override void Update()
    {
        ReadControls();
        PlaceWheelMeshes();
    }

    protected override void FixedUpdate()
    {
        float speed = Vector3.Dot(_body.Velocity, Transform.Forward);
        SpeedKmh = speed * KmhPerMetrePerSecond;
        Steer(speed);
        DriveAndBrake(speed);
        ApplyAntiRoll(Wheels[0], Wheels[1]);
        ApplyAntiRoll(Wheels[2], Wheels[3]);
        ApplyResistance();
    }

    private void ReadControls()
    {
        Controls controls = ControlsFrom(Input);
        _throttleInput = controls.Throttle - controls.Brake;
        // Both are positive toward the vehicle's right: a wheel's angle is clockwise seen from above.
        _steerInput = controls.Steer;
        _handbrake = controls.Handbrake;
    }

    /// <summary>
    /// What the driver asks for this frame, from the keyboard and the gamepad together. A key
    /// counts as a full push and adds to the pad's, so either works alone, opposite pushes cancel
    /// as opposite keys do, and together they never go past full.
    /// </summary>
    public static Controls ControlsFrom(ScriptInput input)
    {
        float steer = Keys(input, "d", "right") - Keys(input, "a", "left") + input.LeftStick.X;
        float throttle = Keys(input, "w", "up") + input.RightTrigger;
        float brake = Keys(input, "s", "down") + input.LeftTrigger;
        bool handbrake = input.GetKey("space") || input.GetPadButton(PadButton.South) || input.GetPadButton(PadButton.RightShoulder);
        return new Controls(Math.Clamp(steer, -1f, 1f), MathF.Min(throttle, 1f), MathF.Min(brake, 1f), handbrake);
    }

    private static float Keys(ScriptInput input, string key, string otherKey) => input.GetKey(key) || input.GetKey(otherKey) ? 1f : 0f;

    private void Steer(float speed)
    {
        float lockAngle = MaxSteerAngle / (1f + MathF.Abs(speed) / SteerHalvingSpeed);
        float wanted = _steerInput * lockAngle;
        float step = SteerRate * Time.DeltaTime;
        _steer += Math.Clamp(wanted - _steer, -step, step);
        Wheels[0].SteerAngle = _steer;
        Wheels[1].SteerAngle = _steer;
    }

    /// <summary>
    /// The pedal drives the way it points unless the car still rolls the other way, when it
    /// brakes; no pedal holds a standing car still, and the handbrake locks the rear wheels.
    /// </summary>
    private void DriveAndBrake(float speed)
    {
        (float push, float front) = _handbrake ? (0f, 0f) : Pedal(speed);
        PushAxle(Wheels[0], Wheels[1], push * front);
        PushAxle(Wheels[2], Wheels[3], push * (1f - front));

        float mass = _body.Mass;
        float hold = _throttleInput == 0f && MathF.Abs(speed) < StandstillSpeed ? HoldDeceleration * mass / Wheels.Length : 0f;
        float rear = _handbrake ? HandbrakeDeceleration * mass / 2f : hold;
        for (int i = 0; i < Wheels.Length; i++) Wheels[i].BrakeTorque = (i < 2 ? hold : rear) * Wheels[i].Radius;
    }

    /// <summary>What the pedal asks for along the car, newtons, and the share of it the front axle takes.</summary>
    private (float Push, float FrontShare) Pedal(float speed)
    {
        if (_throttleInput == 0f) return (0f, 0f);
        float mass = _body.Mass;
        bool againstMotion = MathF.Abs(speed) > StandstillSpeed && MathF.Sign(speed) != MathF.Sign(_throttleInput);
        if (!againstMotion) return (_throttleInput * EngineForce(MathF.Abs(speed), _throttleInput < 0f) * mass, FrontDriveShare);
        // Braking never pushes the car past a standstill within one step.
        float deceleration = MathF.Min(BrakeDeceleration * MathF.Abs(_throttleInput), MathF.Abs(speed) / Time.DeltaTime);
        return (-MathF.Sign(speed) * deceleration * mass, FrontBrakeShare);
    }

    /// <summary>The engine's push per kilogram at this speed: the launch push, then what the power gives, none past the reverse limit.</summary>
    private float EngineForce(float speed, bool reversing)
    {
        if (reversing && speed >= ReverseTopSpeedKmh / KmhPerMetrePerSecond) return 0f;
        return MathF.Min(LaunchAcceleration, PowerPerKilogram / MathF.Max(speed, 0.1f));
    }

    /// <summary>
    /// Pushes the car along the road at the middle of an axle, as far as the axle's tyres grip.
    /// The push goes in at the axle's centre rather than through each wheel, as a differential
    /// shares it, so the two sides never pull the car round.
    /// </summary>
    private void PushAxle(WheelCollider left, WheelCollider right, float force)
    {
        float grip = Grip(left) + Grip(right);
        if (grip <= 0f || force == 0f) return;
        Vector3 forward = Transform.Forward;
        Vector3 normal = left.IsGrounded ? left.ContactNormal : right.ContactNormal;
        Vector3 along = Vector3.Normalize(forward - normal * Vector3.Dot(forward, normal));
        Vector3 at = (Footprint(left) + Footprint(right)) / 2f;
        _body.AddForceAtPosition(along * Math.Clamp(force, -grip, grip), at);
    }

    private static float Grip(WheelCollider wheel) => wheel.IsGrounded ? wheel.ForwardFriction * wheel.SuspensionForce : 0f;

    /// <summary>Where the wheel meets the road as the body stands now.</summary>
    private static Vector3 Footprint(WheelCollider wheel) =>
        wheel.Transform.Position - wheel.Transform.Up * (Hang(wheel) + wheel.Radius);

    /// <summary>How far the wheel's centre hangs below its mount.</summary>
    private static float Hang(WheelCollider wheel) => wheel.EffectiveSuspensionDistance * (1f - wheel.Compression);

    /// <summary>Pushes the more compressed side of an axle up and the other down, in proportion to the difference.</summary>
    private void ApplyAntiRoll(WheelCollider left, WheelCollider right)
    {
        float difference = Squeeze(left) - Squeeze(right);
        float force = difference * left.Spring * AntiRollFactor;
        if (left.IsGrounded) _body.AddForceAtPosition(left.Transform.Up * force, left.Transform.Position);
        if (right.IsGrounded) _body.AddForceAtPosition(-right.Transform.Up * force, right.Transform.Position);
    }

    private static float Squeeze(WheelCollider wheel) => wheel.IsGrounded ? wheel.Compression * wheel.EffectiveSuspensionDistance : 0f;

    private void ApplyResistance()
    {
        Vector3 velocity = _body.Velocity;
        float speed = velocity.Length();
        if (speed < StandstillSpeed) return;
        float engineBrake = _throttleInput == 0f && !_handbrake ? EngineBrakeDeceleration : 0f;
        float resistance = (_dragCoefficient * speed * speed + RollingResistance * Gravity + engineBrake) * _body.Mass;
        _body.AddForce(-velocity / speed * resistance);
    }

    /// <summary>Each drawn wheel hangs below its suspension as far as the spring lets it, steered and spinning.</summary>
    private void PlaceWheelMeshes()
    {
        for (int i = 0; i < Wheels.Length && i < WheelMeshes.Length; i++)
        {
            WheelCollider wheel = Wheels[i];
            wheel.GetWorldPose(out _, out Quaternion rotation);
            WheelMeshes[i].LocalPosition = wheel.Transform.LocalPosition - new Vector3(0f, Hang(wheel), 0f);
            WheelMeshes[i].Rotation = rotation;
        }
    }
}
