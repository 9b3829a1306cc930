using System.Numerics;

namespace Engine;

/// <summary>Draws a mesh at its object's transform with a flat colour, lit by the scene's light.</summary>
public sealed class MeshRenderer : Component
{
    Mesh mesh = Mesh.Box;
    Color color = Color.White;
    bool unlit, castShadows = true, travels;
    Sprite? texture;
    InPlaceMotion? motion;

    public Mesh Mesh { get => mesh; set { if (!ReferenceEquals(mesh, value)) { mesh = value; LookChanged(); } } }
    public Color Color { get => color; set { if (color != value) { color = value; LookChanged(); } } }

    /// <summary>Light does not shade it (glows, icons, sky pieces).</summary>
    public bool Unlit { get => unlit; set { if (unlit != value) { unlit = value; LookChanged(); } } }

    /// <summary>Drawn after opaque meshes, blended by the colour's alpha.</summary>
    public bool Transparent => Color.A < 0.999f;

    public bool CastShadows { get => castShadows; set { if (castShadows != value) { castShadows = value; LookChanged(); } } }

    /// <summary>
    /// The main texture of this renderer's own material: a picture drawn over the mesh by its UVs (u
    /// to the right, v down from the picture's top row), tinted by <see cref="Color"/> and not shaded.
    /// Nothing else shares it; the window backend frees its copy when no live renderer shows it.
    /// </summary>
    public Sprite? Texture { get => texture; set { if (!ReferenceEquals(texture, value)) { texture = value; LookChanged(); } } }

    /// <summary>
    /// It goes about the scene (a pest): a window that keeps its still picture draws it over that
    /// picture each frame and never into it, so a rest of a second or two on its way neither joins
    /// the picture nor spoils it when it goes on. As everything drawn over that picture, it casts
    /// nothing into its shadow map: give it no shadow (<see cref="CastShadows"/>) to look the same on every path.
    /// </summary>
    public bool Travels { get => travels; set { if (travels != value) { travels = value; LookChanged(); } } }

    /// <summary>A motion on the spot the renderer works out as it draws (a hover, a bob, a spin, a pulse); null for none.</summary>
    public InPlaceMotion? Motion { get => motion; set { if (!ReferenceEquals(motion, value)) { motion = value; LookChanged(); } } }

    /// <summary>
    /// The world-space box round the mesh of every object under <paramref name="root"/> (its first
    /// mesh renderer each, else every part of its model), or null when there is none. With <paramref name="visibleOnly"/> inactive
    /// objects and disabled renderers are left out.
    /// </summary>
    public static (Vector3 Min, Vector3 Max)? WorldBounds(SceneObject root, bool visibleOnly = false)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            foreach (var child in t.Children) stack.Push(child);
            var m = t.LocalToWorld;
            if (t.SceneObject.GetComponent<MeshRenderer>() is { } r)
            {
                if (visibleOnly && (!t.SceneObject.ActiveInHierarchy || !r.Enabled)) continue;
                Grow(r.Mesh.Bounds, m);
            }
            else if (t.SceneObject.GetComponent<ModelRenderer>() is { Model: { } model } mr)
            {
                if (visibleOnly && (!t.SceneObject.ActiveInHierarchy || !mr.Enabled)) continue;
                foreach (var part in model.Parts) Grow(part.Mesh.Bounds, part.Pose * m);
            }
        }
        void Grow((Vector3 Min, Vector3 Max) box, Matrix4x4 m)
        {
            Enclose(box, m, ref min, ref max);
            any = true;
        }
        return any ? (min, max) : null;
    }

    /// <summary>Widens <paramref name="min"/>..<paramref name="max"/> to take in the eight corners of a local <paramref name="box"/> put through <paramref name="m"/>.</summary>
    public static void Enclose((Vector3 Min, Vector3 Max) box, Matrix4x4 m, ref Vector3 min, ref Vector3 max)
    {
        var (lo, hi) = box;
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
    }
}
