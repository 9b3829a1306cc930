namespace Engine;

/// <summary>Draws a mesh at its object's transform with a flat colour, lit by the scene's light.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; } = Mesh.Box;
    public Color Color { get; set; } = Color.White;

    /// <summary>Light does not shade it (glows, icons, sky pieces).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn after opaque meshes, blended by the colour's alpha.</summary>
    public bool Transparent => Color.A < 0.999f;

    public bool CastShadows { get; set; } = true;
}
