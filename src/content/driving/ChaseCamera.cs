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

    private float _heading;
    private float _lookYaw;
    private float _lookPitch;
    private float _sinceLook;
    private bool _dragging;
    private bool _snap = true;
    private float _trailerBack;

    public bool FarView { get; private set; }

    /// <summary>Takes over the camera for <paramref name="target"/>, starting right behind it.</summary>
    public void Follow(Transform target)
    {
        Target = target;
        _snap = true;
        Enabled = true;
    }

    protected override void Start() => Target ??= FindWithTag(DrivableVehicle.PlayerTag)?.Transform;

    protected override void Update()
    {
        if (Target == null) return;
        if (Input.GetKeyDown(ToggleKey) || Input.GetPadButtonDown(ToggleButton)) FarView = !FarView;
        float dt = Time.DeltaTime;
        FollowHeading(dt);
        LookAround(dt);
        FollowTrailer(dt);
        Place();
    }

    private void FollowHeading(float dt)
    {
        Vector3 forward = Target!.Forward;
        float wanted = MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;
        if (_snap)
        {
            _heading = wanted;
            _snap = false;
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

    private void Place()
    {
        float distance = (FarView ? FarDistance : Distance) + _trailerBack;
        float height = (FarView ? FarHeight : Height) + _trailerBack * TrailerRise;
        Vector3 pivot = Target!.Position + Vector3.UnitY * LookHeight;
        float reach = MathF.Sqrt(distance * distance + (height - LookHeight) * (height - LookHeight));
        float pitch = MathF.Atan2(height - LookHeight, distance) * Rotations.Rad2Deg + _lookPitch;
        Quaternion orbit = Rotations.Euler(pitch, _heading + _lookYaw, 0f);
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, orbit);
        float clear = OutFromUnderRoofs(pivot, back, ClearDistance(pivot, back, reach));
        // Pulled in close, the camera rises, so it still looks over the car at the road ahead.
        float lift = MathF.Min(MaxLift, (reach - clear) * LiftPerMetre);
        Transform.Position = pivot + back * clear + Vector3.UnitY * lift;
        Transform.Rotation = Rotations.LookRotation(pivot - Transform.Position, Vector3.UnitY);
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
