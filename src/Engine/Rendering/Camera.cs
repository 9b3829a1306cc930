namespace Engine;

/// <summary>A viewpoint the backend draws the scene through; the enabled camera of lowest depth draws first.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    public Color Background { get; set; } = new(0.55f, 0.7f, 0.85f);

    /// <summary>Clears to <see cref="Background"/> before drawing; a camera drawn later over another may not.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>The camera tagged "MainCamera" (else the first enabled one).</summary>
    public static Camera? Main(World world)
    {
        var tagged = world.FindAllWithTag("MainCamera");
        foreach (var o in tagged)
        {
            var cam = o.GetComponent<Camera>();
            if (cam is not null && cam.IsActiveAndEnabled) return cam;
        }
        return All(world).FirstOrDefault();
    }

    /// <summary>Enabled cameras by depth, ties in creation order.</summary>
    public static Camera[] All(World world) =>
        world.FindComponents<Camera>().OrderBy(c => c.Depth).ToArray();
}
