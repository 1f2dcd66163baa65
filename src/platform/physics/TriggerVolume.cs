namespace CityDrive.Platform;

/// <summary>
/// A trigger collider as the platform tracks it, outside Jitter2: after each step it finds the
/// rigid bodies' colliders overlapping it and reports those that came in and those that left.
/// Static colliders never enter, nor do the colliders of the trigger's own rigid body.
/// </summary>
/// <remarks>
/// A city has thousands of volumes (every spawn point and fine zone is one) and most hold nothing most of the time,
/// so membership is kept in short lists, marked on the colliders for the one volume being updated,
/// rather than in sets of their own.
/// </remarks>
internal sealed class TriggerVolume
{
    private readonly Transform _transform;
    private TransformPoseCache _pose = new();
    private WorldShape _shape;
    private VolumeCells _cells = new();
    private int _cellsVersion = -1;
    private Rigidbody? _own;
    private int _ownVersion = -1;
    private List<Collider> _inside = new();
    private List<Collider> _seen = new();
    private bool _occupied;

    public TriggerVolume(Collider trigger)
    {
        Trigger = trigger;
        _transform = trigger.Transform;
    }

    public Collider Trigger { get; }

    /// <summary>False once the trigger is disabled, hidden or destroyed; its contents then leave at the next step.</summary>
    public bool IsActive { get; private set; } = true;

    public void Deactivate() => IsActive = false;

    /// <summary>Finds what is inside now; <paramref name="mark"/> is a number no volume's update has used before.</summary>
    public void Update(in TriggerPass pass, long mark)
    {
        ref readonly WorldShape shape = ref CurrentShape();
        List<Collider> candidates = pass.Candidates;
        candidates.Clear();
        // A volume that admits one tag asks that tag's few colliders and never needs its cells:
        // a zone many districts wide would list tens of thousands of them each time a cell is added.
        if (Trigger.AdmitsOnlyTag is { } tag) pass.Tagged.Overlapping(tag, shape, candidates);
        else pass.Grid.MovingOverlapping(shape, CurrentCells(shape, pass), candidates);
        if (candidates.Count == 0 && !_occupied) return;
        ReportChanges(candidates, pass, mark);
    }

    /// <summary>The occupied cells under the volume, looked up again only when a cell was added to the grid.</summary>
    private ReadOnlySpan<int> CurrentCells(in WorldShape shape, in TriggerPass pass)
    {
        ColliderGrid grid = pass.Grid;
        if (_cellsVersion != grid.CellsVersion)
        {
            grid.CellsUnder(shape, pass.Cells);
            _cells.CopyFrom(pass.Cells);
            _cellsVersion = grid.CellsVersion;
        }
        return _cells.Indices;
    }

    /// <summary>Reports what came in and what left, and keeps what is inside for the next step.</summary>
    private void ReportChanges(List<Collider> candidates, in TriggerPass pass, long mark)
    {
        PhysicsEvents events = pass.Events;
        foreach (Collider c in _inside) c.WasInsideMark = mark;
        Rigidbody? own = candidates.Count > 0 ? OwnBody(pass.BodiesVersion) : null;
        _seen.Clear();
        foreach (Collider c in candidates)
        {
            if (c.Body!.Owner == own) continue;
            c.InsideMark = mark;
            _seen.Add(c);
            if (c.WasInsideMark != mark) events.TriggerEnter(Trigger, c);
        }
        foreach (Collider c in _inside)
        {
            if (c.InsideMark != mark) events.TriggerExit(Trigger, c);
        }
        (_inside, _seen) = (_seen, _inside);
        _occupied = _inside.Count > 0;
    }

    /// <summary>The trigger's own rigid body, looked up again only when bodies or the trigger's ancestors changed.</summary>
    private Rigidbody? OwnBody(int bodiesVersion)
    {
        if (_ownVersion == bodiesVersion) return _own;
        _own = Trigger.AttachedRigidbody;
        _ownVersion = bodiesVersion;
        return _own;
    }

    /// <summary>
    /// The volume where its transform now puts it; the size it was made with holds, as a new size
    /// makes a new volume. A volume that moved looks its cells up again.
    /// </summary>
    private ref readonly WorldShape CurrentShape()
    {
        if (_pose.Matches(_transform)) return ref _shape;
        _pose.Remember(_transform);
        Trigger.PoseFromTransform(out var center, out var rotation, out var scale);
        _shape = Trigger.ShapeAt(center, rotation, scale);
        _cellsVersion = -1;
        _ownVersion = -1;
        return ref _shape;
    }

    /// <summary>Everything inside leaves: the trigger stopped being one.</summary>
    public void Empty(PhysicsEvents events)
    {
        foreach (Collider c in _inside) events.TriggerExit(Trigger, c);
        _inside.Clear();
        _occupied = false;
    }
}
