namespace CityDrive.Platform;

/// <summary>
/// The Start queue and the lists of started scripts that override Update, LateUpdate or FixedUpdate.
/// The per-frame loops only read a flag and make one virtual call per script. A script that runs
/// once in several frames (<see cref="ScriptComponent.RunEveryFrames"/>) sits in one of that rate's
/// buckets, and a frame walks only its own bucket: the others are not even read.
/// </summary>
internal sealed class ScriptRunner
{
    private const int PrefetchAhead = 4;

    private readonly World _world;
    private readonly List<ScriptComponent> _startQueue = new();
    private readonly List<ScriptComponent> _fixedUpdaters = new();
    private readonly List<ScriptComponent> _deferredStarts = new();
    // Every frame is the rate of one frame in one; it comes first, so scripts run in the order they started.
    private readonly List<SparseRate> _rates = new() { new SparseRate(1) };
    private readonly List<ScriptComponent> _rateChanges = new();
    private bool _needsCompaction;

    public ScriptRunner(World world) => _world = world;

    public void QueueStart(ScriptComponent script)
    {
        if (script.InStartQueue) return;
        script.InStartQueue = true;
        _startQueue.Add(script);
    }

    /// <summary>
    /// Starts every queued script that is still enabled and live; the others wait for their next
    /// OnEnable. While the game is paused only scripts that run while paused start; the rest stay queued.
    /// </summary>
    public void RunStarts(bool paused)
    {
        // Scripts created by a Start join the queue and start in this same pass, before any Update.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            ScriptComponent script = _startQueue[i];
            if (paused && !script.RunsWhilePaused)
            {
                _deferredStarts.Add(script);
                continue;
            }
            script.InStartQueue = false;
            if (script.Started || !script.Running) continue;
            script.RunStart();
            if (script.Has(Hooks.FixedUpdate)) _fixedUpdaters.Add(script);
            AddToFrameLists(script);
        }
        _startQueue.Clear();
        if (_deferredStarts.Count == 0) return;
        _startQueue.AddRange(_deferredStarts);
        _deferredStarts.Clear();
    }

    public void RunUpdates(bool paused)
    {
        ApplyRateChanges();
        foreach (SparseRate rate in _rates) RunAll(rate.UpdatersAt(_world.Time.FrameCount), Hooks.Update, paused);
    }

    public void RunLateUpdates(bool paused)
    {
        foreach (SparseRate rate in _rates) RunAll(rate.LateUpdatersAt(_world.Time.FrameCount), Hooks.LateUpdate, paused);
    }

    /// <summary>A script asked for another rate; it moves before the next frame's updates, never in the middle of a walk.</summary>
    public void QueueRateChange(ScriptComponent script)
    {
        if (script.RateChangeQueued) return;
        script.RateChangeQueued = true;
        _rateChanges.Add(script);
    }

    public void RunFixedUpdates() => RunAll(_fixedUpdaters, Hooks.FixedUpdate, paused: false);

    public void MarkRemoved() => _needsCompaction = true;

    public void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _fixedUpdaters.RemoveAll(s => s.IsDestroyedScript);
        foreach (SparseRate rate in _rates) rate.RemoveDestroyed();
    }

    private static void PrefetchReads(ScriptComponent script)
    {
        MemoryPrefetch.Object(script.CachedTransform);
        MemoryPrefetch.Object(script.HotA);
        MemoryPrefetch.Object(script.HotB);
        MemoryPrefetch.Object(script.HotC);
        MemoryPrefetch.Object(script.HotD);
    }

    private void ApplyRateChanges()
    {
        if (_rateChanges.Count == 0) return;
        foreach (ScriptComponent script in _rateChanges)
        {
            script.RateChangeQueued = false;
            if (script.Started && !script.IsDestroyedScript) RemoveFromFrameLists(script);
            script.FrameInterval = script.RequestedInterval;
            script.FramePhase = script.RequestedPhase;
            if (script.Started && !script.IsDestroyedScript) AddToFrameLists(script);
        }
        _rateChanges.Clear();
    }

    private void AddToFrameLists(ScriptComponent script) => RateOf(script.FrameInterval).Add(script);

    private void RemoveFromFrameLists(ScriptComponent script) => RateOf(script.FrameInterval).Remove(script);

    private SparseRate RateOf(int interval)
    {
        foreach (SparseRate rate in _rates)
        {
            if (rate.Interval == interval) return rate;
        }
        var added = new SparseRate(interval);
        _rates.Add(added);
        return added;
    }

    private void RunAll(List<ScriptComponent> scripts, Hooks hook, bool paused)
    {
        // Scripts started during the loop wait for the next frame: iterate the count seen at the start.
        int count = scripts.Count;
        for (int i = 0; i < count; i++)
        {
            // The script a few ahead, and what the one after next reads (its own fetch was asked for earlier).
            if (i + PrefetchAhead < count) MemoryPrefetch.Object(scripts[i + PrefetchAhead]);
            if (i + PrefetchAhead / 2 < count) PrefetchReads(scripts[i + PrefetchAhead / 2]);
            ScriptComponent script = scripts[i];
            if (!script.Running || (paused && !script.RunsWhilePaused)) continue;
            try
            {
                if (hook == Hooks.Update) script.RunUpdate();
                else if (hook == Hooks.LateUpdate) script.RunLateUpdate();
                else script.RunFixedUpdate();
            }
            catch (Exception ex)
            {
                _world.ReportFailure(script, hook.ToString(), ex);
            }
        }
    }
}
