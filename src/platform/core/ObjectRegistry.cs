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

    public void Retag(SceneObject obj, string oldTag, string newTag)
    {
        TagList(oldTag).Remove(obj);
        InsertInOrder(TagList(newTag), obj);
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

    public int CountWithTag(string tag) => _byTag.TryGetValue(tag, out List<SceneObject>? list) ? list.Count(o => o.IsLive) : 0;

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

    private static void InsertInOrder(List<SceneObject> list, SceneObject obj)
    {
        int index = list.FindLastIndex(o => o.Serial < obj.Serial) + 1;
        list.Insert(index, obj);
    }
}
