namespace Engine;

/// <summary>
/// A code-defined object factory: the object's name, tag and layer and a build step that adds its
/// components (with their preset fields) and children. Instances are named "&lt;name&gt;(Clone)".
/// </summary>
public sealed class Template
{
    public string Name { get; }
    public string Tag { get; init; } = SceneObject.Untagged;
    public int Layer { get; init; }
    public Action<SceneObject> Build { get; }

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public override string ToString() => Name;
}
