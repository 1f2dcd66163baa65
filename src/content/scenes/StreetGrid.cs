using System.Numerics;

namespace CityDrive.Content;

/// <summary>
/// Where the city's streets run: a square grid of <see cref="Lines"/> streets each way, one lane
/// in each direction, traffic on the right, with a sidewalk on both sides. Crossings are named by
/// the indices of their two streets, (i, j) at x = <see cref="Line"/>(i), z = <see cref="Line"/>(j);
/// blocks by the crossing at their smaller corner. Headings are the four axis directions.
/// </summary>
/// <remarks>
/// Street 0 lies at the same place whatever the city's size: a larger city grows to the west (+X)
/// and north (+Z), so the garage at block (0, 0), the jobs' places and the default city's middle keep their
/// coordinates.
/// </remarks>
public sealed class StreetGrid
{
    /// <summary>The city's usual size in blocks a side, and the smallest: the garage, the square, the park and the jobs' places need all of it.</summary>
    public const int DefaultBlocks = 6;

    /// <summary>The largest city the setting may ask for, 3.2 km across.</summary>
    public const int MostBlocks = 32;

    public const float Pitch = 100f;

    /// <summary>From a street's centre line to its kerb.</summary>
    public const float HalfRoad = 5.25f;

    /// <summary>
    /// From a street's centre line to the middle of each lane. Lanes are wide: a traffic
    /// vehicle's look-ahead rays fan out 22 degrees, and two vehicles passing must stay out of
    /// each other's rays even when one swings a metre toward the middle after a turn.
    /// </summary>
    public const float LaneOffset = 2.75f;

    public const float SidewalkWidth = 3.5f;
    public const float KerbHeight = 0.15f;

    /// <summary>Radius of the rounded kerb at a block's corners, which gives turning vehicles room.</summary>
    public const float CornerRadius = 4f;

    /// <summary>Half the side of a block's raised pad, kerb to kerb.</summary>
    public const float HalfBlock = Pitch / 2f - HalfRoad;

    /// <summary>Half the side of the part of a block inside its sidewalks.</summary>
    public const float HalfLot = HalfBlock - SidewalkWidth;

    public static readonly Vector3[] Headings = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>The city of <see cref="DefaultBlocks"/> blocks a side.</summary>
    public static readonly StreetGrid Default = new(DefaultBlocks);

    public StreetGrid(int blocks)
    {
        if (blocks is < DefaultBlocks or > MostBlocks) throw new ArgumentOutOfRangeException(nameof(blocks), blocks, $"a city has {DefaultBlocks} to {MostBlocks} blocks a side");
        Blocks = blocks;
    }

    /// <summary>Blocks along each side.</summary>
    public int Blocks { get; }

    /// <summary>Streets each way.</summary>
    public int Lines => Blocks + 1;

    /// <summary>The middle of the city, on the ground.</summary>
    public Vector3 Centre => new((Line(0) + Line(Blocks)) / 2f, 0f, (Line(0) + Line(Blocks)) / 2f);

    /// <summary>From the city's centre to the outer kerb of its outer streets.</summary>
    public float HalfExtent => Blocks * Pitch / 2f + HalfRoad;

    /// <summary>The position of street <paramref name="index"/> along either axis.</summary>
    public static float Line(int index) => (index - DefaultBlocks / 2f) * Pitch;

    public static Vector3 Crossing(int i, int j) => new(Line(i), 0f, Line(j));

    public static Vector3 BlockCentre(int i, int j) => new((Line(i) + Line(i + 1)) / 2f, 0f, (Line(j) + Line(j + 1)) / 2f);

    /// <summary>The right of a vehicle heading along <paramref name="heading"/> (forward × up, as the engine has it).</summary>
    public static Vector3 RightOf(Vector3 heading) => Vector3.Cross(heading, Vector3.UnitY);

    /// <summary>Whether a street leaves crossing (i, j) along <paramref name="heading"/>.</summary>
    public bool HasArm(int i, int j, Vector3 heading)
    {
        int ni = i + (int)MathF.Round(heading.X), nj = j + (int)MathF.Round(heading.Z);
        return ni >= 0 && ni < Lines && nj >= 0 && nj < Lines;
    }

    /// <summary>The headings of the streets that leave crossing (i, j).</summary>
    public IEnumerable<Vector3> Arms(int i, int j) => Headings.Where(h => HasArm(i, j, h));

    /// <summary>The headings of the vehicles that come into crossing (i, j).</summary>
    public IEnumerable<Vector3> IncomingHeadings(int i, int j) => Arms(i, j).Select(arm => -arm);

    /// <summary>A crossing of three or four streets; the grid's four corners are bends.</summary>
    public bool IsJunction(int i, int j) => Arms(i, j).Count() >= 3;

    public IEnumerable<(int I, int J)> AllCrossings()
    {
        for (int j = 0; j < Lines; j++)
        {
            for (int i = 0; i < Lines; i++) yield return (i, j);
        }
    }

    /// <summary>A point given in a crossing's approach frame: <paramref name="along"/> the heading, <paramref name="right"/> of it.</summary>
    public static Vector3 At(Vector3 crossing, Vector3 heading, float along, float right) =>
        crossing + heading * along + RightOf(heading) * right;

    /// <summary>Whether a point lies on a street's carriageway (a crossing included).</summary>
    public bool OnRoad(Vector3 p)
    {
        Vector3 centre = Centre;
        if (MathF.Abs(p.X - centre.X) > HalfExtent || MathF.Abs(p.Z - centre.Z) > HalfExtent) return false;
        return NearLine(p.X) || NearLine(p.Z) || InCornerFillet(p);
    }

    private static bool NearLine(float coordinate) => DistanceToLine(coordinate) <= HalfRoad;

    /// <summary>The road a rounded kerb leaves at a block's corner.</summary>
    private static bool InCornerFillet(Vector3 p)
    {
        float ox = DistanceToLine(p.X) - HalfRoad, oz = DistanceToLine(p.Z) - HalfRoad;
        if (ox > CornerRadius || oz > CornerRadius) return false;
        float dx = CornerRadius - ox, dz = CornerRadius - oz;
        return dx * dx + dz * dz > CornerRadius * CornerRadius;
    }

    private static float DistanceToLine(float coordinate)
    {
        float offset = coordinate - Line(0);
        return MathF.Abs(offset - MathF.Round(offset / Pitch) * Pitch);
    }
}
