namespace CityDrive.Platform;

/// <summary>
/// An object of the running scene: a name, a tag, an active flag, a transform and components.
/// Objects are made through <see cref="World.CreateObject"/> so the world knows them.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = Untagged;

    public const string Untagged = "Untagged";

    internal SceneObject(World world, string name, long serial)
    {
        World = world;
        Name = name;
        Serial = serial;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public int Layer { get; set; } = Layers.Default;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creation order, which the queries follow.</summary>
    internal long Serial { get; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            World.ObjectsRegistry.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Destroyed at the end of a frame; a destroyed object takes part in nothing.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Belongs to a scene or template still being built: no hooks, no queries yet.</summary>
    internal bool IsPending { get; set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>Active in the hierarchy, part of the running scene and not destroyed.</summary>
    public bool IsLive => ActiveInHierarchy && !IsPending && !IsDestroyed;

    public void SetActive(bool active)
    {
        World.AssertOnFrameThread("The active flag", this);
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshHierarchyState();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component configured by <paramref name="configure"/> before any of its hooks run.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        configure(component);
        return AddAttached(component);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        return AddAttached(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T match) return match;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class => _components.OfType<T>().ToArray();

    /// <summary>The first match on this object or its descendants that are active in the hierarchy.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>The first match on this object, then on its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshHierarchyState();

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Recomputes active-in-hierarchy for this subtree and fires the hooks of what changed.</summary>
    internal void RefreshHierarchyState()
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        bool wasLive = IsLive;
        ActiveInHierarchy = now;
        bool isLive = IsLive;
        if (wasLive != isLive) NotifyLive(isLive);
        // Walked in place, so that showing and hiding allocates nothing; only when a hook moves
        // children about is the walk done again over a copy (a child already up to date fires nothing).
        IReadOnlyList<Transform> children = Transform.Children;
        int version = Transform.ChildrenVersion;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshHierarchyState();
            if (Transform.ChildrenVersion == version) continue;
            foreach (Transform child in children.ToArray()) child.SceneObject.RefreshHierarchyState();
            return;
        }
    }

    /// <summary>Tells every component that the object became live or stopped being live.</summary>
    internal void NotifyLive(bool live)
    {
        // Components are only removed at the end of a frame; one a hook adds now is told by AddComponent itself.
        int count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            _components[i].OnLiveChanged(live);
        }
    }

    private T AddAttached<T>(T component) where T : Component
    {
        _components.Add(component);
        World.OnComponentAdded(component);
        if (IsLive) component.OnLiveChanged(true);
        return component;
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (Component c in _components)
        {
            if (c is T match) found.Add(match);
        }
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(found, includeInactive);
        }
    }
}

/// <summary>Collision and ray-cast layers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    /// <summary>
    /// Seen by ray casts only: it collides with no body, enters no trigger volume, adds nothing to
    /// its rigid body's mass and wheels roll through it. What only the traffic's look-ahead must see.
    /// </summary>
    public const int RaysOnly = 8;
}
