/*
 * Builds the delivery jobs' props out of code: a repainted van, a motorbike with its parcel, a
 * trailer with four loads, and the marker that stands at a destination. Each of these builders
 * makes a root object, hangs boxes, cylinders or a ready vehicle on it in local coordinates,
 * switches the root off and returns it, so nothing appears until the caller activates it. The
 * trailer's loads are switched off a second time on their own, through Goods. Fixed-colour parts
 * draw from one set of static materials, while van band and destination materials are made per
 * call. Turned and NoShadow adjust a part just after SceneKit has made it.
 */
using System.Numerics;
using CityDrive.Game;
using CityDrive.Platform;

namespace CityDrive.Content;

public static partial class JobsKit
{
    /// <summary>The van the post-office car is made from.</summary>
    public const int PostOfficeVehicle = 4;

    /// <summary>How tall a destination's beacon stands, metres: it shows over the rooftops from across the city.</summary>
    public const float BeaconHeight = 80f;

    // The ring floats a hand's breadth up, clear of kerbs and paving laid over the road.
    private const float RingHeight = 0.12f;

    private static readonly Color PostYellow = new(0.98f, 0.8f, 0.08f);
    private static readonly Color PostBlue = new(0.06f, 0.22f, 0.6f);

    /// <summary>
    /// These materials are single instances shared by the parts that name them, across models too:
    /// Black, Steel, TailLamp and Cardboard serve both the motorbike and the trailer. Changing a
    /// colour at run time therefore recolours all of those parts together.
    /// </summary>
    private static readonly Material BikeRed = new("Moto", new Color(0.78f, 0.1f, 0.08f));
    private static readonly Material Black = new("Preto", new Color(0.07f, 0.07f, 0.08f));
    private static readonly Material Steel = new("Aco", new Color(0.62f, 0.64f, 0.67f));
    private static readonly Material Chrome = new("Cromado", new Color(0.86f, 0.88f, 0.9f));
    private static readonly Material HeadLamp = new("Farol", new Color(1f, 0.97f, 0.85f)) { Emission = new Color(0.7f, 0.68f, 0.6f) };
    private static readonly Material TailLamp = new("Lanterna", new Color(0.9f, 0.08f, 0.06f)) { Emission = new Color(0.45f, 0.03f, 0.02f) };
    private static readonly Material BagRed = new("Mochila", new Color(0.86f, 0.16f, 0.12f));
    private static readonly Material BagStripe = new("FaixaMochila", new Color(0.96f, 0.96f, 0.94f));
    private static readonly Material Cardboard = new("Papelao", new Color(0.66f, 0.48f, 0.3f));
    private static readonly Material TrailerPaint = new("Carretinha", new Color(0.16f, 0.3f, 0.56f));
    private static readonly Material Brick = new("Tijolo", new Color(0.72f, 0.3f, 0.2f));
    private static readonly Material Pallet = new("Palete", new Color(0.7f, 0.56f, 0.36f));
    private static readonly Material Timber = new("Tora", new Color(0.5f, 0.34f, 0.2f));
    private static readonly Material GasBottle = new("Botijao", new Color(0.3f, 0.46f, 0.72f));

    // --- The post-office van: the delivery van in the post's yellow with a blue band down each side.
    private static SceneObject PostOfficeVan(World world, Vector3 at, Quaternion rotation)
    {
        // Build returns a complete vehicle, so only its name, placement and paint are changed
        // here.
        SceneObject van = VehicleModels.Build(world, PostOfficeVehicle);
        van.Name = "CarroCorreios";
        van.Transform.Position = at;
        van.Transform.Rotation = rotation;
        foreach (MeshRenderer part in van.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            foreach (Material m in part.SharedMaterials)
            {
                // The bodywork is recognised by its material's name alone, so renaming "Pintura"
                // in the vehicle models would leave the van in its old colour without an error.
                // The colour is written into the material object itself and reaches whatever else
                // holds that instance.
                if (m.Name == "Pintura") m.Color = PostYellow;
            }
        }
        VehicleInfo info = VehicleModels.Info(PostOfficeVehicle);
        var band = new Material("FaixaCorreios", PostBlue);
        foreach (float side in new[] { 1f, -1f })
        {
            // The band is 0.02 thick and centred 0.012 beyond half the van's width, so it runs
            // from 0.002 to 0.022 outside that plane and does not flicker against the flank.
            // Positive X is the left side here, as +Z is ahead.
            SceneKit.Box(world, side > 0 ? "FaixaEsquerda" : "FaixaDireita", new Vector3(side * (info.Width / 2f + 0.012f), 0.98f, -0.55f),
                new Vector3(0.02f, 0.16f, info.Length * 0.6f), band, van);
        }
        van.SetActive(false);
        return van;
    }

    // --- The delivery motorbike on its side stand, the delivery box on its rack and a parcel strapped on top.
    private static SceneObject Motorbike(World world, Vector3 at, Quaternion rotation)
    {
        SceneObject root = world.CreateObject("MotoEntrega");
        root.Transform.Position = at;
        root.Transform.Rotation = rotation;
        SceneObject bike = world.CreateObject("Moto", root);
        // The 7 degree lean is on this child and not on the root, so the caller's rotation stays a
        // plain heading while the wheels, box and parcel all tilt together.
        bike.Transform.LocalRotation = Rotations.Euler(0f, 0f, 7f);

        foreach ((string name, float z) in new[] { ("RodaDianteira", 0.68f), ("RodaTraseira", -0.62f) })
        {
            // A cylinder stands upright along Y as made; 90 degrees about Z lays it across the
            // bike as a wheel. Its centre height of 0.3 is half the 0.6 diameter, which puts the
            // tyre on the ground. The hub below is 0.02 thicker, so it shows on both faces.
            Turned(SceneKit.Cylinder(world, name, new Vector3(0f, 0.3f, z), 0.6f, 0.12f, Black, bike), 0f, 0f, 90f);
            Turned(SceneKit.Cylinder(world, name + "Cubo", new Vector3(0f, 0.3f, z), 0.26f, 0.14f, Steel, bike), 0f, 0f, 90f);
        }
        SceneKit.Box(world, "Quadro", new Vector3(0f, 0.56f, 0.02f), new Vector3(0.22f, 0.26f, 0.95f), BikeRed, bike);
        SceneKit.Box(world, "Tanque", new Vector3(0f, 0.8f, 0.24f), new Vector3(0.3f, 0.2f, 0.44f), BikeRed, bike);
        SceneKit.Box(world, "Banco", new Vector3(0f, 0.81f, -0.26f), new Vector3(0.28f, 0.1f, 0.6f), Black, bike);
        SceneKit.Box(world, "Rabeta", new Vector3(0f, 0.72f, -0.64f), new Vector3(0.2f, 0.08f, 0.42f), BikeRed, bike);
        SceneKit.Box(world, "Paralama", new Vector3(0f, 0.66f, 0.7f), new Vector3(0.14f, 0.04f, 0.42f), BikeRed, bike);
        foreach (float x in new[] { 0.08f, -0.08f })
        {
            // The tilt about X takes the top of the fork back and its foot forward: from the
            // centre at y 0.64, z 0.6 the ends land near z 0.48 by the handlebar and z 0.72 by the
            // front axle.
            Turned(SceneKit.Box(world, "Garfo", new Vector3(x, 0.64f, 0.6f), new Vector3(0.05f, 0.66f, 0.05f), Chrome, bike), -22f, 0f, 0f);
        }
        SceneKit.Box(world, "Guidao", new Vector3(0f, 1.0f, 0.5f), new Vector3(0.7f, 0.04f, 0.04f), Black, bike);
        SceneKit.Box(world, "Farol", new Vector3(0f, 0.88f, 0.63f), new Vector3(0.16f, 0.12f, 0.06f), HeadLamp, bike);
        SceneKit.Box(world, "Lanterna", new Vector3(0f, 0.75f, -0.86f), new Vector3(0.12f, 0.05f, 0.03f), TailLamp, bike);
        Turned(SceneKit.Cylinder(world, "Escapamento", new Vector3(-0.15f, 0.36f, -0.36f), 0.08f, 0.62f, Chrome, bike), 90f, 0f, 0f);
        SceneKit.Box(world, "Bagageiro", new Vector3(0f, 0.9f, -0.62f), new Vector3(0.34f, 0.03f, 0.38f), Steel, bike);

        SceneObject bag = world.CreateObject("Mochila", bike);
        // The box is 0.42 tall, so its bottom is at 0.92, just over the rack's top at 0.915.
        bag.Transform.LocalPosition = new Vector3(0f, 1.13f, -0.62f);
        SceneKit.Box(world, "Caixa", Vector3.Zero, new Vector3(0.46f, 0.42f, 0.46f), BagRed, bag);
        SceneKit.Box(world, "Faixa", new Vector3(0f, 0.02f, 0f), new Vector3(0.47f, 0.08f, 0.47f), BagStripe, bag);

        // The parcel has its own object beside the box, so it can be hidden without touching the
        // bike. It is left active, and so shows as soon as the root does. Its underside, 1.4 −
        // 0.06 = 1.34, meets the box's top, 1.13 + 0.21.
        SceneObject parcel = world.CreateObject("Carga2", bike);
        parcel.Transform.LocalPosition = new Vector3(0f, 1.4f, -0.62f);
        SceneKit.Box(world, "Pacote", Vector3.Zero, new Vector3(0.34f, 0.12f, 0.26f), Cardboard, parcel);

        root.SetActive(false);
        return root;
    }

    // --- The small trailer: its origin is the axle on the ground, the drawbar ahead along +Z; each
    // job's goods have a corner of the bed, so two jobs out at once both fit.
    private const float TrailerDrawbar = 2.3f;
    /// <summary>
    /// Top face of the floor box in Trailer: centre 0.6 plus half its 0.06 thickness. Move the
    /// floor and this must follow, or the goods sink or float.
    /// </summary>
    private const float BedTop = 0.63f;

    private static SceneObject Trailer(World world, Func<SceneObject?> player)
    {
        SceneObject trailer = world.CreateObject("Carretinha");
        SceneKit.Box(world, "Chassi", new Vector3(0f, 0.5f, 0f), new Vector3(1.3f, 0.12f, 2.2f), Black, trailer);
        SceneKit.Box(world, "Assoalho", new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 0.06f, 2.2f), Steel, trailer);
        // With a 0.05 thick panel centred at 0.675, the outer face is flush with the 1.4 wide
        // floor at 0.7. The wheels, at 1.22 times that, begin near 0.73 and so clear the panel.
        foreach (float x in new[] { 0.675f, -0.675f })
        {
            SceneKit.Box(world, "Lateral", new Vector3(x, 0.8f, 0f), new Vector3(0.05f, 0.35f, 2.2f), TrailerPaint, trailer);
            Turned(SceneKit.Cylinder(world, "Roda", new Vector3(x * 1.22f, 0.28f, 0f), 0.56f, 0.18f, Black, trailer), 0f, 0f, 90f);
            Turned(SceneKit.Cylinder(world, "Cubo", new Vector3(x * 1.23f, 0.28f, 0f), 0.24f, 0.19f, Steel, trailer), 0f, 0f, 90f);
            SceneKit.Box(world, "Paralama", new Vector3(x * 1.22f, 0.62f, 0f), new Vector3(0.24f, 0.04f, 0.72f), TrailerPaint, trailer);
            SceneKit.Box(world, "Lanterna", new Vector3(x * 0.8f, 0.72f, -1.115f), new Vector3(0.16f, 0.08f, 0.03f), TailLamp, trailer);
        }
        foreach (float z in new[] { 1.085f, -1.085f })
        {
            SceneKit.Box(world, "Tampa", new Vector3(0f, 0.8f, z), new Vector3(1.4f, 0.35f, 0.05f), TrailerPaint, trailer);
        }
        // Runs from the bed's front edge at 1.1 to 2.3, the value of TrailerDrawbar; the length
        // and centre are written out, so they must be changed along with that constant.
        SceneKit.Box(world, "Cambao", new Vector3(0f, 0.5f, 1.7f), new Vector3(0.09f, 0.09f, 1.2f), Black, trailer);
        SceneKit.Box(world, "Engate", new Vector3(0f, 0.5f, TrailerDrawbar - 0.06f), new Vector3(0.14f, 0.12f, 0.14f), Steel, trailer);

        // Inside a load, y 0 is the bed's surface and x and z are measured from the middle of its
        // corner. The third carton's bottom, 0.55 − 0.15, rests on the first one's top at 0.4.
        Goods(world, trailer, "Carga3", new Vector2(0.34f, 0.55f), g =>
        {
            SceneKit.Box(world, "Caixa1", new Vector3(0f, 0.2f, -0.24f), new Vector3(0.56f, 0.4f, 0.48f), Cardboard, g);
            SceneKit.Box(world, "Caixa2", new Vector3(0.02f, 0.18f, 0.25f), new Vector3(0.5f, 0.36f, 0.44f), Cardboard, g);
            Turned(SceneKit.Box(world, "Caixa3", new Vector3(0f, 0.55f, -0.1f), new Vector3(0.42f, 0.3f, 0.4f), Cardboard, g), 0f, 12f, 0f);
        });
        // The largest footprint, and a guide to the room a load has: 0.62 by 0.98 around (−0.34,
        // 0.55) covers x −0.65 to −0.03 and z 0.06 to 1.04, which reaches the side panel's inner
        // face without crossing into a neighbouring corner.
        Goods(world, trailer, "Carga4", new Vector2(-0.34f, 0.55f), g =>
        {
            SceneKit.Box(world, "Palete", new Vector3(0f, 0.05f, 0f), new Vector3(0.62f, 0.1f, 0.98f), Pallet, g);
            SceneKit.Box(world, "Tijolos", new Vector3(0f, 0.34f, 0f), new Vector3(0.56f, 0.48f, 0.9f), Brick, g);
        });
        Goods(world, trailer, "Carga5", new Vector2(0.34f, -0.55f), g =>
        {
            // Each pair is a log's x and height. The lower two lie on the bed, as 0.11 is half
            // their 0.22 diameter, and the third is centred above the gap between them.
            var logs = new[] { new Vector2(-0.16f, 0.11f), new Vector2(0.12f, 0.11f), new Vector2(-0.02f, 0.31f) };
            foreach (Vector2 l in logs)
            {
                // Turning about X lays the log along the trailer; the wheels turn about Z to lie
                // across it.
                Turned(SceneKit.Cylinder(world, "Tora", new Vector3(l.X, l.Y, 0f), 0.22f, 1f, Timber, g), 90f, 0f, 0f);
            }
        });
        Goods(world, trailer, "Carga6", new Vector2(-0.34f, -0.55f), g =>
        {
            foreach (float z in new[] { -0.3f, 0f, 0.3f })
            {
                SceneKit.Cylinder(world, "Botijao", new Vector3(0f, 0.22f, z), 0.28f, 0.44f, GasBottle, g);
                SceneKit.Cylinder(world, "Valvula", new Vector3(0f, 0.48f, z), 0.08f, 0.08f, Steel, g);
            }
        });

        // Traffic's rays must find the trailer behind the player; it is drawn only, and its box
        // touches nothing, so the towing car never meets it.
        SceneObject outline = world.CreateObject(DrivableVehicle.OutlineName, trailer);
        outline.Layer = Layers.RaysOnly;
        outline.AddComponent<BoxCollider>(b =>
        {
            // Wide enough to take in the wheels and hubs, which reach about 0.925 to each side,
            // and slightly longer than the bed. The drawbar ahead of z 1.15 is left out.
            b.Size = new Vector3(1.9f, 1f, 2.3f);
            b.Center = new Vector3(0f, 0.5f, 0f);
        });

        trailer.AddComponent<Reboque>(r =>
        {
            // The function is handed on and not called here, so the player's vehicle need not
            // exist yet when the trailer is built.
            r.Puxador = player;
            r.Engate = TrailerDrawbar;
        });
        // It follows the towing car, which moves only as the physics steps.
        trailer.AddComponent<SteppedMotion>();
        trailer.SetActive(false);
        return trailer;
    }

    /// <summary>
    /// Makes a named load at a corner of the bed, with corner.Y used as z, and lets the callback
    /// hang the pieces on it. The load ends up hidden by itself, so activating the trailer shows an
    /// empty bed until a load is activated too.
    /// </summary>
    private static void Goods(World world, SceneObject trailer, string name, Vector2 corner, Action<SceneObject> build)
    {
        SceneObject goods = world.CreateObject(name, trailer);
        goods.Transform.LocalPosition = new Vector3(corner.X, BedTop, corner.Y);
        build(goods);
        goods.SetActive(false);
    }

    // --- A destination: a see-through glowing column seen from afar, a glowing ring on the ground,
    // and the zone whose Trigger shows the "Entregar" button while the player is in it.
    private static SceneObject Destination(World world, string name, Vector3 at, Color color, SceneObject deliverButton)
    {
        SceneObject point = world.CreateObject(name);
        point.Transform.Position = at;

        // Made for each destination because they carry its colour. Only the wide outer column is
        // see-through; the narrow core inside it is opaque and glows at full strength.
        var beam = new Material("Feixe", color.WithAlpha(0.4f)) { Emission = color.Scaled(0.8f) };
        var core = new Material("NucleoFeixe", color) { Emission = color };
        var ring = new Material("Anel", color) { Emission = color.Scaled(0.8f) };
        // Cylinders are placed by their centre, so half of BeaconHeight puts the foot on the
        // ground. The cap, 2 tall and centred 1 above the column, sits exactly on its top, from 80
        // to 82.
        NoShadow(SceneKit.Cylinder(world, "Farol", new Vector3(0f, BeaconHeight / 2f, 0f), 4.5f, BeaconHeight, beam, point));
        NoShadow(SceneKit.Cylinder(world, "Nucleo", new Vector3(0f, BeaconHeight / 2f, 0f), 1.4f, BeaconHeight, core, point));
        NoShadow(SceneKit.Cylinder(world, "Topo", new Vector3(0f, BeaconHeight + 1f, 0f), 6f, 2f, core, point));
        SceneObject ground = world.CreateObject("Anel", point);
        ground.Transform.LocalPosition = new Vector3(0f, RingHeight, 0f);
        ground.AddComponent<MeshRenderer>(r =>
        {
            // One mesh serves all destinations; only the material differs between them.
            r.Mesh = RingMesh;
            r.CastShadows = false;
            r.SharedMaterials = new[] { ring };
        });

        SceneObject zone = world.CreateObject(ZoneName, point);
        zone.AddComponent<BoxCollider>(b =>
        {
            b.Size = ZoneSize;
            // Raised by half its height so the zone spans from the ground up to 4 metres instead
            // of being half buried.
            b.Center = new Vector3(0f, ZoneSize.Y / 2f, 0f);
            b.IsTrigger = true;
            // The drop-off stands on a traffic lane: only the player's vehicle may set it off.
            b.AdmitsOnlyTag = DrivableVehicle.PlayerTag;
        });
        // The zone only holds a reference to the button, which is made and owned by the caller.
        zone.AddComponent<Trigger>(t => t.Objeto = deliverButton);

        point.SetActive(false);
        return point;
    }

    /// <summary>The size of a destination's zone: the "Entregar" button shows while the player is in it.</summary>
    public static readonly Vector3 ZoneSize = new(9f, 4f, 9f);

    /// <summary>A flat ring on the ground the size of the zone, facing up.</summary>
    private static readonly Mesh RingMesh = Ring(ZoneSize.X / 2f - 0.7f, ZoneSize.X / 2f, 48);

    /// <summary>
    /// Builds a flat band of quads around the origin, two vertices per segment. For the zone's ring
    /// that is radii 3.8 and 4.5 with 48 segments: 96 vertices and 288 indices. RingMesh is filled
    /// by a static initialiser that reads ZoneSize, and those run in textual order, so ZoneSize
    /// must stay declared above it or the radii would come from zeros.
    /// </summary>
    private static Mesh Ring(float inner, float outer, int segments)
    {
        var vertices = new Vector3[2 * segments];
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            var along = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // Even indices are on the inner edge and odd ones on the outer, an order the triangles
            // below depend on.
            vertices[2 * i] = along * inner;
            vertices[2 * i + 1] = along * outer;
        }
        var indices = new int[6 * segments];
        for (int i = 0; i < segments; i++)
        {
            // a and b are this segment's inner and outer vertices, c and d the next one's. The
            // remainder closes the ring: for i = 47 of 48, a and b are 94 and 95, and c and d
            // return to 0 and 1.
            int a = 2 * i, b = a + 1, c = 2 * ((i + 1) % segments), d = c + 1;
            // Counter-clockwise seen from above.
            indices[6 * i] = a;
            indices[6 * i + 1] = c;
            indices[6 * i + 2] = b;
            indices[6 * i + 3] = b;
            indices[6 * i + 4] = c;
            indices[6 * i + 5] = d;
        }
        Vector3[] normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray();
        return new Mesh("AnelDestino", vertices, normals, indices);
    }

    /// <summary>
    /// Replaces the local rotation, in degrees, and returns the same object so the call can wrap
    /// the one that makes the part. The part's position is unchanged, as it turns about its own
    /// origin.
    /// </summary>
    private static SceneObject Turned(SceneObject obj, float x, float y, float z)
    {
        obj.Transform.LocalRotation = Rotations.Euler(x, y, z);
        return obj;
    }

    /// <summary>
    /// Needs a renderer on the object itself, not on a child; without one this throws.
    /// </summary>
    private static void NoShadow(SceneObject obj) => obj.GetComponent<MeshRenderer>()!.CastShadows = false;
}
