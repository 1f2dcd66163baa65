namespace CityDrive.Platform;

/// <summary>
/// The scripts that run once in <see cref="Interval"/> frames, in one bucket for each of the
/// frames: on frame f the bucket f mod <see cref="Interval"/> runs. Scripts that run every frame
/// are the rate of 1, with a single bucket.
/// </summary>
internal sealed class SparseRate
{
    private readonly List<ScriptComponent>[] _updaters;
    private readonly List<ScriptComponent>[] _lateUpdaters;

    public SparseRate(int interval)
    {
        Interval = interval;
        _updaters = new List<ScriptComponent>[interval];
        _lateUpdaters = new List<ScriptComponent>[interval];
        for (int i = 0; i < interval; i++)
        {
            _updaters[i] = new List<ScriptComponent>();
            _lateUpdaters[i] = new List<ScriptComponent>();
        }
    }

    public int Interval { get; }

    public List<ScriptComponent> UpdatersAt(int frame) => _updaters[Bucket(frame)];

    public List<ScriptComponent> LateUpdatersAt(int frame) => _lateUpdaters[Bucket(frame)];

    public void Add(ScriptComponent script)
    {
        if (script.Has(Hooks.Update)) _updaters[script.FramePhase].Add(script);
        if (script.Has(Hooks.LateUpdate)) _lateUpdaters[script.FramePhase].Add(script);
    }

    public void Remove(ScriptComponent script)
    {
        if (script.Has(Hooks.Update)) _updaters[script.FramePhase].Remove(script);
        if (script.Has(Hooks.LateUpdate)) _lateUpdaters[script.FramePhase].Remove(script);
    }

    public void RemoveDestroyed()
    {
        for (int i = 0; i < Interval; i++)
        {
            _updaters[i].RemoveAll(s => s.IsDestroyedScript);
            _lateUpdaters[i].RemoveAll(s => s.IsDestroyedScript);
        }
    }

    private int Bucket(int frame) => (int)((uint)frame % (uint)Interval);
}
