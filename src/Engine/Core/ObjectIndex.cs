namespace Engine;

/// <summary>
/// Live objects grouped by one text of theirs (the name, or the tag), each group in creation order,
/// so a find looks at the objects that carry the text and no others. Destroyed objects stay in
/// their group until the world compacts; finds skip them until then. One text may be left out
/// (the tag nearly every object has, which nobody looks for): its group is null and the world
/// walks its objects for it instead.
/// </summary>
internal sealed class ObjectIndex(Func<SceneObject, string> keyOf, string? unindexed = null)
{
    readonly Dictionary<string, List<SceneObject>> groups = new(StringComparer.Ordinal);
    readonly HashSet<string> stale = new(StringComparer.Ordinal);

    static string Key(string? text) => text ?? "";

    public IReadOnlyList<SceneObject>? this[string? text] =>
        Key(text) == unindexed ? null : groups.TryGetValue(Key(text), out var group) ? group : Array.Empty<SceneObject>();

    public void Add(SceneObject o) => Add(o, keyOf(o));

    void Add(SceneObject o, string? text)
    {
        var key = Key(text);
        if (key == unindexed) return;
        if (!groups.TryGetValue(key, out var group)) groups[key] = group = new List<SceneObject>(1);
        // New objects go last; one renamed later goes back where its creation puts it.
        if (group.Count == 0 || group[^1].creationOrder < o.creationOrder) group.Add(o);
        else group.Insert(~Search(group, o.creationOrder), o);
    }

    /// <summary>Moves an object whose text changed from <paramref name="old"/> to its current one.</summary>
    public void Moved(SceneObject o, string? old)
    {
        if (groups.TryGetValue(Key(old), out var group))
        {
            int at = Search(group, o.creationOrder);
            if (at >= 0) group.RemoveAt(at);
            if (group.Count == 0) groups.Remove(Key(old));
        }
        if (!o.destroyed) Add(o, keyOf(o));
    }

    /// <summary>Notes that a member of this object's group has been destroyed.</summary>
    public void Destroyed(SceneObject o)
    {
        if (Key(keyOf(o)) != unindexed) stale.Add(Key(keyOf(o)));
    }

    public void Compact()
    {
        foreach (var key in stale)
        {
            if (!groups.TryGetValue(key, out var group)) continue;
            group.RemoveAll(static o => o.destroyed);
            if (group.Count == 0) groups.Remove(key);
        }
        stale.Clear();
    }

    public void Clear()
    {
        groups.Clear();
        stale.Clear();
    }

    static int Search(List<SceneObject> group, long order)
    {
        int lo = 0, hi = group.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long at = group[mid].creationOrder;
            if (at == order) return mid;
            if (at < order) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
