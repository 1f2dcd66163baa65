using System.Collections;
using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// A traffic vehicle that drives itself along the waypoints without wheel physics: each frame it
/// moves its transform forward, looks ahead with up to three short rays (cast with every other
/// vehicle's between Update and LateUpdate) and brakes to a stop for anything they touch, turns
/// toward <see cref="LookAt"/> and spins its wheels. A collision hands
/// it to the physics for seven seconds. Every five seconds it may sound its horn while standing,
/// and it removes itself once it is farther than <see cref="distanceToDestroy"/> from the player,
/// or once it has stood for <see cref="timeToDestroyStuck"/> seconds farther than
/// <see cref="distanceToDestroyStuck"/> from the player, where nobody sees it go. A vehicle whose
/// target leads through a junction (<see cref="CruzamentoLivre"/>) waits outside while its light is red or the way out is full.
/// </summary>
public sealed class AIVehicle : ScriptComponent
{
    private const float SensorAngle = 22f * Rotations.Deg2Rad;

    // The side rays in the vehicle's own frame: turning them by its rotation is the same as turning
    // its forward about its up, without a sine and a cosine for each every frame.
    private static readonly Vector3 LocalLeft = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, SensorAngle));
    private static readonly Vector3 LocalRight = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SensorAngle));
    private const float BrokenSeconds = 7f;

    // A braking vehicle's speed shrinks by a fraction each frame and would never reach zero, only
    // stall among the denormal floats, where the horn would never sound and every sum is slow.
    private const float StandstillSpeed = 0.01f;

    public Transform? LookAt;
    public int distanceToDestroy;
    public int maxVelocity;
    private float velocity;
    private int nextVelocity;
    public Transform? player;
    private bool failed;
    private float rotationDamping;
    private float length;
    public Transform? sensorStartPosition;
    private AudioSource? hornSound;
    public Transform[] wheels = Array.Empty<Transform>();

    /// <summary>Seconds a vehicle may stand before it gives up and goes, out of the player's sight; 0 never. Set by the spawner.</summary>
    public int timeToDestroyStuck;

    /// <summary>How far from the player a vehicle must be to give up. Set by the spawner.</summary>
    public int distanceToDestroyStuck;

    /// <summary>
    /// Beyond this distance from the player, farther than anything is drawn or heard, the vehicle
    /// is simulated coarser: one frame in <see cref="FarFrames"/> with that many frames' time, its
    /// body, wheels and engine not drawn nor sounded. 0 never. Set by the spawner.
    /// </summary>
    public int distanceToSimplify;

    /// <summary>A far vehicle moves, looks and turns once in this many frames.</summary>
    public const int FarFrames = 4;

    /// <summary>
    /// Beyond this distance from the player the vehicle is drawn by <see cref="body"/> alone: its
    /// wheels, glass and lamps are a few pixels there, and each is a draw. 0 never. Set by the spawner.
    /// </summary>
    public int distanceToDrawPlain;

    /// <summary>The renderer that stands for the whole vehicle when it is drawn plain. Set by the template.</summary>
    public MeshRenderer? body;

    private float movedAt;
    private Transform? gateTarget;
    private CruzamentoLivre? gate;
    private BoxCollider? box;
    private Transform? arrivalTarget;
    private AIWaypoint? arrivalWaypoint;
    private bool insideTarget;
    private bool arrivalChecked;
    private int sensorsTicket = -1;
    private int sensorsFrame = -1;
    private bool far;
    private bool plain;
    private float stepTime;
    private int steppedFrame = -1;
    private float steppedAt;
    private int farPhase;
    private MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    private bool sensorOnRoot;

    protected override void Start()
    {
        hornSound = sensorStartPosition!.SceneObject.GetComponent<AudioSource>();
        box = GetComponent<BoxCollider>();
        // A sensor right under a top-level vehicle is placed from the vehicle's pose, without the matrices of the two.
        sensorOnRoot = sensorStartPosition.Parent == Transform && Transform.Parent == null;
        renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Spread over the frames by where the vehicle starts; a draw from the shared generator would change the whole traffic's dice.
        farPhase = (int)MathF.Abs(MathF.Floor(Transform.Position.X + Transform.Position.Z)) % FarFrames;
        rotationDamping = maxVelocity / 80f * 5f;
        length = Math.Clamp(maxVelocity / 10, 4, 5);
        nextVelocity = maxVelocity;
        movedAt = Time.Time;
        InvokeRepeating(nameof(CheckDistance), Random.Range(3, 8), 5f);
    }

    protected override void Update()
    {
        MeasureStep();
        CheckArrival();
        if (failed) return;
        MoveVehicle();
        QueueSensors();
    }

    /// <summary>The rays queued in Update are cast: brake or go, then turn.</summary>
    protected override void LateUpdate()
    {
        if (failed || sensorsFrame != Time.FrameCount) return;
        bool seen = World.Physics.QueuedRaysHit(sensorsTicket);
        nextVelocity = seen || HeldOutsideJunction() ? 0 : maxVelocity;
        Rotation();
    }

    /// <summary>The time this step covers: a frame's, or, after frames the vehicle skipped far away, all of theirs.</summary>
    private void MeasureStep()
    {
        stepTime = steppedFrame < 0 || Time.FrameCount - steppedFrame == 1 ? Time.DeltaTime : Time.Time - steppedAt;
        steppedFrame = Time.FrameCount;
        steppedAt = Time.Time;
    }

    /// <summary>Near again or far now: a far vehicle runs once in a few frames, is neither drawn nor heard, and its engine waits paused.</summary>
    private void SetFar(bool value)
    {
        if (far == value) return;
        far = value;
        RunEveryFrames(far ? FarFrames : 1, farPhase);
        ShowRenderers();
        AudioSource? engine = GetComponent<AudioSource>();
        if (engine == null) return;
        if (far && engine.IsPlaying) engine.Pause();
        else if (!far && engine.IsPaused) engine.UnPause();
    }

    /// <summary>
    /// Tells the target waypoint when the body comes into its sphere, as a trigger would: only on
    /// coming in, so a body already touching a point when it becomes the target goes on to it
    /// only after leaving and coming back. A vehicle that appears inside its first target's
    /// sphere comes into it.
    /// </summary>
    private void CheckArrival()
    {
        if (LookAt != arrivalTarget || !arrivalChecked)
        {
            arrivalTarget = LookAt;
            arrivalWaypoint = LookAt?.SceneObject.GetComponent<AIWaypoint>();
            ReadsEveryFrame(box, sensorStartPosition, LookAt, arrivalWaypoint);
            insideTarget = arrivalChecked && arrivalWaypoint != null && Touches(arrivalWaypoint);
            arrivalChecked = true;
        }
        if (arrivalWaypoint == null) return;
        bool inside = Touches(arrivalWaypoint);
        bool cameIn = inside && !insideTarget;
        insideTarget = inside;
        if (cameIn && arrivalWaypoint.IsActiveAndEnabled) arrivalWaypoint.Reached(this);
    }

    /// <summary>Whether the body's box overlaps the waypoint's sphere.</summary>
    private bool Touches(AIWaypoint waypoint)
    {
        if (box == null || !box.Enabled) return false;
        Quaternion rotation = Transform.Rotation;
        Vector3 local = Vector3.Transform(waypoint.Transform.Position - Transform.Position, Quaternion.Conjugate(rotation)) - box.Center;
        Vector3 half = box.Size / 2f;
        Vector3 outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.LengthSquared() <= waypoint.radius * waypoint.radius;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (failed) return;
        if (collision.SceneObject.Tag == "Jogador") return;
        GetComponent<Rigidbody>()!.IsKinematic = false;
        GetComponent<AudioSource>()!.Stop();
        failed = true;
        StartRoutine(Broken());
    }

    private void MoveVehicle()
    {
        float dt = stepTime;
        float t = Math.Clamp(nextVelocity != 0 ? dt / 3f : dt * 5f, 0f, 1f);
        velocity += (nextVelocity - velocity) * t;
        if (nextVelocity == 0 && velocity < StandstillSpeed) velocity = 0f;
        if (velocity == 0f) return;
        movedAt = Time.Time;
        Transform.Translate(0f, 0f, velocity / 3.6f * dt);
    }

    /// <summary>
    /// The three look-ahead rays, straight on and fanned out to either side, tried in that order:
    /// queued for the frame's parallel cast, as every vehicle's rays only read the world.
    /// </summary>
    private void QueueSensors()
    {
        Quaternion rotation = Transform.Rotation;
        Vector3 origin = sensorOnRoot
            ? Transform.LocalPosition + Vector3.Transform(sensorStartPosition!.LocalPosition * Transform.LocalScale, rotation)
            : sensorStartPosition!.Position;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 left = Vector3.Transform(LocalLeft, rotation);
        Vector3 right = Vector3.Transform(LocalRight, rotation);
        sensorsTicket = World.Physics.QueueRays(origin, forward, left, right, 3, length, SceneObject);
        sensorsFrame = Time.FrameCount;
    }

    /// <summary>Whether the junction ahead holds the vehicle outside (a red light, no room on the way out); its check is looked up once per target.</summary>
    private bool HeldOutsideJunction()
    {
        if (LookAt != gateTarget)
        {
            gateTarget = LookAt;
            gate = LookAt?.SceneObject.GetComponent<CruzamentoLivre>();
        }
        return gate != null && !gate.PodeEntrar(Transform.Position, velocity / 3.6f);
    }

    private void Rotation()
    {
        float dt = stepTime;
        Quaternion target = Rotations.LookRotation(LookAt!.Position - Transform.Position, Vector3.UnitY);
        // A vehicle configured without a cruising speed never moves; it must not turn by 0 / 0 either.
        float factor = maxVelocity > 0 ? dt * (rotationDamping * (velocity / maxVelocity)) : 0f;
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, target, factor);
        // Wheels are drawn only near; spinning them where they are not drawn would be work for nobody.
        if (far || plain || velocity == 0f) return;
        // One turn about X for all the wheels, each applied in its own frame.
        Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, velocity * 15f * dt * Rotations.Deg2Rad);
        foreach (Transform wheel in wheels) wheel.LocalRotation *= spin;
    }

    /// <summary>Every renderer near, the body alone when plain, none when far.</summary>
    private void ShowRenderers()
    {
        foreach (MeshRenderer r in renderers) r.Enabled = !far && (!plain || r == body);
    }

    private void SetPlain(bool value)
    {
        if (plain == value || body == null) return;
        plain = value;
        ShowRenderers();
    }

    private void CheckDistance()
    {
        if (!hornSound!.IsPlaying && velocity == 0f && !failed && Random.Range(0, 10) <= 2) hornSound.Play();
        float distance = Vector3.Distance(player!.Position, Transform.Position);
        if (distance > distanceToDestroy || GaveUp(distance))
        {
            Destroy(SceneObject);
        }
        else
        {
            SetPlain(distanceToDrawPlain > 0 && distance > distanceToDrawPlain);
            SetFar(distanceToSimplify > 0 && distance > distanceToSimplify && !failed);
        }
    }

    /// <summary>
    /// Stuck far longer than a light cycle (in a jam a junction cannot clear) and out of the
    /// player's sight: the spawn points put a vehicle where the road is free instead.
    /// </summary>
    private bool GaveUp(float distance) =>
        timeToDestroyStuck > 0 && Time.Time - movedAt > timeToDestroyStuck && distance > distanceToDestroyStuck;

    private IEnumerator Broken()
    {
        yield return Wait.Seconds(BrokenSeconds);
        GetComponent<Rigidbody>()!.IsKinematic = true;
        GetComponent<AudioSource>()!.Play();
        failed = false;
    }
}
