using System.Collections;
using System.Numerics;
using System.Reflection;

namespace CityDrive.Platform;

/// <summary>
/// The base of every game script. The engine calls only the hooks a type overrides; each call
/// is guarded, so a script that throws is logged and the frame goes on.
/// </summary>
public abstract class ScriptComponent : Component
{
    private bool _awoken;

    // The enable hooks as delegates, made once: a script shown and hidden every frame then costs no allocation.
    private Action? _onEnable;
    private Action? _onDisable;
    private bool _enableFired;

    internal Hooks OverriddenHooks { get; private set; }
    internal bool Started { get; set; }
    internal bool InStartQueue { get; set; }
    internal bool IsDestroyedScript { get; private set; }

    // How often Update and LateUpdate run: on the frames whose count leaves FramePhase over when
    // divided by FrameInterval. A change is asked for, and applied before the next frame's updates.
    internal int FrameInterval { get; set; } = 1;
    internal int FramePhase { get; set; }
    internal int RequestedInterval { get; private set; } = 1;
    internal int RequestedPhase { get; private set; }
    internal bool RateChangeQueued { get; set; }

    // Objects the script reads every frame besides itself and its transform: see ReadsEveryFrame.
    internal object? HotA { get; private set; }
    internal object? HotB { get; private set; }
    internal object? HotC { get; private set; }
    internal object? HotD { get; private set; }

    /// <summary>Enabled and live: the state in which Update and FixedUpdate run.</summary>
    internal bool Running => _enableFired;

    /// <summary>
    /// A script that must keep working while the game is paused (the pause menu itself) says so
    /// here; every other script's Update, FixedUpdate and routines wait out the pause.
    /// </summary>
    public virtual bool RunsWhilePaused => false;

    // --- The hooks. The engine calls only those a type overrides (found once per type), and each
    // call is guarded: a hook that throws is logged with the script and object and ends only that call.

    /// <summary>
    /// Once, when the object is first active in the hierarchy (scene load, Instantiate, first
    /// activation), even while this script is disabled. In a scene load every object is built
    /// before any Awake, so searches here see the whole scene.
    /// </summary>
    protected virtual void Awake() { }

    /// <summary>
    /// When the script becomes enabled and its object active in the hierarchy, right after Awake
    /// the first time; fires only on a change. Every Awake and OnEnable of a load runs before any Start.
    /// </summary>
    protected virtual void OnEnable() { }

    /// <summary>When the script stops being enabled or its object active, and before OnDestroy; only after an OnEnable.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, before the script's first Update (step 5 of the frame), only while enabled and active; a script enabled later starts then.</summary>
    protected virtual void Start() { }

    /// <summary>Every frame while enabled and active, after the fixed steps and the Starts (step 6 of the frame).</summary>
    protected virtual void Update() { }

    /// <summary>Every frame while enabled and active, after every Update and after the rays queued in them (<see cref="PhysicsWorld.QueueRays"/>) are cast.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>In every fixed step (0.02 s, up to 8 a frame), before the physics step; Time.DeltaTime is the fixed step here.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>After a physics step, when <paramref name="other"/> comes into a trigger volume of this object, or this object into one of <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>After a physics step, when the pair leaves; also when either collider is disabled or destroyed inside the volume.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>After a physics step, when this object's collider first touches another; only for pairs with at least one dynamic body.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>When the object is destroyed (at the end of the frame, or at a scene switch), after OnDisable; children too. Only for a script that had its Awake.</summary>
    protected virtual void OnDestroy() { }

    // --- The engine's services, named the way the scripts read them.
    protected GameTime Time => World.Time;
    protected ScriptInput Input => new(World.Input, this);
    protected GameRandom Random => World.Random;
    protected Log Log => World.Log;
    protected PrefsStore Prefs => World.Services.Prefs;
    protected GameSettings Settings => World.Services.Settings;
    protected IAdsSdk Ads => World.Services.Ads;
    protected FilePicker FilePicker => World.Services.FilePicker;
    protected IUrlOpener UrlOpener => World.Services.UrlOpener;
    protected string TemporaryCachePath => World.Services.TemporaryCachePath;
    protected NetworkReachability InternetReachability => World.Services.InternetReachability;
    protected GraphicsSettings Graphics => World.Graphics;
    protected MainThread MainThread => World.MainThread;

    protected SceneObject? FindWithTag(string tag) => World.FindWithTag(tag);
    protected SceneObject[] FindAllWithTag(string tag) => World.FindAllWithTag(tag);
    protected SceneObject? Find(string name) => World.Find(name);
    protected T? FindObjectOfType<T>() where T : ScriptComponent => World.FindObjectOfType<T>();

    protected SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        World.Instantiate(template, position, rotation);

    /// <summary>A ray cast that never hits this script's own object or the rigid body it belongs to.</summary>
    protected bool Raycast(Vector3 origin, Vector3 direction, float maxDistance) =>
        World.Physics.Raycast(origin, direction, maxDistance, SceneObject);

    protected bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        World.Physics.Raycast(origin, direction, maxDistance, out hit, SceneObject);

    protected void Destroy(SceneObject target) => World.Destroy(target);
    protected void Destroy(SceneObject target, float seconds) => World.Destroy(target, seconds);
    protected void DontDestroyOnLoad(SceneObject target) => World.DontDestroyOnLoad(target);
    protected void LoadScene(string name) => World.Scenes.LoadScene(name);
    protected SceneLoadOperation? LoadSceneAsync(string name) => World.Scenes.LoadSceneAsync(name);

    /// <summary>
    /// From the next frame on, Update and LateUpdate run on one frame in <paramref name="frames"/>
    /// only, the frames whose count leaves <paramref name="phase"/> over; 1 runs them every frame
    /// again. On the frames between, the script is not even looked at, so thousands of scripts
    /// with little to do (things far from the player) cost little. <see cref="GameTime.DeltaTime"/>
    /// stays one frame's time: a script that needs the time since its last Update measures it.
    /// FixedUpdate, routines and timers are not affected.
    /// </summary>
    protected void RunEveryFrames(int frames, int phase = 0)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A script runs at least every frame.");
        RequestedInterval = frames;
        RequestedPhase = (phase % frames + frames) % frames;
        if (RequestedInterval == FrameInterval && RequestedPhase == FramePhase && !RateChangeQueued) return;
        World.Scripts.QueueRateChange(this);
    }

    /// <summary>
    /// Names up to four objects (components, transforms) this script reads in every Update and
    /// LateUpdate, replacing those named before. The loop that runs thousands of scripts asks the
    /// processor for them a few scripts ahead, so their fetches from memory overlap instead of
    /// each waiting in turn. Only a hint: a script that names nothing, or names wrongly, runs the same.
    /// </summary>
    protected void ReadsEveryFrame(object? a, object? b = null, object? c = null, object? d = null)
    {
        HotA = a;
        HotB = b;
        HotC = c;
        HotD = d;
    }

    /// <summary>Runs the routine's first step now, inside this call, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="first"/> seconds, then every <paramref name="period"/>.</summary>
    public void InvokeRepeating(string methodName, float first, float period)
    {
        MethodInfo method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{GetType().Name} has no parameterless method \"{methodName}\".", nameof(methodName));
        World.Timers.Add(this, methodName, method.CreateDelegate<Action>(this), first, period);
    }

    public void CancelInvoke() => World.Timers.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Timers.Cancel(this, methodName);

    // --- Lifecycle, driven by the world.
    private protected override void OnEnabledChanged() => SyncEnableState();

    internal override void OnLiveChanged(bool live)
    {
        if (live && !_awoken)
        {
            _awoken = true;
            OverriddenHooks = HookTable.For(GetType());
            if (Has(Hooks.Awake)) World.Guard(this, nameof(Awake), Awake);
            // Awake may have hidden or destroyed the object; the enabled state follows what is now true.
        }
        if (!live) World.Routines.StopAll(this);
        SyncEnableState();
    }

    internal override void OnComponentDestroyed()
    {
        if (IsDestroyedScript) return;
        FireDisable();
        IsDestroyedScript = true;
        World.Routines.StopAll(this);
        World.Timers.Cancel(this, null);
        if (_awoken && Has(Hooks.OnDestroy)) World.Guard(this, nameof(OnDestroy), OnDestroy);
    }

    internal bool Has(Hooks hook) => (OverriddenHooks & hook) != 0;

    internal void RunStart()
    {
        Started = true;
        if (Has(Hooks.Start)) World.Guard(this, nameof(Start), Start);
    }

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    // Written out rather than through World.Guard: a closure per call would allocate on every trigger hand-over.
    internal void RunTriggerEnter(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception ex)
        {
            World.ReportFailure(this, nameof(OnTriggerEnter), ex);
        }
    }

    internal void RunTriggerExit(Collider other)
    {
        try
        {
            OnTriggerExit(other);
        }
        catch (Exception ex)
        {
            World.ReportFailure(this, nameof(OnTriggerExit), ex);
        }
    }

    internal void RunCollisionEnter(Collision collision)
    {
        try
        {
            OnCollisionEnter(collision);
        }
        catch (Exception ex)
        {
            World.ReportFailure(this, nameof(OnCollisionEnter), ex);
        }
    }

    private void SyncEnableState()
    {
        if (!_awoken || IsDestroyedScript) return;
        bool shouldRun = Enabled && SceneObject.IsLive;
        if (shouldRun && !_enableFired)
        {
            _enableFired = true;
            if (Has(Hooks.OnEnable)) World.Guard(this, nameof(OnEnable), _onEnable ??= OnEnable);
            if (!Started) World.Scripts.QueueStart(this);
        }
        else if (!shouldRun)
        {
            FireDisable();
        }
    }

    private void FireDisable()
    {
        if (!_enableFired) return;
        _enableFired = false;
        if (Has(Hooks.OnDisable)) World.Guard(this, nameof(OnDisable), _onDisable ??= OnDisable);
    }
}
