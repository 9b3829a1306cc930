/*
 * Waits for Hold seconds, lowers the alpha of the mesh renderers found at Start over Fade seconds,
 * then destroys the object.
 */
using Engine;

namespace Terrarium.Content;

/// <summary>Holds, then fades every mesh under its object out and removes the object.</summary>
public sealed class FadeAway : Component
{
    public float Hold = 1f;
    public float Fade = 1f;

    (MeshRenderer Renderer, Color Colour)[] renderers = [];
    float age;

    /// <summary>
    /// Keeps the starting colours, so each frame scales the first alpha instead of an already faded
    /// one.
    /// </summary>
    protected override void Start() =>
        renderers = GetComponentsInChildren<MeshRenderer>().Select(r => (r, r.Color)).ToArray();

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age > Hold)
        {
            // The floor of 0.01 prevents a division by zero when Fade is 0.
            float left = Math.Clamp(1f - (age - Hold) / MathF.Max(Fade, 0.01f), 0f, 1f);
            foreach (var (r, colour) in renderers)
                if (r.IsAlive) r.Color = colour with { A = colour.A * left };
        }
        if (age >= Hold + Fade) World.Destroy(SceneObject);
    }
}
