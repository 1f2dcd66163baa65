using System.Numerics;

namespace CityDrive.Content;

/// <summary>
/// The outlines and lines a <see cref="BodyPlan"/> works out to, in vehicle space: +Z forward,
/// +X the left side, the road at y = 0, the middle of the vehicle at x = z = 0. Side outlines
/// use X for the vehicle's Z.
/// </summary>
internal sealed class BodyShape
{
    public const int ArchSegments = 8;
    public const float WindowFrame = 0.055f;
    public const float BumperDepth = 0.16f;
    public const float BedWall = 0.07f;
    public const float RoofRailHeight = 0.075f;
    public const float WindscreenBar = 0.045f;
    public const float BrakeLightHeight = 0.03f;

    /// <summary>How far an open car's seat backs rise above the sill of the cockpit; the headrests add 0.1.</summary>
    public const float SeatBackTop = 0.24f;

    private readonly int[] _bodyStarts;
    private readonly int[] _cabinStarts = Array.Empty<int>();

    public BodyShape(BodyPlan plan)
    {
        Plan = plan;
        HalfWidth = plan.Width / 2f;
        FrontAxleZ = Z(plan.FrontOverhang);
        RearAxleZ = FrontAxleZ - plan.WheelBase;
        ArchRadius = plan.WheelRadius + plan.ArchGap;
        Track = plan.Width - 2f * plan.WheelInset - plan.TyreWidth;
        CowlZ = Z(plan.HoodLength);
        TailZ = Z(plan.Length - plan.TailLean);
        HasBed = plan.BedFront > 0f;
        BeltEndZ = HasBed ? Z(plan.BedFront) : plan.Trunk == TrunkKind.Hatch ? TailZ : Z(plan.CabinRear);
        CabinRearZ = plan.Trunk == TrunkKind.Hatch ? TailZ : Z(plan.CabinRear);
        CabinInset = plan.CabinInset < 0f ? plan.BodyBevel : plan.CabinInset;
        CabinOverlap = plan.CabinBevel + MathF.Max(0f, plan.BodyBevel - CabinInset);
        Tail = new Vector2(TailZ, HasBed ? plan.BedFloor : plan.Trunk == TrunkKind.Hatch ? BeltRear : plan.TailTop);
        RearFace = new Vector2(Z(plan.Length - 0.04f), plan.BumperLine);
        Nose = new Vector2(Z(plan.NoseLean), plan.NoseTop);
        FrontFace = new Vector2(Z(0.04f), plan.BumperLine);

        var corners = new List<Corner>
        {
            new(Z(0.12f), plan.Sill, 0.05f),
            new(FrontFace, plan.NoseRound * 0.6f),
            new(Nose, plan.NoseRound),
        };
        NoseCorner = 2;
        if (plan.FenderTop > 0f) corners.Add(new(FrontAxleZ, plan.FenderTop, 0.5f));
        CowlCorner = corners.Count;
        corners.Add(new(CowlZ, plan.CowlHeight, 0.03f));
        if (HasBed)
        {
            corners.Add(new(BeltEndZ, BeltRear, 0.03f));
            corners.Add(new(BeltEndZ, plan.BedFloor));
            TailCorner = corners.Count;
            corners.Add(new(Tail));
            corners.Add(new(Tail.X, plan.BumperLine, 0.04f));
        }
        else
        {
            DeckCorner = corners.Count;
            if (plan.Trunk != TrunkKind.Hatch) corners.Add(new(CabinRearZ, BeltRear, 0.03f));
            TailCorner = corners.Count;
            corners.Add(new(Tail, plan.TailRound));
            corners.Add(new(RearFace, 0.06f));
        }
        corners.Add(new(Z(plan.Length - 0.12f), plan.Sill, 0.05f));
        AddArch(corners, RearAxleZ);
        AddArch(corners, FrontAxleZ);
        Body = Outline.Round(corners, out _bodyStarts);
        Outline.EnsureSimple(Body, $"{plan.Name} body");
        Outline.EnsureSimple(Outline.Inset(Body, plan.BodyBevel), $"{plan.Name} body edge");

        if (!plan.OpenTop)
        {
            WindscreenBase = new Vector2(CowlZ, plan.CowlHeight);
            RoofFrontPoint = new Vector2(Z(plan.RoofFront), plan.RoofHeight);
            RoofRearPoint = new Vector2(Z(plan.RoofRear), plan.RoofRearHeight > 0f ? plan.RoofRearHeight : plan.RoofHeight);
            RearWindowBase = new Vector2(CabinRearZ, Belt(CabinRearZ));
            Vector2 up = Vector2.Normalize(RoofFrontPoint - WindscreenBase);
            Vector2 down = Vector2.Normalize(RearWindowBase - RoofRearPoint);
            var cabin = new List<Corner>
            {
                new(WindscreenBase - up * (CabinOverlap / up.Y)),
                new(RoofFrontPoint, plan.RoofRound),
                new((RoofFrontPoint.X + RoofRearPoint.X) / 2f, MathF.Max(RoofFrontPoint.Y, RoofRearPoint.Y) + plan.RoofCrown, 0.6f),
                new(RoofRearPoint, plan.RoofRound),
                new(RearWindowBase + down * (CabinOverlap / -down.Y)),
            };
            Cabin = Outline.Round(cabin, out _cabinStarts);
            Outline.EnsureSimple(Outline.Inset(Cabin, plan.CabinBevel + WindowFrame), $"{plan.Name} windows");
        }

        FrontDoorFront = MathF.Max(plan.HoodLength - 0.05f, plan.FrontOverhang + ArchRadius + 0.05f);
        FrontDoorRear = FrontDoorFront + plan.FrontDoor;
        RearDoorFront = FrontDoorRear + (plan.FourDoors ? plan.DoorGap : 0.03f);
        float rearArch = plan.FrontOverhang + plan.WheelBase - ArchRadius;
        RearDoorRear = plan.FourDoors ? RearDoorFront + plan.RearDoor : rearArch - 0.05f;
        float limit = MathF.Min(rearArch - 0.03f, HasBed ? plan.BedFront - 0.02f : float.MaxValue);
        if (RearDoorRear > limit || RearDoorRear - RearDoorFront < 0.12f)
            throw new InvalidOperationException($"{plan.Name}: the rear door or side panel does not fit between the doors and the rear wheel.");
    }

    public BodyPlan Plan { get; }
    public float HalfWidth { get; }
    public float FrontAxleZ { get; }
    public float RearAxleZ { get; }
    public float ArchRadius { get; }
    public float Track { get; }
    public float CowlZ { get; }
    public float TailZ { get; }
    public bool HasBed { get; }

    /// <summary>Where the line under the side windows ends at the back.</summary>
    public float BeltEndZ { get; }

    public float CabinRearZ { get; }
    public float CabinInset { get; }
    public float CabinOverlap { get; }
    public float BeltFront => Plan.CowlHeight;
    public float BeltRear => Plan.CowlHeight + Plan.BeltRise;

    /// <summary>The top rear corner of the body: boot edge, hatch sill, tub top or bed floor.</summary>
    public Vector2 Tail { get; }

    public Vector2 RearFace { get; }
    public Vector2 Nose { get; }
    public Vector2 FrontFace { get; }
    public List<Vector2> Body { get; }
    public int NoseCorner { get; }
    public int CowlCorner { get; }
    public int DeckCorner { get; }
    public int TailCorner { get; }

    public List<Vector2>? Cabin { get; }
    public Vector2 WindscreenBase { get; }
    public Vector2 RoofFrontPoint { get; }
    public Vector2 RoofRearPoint { get; }
    public Vector2 RearWindowBase { get; }

    // Door openings, as distances from the front.
    public float FrontDoorFront { get; }
    public float FrontDoorRear { get; }
    public float RearDoorFront { get; }
    public float RearDoorRear { get; }

    public float BumperTop => Plan.BumperLine + 0.06f;
    public float BumperBottom => Plan.Sill - 0.02f;
    public float RollBarTop => Plan.CowlHeight + 0.78f;

    /// <summary>A closed car's brake light sits on the roof, just ahead of its rear edge.</summary>
    public float BrakeLightZ => RoofRearPoint.X + 0.12f;

    public float BrakeLightTop => Outline.TopAt(Cabin!, BrakeLightZ) + BrakeLightHeight - 0.008f;

    /// <summary>Where an open car's seats are, along the vehicle.</summary>
    public float SeatZ => Z(Plan.HoodLength + 0.75f);

    public float Z(float fromFront) => Plan.Length / 2f - fromFront;

    /// <summary>Height of the line under the side windows.</summary>
    public float Belt(float z)
    {
        float t = Math.Clamp((CowlZ - z) / (CowlZ - BeltEndZ), 0f, 1f);
        return BeltFront + (BeltRear - BeltFront) * t;
    }

    /// <summary>Half width of the cabin's side wall at a height; it leans inward toward the roof.</summary>
    public float CabinHalfWidth(float y)
    {
        float t = Math.Clamp((y - BeltFront) / (Plan.RoofHeight - BeltFront), 0f, 1f);
        return HalfWidth - CabinInset - Plan.Tumblehome * t;
    }

    /// <summary>Outward normal of the left (+1) or right (−1) cabin wall.</summary>
    public Vector3 CabinSideNormal(float side) =>
        Vector3.Normalize(new Vector3(side, Plan.Tumblehome / (Plan.RoofHeight - BeltFront), 0f));

    /// <summary>The body outline's points from the end of one corner's rounding to the start of another's.</summary>
    public List<Vector2> BodyRun(int fromCorner, int toCorner) => Run(Body, _bodyStarts, fromCorner, toCorner);

    public List<Vector2> CabinRun(int fromCorner, int toCorner) => Run(Cabin!, _cabinStarts, fromCorner, toCorner);

    /// <summary>The highest point of the whole vehicle.</summary>
    public float Height
    {
        get
        {
            float top = Body.Max(p => p.Y);
            if (Cabin != null)
            {
                top = MathF.Max(Cabin.Max(p => p.Y), BrakeLightTop);
                if (Plan.RoofRails) top = Cabin.Max(p => p.Y) + RoofRailHeight;
            }
            else
            {
                float rake = Plan.WindscreenRake * MathF.PI / 180f;
                top = MathF.Max(top, Plan.CowlHeight + Plan.WindscreenHeight * MathF.Cos(rake) + WindscreenBar * (MathF.Cos(rake) + MathF.Sin(rake)) / 2f);
                if (Plan.RollBar) top = MathF.Max(top, RollBarTop + 0.03f);
                top = MathF.Max(top, Belt(SeatZ) + SeatBackTop + 0.1f);
            }
            return MathF.Max(top, Tail.Y + SpoilerTop);
        }
    }

    /// <summary>How far the spoiler rises above the rear edge of the boot lid.</summary>
    public float SpoilerTop => Plan.Spoiler switch
    {
        SpoilerKind.Lip => 0.026f + 0.05f,
        SpoilerKind.Ducktail => 0.026f + 0.08f,
        SpoilerKind.Wing => 0.3f,
        SpoilerKind.BigWing => 0.4f,
        _ => 0f,
    };

    /// <summary>The point of segment a–b at height <paramref name="y"/>.</summary>
    public static Vector2 AtHeight(Vector2 a, Vector2 b, float y) => Vector2.Lerp(a, b, (y - a.Y) / (b.Y - a.Y));

    private static List<Vector2> Run(List<Vector2> outline, int[] starts, int fromCorner, int toCorner)
    {
        int from = fromCorner + 1 < starts.Length ? starts[fromCorner + 1] - 1 : outline.Count - 1;
        var run = new List<Vector2>();
        for (int i = from; ; i = (i + 1) % outline.Count)
        {
            run.Add(outline[i]);
            if (i == starts[toCorner]) break;
        }
        return run;
    }

    private void AddArch(List<Corner> corners, float axleZ)
    {
        float s = (Plan.Sill - Plan.WheelRadius) / ArchRadius;
        float from = MathF.PI - MathF.Asin(s), to = MathF.Asin(s);
        for (int i = 0; i <= ArchSegments; i++)
        {
            float a = from + (to - from) * i / ArchSegments;
            corners.Add(new(axleZ + ArchRadius * MathF.Cos(a), Plan.WheelRadius + ArchRadius * MathF.Sin(a)));
        }
    }
}
