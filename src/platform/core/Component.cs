namespace CityDrive.Platform;

/// <summary>Anything attached to a scene object: colliders, renderers, widgets, scripts.</summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    // The object's transform and world, kept here: a script reaches them many times a frame, and
    // with thousands of objects each trip through the object is a wait on memory.
    private Transform? _transform;
    private World? _world;

    public SceneObject SceneObject => _sceneObject ?? throw NotAttached();
    public Transform Transform => _transform ?? throw NotAttached();
    public World World => _world ?? throw NotAttached();

    /// <summary>The transform, or null before the component is attached; for hints that must not throw.</summary>
    internal Transform? CachedTransform => _transform;

    /// <summary>The component's own switch, apart from its object's active flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy and part of the running scene.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is { IsLive: true };

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>() where T : class => SceneObject.GetComponentInChildren<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
        _world = owner.World;
    }

    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to an object.");

    /// <summary>Called when the enabled flag changes; scripts turn it into OnEnable/OnDisable.</summary>
    private protected virtual void OnEnabledChanged()
    {
    }

    /// <summary>Called when the object becomes live or stops being live (activation, scene commit, destruction).</summary>
    internal virtual void OnLiveChanged(bool live)
    {
    }

    /// <summary>Called once when the component is destroyed with its object.</summary>
    internal virtual void OnComponentDestroyed()
    {
    }
}
