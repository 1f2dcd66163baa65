namespace CityDrive.Platform;

/// <summary>
/// A trigger collider as the platform tracks it, outside Jitter2: after each step it finds the
/// rigid bodies' colliders overlapping it and reports those that came in and those that left.
/// Static colliders never enter, nor do the colliders of the trigger's own rigid body.
/// </summary>
internal sealed class TriggerVolume
{
    private HashSet<Collider> _inside = new();
    private HashSet<Collider> _seen = new();

    public TriggerVolume(Collider trigger) => Trigger = trigger;

    public Collider Trigger { get; }

    /// <summary>False once the trigger is disabled, hidden or destroyed; its contents then leave at the next step.</summary>
    public bool IsActive { get; private set; } = true;

    public void Deactivate() => IsActive = false;

    public void Update(ColliderGrid grid, List<Collider> candidates, PhysicsEvents events)
    {
        Trigger.PoseFromTransform(out var center, out var rotation, out var scale);
        WorldShape volume = Trigger.ShapeAt(center, rotation, scale);
        Rigidbody? own = Trigger.AttachedRigidbody;
        candidates.Clear();
        grid.Overlapping(volume, candidates);
        _seen.Clear();
        foreach (Collider c in candidates)
        {
            if (!c.IsMovingBody || c.Body!.Owner == own || !volume.Overlaps(c.WorldShape)) continue;
            _seen.Add(c);
            if (!_inside.Contains(c)) events.TriggerEnter(Trigger, c);
        }
        foreach (Collider c in _inside)
        {
            if (!_seen.Contains(c)) events.TriggerExit(Trigger, c);
        }
        (_inside, _seen) = (_seen, _inside);
    }

    /// <summary>Everything inside leaves: the trigger stopped being one.</summary>
    public void Empty(PhysicsEvents events)
    {
        foreach (Collider c in _inside) events.TriggerExit(Trigger, c);
        _inside.Clear();
    }
}
