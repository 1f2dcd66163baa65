using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>How the luggage space at the back opens.</summary>
public enum TrunkKind
{
    /// <summary>A boot lid hinged at its front edge, behind the rear window.</summary>
    BootLid,

    /// <summary>A rear hatch or rear door hinged at the roof.</summary>
    Hatch,

    /// <summary>A tailgate hinged at its bottom edge that drops to horizontal.</summary>
    Tailgate,
}

internal enum BumperFinish
{
    Paint,
    Plastic,
    Chrome,
}

internal enum SpoilerKind
{
    None,
    Lip,
    Ducktail,
    Wing,
    BigWing,
}

/// <summary>
/// The measurements and features one vehicle is built from. Distances along the vehicle
/// (<c>…Length</c>, <c>Roof…</c>, <c>CabinRear</c>, <c>BedFront</c>, <c>LidStart</c>) are
/// measured backwards from the front bumper; heights are above the road.
/// </summary>
internal sealed record BodyPlan
{
    public required string Name { get; init; }
    public required float Price { get; init; }
    public required Color Paint { get; init; }
    public Color? RoofPaint { get; init; }
    public Color Accent { get; init; } = new(0.06f, 0.06f, 0.07f);
    public Color RimColor { get; init; } = new(0.74f, 0.76f, 0.78f);
    public Color SeatColor { get; init; } = new(0.16f, 0.15f, 0.14f);

    // Footprint and wheels.
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float WheelBase { get; init; }
    public required float FrontOverhang { get; init; }
    public required float WheelRadius { get; init; }
    public float TyreWidth { get; init; } = 0.2f;
    public float ArchGap { get; init; } = 0.05f;

    /// <summary>How far the tyre's outer face sits inside the body side (negative: it sticks out).</summary>
    public float WheelInset { get; init; } = 0.05f;

    // Lower body, front to back.
    public required float Sill { get; init; }
    public required float BumperLine { get; init; }
    public required float NoseTop { get; init; }
    public required float NoseLean { get; init; }
    public float NoseRound { get; init; } = 0.1f;

    /// <summary>Height of the wing line over the front wheels, 0 for a straight bonnet.</summary>
    public float FenderTop { get; init; }

    public required float HoodLength { get; init; }
    public required float CowlHeight { get; init; }
    public float BeltRise { get; init; }
    public float TailTop { get; init; }
    public float TailLean { get; init; } = 0.06f;
    public float TailRound { get; init; } = 0.08f;
    public float BodyBevel { get; init; } = 0.07f;

    // Cabin.
    public bool OpenTop { get; init; }
    public float RoofFront { get; init; }
    public float RoofRear { get; init; }
    public float RoofHeight { get; init; }

    /// <summary>Height of the roof's rear edge, 0 for level with the front.</summary>
    public float RoofRearHeight { get; init; }

    public float RoofCrown { get; init; } = 0.03f;
    public float RoofRound { get; init; } = 0.12f;
    public float Tumblehome { get; init; } = 0.14f;

    /// <summary>How far inside the body side the cabin stands; a van's cabin is flush (0).</summary>
    public float CabinInset { get; init; } = -1f;

    public float CabinBevel { get; init; } = 0.05f;

    /// <summary>Base of the rear window, or for an open car the back of the cockpit.</summary>
    public float CabinRear { get; init; }

    public float WindscreenHeight { get; init; } = 0.42f;
    public float WindscreenRake { get; init; } = 30f;

    // Openings.
    public required TrunkKind Trunk { get; init; }
    public float LidStart { get; init; }
    public float LidWrap { get; init; } = 0.1f;
    public float LidInset { get; init; }

    /// <summary>Height of the glass in a rear door, 0 when the whole rear window is glass.</summary>
    public float RearGlassHeight { get; init; }

    public bool FourDoors { get; init; }
    public float FrontDoor { get; init; } = 1.05f;
    public float RearDoor { get; init; } = 0.8f;

    /// <summary>Fixed bodywork between the front and rear doors (a limousine's stretch).</summary>
    public float DoorGap { get; init; } = 0.03f;

    /// <summary>False for a van, whose load space has no side windows.</summary>
    public bool CargoWindows { get; init; } = true;

    public float BedFront { get; init; }
    public float BedFloor { get; init; }

    // Lamps and trim.
    public bool RoundLamps { get; init; }
    public float HeadLampWidth { get; init; } = 0.26f;
    public float HeadLampHeight { get; init; } = 0.1f;
    public float TailLampWidth { get; init; } = 0.22f;
    public float TailLampHeight { get; init; } = 0.1f;
    public BumperFinish Bumpers { get; init; } = BumperFinish.Paint;
    public bool ChromeGrille { get; init; }
    public SpoilerKind Spoiler { get; init; }
    public bool RoofRails { get; init; }
    public bool Flares { get; init; }
    public bool HoodBulge { get; init; }
    public bool Stripes { get; init; }
    public bool TailFins { get; init; }
    public bool Whitewalls { get; init; }
    public bool RollBar { get; init; }
    public bool SeatHumps { get; init; }
    public bool SideIntakes { get; init; }
    public bool SpareWheel { get; init; }
    public int Exhausts { get; init; } = 1;
}
