using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CityDrive.Platform;

/// <summary>
/// A shape that takes part in collisions, or, as a trigger, reports bodies entering and leaving it.
/// Without a <see cref="Rigidbody"/> on its object or an ancestor it is static: it never moves by
/// itself, but follows its transform when a script moves it. With one, it is part of that body.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// For a trigger: the only tag whose colliders may enter it, or null for any. A volume that
    /// waits for one object (the player) among thousands of moving ones looks only at that
    /// object's colliders, whatever ground it covers.
    /// </summary>
    public string? AdmitsOnlyTag { get; set; }

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider belongs to: the nearest on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    // --- The physics world's bookkeeping.
    /// <summary>The body that simulates this collider, or null (trigger, disabled, hidden).</summary>
    internal PhysicsBody? Body { get; set; }

    internal ColliderShape? Shape { get; set; }

    /// <summary>The volume this collider is, while it is an active trigger.</summary>
    internal TriggerVolume? Volume { get; set; }

    /// <summary>Pose of the shape's centre in its body's frame, and the world scale it was built with.</summary>
    internal Vector3 BodyLocalCenter { get; set; }
    internal Quaternion BodyLocalRotation { get; set; } = Quaternion.Identity;
    internal Vector3 BuiltScale { get; set; }

    /// <summary>The collider's slot in the grid, which keeps its world shape; -1 while it is not simulated.</summary>
    internal int GridSlot { get; set; } = -1;
    internal bool InOversized { get; set; }
    internal bool GridMoving { get; set; }
    internal CellRange GridCells { get; set; }
    internal bool QueuedForSync { get; set; }

    /// <summary>Marks of the trigger volume being updated: it was inside before this step, it is inside now.</summary>
    internal long WasInsideMark { get; set; }
    internal long InsideMark { get; set; }

    /// <summary>A rigid body's collider that is simulated now: the kind that enters trigger volumes.</summary>
    internal bool IsMovingBody => Body is { Owner: not null } && !IsRaysOnly;

    /// <summary>A shape only rays see (<see cref="Layers.RaysOnly"/>).</summary>
    internal bool IsRaysOnly => SceneObject.Layer == Layers.RaysOnly;

    internal abstract RigidBodyShape CreateJitterShape(Vector3 scale);

    internal abstract WorldShape ShapeAt(Vector3 center, Quaternion rotation, Vector3 scale);

    /// <summary>Volume in cubic metres at the given world scale, for a body's centre of mass.</summary>
    internal abstract float VolumeAt(Vector3 scale);

    /// <summary>The shape's centre and rotation in world space, read from the transform, with the world scale.</summary>
    internal void PoseFromTransform(out Vector3 center, out Quaternion rotation, out Vector3 scale)
    {
        Matrix4x4 world = Transform.WorldMatrix;
        center = Vector3.Transform(_center, world);
        rotation = Transform.Rotation;
        scale = JitterMath.LossyScale(world);
    }

    /// <summary>Where the shape is when its body is at this pose.</summary>
    internal WorldShape ShapeOnBody(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        Vector3 center = bodyPosition + Vector3.Transform(BodyLocalCenter, bodyRotation);
        return ShapeAt(center, bodyRotation * BodyLocalRotation, BuiltScale);
    }

    private protected override void OnEnabledChanged() => ShapeChanged();

    internal override void OnLiveChanged(bool live) => ShapeChanged();

    internal override void OnComponentDestroyed() => ShapeChanged();

    /// <summary>Asks the physics world to rebuild this collider before the next step or ray cast.</summary>
    private protected void ShapeChanged()
    {
        if (IsActiveAndEnabled || Body != null || Volume != null) World.Physics.Queue(this);
    }
}

/// <summary>What a collision hook learns: the other collider, its body and where they touched.</summary>
public sealed class Collision
{
    public Collision(Collider other) => Collider = other;

    public Collider Collider { get; }

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's object: that of its rigid body, or of its collider when it has none.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    /// <summary>A point of the contact in world space.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Unit normal of the contact, pointing from the other collider toward the receiver.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>The receiver's velocity minus the other side's, when the contact began.</summary>
    public Vector3 RelativeVelocity { get; init; }

    /// <summary>How fast the two closed along the contact's normal when it began, metres a second: what a hit is felt by.</summary>
    public float ImpactSpeed => MathF.Max(0f, -Vector3.Dot(RelativeVelocity, Normal));
}
