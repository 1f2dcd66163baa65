using System.Numerics;
using System.Runtime.InteropServices;

namespace CityDrive.Platform;

/// <summary>
/// A uniform grid over the ground plane (X and Z) holding every collider Jitter2 simulates, with
/// its world shape, for ray casts and trigger volumes. City traffic casts tens of thousands of
/// short rays a frame; walking one or two cells of this grid costs far less than descending a
/// bounding-volume tree. Colliders too large for the grid (a whole ground plane) sit in one extra
/// cell every query checks.
/// <para>
/// With ten thousand cars the scene's objects fill far more memory than the caches hold, so the
/// grid keeps what queries read in arrays of its own: each collider has a slot with its bounds,
/// its shape, its collider and the collider's object, and a cell lists slots. A query touches a
/// collider only once its shape is hit, and a ray meeting its own caster touches nothing at all.
/// </para>
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 8f;
    private const float InverseCell = 1f / CellSize;
    private const int MaxCellsPerCollider = 1024;

    private readonly CellTable _cells = new();
    private readonly Stack<int> _freeSlots = new();
    private SlotBounds[] _bounds = new SlotBounds[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private Collider?[] _colliders = new Collider?[64];
    private SceneObject?[] _owners = new SceneObject?[64];
    private int _slotCount;
    private long _queryStamp;

    /// <summary>Changes whenever a cell is added, which is all that can make a list from <see cref="CellsUnder"/> out of date.</summary>
    public int CellsVersion => _cells.Count;

    /// <summary>Puts the collider where <paramref name="shape"/> lies; cheap when it stays in the same cells.</summary>
    public void Place(Collider collider, in WorldShape shape)
    {
        if (!StaysInCells(collider, shape))
        {
            CellRange range = CellRange.Of(shape);
            Remove(collider);
            Insert(collider, range, range.Count > MaxCellsPerCollider, collider.IsMovingBody);
        }
        PlaceInCells(collider, shape);
    }

    /// <summary>Whether the collider, placed at <paramref name="shape"/>, would stay in the cells it is listed in: the grid's lists would not change.</summary>
    public bool StaysInCells(Collider collider, in WorldShape shape)
    {
        CellRange range = CellRange.Of(shape);
        return collider.GridSlot >= 0 && range.Equals(collider.GridCells) &&
            range.Count > MaxCellsPerCollider == collider.InOversized && collider.IsMovingBody == collider.GridMoving;
    }

    /// <summary>
    /// Moves a collider to <paramref name="shape"/> within the cells it is in (see <see cref="StaysInCells"/>).
    /// It writes only the collider's own slot, so colliders of different bodies may be placed on several threads at once.
    /// </summary>
    public void PlaceInCells(Collider collider, in WorldShape shape)
    {
        int slot = collider.GridSlot;
        _shapes[slot] = shape;
        _bounds[slot].Min = shape.Min;
        _bounds[slot].Max = shape.Max;
    }

    public void Remove(Collider collider)
    {
        int slot = collider.GridSlot;
        if (slot < 0) return;
        int entry = GridEntry.Of(slot, collider.GridMoving);
        if (collider.InOversized) _cells.Remove(CellTable.Oversized, entry);
        else RemoveFromCells(collider.GridCells, entry);
        _colliders[slot] = null;
        _owners[slot] = null;
        _freeSlots.Push(slot);
        collider.GridSlot = -1;
    }

    /// <summary>
    /// Fills <paramref name="cells"/> with the cells <see cref="MovingOverlapping"/> must look at for
    /// <paramref name="shape"/>: the oversized cell, then the occupied cells under its bounds.
    /// </summary>
    public void CellsUnder(in WorldShape shape, List<int> cells)
    {
        cells.Clear();
        cells.Add(CellTable.Oversized);
        CellRange range = CellRange.Of(shape);
        // A zone wider than the occupied part of the city is cheaper to answer from the occupied cells.
        if (range.Count > _cells.Count - 1)
        {
            for (int i = CellTable.Oversized + 1; i < _cells.Count; i++)
            {
                ref GridCell cell = ref _cells.At(i);
                if (range.Contains(cell.X, cell.Z)) cells.Add(i);
            }
            return;
        }
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                int index = _cells.Find(x, z);
                if (index >= 0) cells.Add(index);
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="found"/>, once each, the colliders of rigid bodies in <paramref name="cells"/>
    /// whose shape overlaps <paramref name="shape"/>: what may be inside a trigger volume. Static
    /// colliders are never looked at.
    /// </summary>
    public void MovingOverlapping(in WorldShape shape, ReadOnlySpan<int> cells, List<Collider> found)
    {
        long stamp = NextStamp();
        foreach (int index in cells)
        {
            if (_cells.MovingCount(index) > 0) AddMovingOverlapping(_cells.At(index).Entries, shape, stamp, found);
        }
    }

    /// <summary>Whether a moving collider in the grid overlaps <paramref name="shape"/>, by its shape as the last step left it.</summary>
    public bool MovingOverlaps(Collider collider, in WorldShape shape)
    {
        int slot = collider.GridSlot;
        if (slot < 0 || !collider.GridMoving || _colliders[slot] != collider) return false;
        ref SlotBounds bounds = ref _bounds[slot];
        return shape.BoundsOverlap(bounds.Min, bounds.Max) && shape.Overlaps(_shapes[slot]);
    }

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/> that <paramref name="filter"/> accepts.</summary>
    public bool Raycast<TFilter>(Vector3 origin, Vector3 direction, float maxDistance, ref TFilter filter, out RaycastHit hit)
        where TFilter : struct, IRayFilter
    {
        var inverse = new Vector3(SafeInverse(direction.X), SafeInverse(direction.Y), SafeInverse(direction.Z));
        var ray = new Ray(origin, direction, inverse, maxDistance);
        TestRay(_cells.At(CellTable.Oversized).Entries, ref ray, ref filter);
        WalkCells(ref ray, ref filter);
        hit = ray.Slot < 0 ? default : new RaycastHit(_colliders[ray.Slot]!, origin + direction * ray.Distance, ray.Normal, ray.Distance);
        return ray.Slot >= 0;
    }

    private void Insert(Collider collider, CellRange range, bool oversized, bool moving)
    {
        int slot = TakeSlot();
        _colliders[slot] = collider;
        _owners[slot] = collider.SceneObject;
        _bounds[slot].Stamp = 0;
        collider.GridSlot = slot;
        collider.GridCells = range;
        collider.InOversized = oversized;
        collider.GridMoving = moving;
        int entry = GridEntry.Of(slot, moving);
        if (oversized)
        {
            _cells.Add(CellTable.Oversized, entry);
            return;
        }
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++) _cells.Add(_cells.GetOrAdd(x, z), entry);
        }
    }

    private void RemoveFromCells(CellRange range, int entry)
    {
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                int index = _cells.Find(x, z);
                if (index >= 0) _cells.Remove(index, entry);
            }
        }
    }

    private int TakeSlot()
    {
        if (_freeSlots.Count > 0) return _freeSlots.Pop();
        if (_slotCount == _colliders.Length)
        {
            int size = _slotCount * 2;
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _shapes, size);
            Array.Resize(ref _colliders, size);
            Array.Resize(ref _owners, size);
        }
        return _slotCount++;
    }

    /// <summary>
    /// Visits the cells under the ray in order (a 2D digital differential analyser), stopping past
    /// the nearest hit. Distances come from the ray's inverse direction: a ray is short and its
    /// set-up, with a division for each, cost as much as the walk.
    /// </summary>
    private void WalkCells<TFilter>(ref Ray ray, ref TFilter filter)
        where TFilter : struct, IRayFilter
    {
        Vector3 origin = ray.Origin, direction = ray.Direction, inverse = ray.InverseDirection;
        int x = Cell(origin.X), z = Cell(origin.Z);
        int stepX = Step(direction.X), stepZ = Step(direction.Z);
        float nextX = BoundaryDistance(origin.X, stepX, inverse.X, x);
        float nextZ = BoundaryDistance(origin.Z, stepZ, inverse.Z, z);
        float deltaX = stepX == 0 ? float.PositiveInfinity : CellSize * MathF.Abs(inverse.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize * MathF.Abs(inverse.Z);
        while (true)
        {
            int index = _cells.Find(x, z);
            if (index >= 0) TestRay(_cells.At(index).Entries, ref ray, ref filter);
            float leave = MathF.Min(nextX, nextZ);
            if (leave > ray.Distance) return;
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

    /// <summary>
    /// Bounds first, then the exact shape, then the filter, which reaches into the collider's object.
    /// A collider over two cells the ray crosses is tested twice, with the same answer: marking it
    /// as seen would be a write to memory every thread casting rays shares.
    /// </summary>
    private void TestRay<TFilter>(ReadOnlySpan<int> entries, ref Ray ray, ref TFilter filter)
        where TFilter : struct, IRayFilter
    {
        foreach (int entry in entries)
        {
            int slot = GridEntry.Slot(entry);
            ref SlotBounds bounds = ref _bounds[slot];
            if (!ray.MeetsBounds(bounds.Min, bounds.Max)) continue;
            if (!_shapes[slot].Raycast(ray.Origin, ray.Direction, ray.Distance, out float distance, out Vector3 normal)) continue;
            if (ray.Slot >= 0 && distance >= ray.Distance) continue;
            if (!filter.Accepts(_colliders[slot]!, _owners[slot]!, distance)) continue;
            ray.Distance = distance;
            ray.Slot = slot;
            ray.Normal = normal;
        }
    }

    /// <summary>The first collider <paramref name="filter"/> accepts whose shape overlaps <paramref name="shape"/>, static ones included; null if none.</summary>
    public Collider? FirstOverlapping<TFilter>(in WorldShape shape, ref TFilter filter)
        where TFilter : struct, IRayFilter
    {
        Collider? found = FirstIn(_cells.At(CellTable.Oversized).Entries, shape, ref filter);
        CellRange range = CellRange.Of(shape);
        for (int x = range.MinX; x <= range.MaxX && found == null; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ && found == null; z++)
            {
                int index = _cells.Find(x, z);
                if (index >= 0) found = FirstIn(_cells.At(index).Entries, shape, ref filter);
            }
        }
        return found;
    }

    private Collider? FirstIn<TFilter>(ReadOnlySpan<int> entries, in WorldShape shape, ref TFilter filter)
        where TFilter : struct, IRayFilter
    {
        foreach (int entry in entries)
        {
            int slot = GridEntry.Slot(entry);
            ref SlotBounds bounds = ref _bounds[slot];
            if (!shape.BoundsOverlap(bounds.Min, bounds.Max) || !shape.Overlaps(_shapes[slot])) continue;
            if (filter.Accepts(_colliders[slot]!, _owners[slot]!, 0f)) return _colliders[slot];
        }
        return null;
    }

    private void AddMovingOverlapping(ReadOnlySpan<int> entries, in WorldShape shape, long stamp, List<Collider> found)
    {
        foreach (int entry in entries)
        {
            if (!GridEntry.IsMoving(entry)) continue;
            int slot = GridEntry.Slot(entry);
            ref SlotBounds bounds = ref _bounds[slot];
            if (bounds.Stamp == stamp) continue;
            bounds.Stamp = stamp;
            if (!shape.BoundsOverlap(bounds.Min, bounds.Max) || !shape.Overlaps(_shapes[slot])) continue;
            found.Add(_colliders[slot]!);
        }
    }

    /// <summary>A stamp no overlap query has used, and never 0, the stamp of a new slot.</summary>
    private long NextStamp() => ++_queryStamp;

    // A ray parallel to an axis gets a huge finite inverse there, not infinity: infinity times the
    // zero distance of a bound the ray lies on would be NaN and lose the hit.
    private static float SafeInverse(float d) => MathF.Abs(d) < 1e-20f ? 1e30f : 1f / d;

    public static int Cell(float coordinate) => (int)MathF.Floor(coordinate * InverseCell);

    // Math.Sign would be a call, with a check for NaN a ray's direction never holds.
    private static int Step(float direction) => direction > 0f ? 1 : direction < 0f ? -1 : 0;

    /// <summary>Distance along the ray to the first cell boundary on this axis.</summary>
    // The inverse's size only: a direction too small to invert has an inverse of the wrong sign.
    private static float BoundaryDistance(float origin, int step, float inverseDirection, int cell)
    {
        if (step > 0) return ((cell + 1) * CellSize - origin) * MathF.Abs(inverseDirection);
        if (step < 0) return (origin - cell * CellSize) * MathF.Abs(inverseDirection);
        return float.PositiveInfinity;
    }

    /// <summary>What the queries read of a slot, two slots to a cache line: its bounds, and the stamp of the last overlap query that looked at it.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 32)]
    private struct SlotBounds
    {
        public Vector3 Min;
        public Vector3 Max;
        public long Stamp;
    }

    /// <summary>One ray's state: its inverse direction for the bounds test, and the nearest hit so far.</summary>
    private struct Ray(Vector3 origin, Vector3 direction, Vector3 inverseDirection, float distance)
    {
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Direction = direction;
        public readonly Vector3 InverseDirection = inverseDirection;
        public float Distance = distance;
        public int Slot = -1;
        public Vector3 Normal;

        /// <summary>Whether the ray meets the bounds before its nearest hit so far; a cheap test before the exact one.</summary>
        public readonly bool MeetsBounds(Vector3 min, Vector3 max)
        {
            Vector3 toMin = (min - Origin) * InverseDirection;
            Vector3 toMax = (max - Origin) * InverseDirection;
            Vector3 near = Vector3.Min(toMin, toMax);
            Vector3 far = Vector3.Max(toMin, toMax);
            float enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
            float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, Distance));
            return enter <= exit;
        }
    }
}

/// <summary>Decides which colliders a ray may hit; a struct so the grid's loop stays free of allocations and virtual calls.</summary>
internal interface IRayFilter
{
    /// <summary>Whether the ray may hit <paramref name="collider"/> of <paramref name="owner"/>, which it meets <paramref name="distance"/> along (0 from inside).</summary>
    bool Accepts(Collider collider, SceneObject owner, float distance);
}

/// <summary>The grid cells a collider's bounds cover, inclusive.</summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ)
{
    public long Count => (long)(MaxX - MinX + 1) * (MaxZ - MinZ + 1);

    public static CellRange Of(in WorldShape shape) => new(
        ColliderGrid.Cell(shape.Min.X), ColliderGrid.Cell(shape.Min.Z), ColliderGrid.Cell(shape.Max.X), ColliderGrid.Cell(shape.Max.Z));

    public bool Contains(int x, int z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}
