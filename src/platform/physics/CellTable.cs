namespace CityDrive.Platform;

/// <summary>
/// The grid's cells by coordinates: an open-addressing hash table of cell indices over an array of
/// cells kept in the order they were first occupied. Cells are never removed (a city's streets are
/// driven again and again), so an index, once found, stays valid. One probe usually finds a cell,
/// where a dictionary of lists would chase three references to reach the first collider.
/// </summary>
internal sealed class CellTable
{
    /// <summary>The cell of the colliders too large for the grid: always there, never found by coordinates.</summary>
    public const int Oversized = 0;

    private const float MaxLoad = 0.5f;

    private int[] _buckets = new int[256];
    private GridCell[] _cells = new GridCell[128];
    private int[] _movingCounts = new int[128];
    private int _shift = 32 - 8;

    public CellTable()
    {
        _cells[Oversized] = new GridCell(0, 0);
        Count = 1;
    }

    /// <summary>How many cells there are, the oversized one included; it only ever grows.</summary>
    public int Count { get; private set; }

    public ref GridCell At(int index) => ref _cells[index];

    /// <summary>How many rigid bodies' colliders the cell holds, in an array of their own, so trigger volumes skip a cell with none without reading it.</summary>
    public int MovingCount(int index) => _movingCounts[index];

    public void Add(int index, int entry)
    {
        _cells[index].Add(entry);
        if (GridEntry.IsMoving(entry)) _movingCounts[index]++;
    }

    public void Remove(int index, int entry)
    {
        if (_cells[index].Remove(entry) && GridEntry.IsMoving(entry)) _movingCounts[index]--;
    }

    /// <summary>The index of the cell at (x, z), or -1 if nothing was ever there.</summary>
    public int Find(int x, int z)
    {
        int mask = _buckets.Length - 1;
        for (int b = Bucket(x, z); ; b = (b + 1) & mask)
        {
            int index = _buckets[b] - 1;
            if (index < 0) return -1;
            ref GridCell cell = ref _cells[index];
            if (cell.X == x && cell.Z == z) return index;
        }
    }

    public int GetOrAdd(int x, int z)
    {
        int found = Find(x, z);
        if (found >= 0) return found;
        if (Count + 1 > _buckets.Length * MaxLoad) Grow();
        if (Count == _cells.Length)
        {
            Array.Resize(ref _cells, Count * 2);
            Array.Resize(ref _movingCounts, Count * 2);
        }
        _cells[Count] = new GridCell(x, z);
        Link(Count);
        return Count++;
    }

    private void Grow()
    {
        _buckets = new int[_buckets.Length * 2];
        _shift--;
        for (int i = Oversized + 1; i < Count; i++) Link(i);
    }

    private void Link(int index)
    {
        int mask = _buckets.Length - 1;
        int b = Bucket(_cells[index].X, _cells[index].Z);
        while (_buckets[b] != 0) b = (b + 1) & mask;
        _buckets[b] = index + 1;
    }

    /// <summary>Fibonacci hashing of both coordinates: neighbouring cells land far from each other, so the probes stay short.</summary>
    private int Bucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) * 2654435769u >> _shift);
}
