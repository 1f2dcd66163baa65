namespace CityDrive.Desktop.Rendering;

/// <summary>
/// Orders a frame's draws and gathers those that can share one instanced draw. Shared draws are
/// for opaque surfaces: each group (same mesh, texture and glow) goes out as one draw, nearest
/// group first and each group's copies nearest first, so hidden surfaces fail the depth test
/// before they are shaded. Unshared draws are for see-through surfaces: one draw each, farthest
/// first, so each blends over what lies behind it. Nothing is allocated once the lists have grown.
/// </summary>
internal sealed class DrawGroups<TKey> where TKey : struct, IEquatable<TKey>
{
    private readonly bool _shared;
    private readonly Dictionary<TKey, int> _groupOf = new();
    private readonly Comparison<Entry> _order;
    private float[] _groupDistance = new float[256];
    private Entry[] _entries = new Entry[1024];
    private int _groupCount;
    private int _entryCount;

    public DrawGroups(bool shared)
    {
        _shared = shared;
        _order = (a, b) =>
        {
            int byGroup = _groupDistance[a.Group].CompareTo(_groupDistance[b.Group]);
            if (byGroup != 0) return byGroup;
            if (a.Group != b.Group) return a.Group.CompareTo(b.Group);
            return a.Distance.CompareTo(b.Distance);
        };
    }

    /// <summary>One draw of the frame: its first instance and how many, and an item that stands for them all.</summary>
    public readonly record struct Run(int Item, int First, int Count);

    public int EntryCount => _entryCount;

    public void Clear()
    {
        _groupOf.Clear();
        _groupCount = 0;
        _entryCount = 0;
    }

    public void Add(TKey key, float distanceSquared, int item)
    {
        int group;
        if (!_shared)
        {
            group = NewGroup(-distanceSquared);
        }
        else if (!_groupOf.TryGetValue(key, out group))
        {
            group = NewGroup(distanceSquared);
            _groupOf.Add(key, group);
        }
        else if (distanceSquared < _groupDistance[group])
        {
            _groupDistance[group] = distanceSquared;
        }

        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_entryCount++] = new Entry(group, distanceSquared, item);
    }

    /// <summary>Sorts the entries into draw order; then <see cref="ItemAt"/> walks them and <see cref="Runs"/> cuts them into draws.</summary>
    // A span sorts with the comparison as it is; an array sort with a comparer wraps it in a new delegate each time.
    public void Sort() => _entries.AsSpan(0, _entryCount).Sort(_order);

    public int ItemAt(int index) => _entries[index].Item;

    /// <summary>The draws, in order, given that the entries' instances were added in their sorted order.</summary>
    public RunEnumerator Runs() => new(this);

    private int NewGroup(float distance)
    {
        if (_groupCount == _groupDistance.Length) Array.Resize(ref _groupDistance, _groupDistance.Length * 2);
        _groupDistance[_groupCount] = distance;
        return _groupCount++;
    }

    private readonly record struct Entry(int Group, float Distance, int Item);

    public struct RunEnumerator
    {
        private readonly DrawGroups<TKey> _groups;
        private int _next;

        public RunEnumerator(DrawGroups<TKey> groups)
        {
            _groups = groups;
            _next = 0;
            Current = default;
        }

        public Run Current { get; private set; }

        public readonly RunEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            Entry[] entries = _groups._entries;
            int count = _groups._entryCount;
            if (_next >= count) return false;
            int first = _next;
            int group = entries[first].Group;
            while (_next < count && entries[_next].Group == group) _next++;
            Current = new Run(entries[first].Item, first, _next - first);
            return true;
        }
    }
}
