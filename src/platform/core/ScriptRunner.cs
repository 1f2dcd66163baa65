namespace CityDrive.Platform;

/// <summary>
/// The Start queue and the lists of started scripts that override Update, LateUpdate or FixedUpdate.
/// The per-frame loops only read a flag and make one virtual call per script.
/// </summary>
internal sealed class ScriptRunner
{
    private readonly World _world;
    private readonly List<ScriptComponent> _startQueue = new();
    private readonly List<ScriptComponent> _updaters = new();
    private readonly List<ScriptComponent> _fixedUpdaters = new();
    private readonly List<ScriptComponent> _deferredStarts = new();
    private readonly List<ScriptComponent> _lateUpdaters = new();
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
            if (script.Has(Hooks.Update)) _updaters.Add(script);
            if (script.Has(Hooks.FixedUpdate)) _fixedUpdaters.Add(script);
            if (script.Has(Hooks.LateUpdate)) _lateUpdaters.Add(script);
        }
        _startQueue.Clear();
        if (_deferredStarts.Count == 0) return;
        _startQueue.AddRange(_deferredStarts);
        _deferredStarts.Clear();
    }

    public void RunUpdates(bool paused) => RunAll(_updaters, Hooks.Update, paused);

    public void RunLateUpdates(bool paused) => RunAll(_lateUpdaters, Hooks.LateUpdate, paused);

    public void RunFixedUpdates() => RunAll(_fixedUpdaters, Hooks.FixedUpdate, paused: false);

    public void MarkRemoved() => _needsCompaction = true;

    public void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _updaters.RemoveAll(s => s.IsDestroyedScript);
        _fixedUpdaters.RemoveAll(s => s.IsDestroyedScript);
        _lateUpdaters.RemoveAll(s => s.IsDestroyedScript);
    }

    private void RunAll(List<ScriptComponent> scripts, Hooks hook, bool paused)
    {
        // Scripts started during the loop wait for the next frame: iterate the count seen at the start.
        int count = scripts.Count;
        for (int i = 0; i < count; i++)
        {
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
