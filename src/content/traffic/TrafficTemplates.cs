using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The traffic vehicles: six boxy cars that read well from a distance and cost about two dozen
/// objects each, so a thousand of them stay cheap to move and to draw.
/// </summary>
/// <remarks>
/// Each root is tagged "AI" and carries the <see cref="AIVehicle"/>, a kinematic rigid body with
/// a box collider around the whole car, and the looping engine hum. The car faces +Z, its left
/// is +X, it stands on y = 0 and is centred on the origin. The sensor point "Sensor" at the
/// front bumper carries the horn; the four wheel pivots spin about their X axis; the body
/// ("Carroceria") gets a random colour (<see cref="RandomMat"/>), except on the taxi, whose side
/// band does; and "Extras" shows one of its children (<see cref="SpawnExtra"/>): nothing, a roof
/// rack, a spoiler, a roof box, a roll bar or the taxi sign, depending on the car.
/// </remarks>
public static class TrafficTemplates
{
    public const string SensorName = "Sensor";
    public const string BodyName = "Carroceria";
    public const string ExtrasName = "Extras";
    public const string BandName = "Faixa";

    private const float Clearance = 0.05f;

    /// <summary>The engine's pitch rises by this share for each metre a second the car drives: about 1.7 times at a cruise of 50 km/h.</summary>
    public const float EngineSpeedPitch = 0.05f;

    /// <summary>A traffic horn a little under full level, so the player's own horn stands out.</summary>
    public const float HornVolume = 0.7f;
    /// <summary>How high above the road the cars' look-ahead rays run.</summary>
    public const float SensorHeight = 0.6f;
    internal const float TyreWidth = 0.2f;

    /// <summary>The longest car's length, the pickup's: the most of a lane one car takes.</summary>
    public const float LongestLength = 5.2f;

    public static readonly Template Hatch = Make(new Plan("Hatch", Length: 3.9f, Width: 1.7f, WheelRadius: 0.3f, WheelBase: 2.45f,
        BodyTop: 0.95f, CabinFront: 0.55f, CabinRear: -1.85f, RoofHeight: 1.45f, MaxVelocity: 45, EnginePitch: 1.12f,
        Paint: new Color(0.75f, 0.12f, 0.1f), Extras: new[] { Extra.None, Extra.Spoiler, Extra.RoofRack }));

    public static readonly Template Sedan = Make(new Plan("Seda", Length: 4.5f, Width: 1.78f, WheelRadius: 0.31f, WheelBase: 2.65f,
        BodyTop: 0.92f, CabinFront: 0.75f, CabinRear: -1.2f, RoofHeight: 1.44f, MaxVelocity: 50, EnginePitch: 1f,
        Paint: new Color(0.55f, 0.6f, 0.66f), Extras: new[] { Extra.None, Extra.None, Extra.Spoiler }));

    public static readonly Template Taxi = Make(new Plan("Taxi", Length: 4.5f, Width: 1.78f, WheelRadius: 0.31f, WheelBase: 2.65f,
        BodyTop: 0.92f, CabinFront: 0.75f, CabinRear: -1.2f, RoofHeight: 1.44f, MaxVelocity: 55, EnginePitch: 1.05f,
        Paint: new Color(0.96f, 0.96f, 0.94f), Extras: new[] { Extra.TaxiSign }, PaintedBand: true));

    public static readonly Template Van = Make(new Plan("Van", Length: 5f, Width: 1.95f, WheelRadius: 0.34f, WheelBase: 3.2f,
        BodyTop: 1.2f, CabinFront: 1.75f, CabinRear: -2.45f, RoofHeight: 2.3f, MaxVelocity: 40, EnginePitch: 0.82f,
        Paint: new Color(0.92f, 0.92f, 0.9f), Extras: new[] { Extra.None, Extra.RoofRack }, GlassFront: 0.6f, CargoLength: 3f));

    public static readonly Template Pickup = Make(new Plan("Picape", Length: LongestLength, Width: 1.9f, WheelRadius: 0.37f, WheelBase: 3.1f,
        BodyTop: 1.1f, CabinFront: 0.95f, CabinRear: -0.65f, RoofHeight: 1.85f, MaxVelocity: 50, EnginePitch: 0.9f,
        Paint: new Color(0.85f, 0.42f, 0.1f), Extras: new[] { Extra.None, Extra.RollBar }, OpenBed: true));

    public static readonly Template Suv = Make(new Plan("SUV", Length: 4.7f, Width: 1.9f, WheelRadius: 0.36f, WheelBase: 2.8f,
        BodyTop: 1.1f, CabinFront: 0.85f, CabinRear: -2.15f, RoofHeight: 1.78f, MaxVelocity: 50, EnginePitch: 0.95f,
        Paint: new Color(0.2f, 0.23f, 0.27f), Extras: new[] { Extra.RoofRack, Extra.RoofBox, Extra.None }));

    /// <summary>Every traffic vehicle, in the order of <see cref="SpawnTable"/>.</summary>
    public static IReadOnlyList<Template> All { get; } = new[] { Hatch, Sedan, Taxi, Van, Pickup, Suv };

    /// <summary>
    /// A fresh spawn table of every traffic vehicle with its weight (small cars most often, one
    /// taxi in ten). The controller turns the weights into intervals in place, so every
    /// controller needs a table of its own.
    /// </summary>
    public static Vehicles[] SpawnTable() => new[]
    {
        Entry(Hatch, 0.3f),
        Entry(Sedan, 0.25f),
        Entry(Taxi, 0.1f),
        Entry(Van, 0.1f),
        Entry(Pickup, 0.1f),
        Entry(Suv, 0.15f),
    };

    private static Vehicles Entry(Template template, float weight) => new() { vehicleTemplate = template, chanceInstantiate = weight };

    private static Template Make(Plan plan)
    {
        // Each car's own paint is shared by its copies until RandomMat gives one its own.
        var paint = new Material("Pintura" + plan.Name, plan.Paint);
        var looks = new TrafficCarMeshes(plan);
        return new Template("Trafego" + plan.Name, world => Build(world, plan, looks, paint));
    }

    private static SceneObject Build(World world, Plan p, TrafficCarMeshes looks, Material paint)
    {
        SceneObject root = world.CreateObject("Trafego" + p.Name);
        root.Tag = "AI";
        float halfLength = p.Length / 2f;

        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.Mass = 1200f;
            r.CenterOfMass = new Vector3(0f, 0.45f, 0f);
        });
        root.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(p.Width, p.RoofHeight - Clearance, p.Length);
            b.Center = new Vector3(0f, (p.RoofHeight + Clearance) / 2f, 0f);
        });
        root.AddComponent<AudioSource>(a =>
        {
            a.Clip = TrafficSounds.EngineHum;
            a.Loop = true;
            a.PlayOnAwake = true;
            // Under the player's own engine, which the mix puts in front.
            a.Volume = 0.3f;
            a.Pitch = p.EnginePitch;
            a.SpeedPitch = EngineSpeedPitch;
        });

        // What the driver touches every frame is made first, so that it lies together in memory.
        SceneObject sensor = world.CreateObject(SensorName, root);
        sensor.Transform.LocalPosition = new Vector3(0f, SensorHeight, halfLength + 0.05f);
        sensor.AddComponent<AudioSource>(a =>
        {
            a.Clip = TrafficSounds.HornBlast;
            a.Volume = HornVolume;
        });
        float wheelX = p.Width / 2f - TyreWidth / 2f + 0.03f;
        float axle = p.WheelBase / 2f;
        Transform[] wheels =
        {
            Pivot(world, root, "RodaDianteiraEsquerda", new Vector3(wheelX, p.WheelRadius, axle)),
            Pivot(world, root, "RodaDianteiraDireita", new Vector3(-wheelX, p.WheelRadius, axle)),
            Pivot(world, root, "RodaTraseiraEsquerda", new Vector3(wheelX, p.WheelRadius, -axle)),
            Pivot(world, root, "RodaTraseiraDireita", new Vector3(-wheelX, p.WheelRadius, -axle)),
        };
        root.AddComponent<AIVehicle>(v =>
        {
            v.maxVelocity = p.MaxVelocity;
            v.sensorStartPosition = sensor.Transform;
            v.wheels = wheels;
        });

        SceneObject body = Part(world, BodyName, root, looks.Body, paint, castShadows: true);
        root.GetComponent<AIVehicle>()!.body = body.GetComponent<MeshRenderer>();
        if (!p.PaintedBand)
        {
            body.AddComponent<RandomMat>();
        }
        else
        {
            SceneKit.Box(world, BandName, new Vector3(0f, p.BodyTop - 0.22f, 0f), new Vector3(p.Width + 0.02f, 0.14f, p.Length * 0.8f), paint, root)
                .AddComponent<RandomMat>();
        }
        Part(world, "Vidros", root, looks.Details, MeshBatch.VertexColoured, castShadows: true);
        MeshRenderer lamps = Part(world, "Luzes", root, looks.Lamps, TrafficCarMeshes.Lamp, castShadows: false).GetComponent<MeshRenderer>()!;
        lamps.FarMesh = looks.FarLamps;
        lamps.FarDistance = TrafficCarMeshes.FarDistance;
        // The body's shadow covers the wheels, so they cast none of their own.
        foreach (Transform wheel in wheels)
        {
            wheel.SceneObject.AddComponent<MeshRenderer>(r =>
            {
                Draws(r, looks.Wheel, MeshBatch.VertexColoured, false);
                r.FarMesh = looks.FarWheel;
                r.FarDistance = TrafficCarMeshes.FarDistance;
            });
        }

        SceneObject extras = world.CreateObject(ExtrasName, root);
        foreach (Extra extra in p.Extras)
        {
            SceneObject o = world.CreateObject(ExtraName(extra), extras);
            if (looks.Extras[extra] is { } mesh) o.AddComponent<MeshRenderer>(r => Draws(r, mesh, extra == Extra.TaxiSign ? TrafficCarMeshes.Lamp : MeshBatch.VertexColoured, false));
            o.SetActive(false);
        }
        extras.AddComponent<SpawnExtra>();
        ContactShadow.Under(world, root, p.Width, p.Length);
        return root;
    }

    /// <summary>A wheel's pivot at its hub; the wheel spins about the pivot's X.</summary>
    private static Transform Pivot(World world, SceneObject root, string name, Vector3 hub)
    {
        SceneObject pivot = world.CreateObject(name, root);
        pivot.Transform.LocalPosition = hub;
        return pivot.Transform;
    }

    /// <summary>A part drawn with one of the car's shared meshes, in the root's own frame.</summary>
    private static SceneObject Part(World world, string name, SceneObject root, Mesh mesh, Material material, bool castShadows)
    {
        SceneObject part = world.CreateObject(name, root);
        part.AddComponent<MeshRenderer>(r => Draws(r, mesh, material, castShadows));
        return part;
    }

    private static void Draws(MeshRenderer renderer, Mesh mesh, Material material, bool castShadows)
    {
        renderer.Mesh = mesh;
        renderer.SharedMaterials = new[] { material };
        renderer.CastShadows = castShadows;
    }

    private static string ExtraName(Extra extra) => extra switch
    {
        Extra.RoofRack => "RackDeTeto",
        Extra.Spoiler => "Aerofolio",
        Extra.RoofBox => "Bagageiro",
        Extra.RollBar => "SantoAntonio",
        Extra.TaxiSign => "PlacaTaxi",
        _ => "Nenhum",
    };

    internal enum Extra
    {
        None,
        RoofRack,
        Spoiler,
        RoofBox,
        RollBar,
        TaxiSign,
    }

    /// <summary>
    /// One car's proportions, metres along its own axes: the cabin runs from
    /// <paramref name="CabinFront"/> back to <paramref name="CabinRear"/> (z), the body's top
    /// edge is at <paramref name="BodyTop"/> and the roof at <paramref name="RoofHeight"/> (y);
    /// the roof stops <paramref name="GlassFront"/> short of the cabin's front, over the windscreen.
    /// </summary>
    internal sealed record Plan(
        string Name,
        float Length,
        float Width,
        float WheelRadius,
        float WheelBase,
        float BodyTop,
        float CabinFront,
        float CabinRear,
        float RoofHeight,
        int MaxVelocity,
        float EnginePitch,
        Color Paint,
        Extra[] Extras,
        bool PaintedBand = false,
        bool OpenBed = false,
        float GlassFront = 0.35f,
        float CargoLength = 0f);
}
