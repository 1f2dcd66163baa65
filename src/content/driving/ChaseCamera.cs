using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The driving camera, on the scene's main camera: it rides behind and above its target, swings
/// round after the target's heading with a little delay, and looks around while the mouse is
/// dragged across the view or the gamepad's right stick is pushed, easing back behind the car a
/// moment after the button or the stick is let go. "c" or the pad's north button switches between
/// the close view and a far one. A wall between the car and the camera pulls the camera in front
/// of the wall, and a roof over the spot it would take (the open garage) pulls it out from under
/// the roof; pulled in, it rises to look over the car. A hitched trailer pushes it back, so the
/// car and what it tows stay in sight.
/// </summary>
public sealed class ChaseCamera : ScriptComponent
{
    public const string ToggleKey = "c";
    public const PadButton ToggleButton = PadButton.North;

    /// <summary>What the camera follows; without one it takes the object tagged "Player".</summary>
    public Transform? Target;

    public float Distance = 6.2f;
    public float Height = 2.3f;
    public float FarDistance = 15f;
    public float FarHeight = 6.5f;

    /// <summary>The trailer the target may tow; while it is out the camera stands farther back and higher.</summary>
    public SceneObject? Reboque;

    /// <summary>How much farther back the camera stands while <see cref="Reboque"/> is out, metres.</summary>
    public float ReboqueRecuo = 4.5f;

    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight = 1.1f;

    /// <summary>How quickly the camera swings round after the target, per second.</summary>
    public float HeadingSharpness = 4f;

    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public float LookSensitivity = 0.3f;

    /// <summary>Degrees per second the view turns with the right stick pushed all the way.</summary>
    public float StickLookRate = 150f;

    /// <summary>Seconds after the mouse button or the stick is let go before the view eases back behind the car.</summary>
    public float LookReturnDelay = 1.2f;

    private const float MaxLookPitch = 50f;
    private const float MinLookPitch = -15f;
    private const float WallMargin = 0.4f;
    private const float MinDistance = 1f;
    private const float LookPast = 0.05f;
    private const int MaxLooks = 4;
    private const float RoofReach = 12f;
    private const float RoofStep = 0.5f;
    private const float TrailerRise = 0.35f;
    private const float LiftPerMetre = 0.6f;
    private const float MaxLift = 3f;

    // What the camera keeps clear of: the sphere its point must never be in, and the wider one it
    // starts to rise or pull in for, so it moves before it would touch.
    private const float CameraRadius = 0.3f;
    private const float KeepOff = 0.8f;
    private const float RiseStep = 0.25f;
    private const float MaxRise = 4f;
    private const float PullStep = 0.25f;
    // Per second: out of the way quickly, back where it belongs gently.
    private const float AvoidSharpness = 10f;
    private const float ReturnSharpness = 1.5f;

    private const float ShakeSeconds = 0.4f;
    private const float MaxShake = 0.22f;

    private float _heading;
    private float _lookYaw;
    private float _lookPitch;
    private float _sinceLook;
    private bool _dragging;
    private bool _snap = true;
    private bool _switched;
    private float _trailerBack;
    // How far the camera is pulled in from the end of its arm, and risen above it, as eased so far.
    private float _pull;
    private float _rise;
    private float _shakeLeft;
    private float _shakeStrength;

    public bool FarView { get; private set; }

    /// <summary>Whether the view is still shaking from a hit.</summary>
    public bool Shaking => _shakeLeft > 0f;

    /// <summary>Shakes the view for a moment, harder for a <paramref name="strength"/> nearer 1: a hit the car took.</summary>
    public void Shake(float strength)
    {
        _shakeStrength = MathF.Max(Math.Clamp(strength, 0f, 1f), _shakeLeft > 0f ? _shakeStrength : 0f);
        _shakeLeft = ShakeSeconds;
    }

    /// <summary>Takes over the camera for <paramref name="target"/>, starting right behind it.</summary>
    public void Follow(Transform target)
    {
        Target = target;
        _snap = true;
        Enabled = true;
    }

    protected override void Start() => Target ??= FindWithTag(DrivableVehicle.PlayerTag)?.Transform;

    // While it follows the car the camera is drawn between steps with it; the view another script
    // moves every frame (the garage's) is drawn where it stands.
    protected override void OnEnable() => DrawBetweenSteps(true);

    protected override void OnDisable() => DrawBetweenSteps(false);

    private void DrawBetweenSteps(bool on)
    {
        if (GetComponent<SteppedMotion>() is { } motion) motion.Enabled = on;
    }

    /// <summary>
    /// The controls are read every frame; the camera moves only in frames in which the physics
    /// stepped, by the time those steps covered, since the car it follows moves only then. Drawn
    /// between its last two poses (<see cref="SteppedMotion"/>), it then keeps pace with the car,
    /// which is drawn the same way.
    /// </summary>
    protected override void Update()
    {
        if (Target == null) return;
        if (Input.GetKeyDown(ToggleKey) || Input.GetPadButtonDown(ToggleButton))
        {
            FarView = !FarView;
            _switched = true;
        }
        LookAround(Time.DeltaTime);
        int steps = Time.FixedStepsThisFrame;
        if (steps == 0 && !_snap) return;
        float dt = steps * Time.FixedDeltaTime;
        FollowHeading(dt);
        FollowTrailer(dt);
        Place(dt);
        // A new target or the other view is a cut: drawn eased over a step, one frame would show the camera halfway.
        if (_snap || _switched) GetComponent<SteppedMotion>()?.Cut();
        _snap = false;
        _switched = false;
    }

    private void FollowHeading(float dt)
    {
        Vector3 forward = Target!.Forward;
        float wanted = MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;
        if (_snap)
        {
            _heading = wanted;
            return;
        }
        float turn = WrapDegrees(wanted - _heading);
        _heading = WrapDegrees(_heading + turn * (1f - MathF.Exp(-HeadingSharpness * dt)));
    }

    /// <summary>
    /// A drag that starts on a button or a slider works that widget; one that starts on the view
    /// looks around. The stick turns the view the way it points, so it runs against the drag,
    /// which pulls the scene along under the pointer.
    /// </summary>
    private void LookAround(float dt)
    {
        if (Input.PointerPressed) _dragging = World.UiHandlerAt(Input.PointerPosition) == null;
        if (!Input.PointerHeld) _dragging = false;
        Vector2 stick = Input.RightStick;
        if (_dragging || stick != Vector2.Zero)
        {
            Vector2 turn = new Vector2(-stick.X, stick.Y) * (StickLookRate * dt);
            if (_dragging) turn += Input.LookDelta * LookSensitivity;
            _lookYaw = WrapDegrees(_lookYaw + turn.X);
            _lookPitch = Math.Clamp(_lookPitch + turn.Y, MinLookPitch, MaxLookPitch);
            _sinceLook = 0f;
            return;
        }
        _sinceLook += dt;
        if (_sinceLook < LookReturnDelay) return;
        float ease = 1f - MathF.Exp(-3f * dt);
        _lookYaw -= _lookYaw * ease;
        _lookPitch -= _lookPitch * ease;
    }

    /// <summary>Eases the camera back when the trailer comes out and in again when it goes.</summary>
    private void FollowTrailer(float dt)
    {
        float wanted = Reboque is { IsLive: true } ? ReboqueRecuo : 0f;
        if (_snap) _trailerBack = wanted;
        else _trailerBack += (wanted - _trailerBack) * (1f - MathF.Exp(-2f * dt));
    }

    /// <summary>
    /// Puts the camera on its arm behind the car, in front of the walls behind it and out from
    /// under roofs, then out of whatever stands at its point (the car queued behind, a tree, a
    /// lamp post): it rises over it, or pulls in where rising does not clear it, and goes back
    /// once the way is clear. The moves are eased, but the point never ends inside anything.
    /// </summary>
    private void Place(float dt)
    {
        float distance = (FarView ? FarDistance : Distance) + _trailerBack;
        float height = (FarView ? FarHeight : Height) + _trailerBack * TrailerRise;
        Vector3 pivot = Target!.Position + Vector3.UnitY * LookHeight;
        float reach = MathF.Sqrt(distance * distance + (height - LookHeight) * (height - LookHeight));
        float pitch = MathF.Atan2(height - LookHeight, distance) * Rotations.Rad2Deg + _lookPitch;
        Quaternion orbit = Rotations.Euler(pitch, _heading + _lookYaw, 0f);
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, orbit);
        var arm = new Arm(pivot, back, reach);
        float clear = OutFromUnderRoofs(pivot, back, ClearDistance(pivot, back, reach));
        (float wantedDistance, float wantedRise) = StayOutside(arm, clear);
        float wantedPull = reach - wantedDistance;
        Ease(wantedPull, wantedRise, dt);
        Vector3 at = arm.Point(reach - _pull) + Vector3.UnitY * _rise;
        // Eased, the camera may not lag into something, nor behind a wall where the car is out of sight.
        if (Blocked(at, CameraRadius) || !InSight(pivot, at))
        {
            (_pull, _rise) = (wantedPull, wantedRise);
            at = arm.Point(wantedDistance) + Vector3.UnitY * _rise;
        }
        Vector3 shaken = at + ShakeOffset(dt);
        if (!Blocked(shaken, CameraRadius)) at = shaken;
        Transform.Position = at;
        Transform.Rotation = Rotations.LookRotation(pivot - at, Vector3.UnitY);
    }

    /// <summary>
    /// Where along the arm and how far above it the camera's point keeps clear of everything near:
    /// as far out as the walls let it, risen as little as clears what stands there, seen from the
    /// car over no wall or roof; failing that, pulled in along the arm.
    /// </summary>
    private (float Distance, float Rise) StayOutside(Arm arm, float clear)
    {
        for (float rise = 0f; rise <= MaxRise; rise += RiseStep)
        {
            Vector3 point = arm.Point(clear) + Vector3.UnitY * rise;
            if (!Blocked(point, KeepOff) && (rise == 0f || InSight(arm.Pivot, point))) return (clear, rise);
        }
        for (float d = clear - PullStep; d > MinDistance; d -= PullStep)
        {
            if (!Blocked(arm.Point(d), KeepOff)) return (d, 0f);
        }
        for (float d = clear; d > MinDistance; d -= PullStep)
        {
            if (!Blocked(arm.Point(d), CameraRadius)) return (d, 0f);
        }
        return (MinDistance, 0f);
    }

    /// <summary>
    /// Out of the way quickly, back gently; a new target takes its place at once. Kept as how far
    /// the camera is pulled in, so the far view and the trailer's room change the arm at once.
    /// </summary>
    private void Ease(float pull, float rise, float dt)
    {
        if (_snap)
        {
            (_pull, _rise) = (pull, rise);
            return;
        }
        _pull += (pull - _pull) * (1f - MathF.Exp(-(pull > _pull ? AvoidSharpness : ReturnSharpness) * dt));
        _rise += (rise - _rise) * (1f - MathF.Exp(-(rise > _rise ? AvoidSharpness : ReturnSharpness) * dt));
    }

    /// <summary>A short tremble that dies away, the same for the same hit: sines of the time since it, not the game's dice.</summary>
    private Vector3 ShakeOffset(float dt)
    {
        if (_shakeLeft <= 0f) return Vector3.Zero;
        _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
        float age = ShakeSeconds - _shakeLeft;
        float fade = _shakeLeft / ShakeSeconds;
        float size = MaxShake * _shakeStrength * fade * fade;
        return new Vector3(MathF.Sin(age * 61f), MathF.Sin(age * 47f + 1.3f), MathF.Sin(age * 53f + 2.1f)) * size;
    }

    /// <summary>Whether a sphere at <paramref name="point"/> overlaps anything a body could bump into, the followed car aside.</summary>
    private bool Blocked(Vector3 point, float radius) => World.Physics.CheckSphere(point, radius, Target!.SceneObject) != null;

    /// <summary>Whether the car can be seen from <paramref name="point"/> past the walls and roofs: vehicles do not count, they move on.</summary>
    private bool InSight(Vector3 pivot, Vector3 point)
    {
        Vector3 toPoint = point - pivot;
        float length = toPoint.Length();
        return !World.Physics.Raycast(pivot, toPoint / length, length, out RaycastHit hit, Target!.SceneObject)
            || hit.Rigidbody != null || hit.SceneObject.Layer == TrafficKit.StopLineLayer;
    }

    /// <summary>The camera's arm: from the pivot over the car, backward along <see cref="Back"/>, rising as it is pulled in.</summary>
    private readonly record struct Arm(Vector3 Pivot, Vector3 Back, float Reach)
    {
        /// <summary>The point <paramref name="distance"/> out along the arm; pulled in close, it rises, so it still looks over the car at the road ahead.</summary>
        public Vector3 Point(float distance) => Pivot + Back * distance + Vector3.UnitY * MathF.Min(MaxLift, (Reach - distance) * LiftPerMetre);
    }

    /// <summary>
    /// How far back the camera can go before a wall or building. Vehicles passing by and the
    /// lights' stop lines, which rays see but nothing bumps into, do not push it in: the look
    /// goes on past them.
    /// </summary>
    private float ClearDistance(Vector3 pivot, Vector3 back, float reach)
    {
        float travelled = 0f;
        for (int look = 0; look < MaxLooks; look++)
        {
            Vector3 from = pivot + back * travelled;
            if (!World.Physics.Raycast(from, back, reach - travelled, out RaycastHit hit, Target!.SceneObject)) return reach;
            travelled += hit.Distance + LookPast;
            bool seeThrough = hit.Rigidbody != null || hit.SceneObject.Layer == TrafficKit.StopLineLayer;
            if (!seeThrough) return MathF.Max(MinDistance, travelled - LookPast - WallMargin);
            if (travelled >= reach) return reach;
        }
        return reach;
    }

    /// <summary>
    /// The farthest spot along the camera's arm, up to <paramref name="clear"/>, with no roof above
    /// it. Buildings are solid, but the garage stands open toward the street: without this the
    /// far view from the door would look out from inside it. Under a roof already (the car
    /// indoors), the walls alone decide.
    /// </summary>
    private float OutFromUnderRoofs(Vector3 pivot, Vector3 back, float clear)
    {
        if (IsRoofed(pivot)) return clear;
        for (float d = clear; d > MinDistance; d -= RoofStep)
        {
            if (!IsRoofed(pivot + back * d)) return d;
        }
        return MinDistance;
    }

    private bool IsRoofed(Vector3 point) =>
        World.Physics.Raycast(point, Vector3.UnitY, RoofReach, out RaycastHit hit, Target!.SceneObject)
        && hit.Rigidbody == null && hit.SceneObject.Layer != TrafficKit.StopLineLayer;

    private static float WrapDegrees(float degrees)
    {
        float d = (degrees + 180f) % 360f;
        if (d < 0f) d += 360f;
        return d - 180f;
    }
}
