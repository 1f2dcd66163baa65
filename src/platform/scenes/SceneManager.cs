using System.Diagnostics;

namespace CityDrive.Platform;

/// <summary>
/// A scene builder: makes the scene's objects and yields the fraction of its work done after
/// each real piece of work, so an asynchronous load can report true progress.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(World world);

/// <summary>The scene registry and the switching between scenes, at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private string? _pendingName;
    private AsyncBuild? _async;

    internal SceneManager(World world) => _world = world;

    public string? CurrentScene { get; private set; }

    /// <summary>
    /// Frames run whole in the current scene: 0 at the end of the frame that switched to it (its
    /// objects built and woken, nothing started or updated), 1 after its first Update, and so on.
    /// </summary>
    public int FramesInScene { get; private set; }

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Real seconds an asynchronous build may use each frame (at least one piece runs every frame).</summary>
    public double AsyncBudgetSeconds { get; set; } = 0.010;

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Exists(name))
        {
            _world.Log.Error($"Scene \"{name}\" does not exist; staying in \"{CurrentScene}\".");
            return;
        }
        _pendingName = name;
    }

    /// <summary>Builds the scene over the next frames; it replaces the current one at the end of the frame its build completes.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!_builders.TryGetValue(name, out SceneBuilder? builder))
        {
            _world.Log.Error($"Scene \"{name}\" does not exist; staying in \"{CurrentScene}\".");
            return null;
        }
        _async?.Abandon(_world);
        _async = new AsyncBuild(new SceneLoadOperation(name), builder(_world).GetEnumerator());
        return _async.Operation;
    }

    /// <summary>Runs pieces of an asynchronous build within this frame's budget.</summary>
    internal void AdvanceAsync()
    {
        if (_async == null || _async.Operation.IsDone) return;
        var clock = Stopwatch.StartNew();
        do
        {
            switch (_async.Step(_world))
            {
                case BuildStep.Finished:
                    _async.Operation.Progress = 1f;
                    _async.Operation.IsDone = true;
                    return;
                case BuildStep.Failed:
                    // The operation never completes, so nothing switches to a half-built scene.
                    _async.Abandon(_world);
                    _async = null;
                    return;
            }
        } while (clock.Elapsed.TotalSeconds < AsyncBudgetSeconds);
    }

    /// <summary>At the end of a frame: performs a requested switch, if any. True when the scene changed.</summary>
    internal bool SwitchIfRequested()
    {
        FramesInScene++;
        if (_pendingName != null)
        {
            string name = _pendingName;
            _pendingName = null;
            _async?.Abandon(_world);
            _async = null;
            ConstructionScope? built = BuildAll(name);
            if (built == null) return false;
            ReplaceScene(name, built);
            return true;
        }
        if (_async is { Operation.IsDone: true })
        {
            AsyncBuild done = _async;
            _async = null;
            ReplaceScene(done.Operation.SceneName, done.Scope);
            return true;
        }
        return false;
    }

    /// <summary>Builds the whole scene now; a builder that fails leaves the current scene in place.</summary>
    private ConstructionScope? BuildAll(string name)
    {
        var scope = new ConstructionScope();
        _world.EnterScope(scope);
        try
        {
            foreach (float _ in _builders[name](_world))
            {
            }
        }
        catch (Exception ex)
        {
            _world.ReportFailure(null, $"building scene \"{name}\"", ex);
            _world.ExitScope(scope);
            foreach (SceneObject o in scope.Objects) _world.DestroyImmediate(o);
            return null;
        }
        _world.ExitScope(scope);
        return scope;
    }

    private void ReplaceScene(string name, ConstructionScope built)
    {
        _world.DestroyAllButSurvivors();
        CurrentScene = name;
        FramesInScene = 0;
        _world.Log.Info($"Scene \"{name}\" loaded at {_world.Time.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s.");
        built.Commit();
        _world.Physics.Prepare();
    }

    private sealed class AsyncBuild(SceneLoadOperation operation, IEnumerator<float> steps)
    {
        public SceneLoadOperation Operation { get; } = operation;
        public ConstructionScope Scope { get; } = new();

        /// <summary>One piece of the build.</summary>
        public BuildStep Step(World world)
        {
            world.EnterScope(Scope);
            try
            {
                if (!steps.MoveNext()) return BuildStep.Finished;
                Operation.Progress = Math.Clamp(steps.Current, 0f, 0.99f);
                return BuildStep.Continue;
            }
            catch (Exception ex)
            {
                world.ReportFailure(null, $"building scene \"{Operation.SceneName}\"", ex);
                return BuildStep.Failed;
            }
            finally
            {
                world.ExitScope(Scope);
            }
        }

        public void Abandon(World world)
        {
            foreach (SceneObject o in Scope.Objects) world.DestroyImmediate(o);
            steps.Dispose();
        }
    }

    private enum BuildStep
    {
        Continue,
        Finished,
        Failed,
    }
}
