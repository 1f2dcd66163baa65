using System.Numerics;
using Jitter2.Dynamics;

namespace CityDrive.Platform;

/// <summary>
/// Turning component changes into bodies, shapes and volumes. Components queue themselves when
/// their object comes or goes, when they are enabled or disabled, or changed; the queue is
/// applied before each step and before each ray, bodies first, so colliders find their body.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _queuedBodies = new();
    private readonly List<Collider> _queuedColliders = new();
    private readonly List<WheelCollider> _queuedWheels = new();
    private readonly List<PhysicsBody> _rebuilds = new();

    internal void Queue(Collider collider)
    {
        if (collider.QueuedForSync) return;
        collider.QueuedForSync = true;
        _queuedColliders.Add(collider);
    }

    internal void Queue(Rigidbody body)
    {
        if (body.QueuedForSync) return;
        body.QueuedForSync = true;
        _queuedBodies.Add(body);
    }

    internal void Queue(WheelCollider wheel)
    {
        if (wheel.QueuedForSync) return;
        wheel.QueuedForSync = true;
        _queuedWheels.Add(wheel);
    }

    /// <summary>Applies every queued change; every ray asks first, so the usual answer, nothing, costs no call.</summary>
    private void Sync()
    {
        if (_queuedBodies.Count != 0 || _queuedColliders.Count != 0 || _queuedWheels.Count != 0) SyncQueued();
    }

    /// <summary>Rigid bodies first, so colliders find the body they belong to.</summary>
    private void SyncQueued()
    {
        for (int i = 0; i < _queuedBodies.Count; i++) SyncBody(_queuedBodies[i]);
        for (int i = 0; i < _queuedColliders.Count; i++) SyncCollider(_queuedColliders[i]);
        for (int i = 0; i < _queuedWheels.Count; i++) SyncWheel(_queuedWheels[i]);
        foreach (PhysicsBody body in _rebuilds)
        {
            if (body.Slot >= 0) body.Rebuild(_collidersByShape, _grid);
        }
        foreach (Rigidbody body in _queuedBodies) body.QueuedForSync = false;
        foreach (Collider collider in _queuedColliders) collider.QueuedForSync = false;
        foreach (WheelCollider wheel in _queuedWheels) wheel.QueuedForSync = false;
        _queuedBodies.Clear();
        _queuedColliders.Clear();
        _queuedWheels.Clear();
        _rebuilds.Clear();
    }

    private void SyncBody(Rigidbody owner)
    {
        bool wanted = owner.SceneObject.IsLive;
        if (wanted && owner.Body == null) CreateBody(owner);
        else if (!wanted && owner.Body != null) RemoveBody(owner);
        else if (owner.Body != null) MarkForRebuild(owner.Body);
    }

    private void CreateBody(Rigidbody owner)
    {
        RigidBody jitter = Jitter.CreateRigidBody();
        jitter.MotionType = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var body = new PhysicsBody(jitter, owner);
        owner.Body = body;
        _bodiesVersion++;
        AddToList(_movingBodies, body);
        if (body.IsDynamic) _dynamicBodies.Add(body);
        MarkForRebuild(body);
        (Vector3 velocity, Vector3 spin) = owner.TakeVelocitiesSetEarlier();
        if (!owner.IsKinematic)
        {
            jitter.Velocity = velocity.ToJitter();
            jitter.AngularVelocity = spin.ToJitter();
        }
        // Colliders and wheels below that were static, or waiting, now belong to this body.
        foreach (Collider c in owner.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) Queue(c);
        foreach (WheelCollider w in owner.SceneObject.GetComponentsInChildren<WheelCollider>(includeInactive: true)) Queue(w);
    }

    private void RemoveBody(Rigidbody owner)
    {
        PhysicsBody body = owner.Body!;
        foreach (Collider c in body.Colliders) Queue(c);
        foreach (WheelCollider w in body.Wheels) Queue(w);
        RemoveFromList(_movingBodies, body);
        _bodiesVersion++;
        if (body.IsDynamic) _dynamicBodies.Remove(body);
        RemoveFromJitter(body);
        body.StopFollowing();
        owner.Body = null;
    }

    private void SyncCollider(Collider collider)
    {
        Detach(collider);
        if (!collider.IsActiveAndEnabled) return;
        if (collider.IsTrigger)
        {
            collider.Volume = new TriggerVolume(collider);
            _triggers.Add(collider.Volume);
            return;
        }
        PhysicsBody? owner = collider.AttachedRigidbody?.Body;
        if (owner != null)
        {
            owner.Colliders.Add(collider);
            collider.Body = owner;
            MarkForRebuild(owner);
            return;
        }
        var body = new PhysicsBody(Jitter.CreateRigidBody(), null);
        body.Colliders.Add(collider);
        collider.Body = body;
        body.BuildStatic(_collidersByShape, _grid);
        AddToList(_staticBodies, body);
    }

    /// <summary>Takes the collider out of whatever it was part of.</summary>
    private void Detach(Collider collider)
    {
        _grid.Remove(collider);
        if (collider.Shape != null) _collidersByShape.Remove(collider.Shape.ShapeId);
        collider.Shape = null;
        collider.Volume?.Deactivate();
        collider.Volume = null;
        PhysicsBody? body = collider.Body;
        collider.Body = null;
        if (body == null) return;
        if (body.Owner != null)
        {
            body.Colliders.Remove(collider);
            MarkForRebuild(body);
            return;
        }
        RemoveFromList(_staticBodies, body);
        RemoveFromJitter(body);
    }

    /// <summary>
    /// Removes the body. Whatever rested on it is woken after the next step: a body that was about
    /// to sleep would otherwise fall asleep in that very step, in mid-air.
    /// </summary>
    private void RemoveFromJitter(PhysicsBody body)
    {
        body.CollectTouching(_wakeAfterStep);
        _jitter!.Remove(body.Jitter);
    }

    private void SyncWheel(WheelCollider wheel)
    {
        wheel.Body?.Wheels.Remove(wheel);
        wheel.Body = null;
        if (!wheel.IsActiveAndEnabled) return;
        PhysicsBody? vehicle = wheel.SceneObject.GetComponentInParent<Rigidbody>()?.Body;
        vehicle?.Wheels.Add(wheel);
        wheel.Body = vehicle;
    }

    private void MarkForRebuild(PhysicsBody body)
    {
        if (body.NeedsRebuild) return;
        body.NeedsRebuild = true;
        _rebuilds.Add(body);
    }

    private static void AddToList(List<PhysicsBody> list, PhysicsBody body)
    {
        body.Slot = list.Count;
        list.Add(body);
    }

    private static void RemoveFromList(List<PhysicsBody> list, PhysicsBody body)
    {
        PhysicsBody last = list[^1];
        list[body.Slot] = last;
        last.Slot = body.Slot;
        list.RemoveAt(list.Count - 1);
        body.Slot = -1;
    }
}
