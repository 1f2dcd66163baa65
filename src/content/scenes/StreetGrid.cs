using System.Numerics;

namespace CityDrive.Content;

/// <summary>
/// Where the city's streets run: a square grid of <see cref="Lines"/> streets each way, one lane
/// in each direction, traffic on the right, with a sidewalk on both sides. Crossings are named by
/// the indices of their two streets, (i, j) at x = <see cref="Line"/>(i), z = <see cref="Line"/>(j);
/// blocks by the crossing at their smaller corner. Headings are the four axis directions.
/// </summary>
public static class StreetGrid
{
    public const int Lines = 7;
    public const int Blocks = Lines - 1;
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

    /// <summary>From the city's centre to the outer kerb of its outer streets.</summary>
    public const float HalfExtent = (Lines - 1) * Pitch / 2f + HalfRoad;

    public static readonly Vector3[] Headings = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>The position of street <paramref name="index"/> along either axis.</summary>
    public static float Line(int index) => (index - (Lines - 1) / 2f) * Pitch;

    public static Vector3 Crossing(int i, int j) => new(Line(i), 0f, Line(j));

    public static Vector3 BlockCentre(int i, int j) => new((Line(i) + Line(i + 1)) / 2f, 0f, (Line(j) + Line(j + 1)) / 2f);

    /// <summary>The right of a vehicle heading along <paramref name="heading"/> (forward × up, as the engine has it).</summary>
    public static Vector3 RightOf(Vector3 heading) => Vector3.Cross(heading, Vector3.UnitY);

    /// <summary>Whether a street leaves crossing (i, j) along <paramref name="heading"/>.</summary>
    public static bool HasArm(int i, int j, Vector3 heading)
    {
        int ni = i + (int)MathF.Round(heading.X), nj = j + (int)MathF.Round(heading.Z);
        return ni is >= 0 and < Lines && nj is >= 0 and < Lines;
    }

    /// <summary>The headings of the streets that leave crossing (i, j).</summary>
    public static IEnumerable<Vector3> Arms(int i, int j) => Headings.Where(h => HasArm(i, j, h));

    /// <summary>A crossing of three or four streets; the grid's four corners are bends.</summary>
    public static bool IsJunction(int i, int j) => Arms(i, j).Count() >= 3;

    public static IEnumerable<(int I, int J)> AllCrossings()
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
    public static bool OnRoad(Vector3 p)
    {
        float limit = HalfExtent;
        if (MathF.Abs(p.X) > limit || MathF.Abs(p.Z) > limit) return false;
        return NearLine(p.X) || NearLine(p.Z) || InCornerFillet(p);
    }

    private static bool NearLine(float coordinate)
    {
        float offset = coordinate - Line(0);
        float nearest = MathF.Round(offset / Pitch) * Pitch;
        return MathF.Abs(offset - nearest) <= HalfRoad;
    }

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
