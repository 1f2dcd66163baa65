using System.Numerics;
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>
/// The meshes one kind of traffic car is drawn with, made once and shared by all its copies: the
/// painted shell (body, roof and a van's cargo box, coloured by its material), the glass and trim
/// in vertex colours, the four lamps, one wheel and each extra. A car is then about eight draws
/// instead of twenty, which is what keeps two hundred of them cheap on the screen.
/// </summary>
internal sealed class TrafficCarMeshes
{
    /// <summary>Lamps glow in their own vertex colour, so head and tail lamps share one draw.</summary>
    public static readonly Material Lamp = new("LuzesTrafego", Color.White) { Emission = new Color(0.55f, 0.55f, 0.55f) };

    private static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    private static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Hub = new(0.62f, 0.63f, 0.65f);
    private static readonly Color Trim = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Metal = new(0.55f, 0.56f, 0.58f);
    private static readonly Color HeadLamp = new(1f, 0.97f, 0.85f);
    private static readonly Color TailLamp = new(0.8f, 0.05f, 0.05f);
    private static readonly Color TaxiSign = new(1f, 0.95f, 0.7f);

    public TrafficCarMeshes(TrafficTemplates.Plan plan)
    {
        string name = plan.Name;
        Body = Shell(plan).ToMesh("Carroceria" + name);
        Details = GlassAndTrim(plan).ToMesh("Vidros" + name);
        Lamps = LampSet(plan).ToMesh("Luzes" + name);
        FarLamps = FarLampSet(plan).ToMesh("LuzesLonge" + name);
        Wheel = WheelOf(plan.WheelRadius).ToMesh("Roda" + name);
        FarWheel = FarWheelOf(plan.WheelRadius).ToMesh("RodaLonge" + name);
        foreach (TrafficTemplates.Extra extra in plan.Extras) Extras[extra] = ExtraOf(extra, plan)?.ToMesh(extra + name);
    }

    public Mesh Body { get; }
    public Mesh Details { get; }
    public Mesh Lamps { get; }
    public Mesh Wheel { get; }

    /// <summary>The lamps as seen from afar: only the faces that look out of the car's front and back.</summary>
    public Mesh FarLamps { get; }

    /// <summary>The wheel as seen from afar, a few pixels across: a six-sided tyre without its hub.</summary>
    public Mesh FarWheel { get; }

    /// <summary>From how far the wheels and lamps are drawn as <see cref="FarWheel"/> and <see cref="FarLamps"/>.</summary>
    public const float FarDistance = 60f;

    /// <summary>The mesh of each extra the car may carry; none for "no extra".</summary>
    public Dictionary<TrafficTemplates.Extra, Mesh?> Extras { get; } = new();

    private static MeshBatch Shell(TrafficTemplates.Plan p)
    {
        var batch = new MeshBatch();
        float bottom = p.WheelRadius * 0.8f;
        float cabinLength = p.CabinFront - p.CabinRear;
        batch.Box(new Vector3(0f, (bottom + p.BodyTop) / 2f, 0f), new Vector3(p.Width, p.BodyTop - bottom, p.Length), Color.White, bottom: true);
        // The roof stands a centimetre proud of the glass so the two tops never fight over the same depth.
        batch.Box(new Vector3(0f, p.RoofHeight - 0.03f, (p.CabinFront + p.CabinRear) / 2f - p.GlassFront / 2f),
            new Vector3(p.Width - 0.1f, 0.08f, cabinLength - p.GlassFront + 0.02f), Color.White);
        if (p.CargoLength > 0f)
        {
            // A van's cargo box: body panels over the glass behind the front doors.
            batch.Box(new Vector3(0f, (p.BodyTop + p.RoofHeight) / 2f, p.CabinRear + p.CargoLength / 2f),
                new Vector3(p.Width - 0.1f, p.RoofHeight - p.BodyTop, p.CargoLength), Color.White);
        }
        return batch;
    }

    private static MeshBatch GlassAndTrim(TrafficTemplates.Plan p)
    {
        var batch = new MeshBatch();
        float halfLength = p.Length / 2f;
        batch.Box(new Vector3(0f, (p.BodyTop + p.RoofHeight) / 2f, (p.CabinFront + p.CabinRear) / 2f),
            new Vector3(p.Width - 0.14f, p.RoofHeight - p.BodyTop, p.CabinFront - p.CabinRear), Glass);
        if (p.OpenBed)
        {
            batch.Box(new Vector3(0f, p.BodyTop - 0.14f, (p.CabinRear - halfLength) / 2f - 0.05f),
                new Vector3(p.Width - 0.2f, 0.3f, halfLength + p.CabinRear - 0.25f), Trim);
        }
        return batch;
    }

    private static MeshBatch LampSet(TrafficTemplates.Plan p)
    {
        var batch = new MeshBatch();
        float y = p.BodyTop - 0.14f;
        float x = p.Width / 2f - 0.26f;
        float z = p.Length / 2f;
        var size = new Vector3(0.32f, 0.12f, 0.05f);
        batch.Box(new Vector3(x, y, z), size, HeadLamp);
        batch.Box(new Vector3(-x, y, z), size, HeadLamp);
        batch.Box(new Vector3(x, y, -z), size, TailLamp);
        batch.Box(new Vector3(-x, y, -z), size, TailLamp);
        return batch;
    }

    private static MeshBatch FarLampSet(TrafficTemplates.Plan p)
    {
        var batch = new MeshBatch();
        float y = p.BodyTop - 0.14f, x = p.Width / 2f - 0.26f, z = p.Length / 2f + 0.025f;
        var h = new Vector2(0.16f, 0.06f);
        foreach (float side in new[] { x, -x })
        {
            batch.Face(HeadLamp, new(side + h.X, y - h.Y, z), new(side + h.X, y + h.Y, z), new(side - h.X, y + h.Y, z), new(side - h.X, y - h.Y, z));
            batch.Face(TailLamp, new(side - h.X, y - h.Y, -z), new(side - h.X, y + h.Y, -z), new(side + h.X, y + h.Y, -z), new(side + h.X, y - h.Y, -z));
        }
        return batch;
    }

    /// <summary>The tyre across the pivot's X and a hub bar that shows it turning.</summary>
    private static MeshBatch WheelOf(float radius)
    {
        var batch = new MeshBatch();
        batch.CylinderAcross(Vector3.Zero, radius, TrafficTemplates.TyreWidth, Rubber);
        batch.Box(Vector3.Zero, new Vector3(TrafficTemplates.TyreWidth + 0.02f, 1.1f * radius, 0.14f), Hub, bottom: true);
        return batch;
    }

    private static MeshBatch FarWheelOf(float radius)
    {
        var batch = new MeshBatch();
        batch.CylinderAcross(Vector3.Zero, radius, TrafficTemplates.TyreWidth, Rubber, sides: 6);
        return batch;
    }

    private static MeshBatch? ExtraOf(TrafficTemplates.Extra extra, TrafficTemplates.Plan p)
    {
        float roof = p.RoofHeight;
        float roofMiddle = (p.CabinFront + p.CabinRear) / 2f;
        float roofLength = p.CabinFront - p.CabinRear;
        var batch = new MeshBatch();
        switch (extra)
        {
            case TrafficTemplates.Extra.RoofRack:
                batch.Box(new Vector3(0f, roof + 0.06f, roofMiddle + roofLength * 0.3f), new Vector3(p.Width - 0.2f, 0.05f, 0.06f), Metal, bottom: true);
                batch.Box(new Vector3(0f, roof + 0.06f, roofMiddle - roofLength * 0.3f), new Vector3(p.Width - 0.2f, 0.05f, 0.06f), Metal, bottom: true);
                batch.Box(new Vector3(0f, roof + 0.1f, roofMiddle), new Vector3(p.Width - 0.3f, 0.04f, roofLength * 0.75f), Trim, bottom: true);
                return batch;
            case TrafficTemplates.Extra.Spoiler:
                batch.Box(new Vector3(0f, p.BodyTop + 0.2f, -p.Length / 2f + 0.15f), new Vector3(p.Width - 0.15f, 0.05f, 0.3f), Trim, bottom: true);
                batch.Box(new Vector3(0f, p.BodyTop + 0.09f, -p.Length / 2f + 0.18f), new Vector3(p.Width - 0.6f, 0.18f, 0.06f), Trim);
                return batch;
            case TrafficTemplates.Extra.RoofBox:
                batch.Box(new Vector3(0f, roof + 0.17f, roofMiddle - 0.1f), new Vector3(0.9f, 0.3f, roofLength * 0.65f), Trim);
                return batch;
            case TrafficTemplates.Extra.RollBar:
                batch.Box(new Vector3(0f, p.BodyTop + 0.35f, p.CabinRear - 0.15f), new Vector3(p.Width - 0.15f, 0.08f, 0.08f), Metal, bottom: true);
                return batch;
            case TrafficTemplates.Extra.TaxiSign:
                batch.Box(new Vector3(0f, roof + 0.1f, roofMiddle), new Vector3(0.6f, 0.18f, 0.22f), TaxiSign);
                return batch;
            default:
                return null;
        }
    }
}
