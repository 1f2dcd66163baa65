using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// A ray-suspension wheel of the dynamic <see cref="Rigidbody"/> on its object or an ancestor.
/// <para>
/// Convention: the wheel's object is the suspension's mount point and its axes are the wheel's
/// (up is the suspension axis, forward the rolling direction). Each fixed step a ray goes down
/// from the mount point, <see cref="EffectiveSuspensionDistance"/> + <see cref="Radius"/> long;
/// the wheel's centre hangs between 0 (fully compressed) and the suspension distance (fully
/// extended) below the mount point. Scripts move a separate mesh to <see cref="WheelCenter"/> (or
/// use <see cref="GetWorldPose"/>); they do not move the wheel's own object.
/// </para>
/// <para>
/// The spring pushes toward <see cref="TargetPosition"/> of the travel, so a wheel carrying load
/// L sits L / <see cref="Spring"/> metres past it; past full compression a hard stop takes over.
/// Tyres grip sideways up to <see cref="SidewaysFriction"/> × load and along the wheel up to
/// <see cref="ForwardFriction"/> × load.
/// </para>
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>How fast the suspension follows a new <see cref="SuspensionDistance"/>, in metres per second.</summary>
    public const float SuspensionEaseSpeed = 1f;

    // Past full compression the wheel meets a hard stop that, like a contact, takes out the speed
    // pressing into it and lifts the body back out of it over a tenth of a second, at most at 1 m/s,
    // so a curb or a sudden change cannot fling the car.
    private const float StopRecoveryTime = 0.1f;
    private const float StopRecoverySpeed = 1f;
    private const float RpmPerRadianPerSecond = 60f / (2f * MathF.PI);
    private const float DegreesPerSecondPerRpm = 360f / 60f;

    private float _effectiveSuspension = float.NaN;
    private float _compressionMetres;
    private float _spinDegrees;
    private Vector3 _wheelCenter;
    private bool _probed;
    private Vector3 _impulse;

    public float Radius { get; set; } = 0.35f;

    /// <summary>Length of the suspension's travel, metres. Reading it returns what was set; the wheel eases toward it.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>The travel the wheel uses now: <see cref="SuspensionDistance"/> (never below 0) approached at <see cref="SuspensionEaseSpeed"/>.</summary>
    public float EffectiveSuspensionDistance => float.IsNaN(_effectiveSuspension) ? MathF.Max(0f, SuspensionDistance) : _effectiveSuspension;

    /// <summary>Spring stiffness, newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damping, newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Fraction of the travel, from full extension (0) to full compression (1), the spring pushes toward.</summary>
    public float TargetPosition { get; set; } = 0.5f;

    public float ForwardFriction { get; set; } = 1f;
    public float SidewaysFriction { get; set; } = 1f;

    /// <summary>Drive torque at the axle, newton-metres; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, newton-metres (no sign).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle about the wheel's up axis, degrees; positive turns toward its right (<see cref="Transform.Right"/>), clockwise seen from above.</summary>
    public float SteerAngle { get; set; }

    public bool IsGrounded { get; private set; }

    /// <summary>0 at full extension (or in the air), 1 at full compression.</summary>
    public float Compression { get; private set; }

    public Vector3 ContactPoint { get; private set; }
    public Vector3 ContactNormal { get; private set; }
    public Collider? GroundCollider { get; private set; }

    /// <summary>The suspension force of the last step, newtons.</summary>
    public float SuspensionForce { get; private set; }

    /// <summary>Turns per minute, positive rolling forward.</summary>
    public float Rpm { get; private set; }

    /// <summary>Where the wheel's centre is: on the ground, or hanging at full extension.</summary>
    public Vector3 WheelCenter => _probed ? _wheelCenter : Transform.Position - Transform.Up * EffectiveSuspensionDistance;

    /// <summary>Pose for the visual wheel: at its centre, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = WheelCenter;
        rotation = SteeredFrame() * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinDegrees * Rotations.Deg2Rad);
    }

    // --- The physics world's bookkeeping.
    internal PhysicsBody? Body { get; set; }
    internal bool QueuedForSync { get; set; }

    private protected override void OnEnabledChanged()
    {
        if (IsActiveAndEnabled || Body != null) World.Physics.Queue(this);
    }

    internal override void OnLiveChanged(bool live) => World.Physics.Queue(this);

    internal override void OnComponentDestroyed() => World.Physics.Queue(this);

    /// <summary>
    /// One step of every wheel of a dynamic body: find the ground, work out every wheel's push,
    /// then push. All the pushes come from the same state of the body: a wheel that pushed first
    /// would change what the next one sees, and a car driven straight would turn.
    /// </summary>
    internal static void Simulate(PhysicsBody body, PhysicsWorld physics, float dt)
    {
        int grounded = 0;
        foreach (WheelCollider wheel in body.Wheels)
        {
            if (wheel.Probe(body, physics, dt)) grounded++;
        }
        // Each grounded wheel stops its share of the body's sliding, so together they stop it once.
        float massShare = grounded > 0 ? body.Mass / grounded : 0f;
        Vector3 fall = body.Owner!.UseGravity ? physics.Gravity * dt : Vector3.Zero;
        foreach (WheelCollider wheel in body.Wheels)
        {
            if (wheel.IsGrounded) wheel.WorkOutPush(body, massShare, fall, dt);
            else wheel.SpinInAir(dt);
        }
        foreach (WheelCollider wheel in body.Wheels)
        {
            if (wheel.IsGrounded) wheel.Push(body);
        }
    }

    private bool Probe(PhysicsBody body, PhysicsWorld physics, float dt)
    {
        float travel = EaseSuspension(dt);
        Vector3 mount = Transform.Position;
        Vector3 down = -Transform.Up;
        _probed = true;
        if (!physics.CastForWheel(body, mount, down, travel + Radius, out RaycastHit hit))
        {
            IsGrounded = false;
            Compression = 0f;
            SuspensionForce = 0f;
            GroundCollider = null;
            _compressionMetres = 0f;
            _wheelCenter = mount + down * travel;
            return false;
        }
        IsGrounded = true;
        ContactPoint = hit.Point;
        ContactNormal = hit.Normal;
        GroundCollider = hit.Collider;
        _compressionMetres = travel + Radius - hit.Distance;
        Compression = travel > 1e-4f ? Math.Clamp(_compressionMetres / travel, 0f, 1f) : 1f;
        _wheelCenter = mount + down * Math.Clamp(hit.Distance - Radius, 0f, travel);
        return true;
    }

    private float EaseSuspension(float dt)
    {
        float requested = MathF.Max(0f, SuspensionDistance);
        if (float.IsNaN(_effectiveSuspension)) _effectiveSuspension = requested;
        float step = SuspensionEaseSpeed * dt;
        _effectiveSuspension += Math.Clamp(requested - _effectiveSuspension, -step, step);
        return _effectiveSuspension;
    }

    /// <summary>
    /// The spring and damper's push, and the tyre's grip against the sliding the wheel would have at
    /// the end of the step: what it slides at now, plus what gravity (<paramref name="fall"/>) and
    /// its own spring add over the step. Gripping only what already slides would let a braked car,
    /// or one standing across a slope, creep by what the step adds each time.
    /// </summary>
    private void WorkOutPush(PhysicsBody body, float massShare, Vector3 fall, float dt)
    {
        Vector3 up = Transform.Up;
        float travel = _effectiveSuspension;
        Vector3 velocity = body.PointVelocity(ContactPoint) - GroundVelocity();

        float compressionSpeed = -Vector3.Dot(velocity, up);
        float spring = Spring * (_compressionMetres - TargetPosition * travel);
        float load = MathF.Max(0f, spring + Damper * compressionSpeed) + StopForce(compressionSpeed, travel, massShare, dt);
        SuspensionForce = load;

        Vector3 forward = AlongGround(Vector3.Transform(Vector3.UnitZ, SteeredFrame()));
        Vector3 side = Vector3.Normalize(Vector3.Cross(forward, ContactNormal));
        float forwardSpeed = Vector3.Dot(velocity, forward);
        Vector3 sliding = velocity + fall + up * (load * dt / massShare);

        float sideGrip = SidewaysFriction * load;
        float sideForce = Math.Clamp(-Vector3.Dot(sliding, side) * massShare / dt, -sideGrip, sideGrip);
        float forwardGrip = ForwardFriction * load;
        float brake = BrakeForce(Vector3.Dot(sliding, forward), massShare, dt);
        float forwardForce = Math.Clamp(DriveForce() + brake, -forwardGrip, forwardGrip);

        _impulse = (up * load + forward * forwardForce + side * sideForce) * dt;
        if (Radius > 0f) Rpm = forwardSpeed / Radius * RpmPerRadianPerSecond;
        Spin(dt);
    }

    private void Push(PhysicsBody body)
    {
        body.ApplyImpulse(_impulse, ContactPoint);
        if (GroundCollider?.Body is { } ground && ground != body) ground.ApplyImpulse(-_impulse, ContactPoint);
    }

    private float StopForce(float compressionSpeed, float travel, float massShare, float dt)
    {
        float excess = _compressionMetres - travel;
        if (excess <= 0f) return 0f;
        float liftSpeed = MathF.Min(excess / StopRecoveryTime, StopRecoverySpeed);
        return MathF.Max(0f, compressionSpeed + liftSpeed) * massShare / dt;
    }

    /// <summary>A wheel in the air keeps turning as it did, unless it is braked.</summary>
    private void SpinInAir(float dt)
    {
        if (BrakeTorque > 0f) Rpm = 0f;
        Spin(dt);
    }

    private void Spin(float dt) => _spinDegrees = (_spinDegrees + Rpm * DegreesPerSecondPerRpm * dt) % 360f;

    private float DriveForce() => Radius > 0f ? MotorTorque / Radius : 0f;

    /// <summary>Brakes oppose rolling, up to their torque, but never push the wheel backwards past a stop: enough torque holds it still.</summary>
    private float BrakeForce(float forwardSpeed, float massShare, float dt)
    {
        if (BrakeTorque <= 0f || Radius <= 0f) return 0f;
        float stopping = MathF.Abs(forwardSpeed) * massShare / dt;
        return -MathF.Sign(forwardSpeed) * MathF.Min(BrakeTorque / Radius, stopping);
    }

    private Vector3 GroundVelocity() =>
        GroundCollider?.Body is { Owner: not null } ground ? ground.PointVelocity(ContactPoint) : Vector3.Zero;

    private Vector3 AlongGround(Vector3 direction)
    {
        Vector3 flat = direction - ContactNormal * Vector3.Dot(direction, ContactNormal);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : direction;
    }

    // A positive turn about up swings forward toward +X, the wheel's left (right is forward × up),
    // so the steering angle, positive clockwise seen from above, turns the other way.
    private Quaternion SteeredFrame() =>
        Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * Rotations.Deg2Rad);
}
