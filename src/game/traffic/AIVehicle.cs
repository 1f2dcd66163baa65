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
/// <see cref="distanceToDestroyStuck"/> from the player, out of the camera's view and beyond the
/// draw distance, where nobody sees it go. A vehicle whose
/// target leads through a junction (<see cref="CruzamentoLivre"/>) waits outside while its light is red or the way out is full.
/// Nobody sees or hears a vehicle out of view beyond hearing, and it is simulated in coarser
/// bands (<see cref="MidFrames"/>, <see cref="FarFrames"/>): each of its steps covers the frames
/// it skipped, frame by frame where it turns or reaches a waypoint and in one sum where it drives
/// straight, so it is where the every-frame simulation would have put it when it comes near.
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

    /// <summary>Seconds a vehicle may stand before it gives up and goes, out of the camera's view and beyond the draw distance; 0 never. Set by the spawner.</summary>
    public int timeToDestroyStuck;

    /// <summary>How far from the player a vehicle must be to give up. Set by the spawner.</summary>
    public int distanceToDestroyStuck;

    /// <summary>
    /// Whether the vehicle is simulated in bands, and the farthest from the view it may be and
    /// still step more often than in the far band (where it is neither drawn nor sounded), however
    /// far the draw distance reaches. 0 simulates it every frame wherever it is. Set by the spawner.
    /// </summary>
    public int distanceToSimplify;

    /// <summary>Out of view within the draw distance (and its margin) the player may turn and see the vehicle: it steps fifteen times a second.</summary>
    public const int MidFrames = 4;

    /// <summary>Beyond the draw distance and its margin a vehicle steps four times a second.</summary>
    public const int FarFrames = 15;

    /// <summary>
    /// How far past the draw distance the middle band reaches: farther than a far vehicle and a
    /// fast player close in on each other between two of its steps, so it steps finer before it
    /// can come into sight.
    /// </summary>
    public const float DrawMargin = 100f;

    /// <summary>The vehicle's own speed, metres a second: a coarse one's body moves once in several frames, so the physics reads it as standing between.</summary>
    public float Speed => velocity / 3.6f;

    /// <summary>How many frames each of the vehicle's steps covers now: 1 near, <see cref="MidFrames"/> or <see cref="FarFrames"/> farther.</summary>
    public int StepFrames => interval;

    /// <summary>A near vehicle goes coarser only this far past a band's edge, so one on the edge does not change rate every frame.</summary>
    private const float BandSlack = 10f;

    /// <summary>Rotations this close (the cosine of half the angle between them, a tenth of a degree) drive straight on: what is left of the turn moves a car sideways by millimetres in a step.</summary>
    private const float StraightOn = 0.9999996f;

    /// <summary>The every-frame step looks once its front has gone a frame's way into what its rays reach; a coarse one brakes that far in.</summary>
    private const float LookedInto = 0.1f;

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
    private bool coarseStep;
    private int steppedFrame = -1;
    private float steppedAt;
    private int bandPhase;
    private int interval = 1;
    private int aheadTicket = -1;
    private float freeRun = float.PositiveInfinity;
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
        bandPhase = SpreadPhase(Transform.Position);
        rotationDamping = maxVelocity / 80f * 5f;
        length = Math.Clamp(maxVelocity / 10, 4, 5);
        nextVelocity = maxVelocity;
        movedAt = Time.Time;
        InvokeRepeating(nameof(CheckDistance), Random.Range(3, 8), 5f);
    }

    protected override void Update()
    {
        MeasureStep();
        if (coarseStep && !failed)
        {
            CoarseStep();
        }
        else
        {
            CheckArrival();
            if (failed)
            {
                ChooseBand();
                return;
            }
            MoveVehicle();
        }
        ChooseBand();
        QueueSensors();
    }

    /// <summary>The rays queued in Update are cast: brake or go, then turn.</summary>
    protected override void LateUpdate()
    {
        if (failed || sensorsFrame != Time.FrameCount) return;
        bool seen = World.Physics.QueuedRaysHit(sensorsTicket);
        // A coarse step drives up to where what its long ray met would come into the short ones' reach.
        freeRun = interval > 1 ? MathF.Max(0f, World.Physics.QueuedRayDistance(aheadTicket) - length + LookedInto) : float.PositiveInfinity;
        nextVelocity = seen || HeldOutsideJunction(Transform.Position) ? 0 : maxVelocity;
        if (!coarseStep) Rotation();
    }

    /// <summary>The time this step covers: a frame's, or, after frames the vehicle skipped, all of theirs.</summary>
    private void MeasureStep()
    {
        stepTime = steppedFrame < 0 || Time.FrameCount - steppedFrame == 1 ? Time.DeltaTime : Time.Time - steppedAt;
        coarseStep = Time.DeltaTime > 0f && stepTime > 1.5f * Time.DeltaTime;
        steppedFrame = Time.FrameCount;
        steppedAt = Time.Time;
    }

    /// <summary>A phase in [0, 60) from a position, mixed so that vehicles along the same lanes spread over every frame of a band.</summary>
    private static int SpreadPhase(Vector3 position)
    {
        uint x = unchecked((uint)(int)MathF.Floor(position.X * 4f) * 73856093u);
        uint z = unchecked((uint)(int)MathF.Floor(position.Z * 4f) * 19349663u);
        return (int)((x ^ z) % 60u);
    }

    /// <summary>
    /// The rate of the vehicle's next steps, from where the view is: every frame while it can be
    /// heard, or seen within the draw distance; once in <see cref="MidFrames"/> out of view
    /// within the draw distance and its margin; once in <see cref="FarFrames"/> beyond.
    /// </summary>
    private void ChooseBand()
    {
        int wanted = failed || distanceToSimplify <= 0 || player == null ? 1 : Band();
        if (wanted == interval) return;
        interval = wanted;
        RunEveryFrames(interval, bandPhase % interval);
        SetFar(interval == FarFrames);
    }

    private int Band()
    {
        Camera? camera = World.ViewCamera;
        Vector3 position = Transform.Position;
        float distance = Vector3.Distance(camera != null ? camera.Transform.Position : player!.Position, position);
        float slack = interval == 1 ? BandSlack : 0f;
        if (distance <= SoundPlacement.FarDistance + slack) return 1;
        float draw = Graphics.Quality.DrawDistance;
        float radius = box != null ? box.Size.Length() / 2f : 0f;
        if (distance <= draw + radius + slack && (camera == null || camera.MaySee(position, radius + slack))) return 1;
        return distance <= MathF.Min(distanceToSimplify, draw + DrawMargin) + slack ? MidFrames : FarFrames;
    }

    /// <summary>In the far band or out of it: a far vehicle is neither drawn nor heard, and its engine waits paused.</summary>
    private void SetFar(bool value)
    {
        if (far == value) return;
        far = value;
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
    private void CheckArrival() => CheckArrivalAt(Transform.Position, Transform.Rotation);

    private void CheckArrivalAt(Vector3 position, Quaternion rotation)
    {
        if (LookAt != arrivalTarget || !arrivalChecked)
        {
            arrivalTarget = LookAt;
            arrivalWaypoint = LookAt?.SceneObject.GetComponent<AIWaypoint>();
            ReadsEveryFrame(box, sensorStartPosition, LookAt, arrivalWaypoint);
            insideTarget = arrivalChecked && arrivalWaypoint != null && Touches(arrivalWaypoint, position, rotation);
            arrivalChecked = true;
        }
        if (arrivalWaypoint == null) return;
        bool inside = Touches(arrivalWaypoint, position, rotation);
        bool cameIn = inside && !insideTarget;
        insideTarget = inside;
        if (cameIn && arrivalWaypoint.IsActiveAndEnabled) arrivalWaypoint.Reached(this);
    }

    /// <summary>Whether the body's box, at a pose, overlaps the waypoint's sphere.</summary>
    private bool Touches(AIWaypoint waypoint, Vector3 position, Quaternion rotation)
    {
        if (box == null || !box.Enabled) return false;
        Vector3 local = Vector3.Transform(waypoint.Transform.Position - position, Quaternion.Conjugate(rotation)) - box.Center;
        Vector3 half = box.Size / 2f;
        Vector3 outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.LengthSquared() <= waypoint.radius * waypoint.radius;
    }

    /// <summary>
    /// How far the vehicle can drive straight on before its box comes into the target's sphere:
    /// infinity when it never does, or already touches it (coming in again needs leaving first).
    /// </summary>
    private float DistanceToArrival(Vector3 position, Quaternion rotation)
    {
        if (arrivalWaypoint == null || box == null || !box.Enabled || insideTarget) return float.PositiveInfinity;
        Vector3 local = Vector3.Transform(arrivalWaypoint.Transform.Position - position, Quaternion.Conjugate(rotation)) - box.Center;
        Vector3 half = box.Size / 2f;
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        float across = arrivalWaypoint.radius * arrivalWaypoint.radius - dx * dx - dy * dy;
        if (across < 0f) return float.PositiveInfinity;
        float ahead = local.Z - half.Z - MathF.Sqrt(across);
        return ahead > 0f ? ahead : float.PositiveInfinity;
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
    /// A step over the frames skipped since the last: each frame's speed, move and turn as the
    /// every-frame step makes them, the waypoints reached on the way handing on the target. Where
    /// the vehicle drives straight at its target with no waypoint to reach, the frames are summed
    /// in one go. Where its long ray met something, it brakes from the point where the short rays
    /// would have met it.
    /// </summary>
    private void CoarseStep()
    {
        int frames = Math.Max(1, (int)MathF.Round(stepTime / Time.DeltaTime));
        float dt = stepTime / frames;
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        float travelled = 0f;
        // A vehicle standing and asked to stand has nothing to do in any of the frames.
        while (frames > 0 && LookAt != null && (velocity != 0f || nextVelocity != 0))
        {
            Transform reaching = LookAt;
            CheckArrivalAt(position, rotation);
            if (LookAt == null) break;
            // Handed to a junction on the way: the every-frame step asks it at once, and brakes from the next frame if held.
            if (LookAt != reaching && HeldOutsideJunction(position)) nextVelocity = 0;
            Quaternion target = Rotations.LookRotation(LookAt.Position - position, Vector3.UnitY);
            int run = MathF.Abs(Quaternion.Dot(rotation, target)) >= StraightOn ? StraightFrames(position, rotation, dt, frames, freeRun - travelled) : 0;
            if (run > 0)
            {
                float distance = SummedFrames(run, dt);
                position += Vector3.Transform(Vector3.UnitZ, rotation) * distance;
                travelled += distance;
                frames -= run;
                continue;
            }
            velocity += (nextVelocity - velocity) * Math.Clamp(nextVelocity != 0 ? dt / 3f : dt * 5f, 0f, 1f);
            if (nextVelocity == 0 && velocity < StandstillSpeed) velocity = 0f;
            float step = velocity / 3.6f * dt;
            if (travelled + step >= freeRun)
            {
                // Where the short rays would meet what the long one did: from here the vehicle brakes, as it would have.
                step = MathF.Max(0f, freeRun - travelled);
                nextVelocity = 0;
                freeRun = float.PositiveInfinity;
            }
            position += Vector3.Transform(Vector3.UnitZ, rotation) * step;
            travelled += step;
            // The turn follows the way driven, as the every-frame step's does: a vehicle held short turns no more than it moved.
            float factor = maxVelocity > 0 ? rotationDamping * (step * 3.6f / maxVelocity) : 0f;
            rotation = Rotations.Slerp(rotation, Rotations.LookRotation(LookAt.Position - position, Vector3.UnitY), factor);
            frames--;
        }
        if (travelled > 0f) movedAt = Time.Time;
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    /// <summary>How many of the frames left the vehicle can drive straight on, summed, without reaching its target waypoint nor the end of its free run.</summary>
    private int StraightFrames(Vector3 position, Quaternion rotation, float dt, int frames, float free)
    {
        float fastest = MathF.Max(velocity, nextVelocity) / 3.6f * dt;
        if (fastest <= 0f) return frames;
        free = MathF.Min(free, DistanceToArrival(position, rotation));
        if (float.IsPositiveInfinity(free)) return frames;
        return (int)Math.Clamp(MathF.Floor(free / fastest) - 1f, 0f, frames);
    }

    /// <summary>
    /// The distance <paramref name="frames"/> every-frame steps of <paramref name="dt"/> drive,
    /// leaving the speed they end with: each closes a fixed share of the gap to the speed asked,
    /// so the speeds are a geometric series, and a braking vehicle stands once it is below <see cref="StandstillSpeed"/>.
    /// </summary>
    private float SummedFrames(int frames, float dt)
    {
        double share = Math.Clamp(nextVelocity != 0 ? dt / 3.0 : dt * 5.0, 0.0, 1.0);
        double keep = 1.0 - share;
        double gap = velocity - nextVelocity;
        int moving = frames;
        if (nextVelocity == 0)
        {
            if (velocity < StandstillSpeed || keep <= 0.0) return Stand();
            // The frames whose speed is still at or above the standstill speed; the one after stands.
            moving = Math.Min(frames, (int)Math.Floor(Math.Log(StandstillSpeed / velocity) / Math.Log(keep)));
        }
        // keep + keep² + … + keep^moving
        double kept = keep >= 1.0 ? moving : keep * (1.0 - Math.Pow(keep, moving)) / (1.0 - keep);
        double sum = moving * (double)nextVelocity + gap * kept;
        velocity = moving < frames ? 0f : (float)(nextVelocity + gap * Math.Pow(keep, frames));
        return (float)(sum / 3.6 * dt);
    }

    private float Stand()
    {
        velocity = 0f;
        return 0f;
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
        // The next step covers up to a band's frames: straight on, the vehicle looks as far as it may drive in them.
        if (interval > 1) aheadTicket = World.Physics.QueueRays(origin, forward, forward, forward, 1, length + Reach(), SceneObject);
    }

    /// <summary>The farthest the vehicle can drive in its next step, at its speed or the speed it may reach.</summary>
    private float Reach() => MathF.Max(velocity, maxVelocity) / 3.6f * interval * Time.DeltaTime;

    /// <summary>Whether the junction ahead holds the vehicle outside (a red light, no room on the way out); its check is looked up once per target.</summary>
    private bool HeldOutsideJunction(Vector3 position)
    {
        if (LookAt != gateTarget)
        {
            gateTarget = LookAt;
            gate = LookAt?.SceneObject.GetComponent<CruzamentoLivre>();
        }
        return gate != null && !gate.PodeEntrar(position, Speed);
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
        }
    }

    /// <summary>
    /// Stuck far longer than a light cycle (in a jam a junction cannot clear) and out of the
    /// player's sight: the spawn points put a vehicle where the road is free instead.
    /// </summary>
    private bool GaveUp(float distance) =>
        timeToDestroyStuck > 0 && Time.Time - movedAt > timeToDestroyStuck && distance > distanceToDestroyStuck && OutOfSight();

    /// <summary>
    /// Whether nobody can see the vehicle go: outside the camera's view, so looking round would
    /// not find the gap, and beyond the quality level's draw distance from it, so a turn of the
    /// camera would not either.
    /// </summary>
    private bool OutOfSight()
    {
        Camera? camera = World.ViewCamera;
        if (camera == null) return true;
        float radius = box != null ? box.Size.Length() / 2f : 0f;
        float distance = Vector3.Distance(camera.Transform.Position, Transform.Position) - radius;
        return distance > Graphics.Quality.DrawDistance && !camera.MaySee(Transform.Position, radius);
    }

    private IEnumerator Broken()
    {
        yield return Wait.Seconds(BrokenSeconds);
        GetComponent<Rigidbody>()!.IsKinematic = true;
        GetComponent<AudioSource>()!.Play();
        failed = false;
    }
}
