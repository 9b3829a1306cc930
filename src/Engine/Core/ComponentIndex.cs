namespace Engine;

/// <summary>
/// Every component of the world grouped by its exact type, each group in the order the components
/// were added, and the groups that answer a type asked for (a base class or an interface), worked out
/// once per type asked. A find by type walks only components of the types that can match.
/// </summary>
internal sealed class ComponentIndex
{
    readonly Dictionary<Type, List<Component>> byType = new();
    readonly Dictionary<Type, List<Component>[]> answering = new();
    readonly HashSet<List<Component>> stale = new();
    long nextOrder;

    public void Add(Component c)
    {
        c.addOrder = nextOrder++;
        var type = c.GetType();
        if (!byType.TryGetValue(type, out var group))
        {
            byType[type] = group = new List<Component>();
            // A new type may answer any of the types asked before.
            answering.Clear();
        }
        group.Add(c);
    }

    public void Destroyed(Component c)
    {
        if (byType.TryGetValue(c.GetType(), out var group)) stale.Add(group);
    }

    /// <summary>The groups of every type that is a <paramref name="asked"/>.</summary>
    public List<Component>[] Answering(Type asked)
    {
        if (answering.TryGetValue(asked, out var groups)) return groups;
        groups = byType.Where(kv => asked.IsAssignableFrom(kv.Key)).Select(kv => kv.Value).ToArray();
        answering[asked] = groups;
        return groups;
    }

    public void Compact()
    {
        // Empty groups stay: their types come back, and the answers above keep pointing at them.
        foreach (var group in stale) group.RemoveAll(static c => c.destroyed);
        stale.Clear();
    }

    public void Clear()
    {
        byType.Clear();
        answering.Clear();
        stale.Clear();
    }
}
