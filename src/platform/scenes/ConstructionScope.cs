namespace CityDrive.Platform;

/// <summary>
/// Collects the objects made while a scene or a template is being built. They stay pending
/// (no hooks, no queries) until the scope commits them, so every object exists before any Awake.
/// </summary>
internal sealed class ConstructionScope
{
    private readonly List<SceneObject> _objects = new();

    public IReadOnlyList<SceneObject> Objects => _objects;

    public void Add(SceneObject obj)
    {
        obj.IsPending = true;
        _objects.Add(obj);
    }

    public void MoveTo(ConstructionScope outer)
    {
        foreach (SceneObject o in _objects) outer._objects.Add(o);
        _objects.Clear();
    }

    /// <summary>Makes the objects part of the running world, then wakes them in creation order.</summary>
    public void Commit()
    {
        foreach (SceneObject o in _objects) o.IsPending = false;
        foreach (SceneObject o in _objects)
        {
            if (o.IsLive) o.NotifyLive(true);
        }
        _objects.Clear();
    }
}
