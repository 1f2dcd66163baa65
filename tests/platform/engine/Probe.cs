using CityDrive.Platform;

namespace CityDrive.Platform.Tests;

/// <summary>A script that writes every hook it receives into a shared journal.</summary>
public sealed class Probe : ScriptComponent
{
    public List<string> Journal = new();
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnUpdate;
    public bool ThrowInUpdate;

    private string Id => SceneObject.Name;

    protected override void Awake()
    {
        Journal.Add($"{Id}.Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    protected override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    protected override void Start() => Journal.Add($"{Id}.Start");
    protected override void FixedUpdate() => Journal.Add($"{Id}.FixedUpdate");
    protected override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");

    protected override void Update()
    {
        Journal.Add($"{Id}.Update");
        OnUpdate?.Invoke(this);
        if (ThrowInUpdate) throw new InvalidOperationException("boom");
    }

    public void Tick() => Journal.Add($"{Id}.Tick");
}

/// <summary>A script that overrides only Update, counting the calls.</summary>
public sealed class Counter : ScriptComponent
{
    public int Updates;

    protected override void Update() => Updates++;
}

/// <summary>A script with no hooks of its own, to run routines on.</summary>
public sealed class RoutineHost : ScriptComponent
{
}
