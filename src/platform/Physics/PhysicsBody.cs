using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Platform;

/// <summary>
/// One Jitter2 body and the platform side of it: either the compound of a <see cref="Rigidbody"/>'s
/// colliders, or a single static collider. Its origin is the centre of mass, so the object's pose
/// is the body's pose minus the centre-of-mass offset.
/// </summary>
internal sealed class PhysicsBody
{
    // A kinematic transform that jumps farther than this in one step is placed there, not swept
    // through everything in between at hundreds of metres per second.
    private const float TeleportDistance = 10f;
    private const float PositionTolerance = 1e-4f;
    private const float RotationTolerance = 1e-6f;

    // Scripts move kinematic bodies once a frame, and frames and fixed steps do not line up, so one
    // step sees one frame's motion and the next two. Averaged over about a fifth of a second, the
    // motion gives the velocity a released body flies on with.
    private const float MotionSmoothing = 0.1f;

    private Vector3 _syncedPosition;
    private Quaternion _syncedRotation = Quaternion.Identity;
    private int _appliedSettings = -1;
    private Vector3? _velocityOnRelease;
    private Vector3? _spinOnRelease;
    private Vector3 _motionVelocity;
    private Vector3 _motionSpin;
    private bool _shapesStale;

    public PhysicsBody(RigidBody jitter, Rigidbody? owner)
    {
        Jitter = jitter;
        Owner = owner;
    }

    public RigidBody Jitter { get; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    public List<Collider> Colliders { get; } = new();
    public List<WheelCollider> Wheels { get; } = new();

    /// <summary>Centre of mass in the owner object's local frame.</summary>
    public Vector3 CenterOfMass { get; private set; }

    /// <summary>Index in the world's list of bodies, for removal in constant time.</summary>
    public int Slot { get; set; } = -1;

    public bool NeedsRebuild { get; set; }

    /// <summary>The velocity the body went into the last step with: what a collision hook reports as the impact.</summary>
    public Vector3 VelocityBeforeStep { get; private set; }

    public bool IsDynamic => Jitter.MotionType == MotionType.Dynamic;
    public Vector3 Position => Jitter.Position.ToNumerics();
    public Quaternion Rotation => Jitter.Orientation.ToNumerics();
    public Vector3 Velocity => Jitter.Velocity.ToNumerics();
    public Vector3 AngularVelocity => Jitter.AngularVelocity.ToNumerics();
    public float Mass => Owner?.Mass ?? 0f;

    public Vector3 PointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Sets the velocity of a dynamic body now; a body still kinematic takes it when it is released.</summary>
    public void RequestVelocity(Vector3 velocity)
    {
        if (IsDynamic) Jitter.Velocity = velocity.ToJitter();
        else _velocityOnRelease = velocity;
    }

    public void RequestAngularVelocity(Vector3 velocity)
    {
        if (IsDynamic) Jitter.AngularVelocity = velocity.ToJitter();
        else _spinOnRelease = velocity;
    }

    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (!IsDynamic) return;
        JVector j = impulse.ToJitter();
        JVector p = worldPoint.ToJitter();
        Jitter.ApplyImpulse(j, p, true);
    }

    /// <summary>Lists the bodies touching this one, which Jitter2 would let sleep on through its removal or reshaping.</summary>
    public void CollectTouching(List<RigidBody> touching)
    {
        foreach (Arbiter contact in Jitter.Contacts)
        {
            RigidBody other = contact.Body1 == Jitter ? contact.Body2 : contact.Body1;
            if (other.MotionType != MotionType.Static) touching.Add(other);
        }
    }

    // --- A static collider's body.
    /// <summary>Gives a static collider's new body its shape, at the collider's centre.</summary>
    public void BuildStatic(Dictionary<ulong, Collider> collidersByShape)
    {
        Collider collider = Colliders[0];
        collider.PoseFromTransform(out Vector3 center, out Quaternion rotation, out Vector3 scale);
        collider.BodyLocalCenter = Vector3.Zero;
        collider.BodyLocalRotation = Quaternion.Identity;
        collider.BuiltScale = scale;
        var shape = new ColliderShape(collider, collider.CreateJitterShape(scale), JVector.Zero, JMatrix.Identity);
        Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        Jitter.MotionType = MotionType.Static;
        Jitter.Position = center.ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        Jitter.Tag = collider;
        collider.Shape = shape;
        collidersByShape[shape.ShapeId] = collider;
        collider.WorldShape = collider.ShapeAt(center, rotation, scale);
        _syncedPosition = center;
        _syncedRotation = rotation;
    }

    /// <summary>Places a static collider's body where its transform says; returns true if it moved.</summary>
    public bool FollowStaticTransform()
    {
        Collider collider = Colliders[0];
        collider.PoseFromTransform(out Vector3 center, out Quaternion rotation, out Vector3 scale);
        if (center == _syncedPosition && rotation == _syncedRotation && scale == collider.BuiltScale) return false;
        _syncedPosition = center;
        _syncedRotation = rotation;
        Jitter.Position = center.ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        if (scale != collider.BuiltScale)
        {
            // A new size needs a new shape; the world rebuilds it before the next query.
            collider.World.Physics.Queue(collider);
        }
        collider.WorldShape = collider.ShapeAt(center, rotation, collider.BuiltScale);
        return true;
    }

    // --- A rigid body.
    /// <summary>Rebuilds the compound from the colliders' current poses relative to the owner, and its mass.</summary>
    public void Rebuild(Dictionary<ulong, Collider> collidersByShape, ColliderGrid grid)
    {
        Rigidbody owner = Owner!;
        foreach (var old in Jitter.Shapes) collidersByShape.Remove(old.ShapeId);
        Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);

        Transform frame = owner.Transform;
        Vector3 origin = frame.Position;
        Quaternion rotation = frame.Rotation;
        Quaternion toLocal = Quaternion.Conjugate(rotation);
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        foreach (Collider c in Colliders)
        {
            c.PoseFromTransform(out Vector3 center, out Quaternion colliderRotation, out Vector3 scale);
            c.BodyLocalCenter = Vector3.Transform(center - origin, toLocal);
            c.BodyLocalRotation = toLocal * colliderRotation;
            c.BuiltScale = scale;
            float v = c.VolumeAt(scale);
            weighted += c.BodyLocalCenter * v;
            volume += v;
        }
        CenterOfMass = owner.ExplicitCenterOfMass ?? (volume > 0f ? weighted / volume : Vector3.Zero);

        foreach (Collider c in Colliders)
        {
            c.BodyLocalCenter -= CenterOfMass;
            var shape = new ColliderShape(c, c.CreateJitterShape(c.BuiltScale), c.BodyLocalCenter.ToJitter(), c.BodyLocalRotation.ToJitterMatrix());
            Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            collidersByShape[shape.ShapeId] = c;
        }
        Jitter.Tag = Colliders.Count > 0 ? Colliders[0] : null!;
        Jitter.SetMassInertia(owner.Mass);
        _appliedSettings = -1;

        Vector3 position = origin + Vector3.Transform(CenterOfMass, rotation);
        Jitter.Position = position.ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        _syncedPosition = origin;
        _syncedRotation = rotation;
        foreach (Collider c in Colliders)
        {
            c.FollowBody(position, rotation);
            grid.Place(c);
        }
        NeedsRebuild = false;
    }

    /// <summary>Everything a rigid body needs before Jitter2 steps: settings, a requested switch, then its motion.</summary>
    public void BeforeStep(float dt, PhysicsWorld physics)
    {
        Rigidbody owner = Owner!;
        if (_appliedSettings != owner.SettingsVersion) ApplySettings(owner, dt);
        if (owner.IsKinematic != (Jitter.MotionType == MotionType.Kinematic)) SwitchMotion(owner.IsKinematic);
        if (owner.IsKinematic)
        {
            FollowKinematicTransform(owner.Transform, dt);
            ClearPendingForces(owner);
        }
        else
        {
            TakeScriptTeleport(owner.Transform);
            if (Wheels.Count > 0) WheelCollider.Simulate(this, physics, dt);
            ApplyPendingForces(owner);
        }
        VelocityBeforeStep = Velocity;
    }

    /// <summary>Writes a dynamic body's pose back to its transform, and moves its colliders' shapes for queries.</summary>
    public void AfterStep(ColliderGrid grid)
    {
        if (!Jitter.IsActive && !_shapesStale) return;
        _shapesStale = false;
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        if (IsDynamic) WriteTransform(position, rotation);
        foreach (Collider c in Colliders)
        {
            c.FollowBody(position, rotation);
            grid.Place(c);
        }
    }

    private void ApplySettings(Rigidbody owner, float dt)
    {
        _appliedSettings = owner.SettingsVersion;
        if (MathF.Abs(Jitter.Mass - owner.Mass) > 1e-6f * owner.Mass) Jitter.SetMassInertia(owner.Mass);
        Jitter.AffectedByGravity = owner.UseGravity;
        Jitter.Damping = (Math.Clamp(owner.Drag * dt, 0f, 1f), Math.Clamp(owner.AngularDrag * dt, 0f, 1f));
    }

    /// <summary>
    /// Going dynamic keeps the velocity the body moved with (or the one a script asked for), from
    /// wherever its transform now is; going kinematic stops it, and its transform drives it again.
    /// </summary>
    private void SwitchMotion(bool kinematic)
    {
        Jitter.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (kinematic)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            _motionVelocity = Vector3.Zero;
            _motionSpin = Vector3.Zero;
            return;
        }
        Jitter.Velocity = (_velocityOnRelease ?? _motionVelocity).ToJitter();
        Jitter.AngularVelocity = (_spinOnRelease ?? _motionSpin).ToJitter();
        _velocityOnRelease = null;
        _spinOnRelease = null;
        _syncedPosition = Position - Vector3.Transform(CenterOfMass, Rotation);
        _syncedRotation = Rotation;
    }

    private void FollowKinematicTransform(Transform transform, float dt)
    {
        Quaternion rotation = transform.Rotation;
        Vector3 target = transform.Position + Vector3.Transform(CenterOfMass, rotation);
        Vector3 now = Position;
        if (Vector3.DistanceSquared(target, now) > TeleportDistance * TeleportDistance)
        {
            Jitter.Position = target.ToJitter();
            Jitter.Orientation = rotation.ToJitter();
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            _motionVelocity = Vector3.Zero;
            _motionSpin = Vector3.Zero;
            _shapesStale = true;
            return;
        }
        Vector3 velocity = (target - now) / dt;
        Vector3 spin = JitterMath.AngularVelocityBetween(Rotation, rotation, dt);
        Jitter.Velocity = velocity.ToJitter();
        Jitter.AngularVelocity = spin.ToJitter();
        _motionVelocity = Vector3.Lerp(_motionVelocity, velocity, MotionSmoothing);
        _motionSpin = Vector3.Lerp(_motionSpin, spin, MotionSmoothing);
    }

    /// <summary>A script that sets a dynamic body's transform moves the body there.</summary>
    private void TakeScriptTeleport(Transform transform)
    {
        Vector3 position = transform.Position;
        Quaternion rotation = transform.Rotation;
        bool moved = Vector3.DistanceSquared(position, _syncedPosition) > PositionTolerance * PositionTolerance;
        bool turned = 1f - MathF.Abs(Quaternion.Dot(rotation, _syncedRotation)) > RotationTolerance;
        if (!moved && !turned) return;
        Jitter.Position = (position + Vector3.Transform(CenterOfMass, rotation)).ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        _syncedPosition = position;
        _syncedRotation = rotation;
        _shapesStale = true;
    }

    private void ApplyPendingForces(Rigidbody owner)
    {
        if (owner.PendingImpulse != Vector3.Zero)
        {
            JVector impulse = owner.PendingImpulse.ToJitter();
            Jitter.ApplyImpulse(impulse, true);
        }
        if (owner.PendingAngularImpulse != Vector3.Zero || owner.PendingSpinChange != Vector3.Zero)
        {
            JVector angularImpulse = owner.PendingAngularImpulse.ToJitter();
            JVector change = JVector.Transform(angularImpulse, Jitter.Data.InverseInertiaWorld) + owner.PendingSpinChange.ToJitter();
            Jitter.AngularVelocity += change;
        }
        ClearPendingForces(owner);
    }

    private static void ClearPendingForces(Rigidbody owner)
    {
        owner.PendingImpulse = Vector3.Zero;
        owner.PendingAngularImpulse = Vector3.Zero;
        owner.PendingSpinChange = Vector3.Zero;
    }

    private void WriteTransform(Vector3 bodyPosition, Quaternion rotation)
    {
        Transform transform = Owner!.Transform;
        Vector3 position = bodyPosition - Vector3.Transform(CenterOfMass, rotation);
        transform.Rotation = rotation;
        transform.Position = position;
        _syncedPosition = position;
        _syncedRotation = rotation;
    }
}
