namespace CityDrive.Platform;

/// <summary>
/// One cell of the <see cref="ColliderGrid"/>: its coordinates and the <see cref="GridEntry"/> of
/// each collider over it, in the order they came. The order is kept on removal, so which of two
/// colliders at the same distance a ray reports never depends on what moved in between.
/// </summary>
internal struct GridCell
{
    private int[] _entries;
    private int _count;

    public GridCell(int x, int z)
    {
        X = x;
        Z = z;
        _entries = new int[4];
        _count = 0;
    }

    public int X { get; }
    public int Z { get; }

    public readonly ReadOnlySpan<int> Entries => new(_entries, 0, _count);

    public void Add(int entry)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = entry;
    }

    public bool Remove(int entry)
    {
        int at = Array.IndexOf(_entries, entry, 0, _count);
        if (at < 0) return false;
        _count--;
        Array.Copy(_entries, at + 1, _entries, at, _count - at);
        return true;
    }
}
