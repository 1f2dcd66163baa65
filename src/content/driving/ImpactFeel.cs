using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Makes a hit felt: when the driven car runs into something (or something into it) faster than a
/// nudge, a thump sounds from the car, louder the harder the blow, and the chase camera shakes
/// for a moment, harder the harder the blow. What the car does next is the physics' own.
/// </summary>
public sealed class ImpactFeel : ScriptComponent
{
    /// <summary>Below this closing speed, metres a second, a touch is not felt (parking against a kerb post).</summary>
    public const float FeltFrom = 1.5f;

    /// <summary>At this closing speed and above the thump is at full volume and the shake at its strongest.</summary>
    public const float HardestAt = 14f;

    public AudioSource? Sound;
    public ChaseCamera? Camera;

    /// <summary>How hard the last felt hit was, 0 to 1: its closing speed over <see cref="HardestAt"/>.</summary>
    public float LastStrength { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.ImpactSpeed;
        if (speed < FeltFrom) return;
        float strength = MathF.Min(1f, speed / HardestAt);
        LastStrength = strength;
        Sound?.PlayOneShot(ImpactThump.Clip, 0.25f + 0.75f * strength);
        Camera?.Shake(strength);
    }

    /// <summary>Fits the thump and the shake to a drivable vehicle: its sound on a child object of its own.</summary>
    public static ImpactFeel Fit(World world, SceneObject vehicle, ChaseCamera camera)
    {
        SceneObject thump = world.CreateObject("Batida", vehicle);
        AudioSource source = thump.AddComponent<AudioSource>();
        return vehicle.AddComponent<ImpactFeel>(f =>
        {
            f.Sound = source;
            f.Camera = camera;
        });
    }
}
