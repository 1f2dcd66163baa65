using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// Builds a vehicle the player drives: the model of <see cref="VehicleModels"/> on a dynamic body
/// that four ray-suspension wheels carry, with the <see cref="VehicleController"/> that reads the
/// controls. The body's mass follows the vehicle's size, and the engine, brakes and springs follow
/// the mass, so every vehicle accelerates, brakes and rides alike.
/// </summary>
/// <remarks>
/// Each wheel's suspension is an object of its own, "Suspensao…" beside the wheel, placed above
/// the hub so that the loaded spring holds the body at the pose the model was drawn in. The
/// wheel objects themselves are only drawn: the controller puts them where the suspension says,
/// and a dance may still move them without lifting the car off its springs.
/// </remarks>
public static class DrivableVehicle
{
    public const string PlayerTag = "Player";

    /// <summary>Mass per cubic metre of the body's outline: about 1 200 kg for a family hatchback.</summary>
    private const float Density = 115f;
    private const float LightestMass = 850f;
    private const float HeaviestMass = 3000f;

    private const float SuspensionTravel = 0.3f;

    /// <summary>
    /// How far below the road the outline that traffic sees reaches, from the vehicle's origin: farther
    /// than the air suspension at its top lifts the body, so the outline always meets the road.
    /// </summary>
    private const float OutlineDepth = GadgetKit.HeightMax + 0.2f;

    public const string OutlineName = "Contorno";

    // A ride of about 1.7 bounces a second, damped to settle within one or two.
    private const float RideFrequency = 1.7f;
    private const float DampingRatio = 0.45f;

    /// <summary>Where in its travel the spring pushes toward: a quarter, so the load brings the wheel to mid-travel.</summary>
    private const float SpringTarget = 0.25f;

    public static SceneObject Build(World world, int number, Vector3 position, Quaternion rotation)
    {
        VehicleInfo info = VehicleModels.Info(number);
        SceneObject root = VehicleModels.Build(world, number);
        root.Tag = PlayerTag;
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;

        float mass = MassOf(info);
        Transform[] wheels = VehicleParts.Wheels.Select(name => root.Transform.FindChild(name)!).ToArray();
        // The controller sets the wheels from the suspension, which moves only as the physics steps.
        foreach (Transform wheel in wheels) wheel.SceneObject.AddComponent<SteppedMotion>();
        float axleMiddle = wheels.Average(w => w.LocalPosition.Z);
        AddBody(root, info, mass, axleMiddle);
        AddOutline(world, root, info, axleMiddle);
        WheelCollider[] suspension = wheels.Select(w => AddSuspension(world, root, w, info, mass / wheels.Length)).ToArray();
        root.AddComponent<VehicleController>(c =>
        {
            c.Wheels = suspension;
            c.WheelMeshes = wheels;
        });
        return root;
    }

    private static float MassOf(VehicleInfo info) =>
        Math.Clamp(info.Length * info.Width * info.Height * Density, LightestMass, HeaviestMass);

    /// <summary>
    /// The body's box reaches from the axles' height to just under the roof, clear of the road
    /// even with the springs fully compressed. The centre of mass sits midway between the axles at
    /// axle height, lower than the box, which keeps the car on its wheels in hard turns; the box is
    /// centred over it too, so the body's inertia has no cross terms to turn a roll into a yaw.
    /// </summary>
    private static void AddBody(SceneObject root, VehicleInfo info, float mass, float axleMiddle)
    {
        float bottom = info.WheelRadius;
        float top = info.Height * 0.92f;
        root.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(info.Width, top - bottom, info.Length);
            b.Center = new Vector3(0f, (top + bottom) / 2f, axleMiddle);
        });
        root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = mass;
            r.CenterOfMass = new Vector3(0f, info.WheelRadius, axleMiddle);
            r.AngularDrag = 0.5f;
        });
    }

    /// <summary>
    /// The body's box stops above the wheels, and the air suspension lifts it higher still, over
    /// the one height traffic's look-ahead rays look at. A ray-only box under it, down through the
    /// road, fills the space between the wheels so traffic stops behind the vehicle at any ride
    /// height; it touches nothing and weighs nothing.
    /// </summary>
    private static void AddOutline(World world, SceneObject root, VehicleInfo info, float axleMiddle)
    {
        SceneObject outline = world.CreateObject(OutlineName, root);
        outline.Layer = Layers.RaysOnly;
        float top = info.WheelRadius + 0.05f;
        outline.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(info.Width, top + OutlineDepth, info.Length);
            b.Center = new Vector3(0f, (top - OutlineDepth) / 2f, axleMiddle);
        });
    }

    /// <summary>The suspension of one wheel, mounted so that under its share of the weight the wheel hangs where the model has it.</summary>
    private static WheelCollider AddSuspension(World world, SceneObject root, Transform wheel, VehicleInfo info, float cornerMass)
    {
        float angular = 2f * MathF.PI * RideFrequency;
        float spring = cornerMass * angular * angular;
        float sag = cornerMass * 9.81f / spring;
        float restHang = SuspensionTravel * (1f - SpringTarget) - sag;
        SceneObject mount = world.CreateObject(wheel.SceneObject.Name.Replace("Roda", "Suspensao"), root);
        mount.Transform.LocalPosition = wheel.LocalPosition + new Vector3(0f, restHang, 0f);
        return mount.AddComponent<WheelCollider>(w =>
        {
            w.Radius = info.WheelRadius;
            w.SuspensionDistance = SuspensionTravel;
            w.TargetPosition = SpringTarget;
            w.Spring = spring;
            w.Damper = 2f * DampingRatio * MathF.Sqrt(spring * cornerMass);
        });
    }
}
