using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Platform;

/// <summary>
/// One Jitter2 body and the platform side of it: either the compound of a <see cref="Rigidbody"/>'s
/// colliders, or a single static collider. Its origin is the centre of mass, so the object's pose
/// is the body's pose minus the centre-of-mass offset.
/// </summary>
/// <remarks>
/// A kinematic body can only ever touch dynamic ones, so while none is near it is parked: Jitter2
/// holds it asleep and out of every contact, and the platform keeps its pose and motion instead.
/// Ten thousand traffic cars then cost Jitter2 nothing but the few around the player.
/// </remarks>
internal sealed class PhysicsBody
{
    // A kinematic transform that jumps farther than this in one step is placed there, not swept
    // through everything in between at hundreds of metres per second.
    private const float TeleportDistance = 10f;

    // How far past its own reach a dynamic body looks for kinematic ones to take into the solver: a
    // kinematic body may cover up to the teleport distance in one step.
    private const float NearMargin = TeleportDistance + 1f;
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
    private MotionType _motion;
    private HeldMotion _held;
    private TransformPoseCache _staticPose = new();

    // A traffic car is one box: its collider, kept here, spares every step a trip through the list.
    private Collider? _onlyCollider;

    // Whether a script changed the owner since the last step. A kinematic body nobody touched needs
    // nothing from it, so thousands of traffic cars never read their rigid body's object.
    private bool _ownerChanged = true;

    // The owner's transform, kept here: every step reads it, and reaching it through the owner's
    // object costs two more trips to memory for each of thousands of bodies.
    private readonly Transform? _frame;

    public PhysicsBody(RigidBody jitter, Rigidbody? owner)
    {
        Jitter = jitter;
        Owner = owner;
        _frame = owner?.Transform;
        _motion = jitter.MotionType;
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

    /// <summary>A kinematic body left out of the solver because no dynamic body is near; see the remarks.</summary>
    public bool Parked { get; private set; }

    /// <summary>The step in which a dynamic body last came near enough to need this one in the solver.</summary>
    public long NearDynamicStep { get; set; }

    /// <summary>The velocity the body went into the last step with: what a collision hook reports as the impact.</summary>
    public Vector3 VelocityBeforeStep { get; private set; }

    public bool IsDynamic => _motion == MotionType.Dynamic;
    public Vector3 Position => Parked ? _held.Position : Jitter.Position.ToNumerics();
    public Quaternion Rotation => Parked ? _held.Rotation : Jitter.Orientation.ToNumerics();
    public Vector3 Velocity => Parked ? _held.Velocity : Jitter.Velocity.ToNumerics();
    public Vector3 AngularVelocity => Parked ? _held.Spin : Jitter.AngularVelocity.ToNumerics();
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
    /// <summary>Gives a static collider's new body its shape, at the collider's centre, and puts it in the grid.</summary>
    public void BuildStatic(Dictionary<ulong, Collider> collidersByShape, ColliderGrid grid)
    {
        Collider collider = Colliders[0];
        collider.PoseFromTransform(out Vector3 center, out Quaternion rotation, out Vector3 scale);
        collider.BodyLocalCenter = Vector3.Zero;
        collider.BodyLocalRotation = Quaternion.Identity;
        collider.BuiltScale = scale;
        var shape = new ColliderShape(collider, collider.CreateJitterShape(scale), JVector.Zero, JMatrix.Identity);
        // Static and in place before the shape enters Jitter2's tree. A new body is dynamic and at
        // the origin: its shape would go in as a dynamic one, paired with everything it overlaps
        // there, and every such pair stays in the tree's list (looked at every step) until the tree
        // prunes it, a little of the list a step. A large city's ten thousand statics left ninety
        // thousand pairs, and its first two seconds slow.
        Jitter.MotionType = MotionType.Static;
        _motion = MotionType.Static;
        Jitter.Position = center.ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // Asleep from the next step: awake, a static body's proxy is updated every step. A scene's
        // own statics are put to sleep at once when it opens (PhysicsWorld.Prepare).
        Jitter.SetActivationState(false);
        Jitter.Tag = collider;
        collider.Shape = shape;
        collidersByShape[shape.ShapeId] = collider;
        grid.Place(collider, collider.ShapeAt(center, rotation, scale));
        _syncedPosition = center;
        _syncedRotation = rotation;
        _staticPose.Remember(collider.Transform);
    }

    /// <summary>
    /// Puts a static collider's body to sleep now rather than in the coming step. For a scene just
    /// built, whose bodies are all new; a static made later sleeps from the coming step, as Jitter2
    /// itself does it.
    /// </summary>
    public void SleepNow()
    {
        if (Jitter.IsActive) Jitter.World.ForceSleepIsland(Jitter.Island);
    }

    /// <summary>Whether a static collider's transform, or one above it, changed since it was placed; only reads, so any thread may ask.</summary>
    public bool StaticMayHaveMoved() => !_staticPose.Matches(Colliders[0].Transform);

    /// <summary>Places a static collider's body, and its shape in the grid, where its transform says.</summary>
    public void FollowStaticTransform(ColliderGrid grid)
    {
        Collider collider = Colliders[0];
        if (_staticPose.Matches(collider.Transform)) return;
        _staticPose.Remember(collider.Transform);
        collider.PoseFromTransform(out Vector3 center, out Quaternion rotation, out Vector3 scale);
        if (center == _syncedPosition && rotation == _syncedRotation && scale == collider.BuiltScale) return;
        _syncedPosition = center;
        _syncedRotation = rotation;
        Jitter.Position = center.ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        if (scale != collider.BuiltScale)
        {
            // A new size needs a new shape; the world rebuilds it before the next query.
            collider.World.Physics.Queue(collider);
        }
        grid.Place(collider, collider.ShapeAt(center, rotation, collider.BuiltScale));
    }

    // --- A rigid body.
    /// <summary>
    /// Rebuilds the compound from the colliders' current poses relative to the owner, and its mass.
    /// Ray-only colliders ride along in the grid but stay out of Jitter2, so they weigh nothing.
    /// </summary>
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
            if (c.IsRaysOnly) continue;
            float v = c.VolumeAt(scale);
            weighted += c.BodyLocalCenter * v;
            volume += v;
        }
        CenterOfMass = owner.ExplicitCenterOfMass ?? (volume > 0f ? weighted / volume : Vector3.Zero);

        foreach (Collider c in Colliders)
        {
            c.BodyLocalCenter -= CenterOfMass;
            if (c.IsRaysOnly)
            {
                c.Shape = null;
                continue;
            }
            var shape = new ColliderShape(c, c.CreateJitterShape(c.BuiltScale), c.BodyLocalCenter.ToJitter(), c.BodyLocalRotation.ToJitterMatrix());
            Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            collidersByShape[shape.ShapeId] = c;
        }
        Jitter.Tag = Colliders.Count > 0 ? Colliders[0] : null!;
        _onlyCollider = Colliders.Count == 1 ? Colliders[0] : null;
        Jitter.SetMassInertia(owner.Mass);
        _appliedSettings = -1;
        _ownerChanged = true;

        Vector3 position = origin + Vector3.Transform(CenterOfMass, rotation);
        Jitter.Position = position.ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        Parked = false;
        _syncedPosition = origin;
        _syncedRotation = rotation;
        PlaceColliders(grid, position, rotation);
        NeedsRebuild = false;
    }

    /// <summary>
    /// The box that holds every collider of this body wherever the coming step may take it and any
    /// kinematic body it could meet: around where it is and where its transform now says (a script
    /// may have moved it), grown by what it and they can travel in <paramref name="dt"/>.
    /// </summary>
    public void Reach(float dt, out Vector3 min, out Vector3 max)
    {
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 positionAsSet = PoseAsSet(_frame!, out Quaternion asSet);
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (Collider c in Colliders)
        {
            WorldShape now = c.ShapeOnBody(position, rotation);
            WorldShape moved = c.ShapeOnBody(positionAsSet, asSet);
            min = Vector3.Min(min, Vector3.Min(now.Min, moved.Min));
            max = Vector3.Max(max, Vector3.Max(now.Max, moved.Max));
        }
        var margin = new Vector3(NearMargin + 2f * Velocity.Length() * dt);
        min -= margin;
        max += margin;
    }

    /// <summary>
    /// Everything a rigid body needs before Jitter2 steps: settings, a requested switch, then its
    /// motion. A kinematic body goes into the solver for the step if a dynamic body marked it near
    /// in step <paramref name="step"/>, and is parked otherwise.
    /// </summary>
    public void BeforeStep(float dt, PhysicsWorld physics, ColliderGrid grid, long step)
    {
        if (!_ownerChanged && _motion == MotionType.Kinematic)
        {
            FollowKinematicTransform(_frame!, dt, physics, grid, inSolver: NearDynamicStep == step);
            VelocityBeforeStep = Velocity;
            return;
        }
        Rigidbody owner = Owner!;
        if (_appliedSettings != owner.SettingsVersion) ApplySettings(owner, dt);
        if (owner.IsKinematic != (_motion == MotionType.Kinematic)) SwitchMotion(owner.IsKinematic, physics);
        if (owner.IsKinematic)
        {
            FollowKinematicTransform(_frame!, dt, physics, grid, inSolver: NearDynamicStep == step);
            ClearPendingForces(owner);
        }
        else
        {
            TakeScriptTeleport(_frame!);
            if (Wheels.Count > 0) WheelCollider.Simulate(this, physics, dt);
            ApplyPendingForces(owner);
        }
        // Cleared after the forces, whose clearing goes through the owner's setters.
        _ownerChanged = false;
        VelocityBeforeStep = Velocity;
    }

    /// <summary>
    /// The usual step of a traffic car, safe on any thread while the step is prepared: a parked
    /// kinematic body nobody changed follows its transform, as <see cref="BeforeStep"/> would,
    /// without leaving the grid cells it is in. False, with nothing changed, when the step needs
    /// more than that; <see cref="BeforeStep"/> then does it on the main thread.
    /// </summary>
    public bool TryFollowParked(float dt, ColliderGrid grid, long step)
    {
        if (_ownerChanged || _motion != MotionType.Kinematic || !Parked || NearDynamicStep == step || _onlyCollider == null) return false;
        Vector3 target = PoseAsSet(_frame!, out Quaternion rotation);
        Vector3 now = _held.Position;
        Quaternion nowRotation = _held.Rotation;
        if (Vector3.DistanceSquared(target, now) > TeleportDistance * TeleportDistance) return false;
        bool moves = target != now || rotation != nowRotation;
        WorldShape shape = moves ? _onlyCollider.ShapeOnBody(target, rotation) : default;
        if (moves && !grid.StaysInCells(_onlyCollider, shape)) return false;
        FollowParked(target, rotation, now, nowRotation, dt);
        if (moves) grid.PlaceInCells(_onlyCollider, shape);
        VelocityBeforeStep = Velocity;
        return true;
    }

    /// <summary>A script changed a setting, the motion type or the forces of the owner.</summary>
    public void OwnerChanged() => _ownerChanged = true;

    /// <summary>Writes a dynamic body's pose back to its transform, and moves its colliders' shapes in the grid.</summary>
    public void AfterStep(ColliderGrid grid)
    {
        if (Parked || (!Jitter.IsActive && !_shapesStale)) return;
        _shapesStale = false;
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        if (IsDynamic) WriteTransform(position, rotation);
        PlaceColliders(grid, position, rotation);
    }

    private void PlaceColliders(ColliderGrid grid, Vector3 position, Quaternion rotation)
    {
        if (_onlyCollider != null)
        {
            grid.Place(_onlyCollider, _onlyCollider.ShapeOnBody(position, rotation));
            return;
        }
        foreach (Collider c in Colliders) grid.Place(c, c.ShapeOnBody(position, rotation));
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
    private void SwitchMotion(bool kinematic, PhysicsWorld physics)
    {
        if (Parked) Unpark(_held.Position, _held.Rotation);
        _motion = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Jitter.MotionType = _motion;
        physics.MotionSwitched(this);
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

    /// <summary>
    /// Turns the step's change of the transform into the body's velocity. A parked body moves its
    /// shapes at once, while its data is at hand: it ends the step exactly where its transform says.
    /// </summary>
    private void FollowKinematicTransform(Transform transform, float dt, PhysicsWorld physics, ColliderGrid grid, bool inSolver)
    {
        Vector3 target = PoseAsSet(transform, out Quaternion rotation);
        Vector3 now = Position;
        Quaternion nowRotation = Rotation;
        if (Vector3.DistanceSquared(target, now) > TeleportDistance * TeleportDistance)
        {
            Teleport(target, rotation, grid, inSolver || LandsNearDynamic(target, rotation, physics));
            return;
        }
        if (!inSolver)
        {
            if (!Parked) Park();
            if (FollowParked(target, rotation, now, nowRotation, dt)) PlaceColliders(grid, target, rotation);
            return;
        }
        (Vector3 velocity, Vector3 spin) = TakeMotion(target, rotation, now, nowRotation, dt);
        if (Parked) Unpark(now, nowRotation);
        Jitter.Velocity = velocity.ToJitter();
        Jitter.AngularVelocity = spin.ToJitter();
    }

    /// <summary>Where the transform puts the body: its centre of mass, and its rotation.</summary>
    private Vector3 PoseAsSet(Transform transform, out Quaternion rotation)
    {
        rotation = transform.Rotation;
        return transform.Position + Vector3.Transform(CenterOfMass, rotation);
    }

    /// <summary>The step's motion from where the body is to where its transform says, and the smoothed motion a release flies on with.</summary>
    private (Vector3 Velocity, Vector3 Spin) TakeMotion(Vector3 target, Quaternion rotation, Vector3 now, Quaternion nowRotation, float dt)
    {
        Vector3 velocity = (target - now) / dt;
        Vector3 spin = JitterMath.AngularVelocityBetween(nowRotation, rotation, dt);
        _motionVelocity = Vector3.Lerp(_motionVelocity, velocity, MotionSmoothing);
        _motionSpin = Vector3.Lerp(_motionSpin, spin, MotionSmoothing);
        return (velocity, spin);
    }

    /// <summary>A parked body held at the end of the step's motion; true if its pose changed, and its shapes must move.</summary>
    private bool FollowParked(Vector3 target, Quaternion rotation, Vector3 now, Quaternion nowRotation, float dt)
    {
        (Vector3 velocity, Vector3 spin) = TakeMotion(target, rotation, now, nowRotation, dt);
        return _held.MoveTo(target, rotation, velocity, spin);
    }

    /// <summary>
    /// A jump past the teleport distance is a placement at rest. Where a dynamic body could be hit,
    /// it is made in the solver, which then pushes out whatever the body landed on as it would for
    /// a body that had been there all along.
    /// </summary>
    private void Teleport(Vector3 target, Quaternion rotation, ColliderGrid grid, bool inSolver)
    {
        _motionVelocity = Vector3.Zero;
        _motionSpin = Vector3.Zero;
        if (!inSolver)
        {
            if (!Parked) Park();
            if (_held.MoveTo(target, rotation, Vector3.Zero, Vector3.Zero)) PlaceColliders(grid, target, rotation);
            return;
        }
        if (Parked) Unpark(target, rotation);
        Jitter.Position = target.ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        _shapesStale = true;
    }

    private bool LandsNearDynamic(Vector3 target, Quaternion rotation, PhysicsWorld physics)
    {
        foreach (Collider c in Colliders)
        {
            WorldShape landing = c.ShapeOnBody(target, rotation);
            if (physics.WithinDynamicReach(landing.Min, landing.Max)) return true;
        }
        return false;
    }

    /// <summary>Puts the body to sleep in Jitter2, where it stays, out of every contact, until a dynamic body comes near.</summary>
    private void Park()
    {
        _held = new HeldMotion(Jitter.Position.ToNumerics(), Jitter.Orientation.ToNumerics());
        Parked = true;
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        Jitter.SetActivationState(false);
    }

    /// <summary>Hands the body back to Jitter2 where the platform held it, awake.</summary>
    private void Unpark(Vector3 position, Quaternion rotation)
    {
        Parked = false;
        Jitter.Position = position.ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        Jitter.SetActivationState(true);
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
        Transform transform = _frame!;
        Vector3 position = bodyPosition - Vector3.Transform(CenterOfMass, rotation);
        transform.Rotation = rotation;
        transform.Position = position;
        _syncedPosition = position;
        _syncedRotation = rotation;
    }
}
