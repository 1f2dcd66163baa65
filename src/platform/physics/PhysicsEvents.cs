namespace CityDrive.Platform;

/// <summary>
/// Trigger and collision hooks found during a step, delivered after it so scripts never run while
/// the physics is half updated. A hook reaches every running script on the collider's object and,
/// when that differs, on its rigid body's object.
/// </summary>
internal sealed class PhysicsEvents
{
    private readonly List<PendingHook> _pending = new();

    public void TriggerEnter(Collider trigger, Collider other)
    {
        _pending.Add(new PendingHook(Hooks.OnTriggerEnter, trigger, other, null));
        _pending.Add(new PendingHook(Hooks.OnTriggerEnter, other, trigger, null));
    }

    public void TriggerExit(Collider trigger, Collider other)
    {
        _pending.Add(new PendingHook(Hooks.OnTriggerExit, trigger, other, null));
        _pending.Add(new PendingHook(Hooks.OnTriggerExit, other, trigger, null));
    }

    public void CollisionEnter(Collider receiver, Collision collision) =>
        _pending.Add(new PendingHook(Hooks.OnCollisionEnter, receiver, collision.Collider, collision));

    public void Dispatch()
    {
        // Hooks cannot add to the list (events come only from a step), so it is walked once and cleared.
        for (int i = 0; i < _pending.Count; i++) Deliver(_pending[i]);
        _pending.Clear();
    }

    private static void Deliver(in PendingHook hook)
    {
        SceneObject own = hook.Receiver.SceneObject;
        DeliverTo(own, hook);
        SceneObject? bodyObject = hook.Receiver.AttachedRigidbody?.SceneObject;
        if (bodyObject != null && bodyObject != own) DeliverTo(bodyObject, hook);
    }

    private static void DeliverTo(SceneObject target, in PendingHook hook)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ScriptComponent script || !script.Running || !script.Has(hook.Hook)) continue;
            switch (hook.Hook)
            {
                case Hooks.OnTriggerEnter: script.RunTriggerEnter(hook.Other); break;
                case Hooks.OnTriggerExit: script.RunTriggerExit(hook.Other); break;
                default: script.RunCollisionEnter(hook.Collision!); break;
            }
        }
    }

    private readonly record struct PendingHook(Hooks Hook, Collider Receiver, Collider Other, Collision? Collision);
}
