namespace Terrarium;

public sealed partial class ObjectPlacer
{
    /// <summary>Placing and removing never run together: the removal mode on this object, if the scene has one, goes off.</summary>
    partial void RemoverOff() => GetComponent<ObjectRemover>()?.Activate(false);
}
