namespace Engine;

/// <summary>Scenes registered by name; each is built in code when loaded.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, Action<World>> builders = new();

    public void Register(string name, Action<World> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    internal Action<World>? Get(string name) => builders.GetValueOrDefault(name);

    public IEnumerable<string> Names => builders.Keys;
}
