/*
 * Holds the data that gives each showroom vehicle its look, price and proportions, with no logic
 * of its own. The array is created once, when the type is initialised, and the same plan objects
 * are then handed to whoever reads it. VehicleBuilder meets a plan as the Plan of its BodyShape:
 * colours become materials, wheel sizes become tyres and hubs, and Length sets how far the skin
 * projection reaches along the car. A change to a number here therefore changes the generated
 * geometry without any edit to the builder.
 */
using CityDrive.Platform;

namespace CityDrive.Content;

/// <summary>The sixteen vehicles of the showroom, cheapest first.</summary>
internal static class VehicleCatalog
{
    /// <summary>
    /// Keep new entries in price order, from 0 up to 2500000. Readonly fixes the array reference
    /// only, so elements can still be replaced and callers should treat them as constants. An entry
    /// states what it needs and leaves other members at BodyPlan's defaults. Some settings go
    /// together: every FourDoors entry gives a RearDoor, every BootLid entry gives TailTop and
    /// CabinRear, and the OpenTop entries give WindscreenHeight and WindscreenRake in place of roof
    /// values. In closed cars HoodLength, RoofFront, RoofRear and Length rise in that order, with
    /// CabinRear, where given, between RoofRear and Length.
    /// </summary>
    public static readonly BodyPlan[] Plans =
    {
        new()
        {
            // Worked through the builder, Length 3.95 makes the skin frame run from -1.975 to
            // 1.975 in Z. RoofRear at 3.3 lies beyond that half length, so the roof values are not
            // centred Z coordinates. WheelRadius 0.31 puts the hubs at height 0.31 with tyres 0.62
            // across, so they touch height 0. FrontOverhang 0.8 plus WheelBase 2.5 is 3.3, leaving
            // 0.65 of the length; the sum must stay below Length. TyreWidth 0.19 gives a rim 0.202
            // wide, spokes 0.214 and a hub cap 0.226, each standing slightly proud of the last.
            Name = "Hatch Compacto", Price = 0f, Paint = new(0.78f, 0.1f, 0.09f),
            Length = 3.95f, Width = 1.72f, WheelBase = 2.5f, FrontOverhang = 0.8f, WheelRadius = 0.31f, TyreWidth = 0.19f,
            Sill = 0.22f, BumperLine = 0.5f, NoseTop = 0.76f, NoseLean = 0.14f,
            HoodLength = 1.05f, CowlHeight = 0.93f, BeltRise = 0.06f, TailLean = 0.08f,
            RoofFront = 1.78f, RoofRear = 3.3f, RoofHeight = 1.48f, RoofRearHeight = 1.45f,
            Trunk = TrunkKind.Hatch, FourDoors = true, FrontDoor = 0.95f, RearDoor = 0.7f, TailLampHeight = 0.16f,
            Bumpers = BumperFinish.Paint,
        },
        new()
        {
            Name = "Compacto Urbano", Price = 15000f, Paint = new(0.9f, 0.8f, 0.16f), RoofPaint = new(0.94f, 0.94f, 0.92f),
            Length = 3.2f, Width = 1.62f, WheelBase = 2.06f, FrontOverhang = 0.56f, WheelRadius = 0.28f, TyreWidth = 0.17f,
            Sill = 0.2f, BumperLine = 0.48f, NoseTop = 0.8f, NoseLean = 0.22f, NoseRound = 0.14f,
            HoodLength = 0.72f, CowlHeight = 0.98f, BeltRise = 0.06f, TailLean = 0.04f, BodyBevel = 0.06f,
            RoofFront = 1.32f, RoofRear = 2.86f, RoofHeight = 1.58f, RoofRound = 0.16f,
            Trunk = TrunkKind.Hatch, FrontDoor = 1.0f, RoundLamps = true, HeadLampHeight = 0.14f,
            TailLampWidth = 0.14f, TailLampHeight = 0.2f, Bumpers = BumperFinish.Plastic, RimColor = new(0.94f, 0.94f, 0.92f),
        },
        new()
        {
            Name = "Sedã Familiar", Price = 25000f, Paint = new(0.6f, 0.65f, 0.71f),
            Length = 4.55f, Width = 1.76f, WheelBase = 2.65f, FrontOverhang = 0.9f, WheelRadius = 0.32f,
            Sill = 0.22f, BumperLine = 0.52f, NoseTop = 0.74f, NoseLean = 0.12f,
            HoodLength = 1.22f, CowlHeight = 0.92f, BeltRise = 0.08f, TailTop = 1.01f, TailLean = 0.1f,
            RoofFront = 1.98f, RoofRear = 3.05f, RoofHeight = 1.46f, CabinRear = 3.58f,
            Trunk = TrunkKind.BootLid, FourDoors = true, FrontDoor = 1.0f, RearDoor = 0.75f,
            HeadLampWidth = 0.3f, TailLampWidth = 0.3f, ChromeGrille = true,
        },
        new()
        {
            Name = "Perua", Price = 40000f, Paint = new(0.12f, 0.38f, 0.25f),
            Length = 4.62f, Width = 1.76f, WheelBase = 2.68f, FrontOverhang = 0.9f, WheelRadius = 0.32f,
            Sill = 0.22f, BumperLine = 0.52f, NoseTop = 0.75f, NoseLean = 0.12f,
            HoodLength = 1.2f, CowlHeight = 0.93f, BeltRise = 0.06f, TailLean = 0.07f,
            RoofFront = 1.96f, RoofRear = 4.38f, RoofHeight = 1.5f, RoofRearHeight = 1.46f,
            Trunk = TrunkKind.Hatch, FourDoors = true, FrontDoor = 1.0f, RearDoor = 0.76f,
            TailLampWidth = 0.16f, TailLampHeight = 0.26f, RoofRails = true, Bumpers = BumperFinish.Plastic,
        },
        new()
        {
            Name = "Van de Entregas", Price = 60000f, Paint = new(0.93f, 0.93f, 0.91f),
            Length = 5.1f, Width = 1.96f, WheelBase = 3.25f, FrontOverhang = 0.88f, WheelRadius = 0.34f, TyreWidth = 0.22f,
            Sill = 0.32f, BumperLine = 0.62f, NoseTop = 1.02f, NoseLean = 0.3f, NoseRound = 0.16f,
            HoodLength = 0.8f, CowlHeight = 1.14f, BeltRise = 0.04f, TailLean = 0.04f, BodyBevel = 0.05f,
            RoofFront = 1.55f, RoofRear = 5.05f, RoofHeight = 2.32f, RoofCrown = 0.02f, RoofRound = 0.16f,
            Tumblehome = 0.05f, CabinInset = 0f, CabinBevel = 0.07f,
            Trunk = TrunkKind.Hatch, RearGlassHeight = 0.45f, FourDoors = true, FrontDoor = 0.95f, RearDoor = 1.05f,
            CargoWindows = false, TailLampWidth = 0.12f, TailLampHeight = 0.36f, HeadLampHeight = 0.14f,
            Bumpers = BumperFinish.Plastic,
        },
        new()
        {
            Name = "Picape", Price = 80000f, Paint = new(0.92f, 0.45f, 0.1f),
            Length = 5.3f, Width = 1.88f, WheelBase = 3.1f, FrontOverhang = 0.95f, WheelRadius = 0.37f, TyreWidth = 0.25f,
            Sill = 0.4f, BumperLine = 0.72f, NoseTop = 1.1f, NoseLean = 0.06f, NoseRound = 0.08f,
            HoodLength = 1.55f, CowlHeight = 1.2f, BeltRise = 0.03f, BodyBevel = 0.05f,
            RoofFront = 2.15f, RoofRear = 3.3f, RoofHeight = 1.86f, CabinRear = 3.4f, Tumblehome = 0.12f,
            BedFront = 3.44f, BedFloor = 0.95f,
            Trunk = TrunkKind.Tailgate, FourDoors = true, FrontDoor = 1.0f, RearDoor = 0.8f,
            HeadLampWidth = 0.3f, HeadLampHeight = 0.14f, TailLampWidth = 0.065f, TailLampHeight = 0.3f,
            Bumpers = BumperFinish.Chrome, ChromeGrille = true, Flares = true,
        },
        new()
        {
            Name = "Minivan", Price = 110000f, Paint = new(0.36f, 0.6f, 0.85f),
            Length = 4.8f, Width = 1.84f, WheelBase = 2.92f, FrontOverhang = 0.92f, WheelRadius = 0.33f,
            Sill = 0.24f, BumperLine = 0.55f, NoseTop = 0.86f, NoseLean = 0.22f, NoseRound = 0.14f,
            HoodLength = 0.95f, CowlHeight = 1.02f, BeltRise = 0.06f, TailLean = 0.08f,
            RoofFront = 1.85f, RoofRear = 4.5f, RoofHeight = 1.78f, RoofRearHeight = 1.74f, RoofCrown = 0.04f,
            Tumblehome = 0.12f, RoofRound = 0.16f,
            Trunk = TrunkKind.Hatch, FourDoors = true, FrontDoor = 0.98f, RearDoor = 0.85f,
            TailLampWidth = 0.14f, TailLampHeight = 0.3f,
        },
        new()
        {
            Name = "Cupê", Price = 150000f, Paint = new(0.45f, 0.06f, 0.14f),
            Length = 4.45f, Width = 1.8f, WheelBase = 2.6f, FrontOverhang = 0.92f, WheelRadius = 0.31f, TyreWidth = 0.22f, ArchGap = 0.04f,
            Sill = 0.2f, BumperLine = 0.48f, NoseTop = 0.7f, NoseLean = 0.2f, NoseRound = 0.12f,
            HoodLength = 1.38f, CowlHeight = 0.88f, BeltRise = 0.07f, TailTop = 0.96f, TailLean = 0.12f, BodyBevel = 0.06f,
            RoofFront = 2.22f, RoofRear = 2.92f, RoofHeight = 1.34f, RoofRearHeight = 1.31f, CabinRear = 3.72f,
            Tumblehome = 0.16f, RoofRound = 0.2f,
            Trunk = TrunkKind.BootLid, FrontDoor = 1.18f, HeadLampWidth = 0.3f, HeadLampHeight = 0.08f,
            TailLampWidth = 0.34f, TailLampHeight = 0.08f, Spoiler = SpoilerKind.Lip, Exhausts = 2,
            RimColor = new(0.3f, 0.31f, 0.33f),
        },
        new()
        {
            Name = "Jipe Off-Road", Price = 200000f, Paint = new(0.42f, 0.44f, 0.24f),
            Length = 3.95f, Width = 1.8f, WheelBase = 2.42f, FrontOverhang = 0.76f, WheelRadius = 0.4f, TyreWidth = 0.28f,
            ArchGap = 0.08f, WheelInset = -0.02f,
            Sill = 0.48f, BumperLine = 0.72f, NoseTop = 1.1f, NoseLean = 0.05f, NoseRound = 0.05f,
            HoodLength = 1.08f, CowlHeight = 1.12f, TailTop = 1.12f, TailLean = 0.04f, TailRound = 0.04f, BodyBevel = 0.05f,
            OpenTop = true, CabinRear = 2.9f, WindscreenHeight = 0.48f, WindscreenRake = 12f,
            Trunk = TrunkKind.Tailgate, FrontDoor = 0.8f, RoundLamps = true, HeadLampHeight = 0.17f,
            TailLampWidth = 0.1f, TailLampHeight = 0.16f, Bumpers = BumperFinish.Plastic,
            Flares = true, RollBar = true, SpareWheel = true, RimColor = new(0.2f, 0.2f, 0.21f),
        },
        new()
        {
            Name = "SUV", Price = 280000f, Paint = new(0.25f, 0.27f, 0.3f),
            Length = 4.75f, Width = 1.9f, WheelBase = 2.8f, FrontOverhang = 0.88f, WheelRadius = 0.38f, TyreWidth = 0.25f, ArchGap = 0.06f,
            Sill = 0.36f, BumperLine = 0.7f, NoseTop = 1.06f, NoseLean = 0.1f, NoseRound = 0.12f,
            HoodLength = 1.25f, CowlHeight = 1.13f, BeltRise = 0.05f, TailLean = 0.08f,
            RoofFront = 2.0f, RoofRear = 4.4f, RoofHeight = 1.82f, RoofRearHeight = 1.78f, Tumblehome = 0.13f,
            Trunk = TrunkKind.Hatch, FourDoors = true, FrontDoor = 1.0f, RearDoor = 0.78f,
            HeadLampWidth = 0.32f, HeadLampHeight = 0.09f, TailLampWidth = 0.18f, TailLampHeight = 0.2f,
            Bumpers = BumperFinish.Plastic, ChromeGrille = true, RoofRails = true, Flares = true,
        },
        new()
        {
            Name = "Clássico Rebaixado", Price = 380000f, Paint = new(0.22f, 0.66f, 0.62f), RoofPaint = new(0.95f, 0.94f, 0.9f),
            Length = 5.15f, Width = 1.92f, WheelBase = 3.0f, FrontOverhang = 1.0f, WheelRadius = 0.33f, TyreWidth = 0.21f, ArchGap = 0.03f,
            Sill = 0.16f, BumperLine = 0.42f, NoseTop = 0.8f, NoseLean = 0.04f, NoseRound = 0.06f,
            HoodLength = 1.7f, CowlHeight = 0.86f, TailTop = 0.86f, TailLean = 0.03f, TailRound = 0.04f, BodyBevel = 0.06f,
            RoofFront = 2.35f, RoofRear = 3.2f, RoofHeight = 1.32f, CabinRear = 3.62f, Tumblehome = 0.16f, RoofRound = 0.14f,
            Trunk = TrunkKind.BootLid, LidInset = 0.08f, FrontDoor = 1.25f,
            RoundLamps = true, HeadLampHeight = 0.16f, TailLampWidth = 0.2f, TailLampHeight = 0.08f,
            Bumpers = BumperFinish.Chrome, ChromeGrille = true, TailFins = true, Whitewalls = true,
            RimColor = new(0.88f, 0.9f, 0.92f), Exhausts = 2,
        },
        new()
        {
            Name = "Muscle Car", Price = 500000f, Paint = new(0.96f, 0.7f, 0.04f), Accent = new(0.06f, 0.06f, 0.07f),
            Length = 4.8f, Width = 1.9f, WheelBase = 2.78f, FrontOverhang = 0.95f, WheelRadius = 0.34f, TyreWidth = 0.26f, ArchGap = 0.04f,
            Sill = 0.2f, BumperLine = 0.5f, NoseTop = 0.82f, NoseLean = 0.04f, NoseRound = 0.06f,
            HoodLength = 1.78f, CowlHeight = 0.93f, BeltRise = 0.06f, TailTop = 0.95f, TailLean = 0.05f, TailRound = 0.05f, BodyBevel = 0.06f,
            RoofFront = 2.48f, RoofRear = 3.18f, RoofHeight = 1.34f, RoofRearHeight = 1.31f, CabinRear = 3.85f, RoofRound = 0.16f,
            Trunk = TrunkKind.BootLid, FrontDoor = 1.2f, HeadLampWidth = 0.22f, HeadLampHeight = 0.09f,
            TailLampWidth = 0.42f, TailLampHeight = 0.09f, Spoiler = SpoilerKind.Ducktail, Stripes = true, HoodBulge = true,
            Exhausts = 2, RimColor = new(0.2f, 0.2f, 0.21f),
        },
        new()
        {
            Name = "Conversível", Price = 700000f, Paint = new(0.9f, 0.86f, 0.72f), SeatColor = new(0.5f, 0.28f, 0.14f),
            Length = 4.05f, Width = 1.76f, WheelBase = 2.38f, FrontOverhang = 0.84f, WheelRadius = 0.3f, TyreWidth = 0.21f, ArchGap = 0.04f,
            Sill = 0.18f, BumperLine = 0.46f, NoseTop = 0.7f, NoseLean = 0.24f, NoseRound = 0.14f,
            HoodLength = 1.48f, CowlHeight = 0.88f, BeltRise = 0.04f, TailTop = 0.93f, TailLean = 0.14f, TailRound = 0.12f, BodyBevel = 0.06f,
            OpenTop = true, CabinRear = 2.62f, WindscreenHeight = 0.4f, WindscreenRake = 35f,
            Trunk = TrunkKind.BootLid, LidStart = 3.0f, FrontDoor = 1.05f, RoundLamps = true, HeadLampHeight = 0.13f,
            TailLampWidth = 0.16f, TailLampHeight = 0.08f, Bumpers = BumperFinish.Chrome, SeatHumps = true,
            RimColor = new(0.88f, 0.9f, 0.92f),
        },
        new()
        {
            Name = "Esportivo", Price = 1000000f, Paint = new(0.06f, 0.36f, 0.9f),
            Length = 4.45f, Width = 1.88f, WheelBase = 2.56f, FrontOverhang = 0.96f, WheelRadius = 0.33f, TyreWidth = 0.26f, ArchGap = 0.04f,
            Sill = 0.14f, BumperLine = 0.38f, NoseTop = 0.64f, NoseLean = 0.38f, NoseRound = 0.14f, FenderTop = 0.87f,
            HoodLength = 1.75f, CowlHeight = 0.84f, BeltRise = 0.08f, TailTop = 0.94f, TailLean = 0.1f, BodyBevel = 0.06f,
            RoofFront = 2.4f, RoofRear = 3.0f, RoofHeight = 1.24f, RoofRearHeight = 1.21f, CabinRear = 3.8f,
            Tumblehome = 0.18f, RoofRound = 0.2f,
            Trunk = TrunkKind.BootLid, FrontDoor = 1.15f, HeadLampWidth = 0.3f, HeadLampHeight = 0.07f,
            TailLampWidth = 0.3f, TailLampHeight = 0.07f, Spoiler = SpoilerKind.Wing, Exhausts = 2,
            RimColor = new(0.16f, 0.16f, 0.17f),
        },
        new()
        {
            Name = "Limusine de Luxo", Price = 1600000f, Paint = new(0.05f, 0.05f, 0.06f),
            Length = 6.1f, Width = 1.94f, WheelBase = 4.05f, FrontOverhang = 0.98f, WheelRadius = 0.35f, TyreWidth = 0.23f,
            Sill = 0.22f, BumperLine = 0.54f, NoseTop = 0.9f, NoseLean = 0.05f, NoseRound = 0.06f,
            HoodLength = 1.55f, CowlHeight = 1.0f, BeltRise = 0.02f, TailTop = 1.04f, TailLean = 0.06f,
            RoofFront = 2.2f, RoofRear = 4.9f, RoofHeight = 1.52f, RoofRearHeight = 1.5f, CabinRear = 5.3f,
            Tumblehome = 0.12f, RoofRound = 0.1f,
            Trunk = TrunkKind.BootLid, FourDoors = true, FrontDoor = 1.05f, RearDoor = 1.05f, DoorGap = 0.95f,
            HeadLampWidth = 0.3f, TailLampWidth = 0.26f, TailLampHeight = 0.12f,
            Bumpers = BumperFinish.Chrome, ChromeGrille = true, RimColor = new(0.88f, 0.9f, 0.92f), Exhausts = 2,
        },
        new()
        {
            Name = "Supercarro", Price = 2500000f, Paint = new(0.52f, 0.84f, 0.08f),
            Length = 4.55f, Width = 2.0f, WheelBase = 2.66f, FrontOverhang = 1.04f, WheelRadius = 0.34f, TyreWidth = 0.3f, ArchGap = 0.03f,
            Sill = 0.12f, BumperLine = 0.32f, NoseTop = 0.64f, NoseLean = 0.45f, NoseRound = 0.16f, FenderTop = 0.88f,
            HoodLength = 1.45f, CowlHeight = 0.8f, BeltRise = 0.14f, TailTop = 0.96f, TailLean = 0.06f, TailRound = 0.06f, BodyBevel = 0.06f,
            RoofFront = 2.2f, RoofRear = 2.82f, RoofHeight = 1.14f, RoofRearHeight = 1.12f, RoofCrown = 0.02f, CabinRear = 3.95f,
            Tumblehome = 0.24f, RoofRound = 0.2f,
            Trunk = TrunkKind.BootLid, FrontDoor = 1.1f, HeadLampWidth = 0.34f, HeadLampHeight = 0.06f,
            TailLampWidth = 0.5f, TailLampHeight = 0.06f, Spoiler = SpoilerKind.BigWing, SideIntakes = true, Exhausts = 2,
            RimColor = new(0.12f, 0.12f, 0.13f),
        },
    };
}
