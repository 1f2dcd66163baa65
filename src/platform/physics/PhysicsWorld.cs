using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace CityDrive.Platform;

/// <summary>
/// The physics of one <see cref="World"/>. Jitter2 simulates every collider that is not a trigger;
/// the platform keeps their shapes in a grid of its own for ray casts and trigger volumes. The
/// world steps it once per fixed step, right after the FixedUpdate hooks, single-threaded; after the
/// step come the trigger hooks, then the collision hooks. This file steps and casts rays;
/// PhysicsWorld.Sync.cs turns component changes into bodies, shapes and volumes.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are cut to it.</summary>
    public const float MaxRayDistance = 10_000f;

    private static readonly Comparison<PhysicsBody> BySlot = (a, b) => a.Slot.CompareTo(b.Slot);

    private readonly ColliderGrid _grid = new();
    private readonly PhysicsEvents _events = new();
    private readonly ContactTracker _contacts = new();
    private readonly Dictionary<ulong, Collider> _collidersByShape = new();
    private readonly List<PhysicsBody> _movingBodies = new();
    private readonly List<PhysicsBody> _dynamicBodies = new();
    private readonly List<PhysicsBody> _releasing = new();
    private readonly List<int> _cellScratch = new();
    private readonly List<WorldShape> _dynamicReach = new();
    private readonly List<PhysicsBody> _staticBodies = new();
    private readonly List<TriggerVolume> _triggers = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<RigidBody> _wakeAfterStep = new();
    private readonly TaggedMovers _tagged;
    private readonly RayFans _fans;
    private readonly BodyFollowPass _follow;
    private readonly WorkerThreads _workers;
    private readonly List<PhysicsBody> _inSolver = new();
    private JitterWorld? _jitter;
    private long _triggerMark;
    private long _step;
    private int _bodiesVersion;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _deterministic = true;

    internal PhysicsWorld(ObjectRegistry objects)
    {
        _tagged = new TaggedMovers(objects, _grid);
        _workers = new WorkerThreads(Math.Clamp(Environment.ProcessorCount - 1, 0, MostWorkers));
        _fans = new RayFans(this, _workers);
        _follow = new BodyFollowPass(_workers, _grid);
    }

    /// <summary>Threads besides the main one for the physics' parallel work: enough for ten thousand vehicles, few enough to leave a shared machine its other cores.</summary>
    private const int MostWorkers = 7;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jitter != null) _jitter.Gravity = value.ToJitter();
        }
    }

    /// <summary>
    /// Solves contacts in a repeatable order, so a seeded run with the same input plays out the same
    /// in every process (a recorded drive replays exactly). On by default: the few bodies the solver
    /// holds near the player make its cost small.
    /// </summary>
    public bool Deterministic
    {
        get => _deterministic;
        set
        {
            _deterministic = value;
            if (_jitter != null) _jitter.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, on any layer but
    /// <see cref="Layers.IgnoreRaycast"/>. Triggers, disabled colliders and colliders of hidden
    /// objects are never hit, nor is the <paramref name="caster"/>'s own body (the rigid body on it or
    /// an ancestor) or a collider on the caster itself. Rays see bodies where the last step left
    /// them, and colliders added since. Allocates nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, SceneObject? caster = null)
    {
        Sync();
        return CastSynced(origin, direction, maxDistance, caster, out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, SceneObject? caster = null) =>
        Raycast(origin, direction, maxDistance, out _, caster);

    /// <summary>
    /// The first collider a body could bump into that a sphere at <paramref name="center"/>
    /// overlaps, or null: as <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, SceneObject?)"/>
    /// sees them (bodies where the last step left them, no triggers, nothing on
    /// <see cref="Layers.IgnoreRaycast"/>, not the caster's own body), and without the ray-only
    /// shapes such as stop lines, which nothing bumps into. Allocates nothing.
    /// </summary>
    public Collider? CheckSphere(Vector3 center, float radius, SceneObject? caster = null)
    {
        Sync();
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return null;
        var filter = new RayFilter(caster) { SolidOnly = true };
        return _grid.FirstOverlapping(WorldShape.Sphere(center, radius), ref filter);
    }

    /// <summary>
    /// How many rigid bodies' colliders overlap <paramref name="volume"/> where its transform puts
    /// it, those of its own body left out: what it would hold as a trigger, found when asked
    /// instead of followed every step. The volume may be disabled; static colliders are not counted.
    /// </summary>
    public int CountInside(Collider volume)
    {
        Sync();
        volume.PoseFromTransform(out Vector3 center, out Quaternion rotation, out Vector3 scale);
        WorldShape shape = volume.ShapeAt(center, rotation, scale);
        _grid.CellsUnder(shape, _cellScratch);
        _candidates.Clear();
        _grid.MovingOverlapping(shape, CollectionsMarshal.AsSpan(_cellScratch), _candidates);
        Rigidbody? own = _candidates.Count > 0 ? volume.AttachedRigidbody : null;
        int inside = 0;
        foreach (Collider c in _candidates)
        {
            if (c.Body!.Owner != own) inside++;
        }
        _candidates.Clear();
        return inside;
    }

    /// <summary>
    /// Queues a fan of rays from <paramref name="origin"/> along <paramref name="a"/>, then
    /// <paramref name="b"/>, then <paramref name="c"/> (as many as <paramref name="directions"/>
    /// says), with the rules of <see cref="Raycast(Vector3, Vector3, float, SceneObject?)"/>. Queue
    /// in <c>Update</c>; the frame casts every queued fan together, across the cores, after every
    /// <c>Update</c>, and <see cref="QueuedRaysHit"/> answers from <c>LateUpdate</c> on, until the
    /// next frame. Returns the fan's ticket.
    /// </summary>
    public int QueueRays(Vector3 origin, Vector3 a, Vector3 b, Vector3 c, int directions, float maxDistance, SceneObject? caster = null) =>
        _fans.Queue(origin, a, b, c, Math.Clamp(directions, 0, 3), maxDistance, caster);

    /// <summary>Whether any ray of the fan queued this frame under <paramref name="ticket"/> hit something.</summary>
    public bool QueuedRaysHit(int ticket) => _fans.Hit(ticket);

    /// <summary>How far the first ray of the fan queued this frame under <paramref name="ticket"/> went before it hit; infinity when it hit nothing.</summary>
    public float QueuedRayDistance(int ticket) => _fans.Distance(ticket);

    /// <summary>Casts the frame's queued fans; the world calls it between Update and LateUpdate.</summary>
    internal void CastQueuedRays()
    {
        Sync();
        _fans.CastAll();
    }

    /// <summary>A new frame: last frame's tickets are spent.</summary>
    internal void ClearQueuedRays() => _fans.Clear();

    /// <summary>One ray of a queued fan, on any thread: the world is synced and nothing changes it while the fans are cast.</summary>
    internal bool CastQueued(Vector3 origin, Vector3 direction, float maxDistance, SceneObject? caster, out float distance)
    {
        bool hit = CastSynced(origin, direction, maxDistance, caster, out RaycastHit found);
        distance = hit ? found.Distance : float.PositiveInfinity;
        return hit;
    }

    /// <summary>A ray through the grid as it stands; a ray with no direction, no length or a point off the map hits nothing.</summary>
    private bool CastSynced(Vector3 origin, Vector3 direction, float maxDistance, SceneObject? caster, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f) || !IsFinite(origin)) return false;
        var filter = new RayFilter(caster);
        return _grid.Raycast(origin, direction / length, MathF.Min(maxDistance, MaxRayDistance), ref filter, out hit);
    }

    /// <summary>
    /// Applies every change made so far (the bodies, colliders and volumes of a scene just woken),
    /// places the static bodies and puts them to sleep: work the first steps would do, done now.
    /// The scene switch calls it, so a large city pays for it in the frame the loading screen
    /// ends with, not in its own first frames: Jitter2 would otherwise step ten thousand
    /// awake statics once and then look at each for sleep.
    /// </summary>
    internal void Prepare()
    {
        Sync();
        if (_jitter == null) return;
        _follow.FollowStatics(_staticBodies);
        foreach (PhysicsBody body in _staticBodies) body.SleepNow();
    }

    /// <summary>What Jitter2 looks at in every step whatever moves: the pairs of shapes its tree keeps as candidates, and its awake bodies (not its own null body, always awake).</summary>
    internal (int CandidatePairs, int AwakeBodies) SolverLoad =>
        _jitter == null ? (0, 0) : (_jitter.DynamicTree.HashSetInfo.Count, _jitter.RigidBodies.Active.Length - (_jitter.NullBody.IsActive ? 1 : 0));

    // --- Driven by the world.
    /// <summary>The bodies Jitter2 moves, which are drawn between their last two steps.</summary>
    internal IReadOnlyList<PhysicsBody> DynamicBodies => _dynamicBodies;

    /// <summary>The game is over: the worker threads end; anything still stepped runs on the main thread.</summary>
    internal void StopWorkers() => _workers.Stop();

    internal void Step(float dt)
    {
        Sync();
        if (_jitter != null) StepBodies(dt);
        UpdateTriggers();
        if (_jitter != null) TrackContacts();
        _events.Dispatch();
        _contacts.ShareReleasedImpacts();
    }

    /// <summary>A kinematic body asked to turn dynamic: in the coming step it needs the kinematic bodies near it in the solver.</summary>
    internal void ReleaseRequested(PhysicsBody body) => _releasing.Add(body);

    internal void MotionSwitched(PhysicsBody body)
    {
        if (body.IsDynamic) _dynamicBodies.Add(body);
        else _dynamicBodies.Remove(body);
    }

    /// <summary>
    /// A wheel's ray: a script's rules, skipping the wheel's own vehicle and ray-only shapes (stop
    /// lines), which cars drive through. A wheel whose mount point is inside something ignores it (the body's own
    /// collider meets it) instead of springing off it at full compression.
    /// </summary>
    internal bool CastForWheel(PhysicsBody vehicle, Vector3 origin, Vector3 unitDirection, float distance, out RaycastHit hit)
    {
        var filter = new RayFilter(vehicle);
        return _grid.Raycast(origin, unitDirection, distance, ref filter, out hit);
    }

    private void StepBodies(float dt)
    {
        JitterWorld jitter = _jitter!;
        _follow.FollowStatics(_staticBodies);
        MarkBodiesNearDynamic(dt);
        _follow.BeforeStep(_movingBodies, dt, this, _step, _inSolver);
        jitter.Step(dt, false);
        WakeBodiesLeftUnsupported();
        // A parked body's step is done: only those Jitter2 moved have a pose to take back.
        foreach (PhysicsBody body in _inSolver) body.AfterStep(_grid);
    }

    /// <summary>Marks, for this step, every kinematic body a dynamic body (or one about to become dynamic) could reach.</summary>
    private void MarkBodiesNearDynamic(float dt)
    {
        _step++;
        _dynamicReach.Clear();
        foreach (PhysicsBody body in _dynamicBodies) MarkNear(body, dt);
        foreach (PhysicsBody body in _releasing)
        {
            if (body.Slot >= 0 && !body.Owner!.IsKinematic) MarkNear(body, dt);
        }
        _releasing.Clear();
    }

    private void MarkNear(PhysicsBody body, float dt)
    {
        if (body.Colliders.Count == 0) return;
        body.Reach(dt, out Vector3 min, out Vector3 max);
        var zone = WorldShape.Box((min + max) / 2f, Quaternion.Identity, (max - min) / 2f);
        _dynamicReach.Add(zone);
        _grid.CellsUnder(zone, _cellScratch);
        _candidates.Clear();
        _grid.MovingOverlapping(zone, CollectionsMarshal.AsSpan(_cellScratch), _candidates);
        foreach (Collider c in _candidates) c.Body!.NearDynamicStep = _step;
    }

    /// <summary>Whether a box lies within what a dynamic body could reach in this step: a kinematic body teleported there goes into the solver.</summary>
    internal bool WithinDynamicReach(Vector3 min, Vector3 max)
    {
        foreach (WorldShape reach in _dynamicReach)
        {
            if (reach.BoundsOverlap(min, max)) return true;
        }
        return false;
    }

    /// <summary>Contacts begun in the step, found from the dynamic bodies in the order of the world's body list.</summary>
    private void TrackContacts()
    {
        _dynamicBodies.Sort(BySlot);
        _contacts.Update(_dynamicBodies, _collidersByShape, _events);
    }

    /// <summary>
    /// Volumes that stopped being triggers let their contents go before any volume takes bodies in,
    /// so a trigger switched off and on again between two steps reports leave, then enter.
    /// </summary>
    private void UpdateTriggers()
    {
        for (int i = _triggers.Count - 1; i >= 0; i--)
        {
            TriggerVolume volume = _triggers[i];
            if (volume.IsActive) continue;
            volume.Empty(_events);
            _triggers[i] = _triggers[^1];
            _triggers.RemoveAt(_triggers.Count - 1);
        }
        _tagged.NextStep();
        var pass = new TriggerPass(_grid, _candidates, _cellScratch, _events, _bodiesVersion, _tagged);
        foreach (TriggerVolume volume in _triggers) volume.Update(pass, ++_triggerMark);
    }

    private void WakeBodiesLeftUnsupported()
    {
        foreach (RigidBody body in _wakeAfterStep)
        {
            if (body.IsValid) body.SetActivationState(true);
        }
        _wakeAfterStep.Clear();
    }

    private JitterWorld Jitter => _jitter ??= CreateJitterWorld();

    private JitterWorld CreateJitterWorld()
    {
        var jitter = new JitterWorld
        {
            Gravity = _gravity.ToJitter(),
            SolveMode = _deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            BroadPhaseFilter = new CollisionRules(),
        };
        jitter.DynamicTree.Filter = CollisionRules.MayCollide;
        return jitter;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// What a ray may hit: not the ignored layer, not the caster's body, not the caster's own colliders.
    /// The caster's body is looked up at the first collider the ray meets: most of traffic's rays
    /// meet nothing, and the lookup reads the caster's components.
    /// </summary>
    private struct RayFilter : IRayFilter
    {
        private readonly SceneObject? _caster;
        private readonly bool _forWheel;
        private PhysicsBody? _skipBody;
        private bool _bodyKnown;

        public RayFilter(SceneObject? caster)
        {
            _caster = caster;
            _bodyKnown = caster == null;
        }

        public RayFilter(PhysicsBody vehicle)
        {
            _skipBody = vehicle;
            _bodyKnown = true;
            _forWheel = true;
        }

        /// <summary>Ray-only shapes are passed over too: the query wants what a body would meet.</summary>
        public bool SolidOnly { get; init; }

        public bool Accepts(Collider collider, SceneObject owner, float distance)
        {
            if (owner == _caster || owner.Layer == Layers.IgnoreRaycast) return false;
            if (SolidOnly && owner.Layer == Layers.RaysOnly) return false;
            if (_forWheel && (owner.Layer == Layers.RaysOnly || distance <= 0f)) return false;
            return SkipBody() is not { } skip || collider.Body != skip;
        }

        private PhysicsBody? SkipBody()
        {
            if (_bodyKnown) return _skipBody;
            _bodyKnown = true;
            _skipBody = _caster!.GetComponentInParent<Rigidbody>()?.Body;
            return _skipBody;
        }
    }
}
