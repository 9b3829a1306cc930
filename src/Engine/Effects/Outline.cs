namespace Engine;

/// <summary>
/// The outline highlight, on a camera's object: every object that carries an <see cref="Outline"/>
/// marker is drawn with a line round its meshes in one of these colours. A backend that does not
/// draw outlines may ignore both; nothing in the game depends on seeing them.
/// </summary>
public sealed class OutlineEffect : Component
{
    /// <summary>The line colours a marker picks from by <see cref="Outline.ColorIndex"/>; markers take the first.</summary>
    public Color[] LineColors { get; } = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];

    public Color LineColor0
    {
        get => LineColors[0];
        set => LineColors[0] = value;
    }
}

/// <summary>Marks an object to be outlined by the camera's <see cref="OutlineEffect"/>; removing it removes the line.</summary>
public sealed class Outline : Component
{
    public int ColorIndex { get; set; }
}
