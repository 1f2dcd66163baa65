using System.Numerics;

namespace CityDrive.Content;

/// <summary>The city's traffic lanes as the recovery needs them: the point of the nearest lane and the way it runs.</summary>
public static class NearestLane
{
    /// <summary>
    /// The point on the nearest lane of <paramref name="grid"/> to <paramref name="point"/>,
    /// within the grid's streets, and the heading of that lane: each street has one lane each
    /// way, on the right of its traffic.
    /// </summary>
    public static (Vector3 Point, Vector3 Heading) To(Vector3 point, StreetGrid grid)
    {
        float first = StreetGrid.Line(0), last = StreetGrid.Line(grid.Lines - 1);
        (Vector3 Point, Vector3 Heading) best = default;
        float bestDistance = float.MaxValue;
        for (int k = 0; k < grid.Lines; k++)
        {
            foreach (Vector3 heading in StreetGrid.Headings)
            {
                // A lane along x lies at a fixed z, and the other way round.
                Vector3 across = heading.X != 0f ? Vector3.UnitZ : Vector3.UnitX;
                Vector3 onLine = across * StreetGrid.Line(k) + StreetGrid.RightOf(heading) * StreetGrid.LaneOffset;
                Vector3 along = Vector3.Abs(heading);
                float reach = Math.Clamp(Vector3.Dot(point, along), first, last);
                Vector3 candidate = onLine + along * reach;
                float distance = Vector3.DistanceSquared(candidate, point with { Y = 0f });
                if (distance >= bestDistance) continue;
                bestDistance = distance;
                best = (candidate, heading);
            }
        }
        return best;
    }
}
