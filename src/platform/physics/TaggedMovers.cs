namespace CityDrive.Platform;

/// <summary>
/// The moving colliders of the objects with a tag, gathered once a step for the trigger volumes
/// that admit only that tag (<see cref="Collider.AdmitsOnlyTag"/>): a handful of objects, where
/// the volume's ground may hold thousands of traffic vehicles.
/// </summary>
internal sealed class TaggedMovers
{
    private readonly ObjectRegistry _objects;
    private readonly ColliderGrid _grid;
    private readonly Dictionary<string, Gathered> _byTag = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _tagged = new();
    private long _step;

    public TaggedMovers(ObjectRegistry objects, ColliderGrid grid)
    {
        _objects = objects;
        _grid = grid;
    }

    /// <summary>A new step: what was gathered is stale.</summary>
    public void NextStep() => _step++;

    /// <summary>Adds to <paramref name="found"/> the moving colliders on objects tagged <paramref name="tag"/> that overlap <paramref name="shape"/>.</summary>
    public void Overlapping(string tag, in WorldShape shape, List<Collider> found)
    {
        foreach (Collider c in Gather(tag))
        {
            if (_grid.MovingOverlaps(c, shape)) found.Add(c);
        }
    }

    private List<Collider> Gather(string tag)
    {
        if (!_byTag.TryGetValue(tag, out Gathered? gathered))
        {
            gathered = new Gathered();
            _byTag[tag] = gathered;
        }
        if (gathered.Step == _step) return gathered.Colliders;
        gathered.Step = _step;
        gathered.Colliders.Clear();
        _objects.LiveWithTag(tag, _tagged);
        foreach (SceneObject o in _tagged)
        {
            foreach (Component component in o.Components)
            {
                if (component is Collider { GridSlot: >= 0, GridMoving: true } c) gathered.Colliders.Add(c);
            }
        }
        return gathered.Colliders;
    }

    private sealed class Gathered
    {
        public long Step = -1;
        public readonly List<Collider> Colliders = new();
    }
}
