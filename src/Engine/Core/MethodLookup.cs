using System.Reflection;

namespace Engine;

/// <summary>Parameterless instance methods looked up by name, once per type, for routines and invokes started by name.</summary>
internal static class MethodLookup
{
    static readonly Dictionary<(Type, string), MethodInfo?> cache = new();
    static readonly object gate = new();

    /// <summary>The method of that name on the type or a base type, or null (also when it takes parameters).</summary>
    public static MethodInfo? Find(Type type, string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            cache[(type, name)] = found;
            return found;
        }
    }
}
