using System.Diagnostics;
using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// The running game: its objects, their queries and destruction, scenes, and the frame loop that
/// drives them; what it reaches outside itself is in <see cref="Services"/>. One world per process
/// in the game; tests make as many as they like.
/// </summary>
public sealed class World
{
    private readonly Stack<ConstructionScope> _scopes = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = new();
    private readonly HashSet<SceneObject> _survivors = new();
    private readonly ComponentRegistry _components = new();
    private readonly Stopwatch _frameClock = new();
    private bool _inFrame;
    private int _frameThread;
    private readonly UiRouter _ui = new();
    private readonly UiFocus _focus;
    private long _nextSerial;
    private float _fixedAccumulator;

    public World(Log log, int seed)
    {
        Log = log;
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        Scripts = new ScriptRunner(this);
        Routines = new RoutineRunner(this);
        Timers = new RepeatingTimers(this);
        Physics = new PhysicsWorld(ObjectsRegistry);
        Services = new WorldServices(this);
        DrawnPoses = new DrawnPoses(this);
        _focus = new UiFocus(_ui);
    }

    public Log Log { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public MainThread MainThread { get; } = new();
    public GraphicsSettings Graphics { get; } = new();
    public SceneManager Scenes { get; }
    /// <summary>The frames' own cost, for the host's --stats line.</summary>
    internal FrameStats Stats { get; } = new();

    /// <summary>The cost of each physics step alone: its bodies, contacts, triggers and hooks.</summary>
    internal FrameStats StepStats { get; } = new();

    /// <summary>The interface's own sounds (a click on every button press), on no object.</summary>
    public InterfaceSounds InterfaceSounds { get; } = new();

    /// <summary>Rigid bodies, colliders, trigger volumes and ray casts; stepped after each fixed step's FixedUpdate hooks.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Where the frame draws what moves with the physics: between the last two steps, not where they left it.</summary>
    internal DrawnPoses DrawnPoses { get; }

    /// <summary>The store, the settings, ads, the file picker and the other links to the outside; filled in by the host.</summary>
    public WorldServices Services { get; }

    /// <summary>Set by a quit button; the host ends the loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Game time stands still: the clock, fixed steps and physics, Update hooks, animators,
    /// sounds, routines and timers all wait, except scripts that run while paused (a pause menu).
    /// The widgets still take clicks, so that menu can be used. A scene switch ends the pause.
    /// </summary>
    public bool IsPaused { get; private set; }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    public IReadOnlyList<SceneObject> Objects => ObjectsRegistry.All;
    // What the host draws, plays and animates: not for scripts, which find their own components.
    internal IReadOnlyList<MeshRenderer> Renderers => _components.Renderers;

    /// <summary>The renderers enabled on live objects: the only ones a frame can draw; in no set order.</summary>
    internal IReadOnlyList<MeshRenderer> ShownRenderers => _components.ShownRenderers;
    internal IReadOnlyList<Camera> Cameras => _components.Cameras;

    /// <summary>The camera the scene is drawn from: the first enabled one on a live object, or none.</summary>
    public Camera? ViewCamera
    {
        get
        {
            foreach (Camera camera in _components.Cameras)
            {
                if (camera.IsActiveAndEnabled) return camera;
            }
            return null;
        }
    }

    internal IReadOnlyList<Light> Lights => _components.Lights;
    internal IReadOnlyList<Canvas> Canvases => _components.Canvases;
    internal IReadOnlyList<AudioSource> AudioSources => _components.AudioSources;

    /// <summary>The sources playing or with a one-shot sounding: all the mix has to look at.</summary>
    internal IReadOnlyList<AudioSource> SoundingAudio => _components.SoundingAudio;
    internal IReadOnlyList<Animator> Animators => _components.Animators;

    internal ObjectRegistry ObjectsRegistry { get; } = new();
    internal ScriptRunner Scripts { get; }
    internal RoutineRunner Routines { get; }
    internal RepeatingTimers Timers { get; }

    // --- Objects.
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        AssertOnFrameThread("An object");
        var obj = new SceneObject(this, name, _nextSerial++);
        if (_scopes.Count > 0) _scopes.Peek().Add(obj);
        ObjectsRegistry.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent.Transform);
        return obj;
    }

    /// <summary>Builds a copy of the template; its scripts get Awake and OnEnable inside this call.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        var scope = new ConstructionScope();
        EnterScope(scope);
        SceneObject root;
        try
        {
            root = template.Build(this);
            root.Transform.SetParent(null);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            ExitScope(scope);
        }
        if (_scopes.Count > 0) scope.MoveTo(_scopes.Peek());
        else scope.Commit();
        return root;
    }

    public SceneObject? FindWithTag(string tag) => ObjectsRegistry.FirstWithTag(tag);

    public SceneObject[] FindAllWithTag(string tag) => ObjectsRegistry.AllWithTag(tag);

    /// <summary>How many live objects bear <paramref name="tag"/>, without the array <see cref="FindAllWithTag"/> makes.</summary>
    public int CountWithTag(string tag) => ObjectsRegistry.CountWithTag(tag);

    public SceneObject? Find(string name)
    {
        foreach (SceneObject o in ObjectsRegistry.All)
        {
            if (o.IsLive && o.Name == name) return o;
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : ScriptComponent
    {
        foreach (SceneObject o in ObjectsRegistry.All)
        {
            if (!o.IsLive) continue;
            T? found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject target)
    {
        AssertOnFrameThread("A destruction");
        if (target.DestroyRequested || target.IsDestroyed) return;
        target.DestroyRequested = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys the object this many seconds of game time from now.</summary>
    public void Destroy(SceneObject target, float seconds) =>
        _delayedDestroys.Add((target, Time.TimeAsDouble + Math.Max(0f, seconds)));

    /// <summary>The object's root and its tree survive scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject target) => _survivors.Add(target.Transform.Root.SceneObject);

    public void Quit() => QuitRequested = true;

    /// <summary>The gamepad's focus over the widgets: which one it is on, and whether the left stick may move it.</summary>
    public UiFocus UiFocus => _focus;

    /// <summary>The button, slider or field that a click at this canvas point would reach.</summary>
    public UiElement? UiHandlerAt(Vector2 canvasPoint) => _ui.HandlerAt(_components.Canvases, canvasPoint);

    // --- The frame.
    /// <summary>
    /// Runs one whole frame of <paramref name="deltaSeconds"/> (capped at 1/3 s), in this order:
    /// <list type="number">
    /// <item>time advances;</item>
    /// <item>the input snapshot is taken, then the work posted from other threads (<see cref="MainThread"/>) runs;</item>
    /// <item>UI events (clicks, slider drags, typing) call their listeners;</item>
    /// <item>zero or more fixed steps of 0.02 s (at most 8): FixedUpdate hooks, the physics step, then its trigger and collision hooks;</item>
    /// <item>Start for the scripts that have not started;</item>
    /// <item>Update hooks, then the rays they queued are cast (across the cores), then LateUpdate hooks; then animators and audio sources advance and an asynchronous scene build takes its share of the frame;</item>
    /// <item>timed routines and repeating timers that are due; then the poses of what is drawn between physics steps are taken (<see cref="DrawnPoses"/>);</item>
    /// <item>end of frame: pending destructions, then a pending scene switch, then the store's save is scheduled.</item>
    /// </list>
    /// The desktop draws after this returns, from the state the frame left. Every hook and routine
    /// step is guarded, so nothing a script throws stops the loop.
    /// </summary>
    internal void RunFrame(float deltaSeconds)
    {
        if (_inFrame) throw new InvalidOperationException("A frame is already running; it cannot run another frame inside it.");
        _inFrame = true;
        _frameThread = Environment.CurrentManagedThreadId;
        try
        {
            RunFrameSteps(deltaSeconds);
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>
    /// In debug builds, stops the process when the world is changed from another thread while a frame
    /// runs (a worker or an awaited continuation writing where the frame reads). Between frames the
    /// host may set the world up from any thread, as test fixtures do.
    /// </summary>
    [Conditional("DEBUG")]
    internal void AssertOnFrameThread(string what, SceneObject? obj = null)
    {
        // The message is made only on failure: the check runs on every transform write.
        if (!_inFrame || Environment.CurrentManagedThreadId == _frameThread) return;
        Debug.Fail($"{what}{(obj == null ? "" : $" of \"{obj.Name}\"")} was changed off the frame's thread, on thread {Environment.CurrentManagedThreadId}.");
    }

    private void RunFrameSteps(float deltaSeconds)
    {
        _frameClock.Restart();
        bool paused = IsPaused;
        Time.Advance(paused ? 0f : deltaSeconds);
        Input.Snapshot();
        MainThread.RunPending(this);
        ProcessUi();
        if (!paused) RunFixedSteps();
        Scripts.RunStarts(paused);
        Physics.ClearQueuedRays();
        Scripts.RunUpdates(paused);
        CastQueuedRays();
        Scripts.RunLateUpdates(paused);
        if (!paused) AdvanceAnimationAndSound();
        // The pause menu's buttons click too: the interface's own sounds run on the frame's time.
        else InterfaceSounds.Advance(MathF.Min(deltaSeconds, GameTime.MaxFrameTime));
        Scenes.AdvanceAsync();
        Routines.ResumeDue(paused);
        if (!paused) Timers.RunDue();
        DrawnPoses.Sample(Physics.DynamicBodies, _components.SteppedMotions);
        EndOfFrame();
        Stats.Record(_frameClock.Elapsed.TotalMilliseconds);
    }

    private void AdvanceAnimationAndSound()
    {
        foreach (Animator animator in _components.Animators) animator.Evaluate(Time.DeltaTime);
        AdvanceSounding(Time.DeltaTime);
        InterfaceSounds.Advance(Time.DeltaTime);
    }

    /// <summary>A source that stops sounding leaves the list until it plays again; the order of the rest does not matter.</summary>
    private void AdvanceSounding(float seconds)
    {
        List<AudioSource> sounding = _components.SoundingAudio;
        for (int i = sounding.Count - 1; i >= 0; i--)
        {
            AudioSource source = sounding[i];
            if (source.Advance(seconds)) continue;
            source.Sounding = false;
            sounding[i] = sounding[^1];
            sounding.RemoveAt(sounding.Count - 1);
        }
    }

    internal void StartSounding(AudioSource source)
    {
        if (source.Sounding) return;
        source.Sounding = true;
        _components.SoundingAudio.Add(source);
    }

    private void CastQueuedRays()
    {
        try
        {
            Physics.CastQueuedRays();
        }
        catch (Exception ex)
        {
            ReportFailure(null, "queued ray casts", ex);
        }
    }

    // A field that had the keyboard when the frame began keeps its keys for the whole frame, even
    // if Enter or a click ends the edit, so the key that ended it does not reach the game too.
    private void ProcessUi()
    {
        bool hadTextEntry = _ui.HasFocusedField;
        _ui.Process(_components.Canvases, Input);
        _focus.Process(_components.Canvases, Input, IsPaused);
        Input.TextEntryActive = hadTextEntry || _ui.HasFocusedField;
    }

    internal void RunFrames(int count, float deltaSeconds)
    {
        for (int i = 0; i < count; i++) RunFrame(deltaSeconds);
    }

    /// <summary>Saves what changed when the game ends, and ends the physics' worker threads.</summary>
    internal void Shutdown()
    {
        Services.PrefsIfAny?.Flush();
        Services.Options.SaveIfChanged();
        Services.Stats.SaveIfChanged();
        Physics.StopWorkers();
    }

    internal void Guard(ScriptComponent? script, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            ReportFailure(script, what, ex);
        }
    }

    internal void ReportFailure(ScriptComponent? script, string what, Exception ex)
    {
        string where = script == null ? what : $"{script.GetType().Name}.{what} on \"{script.SceneObject.Name}\"";
        string frame = ex.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        Log.Error($"{where} failed: {ex.GetType().Name}: {ex.Message} {frame}");
    }

    internal void EnterScope(ConstructionScope scope) => _scopes.Push(scope);

    internal void ExitScope(ConstructionScope scope)
    {
        if (_scopes.Pop() != scope) throw new InvalidOperationException("Construction scopes must nest.");
    }

    internal void OnComponentAdded(Component component) => _components.Add(component);

    internal void SetShown(MeshRenderer renderer, bool shown) => _components.SetShown(renderer, shown);

    /// <summary>Destroys every root object that neither survives scene loads nor belongs to the scene being built.</summary>
    internal void DestroyAllButSurvivors()
    {
        _survivors.RemoveWhere(o => o.IsDestroyed);
        foreach (SceneObject o in ObjectsRegistry.All.ToArray())
        {
            if (o.Transform.Parent == null && !o.IsDestroyed && !o.IsPending && !_survivors.Contains(o)) DestroyImmediate(o);
        }
        CompactRegistries();
    }

    /// <summary>Destroys an object and its subtree now: OnDisable, then OnDestroy, children included.</summary>
    internal void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroyed) return;
        foreach (Component c in target.Components.ToArray()) c.OnComponentDestroyed();
        foreach (Transform child in target.Transform.Children.ToArray()) DestroyImmediate(child.SceneObject);
        target.MarkDestroyed();
        target.Transform.DetachFromParent();
        ObjectsRegistry.MarkRemoved();
        Scripts.MarkRemoved();
        _components.MarkRemoved();
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= GameTime.FixedStep && steps < 8)
        {
            _fixedAccumulator -= GameTime.FixedStep;
            steps++;
            Time.EnterFixedStep();
            Scripts.RunFixedUpdates();
            // The physics step, then its trigger and collision hooks.
            long began = Stopwatch.GetTimestamp();
            Physics.Step(GameTime.FixedStep);
            StepStats.Record(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
            Time.LeaveFixedStep();
        }
        // After a long stall, drop the backlog instead of spiralling.
        if (steps == 8) _fixedAccumulator = Math.Min(_fixedAccumulator, GameTime.FixedStep);
        Time.EndFixedSteps(_fixedAccumulator);
    }

    private void EndOfFrame()
    {
        ProcessDestructions();
        if (Scenes.SwitchIfRequested())
        {
            // The new scene starts running; a pause belonged to the one it replaced.
            IsPaused = false;
            // Awake of the new scene may destroy objects (duplicate singletons); do it before the next frame.
            ProcessDestructions();
            Services.PrefsIfAny?.Save();
        }
        Services.PrefsIfAny?.EndOfFrame(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    }

    private void ProcessDestructions()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.TimeAsDouble;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].Due > now) continue;
                Destroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
        if (_destroyQueue.Count == 0) return;
        SceneObject[] batch = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (SceneObject o in batch) DestroyImmediate(o);
        CompactRegistries();
    }

    private void CompactRegistries()
    {
        ObjectsRegistry.Compact();
        Scripts.Compact();
        _components.Compact();
    }
}

