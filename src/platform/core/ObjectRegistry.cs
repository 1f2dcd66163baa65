namespace CityDrive.Platform;

/// <summary>
/// Every object of the world in creation order, with a tag index so tag searches do not scan
/// the whole scene. Destroyed objects are dropped in one pass at the end of the frame.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _all = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private bool _needsCompaction;

    public IReadOnlyList<SceneObject> All => _all;

    public void Add(SceneObject obj)
    {
        _all.Add(obj);
        TagList(obj.Tag).Add(obj);
    }

    /// <summary>Moves an object between tag lists. Both are in creation order, so it is found by halving, not by a scan: a template tags every copy it builds, among a hundred thousand untagged objects.</summary>
    public void Retag(SceneObject obj, string oldTag, string newTag)
    {
        List<SceneObject> old = TagList(oldTag);
        int at = IndexOfSerial(old, obj.Serial);
        if (at >= 0) old.RemoveAt(at);
        List<SceneObject> list = TagList(newTag);
        int index = IndexOfSerial(list, obj.Serial);
        list.Insert(index >= 0 ? index : ~index, obj);
    }

    public void MarkRemoved() => _needsCompaction = true;

    public void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _all.RemoveAll(o => o.IsDestroyed);
        foreach (List<SceneObject> list in _byTag.Values) list.RemoveAll(o => o.IsDestroyed);
    }

    public SceneObject? FirstWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list)) return null;
        foreach (SceneObject o in list)
        {
            if (o.IsLive) return o;
        }
        return null;
    }

    public SceneObject[] AllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list)) return Array.Empty<SceneObject>();
        int count = 0;
        foreach (SceneObject o in list) if (o.IsLive) count++;
        var result = new SceneObject[count];
        int i = 0;
        foreach (SceneObject o in list) if (o.IsLive) result[i++] = o;
        return result;
    }

    /// <summary>Fills <paramref name="found"/> with the live objects tagged <paramref name="tag"/>, allocating nothing.</summary>
    public void LiveWithTag(string tag, List<SceneObject> found)
    {
        found.Clear();
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list)) return;
        foreach (SceneObject o in list) if (o.IsLive) found.Add(o);
    }

    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list)) return 0;
        int count = 0;
        foreach (SceneObject o in list) if (o.IsLive) count++;
        return count;
    }

    public IEnumerable<string> Tags => _byTag.Where(kv => kv.Value.Any(o => o.IsLive)).Select(kv => kv.Key);

    private List<SceneObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            list = new List<SceneObject>();
            _byTag[tag] = list;
        }
        return list;
    }

    /// <summary>The index of the object with <paramref name="serial"/> in a list in creation order, or the complement of where it would go.</summary>
    private static int IndexOfSerial(List<SceneObject> list, long serial)
    {
        int low = 0, high = list.Count - 1;
        while (low <= high)
        {
            int middle = low + (high - low) / 2;
            long at = list[middle].Serial;
            if (at == serial) return middle;
            if (at < serial) low = middle + 1;
            else high = middle - 1;
        }
        return ~low;
    }
}
