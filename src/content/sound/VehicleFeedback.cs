using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The player's car answers with sound: the signal relay ticks as the lamp lights and tocks as it
/// goes dark, the headlights click, a door, the hood or the trunk clicks off its latch as it swings
/// open and thuds as it shuts, and the tyres screech while the handbrake drags the car or it
/// slides sideways. It listens to what the gadgets do (lamps shown, parts moved), so it needs no
/// hook in their scripts.
/// </summary>
public sealed class VehicleFeedback : ScriptComponent
{
    public const float RelayVolume = 0.9f;
    public const float SwitchVolume = 0.8f;
    public const float DoorVolume = 0.8f;

    /// <summary>Above this speed, km/h, the handbrake makes the rear tyres screech.</summary>
    public const float HandbrakeScreechKmh = 20f;

    /// <summary>Sideways speed, m/s, past which the tyres screech however the car got there.</summary>
    public const float SkidSpeed = 3.5f;

    // A part counts as open once it has turned this far, degrees, from where it shuts; shut again under the second.
    private const float OpenAngle = 4f;
    private const float ShutAngle = 0.5f;

    public SceneObject? LeftSignal;
    public SceneObject? RightSignal;
    public SceneObject? Headlights;
    public AudioSource? Clicks;
    public AudioSource? Tyres;
    public VehicleController? Controller;

    private Rigidbody? _body;
    private HingedPart[] _parts = Array.Empty<HingedPart>();
    private Quaternion[] _shutPoses = Array.Empty<Quaternion>();
    private bool[] _open = Array.Empty<bool>();
    private bool _left, _right, _lights;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _parts = SceneObject.GetComponentsInChildren<HingedPart>(includeInactive: true);
        _shutPoses = _parts.Select(p => p.PortaMalas?.LocalRotation ?? Quaternion.Identity).ToArray();
        _open = new bool[_parts.Length];
        _left = LeftSignal!.ActiveSelf;
        _right = RightSignal!.ActiveSelf;
        _lights = Headlights!.ActiveSelf;
    }

    protected override void Update()
    {
        Relay(LeftSignal!, ref _left);
        Relay(RightSignal!, ref _right);
        if (Headlights!.ActiveSelf != _lights)
        {
            _lights = Headlights.ActiveSelf;
            Clicks!.PlayOneShot(FeedbackSounds.LightSwitch, SwitchVolume);
        }
        for (int i = 0; i < _parts.Length; i++) Hinge(i);
        Screech();
    }

    private void Relay(SceneObject lamp, ref bool lit)
    {
        if (lamp.ActiveSelf == lit) return;
        lit = lamp.ActiveSelf;
        Clicks!.PlayOneShot(lit ? FeedbackSounds.SignalTick : FeedbackSounds.SignalTock, RelayVolume);
    }

    private void Hinge(int i)
    {
        Transform? part = _parts[i].PortaMalas;
        if (part == null) return;
        float angle = AngleBetween(part.LocalRotation, _shutPoses[i]);
        if (!_open[i] && angle > OpenAngle)
        {
            _open[i] = true;
            Clicks!.PlayOneShot(FeedbackSounds.LatchOpen, DoorVolume);
        }
        else if (_open[i] && angle < ShutAngle)
        {
            _open[i] = false;
            Clicks!.PlayOneShot(FeedbackSounds.Shut, DoorVolume);
        }
    }

    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * Rotations.Rad2Deg;

    /// <summary>The loop plays while the tyres slide, louder the faster they do.</summary>
    private void Screech()
    {
        bool driven = Controller is { IsActiveAndEnabled: true };
        float speedKmh = driven ? MathF.Abs(Controller!.SpeedKmh) : 0f;
        float sideways = _body != null ? MathF.Abs(Vector3.Dot(_body.Velocity, Transform.Right)) : 0f;
        bool handbrake = driven && VehicleController.ControlsFrom(Input).Handbrake && speedKmh > HandbrakeScreechKmh;
        bool skid = driven && sideways > SkidSpeed;
        float level = MathF.Max(handbrake ? Math.Clamp(speedKmh / 80f, 0.3f, 1f) : 0f, skid ? Math.Clamp(sideways / 10f, 0.3f, 1f) : 0f);
        Tyres!.Volume = level;
        if (level > 0f && !Tyres.IsPlaying) Tyres.Play();
        else if (level <= 0f && Tyres.IsPlaying) Tyres.Stop();
    }

    /// <summary>Fits the sounds to a player's vehicle that has its lamps (<see cref="Leds"/>) already.</summary>
    public static VehicleFeedback Fit(World world, SceneObject vehicle)
    {
        Leds lamps = vehicle.GetComponent<Leds>()!;
        AudioSource clicks = world.CreateObject("SonsDoCarro", vehicle).AddComponent<AudioSource>();
        AudioSource tyres = world.CreateObject("Pneus", vehicle).AddComponent<AudioSource>(a =>
        {
            a.Clip = FeedbackSounds.Screech;
            a.Loop = true;
        });
        return vehicle.AddComponent<VehicleFeedback>(f =>
        {
            f.LeftSignal = lamps.LuzPiscaEsq;
            f.RightSignal = lamps.LuzPiscaDir;
            f.Headlights = lamps.LuzesNormais;
            f.Clicks = clicks;
            f.Tyres = tyres;
            f.Controller = vehicle.GetComponent<VehicleController>();
        });
    }
}
