using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// Makes its object, and the colliders on it and its descendants, one rigid body. A dynamic body is
/// moved by the physics and writes its pose back to the transform after each step; a kinematic one
/// follows its transform, and each step's change of the transform becomes its velocity, so the
/// dynamic bodies it pushes react. Its own Enabled flag is not used: a body lives with its object.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3? _centerOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingImpulse;
    private Vector3 _pendingAngularImpulse;
    private Vector3 _pendingSpinChange;

    public float Mass
    {
        get => _mass;
        set => SetSetting(ref _mass, MathF.Max(value, 1e-4f));
    }

    /// <summary>
    /// Moved by its transform instead of by the physics. A change applies when the next fixed step
    /// begins, so one made in a physics hook applies after the step that raised the hook.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.OwnerChanged();
            if (!value && Body != null) World.Physics.ReleaseRequested(Body);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            SettingChanged();
        }
    }

    /// <summary>Loss of linear velocity, as a fraction per second.</summary>
    public float Drag
    {
        get => _drag;
        set => SetSetting(ref _drag, MathF.Max(value, 0f));
    }

    /// <summary>Loss of angular velocity, as a fraction per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => SetSetting(ref _angularDrag, MathF.Max(value, 0f));
    }

    /// <summary>
    /// Centre of mass as an offset from the object's origin along its axes, in metres (scale does
    /// not apply). Until set, the volume-weighted centre of the colliders; a vehicle lowers it to
    /// keep from rolling over.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? Body?.CenterOfMass ?? Vector3.Zero;
        set
        {
            _centerOfMass = value;
            StructureChanged();
        }
    }

    public Vector3 WorldCenterOfMass => Body?.Position ?? Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>
    /// Linear velocity in world space. A kinematic body's comes from its transform's motion; set on
    /// one, it is the velocity the body takes when it turns dynamic.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set
        {
            if (Body != null) Body.RequestVelocity(value);
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            if (Body != null) Body.RequestAngularVelocity(value);
            else _angularVelocity = value;
        }
    }

    /// <summary>The velocity of a world point carried by this body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>A push at the centre of mass, in world space, for the next fixed step (kinematic bodies ignore it).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => PendingImpulse += ToImpulse(force, mode);

    /// <summary>A push at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        Vector3 impulse = ToImpulse(force, mode);
        PendingImpulse += impulse;
        PendingAngularImpulse += Vector3.Cross(worldPoint - WorldCenterOfMass, impulse);
    }

    /// <summary>A torque in world space, newton-metres (or its impulse, or the angular acceleration or change it gives, by <paramref name="mode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * GameTime.FixedStep; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingSpinChange += torque * GameTime.FixedStep; break;
            default: PendingSpinChange += torque; break;
        }
    }

    /// <summary>Goes back to the colliders' own centre of mass.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        StructureChanged();
    }

    // --- The physics world's bookkeeping.
    internal PhysicsBody? Body { get; set; }
    internal Vector3? ExplicitCenterOfMass => _centerOfMass;
    internal int SettingsVersion { get; private set; }
    internal bool QueuedForSync { get; set; }

    /// <summary>Impulses gathered since the last step, in world space; the step applies and clears them.</summary>
    internal Vector3 PendingImpulse
    {
        get => _pendingImpulse;
        set => SetPending(ref _pendingImpulse, value);
    }

    internal Vector3 PendingAngularImpulse
    {
        get => _pendingAngularImpulse;
        set => SetPending(ref _pendingAngularImpulse, value);
    }

    internal Vector3 PendingSpinChange
    {
        get => _pendingSpinChange;
        set => SetPending(ref _pendingSpinChange, value);
    }

    /// <summary>Velocities set while the body was out of the physics, handed over once: a body shown again starts still.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeVelocitiesSetEarlier()
    {
        (Vector3, Vector3) set = (_velocity, _angularVelocity);
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        return set;
    }

    internal override void OnLiveChanged(bool live) => World.Physics.Queue(this);

    internal override void OnComponentDestroyed() => World.Physics.Queue(this);

    // Everything becomes an impulse: a force acts for one fixed step; accelerations and velocity
    // changes are scaled by the mass, so their effect does not depend on it.
    private Vector3 ToImpulse(Vector3 value, ForceMode mode) => mode switch
    {
        ForceMode.Force => value * GameTime.FixedStep,
        ForceMode.Acceleration => value * (_mass * GameTime.FixedStep),
        ForceMode.Impulse => value,
        _ => value * _mass,
    };

    private void SetSetting(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        SettingChanged();
    }

    private void SettingChanged()
    {
        SettingsVersion++;
        Body?.OwnerChanged();
    }

    private void SetPending(ref Vector3 field, Vector3 value)
    {
        field = value;
        Body?.OwnerChanged();
    }

    /// <summary>Rebuilds a live body; one not yet in the physics picks the change up when it is created.</summary>
    private void StructureChanged()
    {
        if (Body != null) World.Physics.Queue(this);
    }
}
