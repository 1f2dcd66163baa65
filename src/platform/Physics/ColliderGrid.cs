using System.Numerics;

namespace CityDrive.Platform;

/// <summary>
/// A uniform grid over the ground plane (X and Z) holding every collider Jitter2 simulates, for ray
/// casts and trigger volumes. City traffic casts tens of thousands of short rays a frame; walking
/// one or two cells of this grid costs far less than descending a bounding-volume tree. Colliders
/// too large for the grid (a whole ground plane) sit in a short list every query checks.
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 8f;
    private const float InverseCell = 1f / CellSize;
    private const int MaxCellsPerCollider = 1024;

    private readonly Dictionary<CellKey, List<Collider>> _cells = new();
    private readonly List<Collider> _oversized = new();
    private int _queryStamp;

    /// <summary>Puts the collider where its <see cref="Collider.WorldShape"/> now lies; cheap when it stays in the same cells.</summary>
    public void Place(Collider collider)
    {
        CellRange range = CellRange.Of(collider.WorldShape);
        bool oversized = range.Count > MaxCellsPerCollider;
        if (collider.InGrid && range.Equals(collider.GridCells) && oversized == collider.InOversized) return;
        Remove(collider);
        collider.InGrid = true;
        collider.GridCells = range;
        collider.InOversized = oversized;
        if (oversized)
        {
            _oversized.Add(collider);
            return;
        }
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++) CellAt(x, z, create: true)!.Add(collider);
        }
    }

    public void Remove(Collider collider)
    {
        if (!collider.InGrid) return;
        collider.InGrid = false;
        if (collider.InOversized)
        {
            _oversized.Remove(collider);
            return;
        }
        CellRange range = collider.GridCells;
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++) CellAt(x, z, create: false)?.Remove(collider);
        }
    }

    /// <summary>Adds to <paramref name="found"/> each collider whose bounds overlap the shape's, once.</summary>
    public void Overlapping(in WorldShape shape, List<Collider> found)
    {
        int stamp = NextStamp();
        foreach (Collider c in _oversized) AddIfOverlapping(c, shape, stamp, found);
        CellRange range = CellRange.Of(shape);
        // A zone wider than the occupied part of the city is cheaper to answer from the occupied cells.
        if (range.Count > _cells.Count)
        {
            foreach (KeyValuePair<CellKey, List<Collider>> cell in _cells)
            {
                if (range.Contains(cell.Key)) AddAllOverlapping(cell.Value, shape, stamp, found);
            }
            return;
        }
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                List<Collider>? cell = CellAt(x, z, create: false);
                if (cell != null) AddAllOverlapping(cell, shape, stamp, found);
            }
        }
    }

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/> that <paramref name="filter"/> accepts.</summary>
    public bool Raycast<TFilter>(Vector3 origin, Vector3 direction, float maxDistance, ref TFilter filter, out RaycastHit hit)
        where TFilter : struct, IRayFilter
    {
        var inverse = new Vector3(SafeInverse(direction.X), SafeInverse(direction.Y), SafeInverse(direction.Z));
        var best = new RayBest(maxDistance) { Stamp = NextStamp(), InverseDirection = inverse };
        foreach (Collider c in _oversized) TestRay(c, origin, direction, ref filter, ref best);
        WalkCells(origin, direction, ref filter, ref best);
        hit = best.Collider == null ? default : new RaycastHit(best.Collider, origin + direction * best.Distance, best.Normal, best.Distance);
        return best.Collider != null;
    }

    /// <summary>Visits the cells under the ray in order (a 2D digital differential analyser), stopping past the nearest hit.</summary>
    private void WalkCells<TFilter>(Vector3 origin, Vector3 direction, ref TFilter filter, ref RayBest best)
        where TFilter : struct, IRayFilter
    {
        int x = Cell(origin.X), z = Cell(origin.Z);
        int stepX = Math.Sign(direction.X), stepZ = Math.Sign(direction.Z);
        float nextX = BoundaryDistance(origin.X, direction.X, x);
        float nextZ = BoundaryDistance(origin.Z, direction.Z, z);
        float deltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(direction.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(direction.Z);
        while (true)
        {
            List<Collider>? cell = CellAt(x, z, create: false);
            if (cell != null)
            {
                foreach (Collider c in cell) TestRay(c, origin, direction, ref filter, ref best);
            }
            float leave = MathF.Min(nextX, nextZ);
            if (leave > best.Distance) return;
            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }
    }

    /// <summary>Bounds first, then the exact shape, then the filter, which reaches into the collider's object.</summary>
    private static void TestRay<TFilter>(Collider c, Vector3 origin, Vector3 direction, ref TFilter filter, ref RayBest best)
        where TFilter : struct, IRayFilter
    {
        if (c.QueryStamp == best.Stamp) return;
        c.QueryStamp = best.Stamp;
        ref readonly WorldShape shape = ref c.WorldShape;
        if (!shape.RayMeetsBounds(origin, best.InverseDirection, best.Distance)) return;
        if (!shape.Raycast(origin, direction, best.Distance, out float distance, out Vector3 normal)) return;
        if (best.Collider != null && distance >= best.Distance) return;
        if (!filter.Accepts(c, distance)) return;
        best.Distance = distance;
        best.Collider = c;
        best.Normal = normal;
    }

    private static void AddAllOverlapping(List<Collider> cell, in WorldShape shape, int stamp, List<Collider> found)
    {
        foreach (Collider c in cell) AddIfOverlapping(c, shape, stamp, found);
    }

    private static void AddIfOverlapping(Collider c, in WorldShape shape, int stamp, List<Collider> found)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (c.WorldShape.BoundsOverlap(shape)) found.Add(c);
    }

    private int NextStamp() => ++_queryStamp;

    // A ray parallel to an axis gets a huge finite inverse there, not infinity: infinity times the
    // zero distance of a bound the ray lies on would be NaN and lose the hit.
    private static float SafeInverse(float d) => MathF.Abs(d) < 1e-20f ? 1e30f : 1f / d;

    private List<Collider>? CellAt(int x, int z, bool create)
    {
        var key = new CellKey(x, z);
        if (_cells.TryGetValue(key, out List<Collider>? cell)) return cell;
        if (!create) return null;
        cell = new List<Collider>(4);
        _cells.Add(key, cell);
        return cell;
    }

    private static int Cell(float coordinate) => (int)MathF.Floor(coordinate * InverseCell);

    /// <summary>Distance along the ray to the first cell boundary on this axis.</summary>
    private static float BoundaryDistance(float origin, float direction, int cell)
    {
        if (direction > 0f) return ((cell + 1) * CellSize - origin) / direction;
        if (direction < 0f) return (cell * CellSize - origin) / direction;
        return float.PositiveInfinity;
    }

    /// <summary>One ray's state: its query stamp, its inverse direction for the bounds test, and the nearest hit so far.</summary>
    private struct RayBest(float distance)
    {
        public int Stamp;
        public Vector3 InverseDirection;
        public float Distance = distance;
        public Collider? Collider;
        public Vector3 Normal;
    }
}

/// <summary>Decides which colliders a ray may hit; a struct so the grid's loop stays free of allocations and virtual calls.</summary>
internal interface IRayFilter
{
    /// <summary>Whether the ray may hit <paramref name="collider"/>, which it meets <paramref name="distance"/> along (0 from inside).</summary>
    bool Accepts(Collider collider, float distance);
}

/// <summary>The grid cells a collider's bounds cover, inclusive.</summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ)
{
    public long Count => (long)(MaxX - MinX + 1) * (MaxZ - MinZ + 1);

    public static CellRange Of(in WorldShape shape) => new(
        (int)MathF.Floor(shape.Min.X / ColliderGrid.CellSize), (int)MathF.Floor(shape.Min.Z / ColliderGrid.CellSize),
        (int)MathF.Floor(shape.Max.X / ColliderGrid.CellSize), (int)MathF.Floor(shape.Max.Z / ColliderGrid.CellSize));

    public bool Contains(CellKey key) => key.X >= MinX && key.X <= MaxX && key.Z >= MinZ && key.Z <= MaxZ;
}

/// <summary>A cell's coordinates. The hash spreads neighbouring cells apart; x ^ z would pile a city's cells into a few buckets.</summary>
internal readonly record struct CellKey(int X, int Z)
{
    public override int GetHashCode() => unchecked(X * 73856093 ^ Z * 19349663);
}
