using System.Numerics;

namespace Engine;

/// <summary>One piece of a model: a mesh placed by a pose in the model's own space, with its colour and flags.</summary>
public readonly record struct ModelPart(Mesh Mesh, Matrix4x4 Pose, Color Color, bool Unlit = false, bool CastShadows = true)
{
    public bool Transparent => Color.A < 0.999f;
}

/// <summary>
/// A model made of parts, built once per type and shared by every copy (and every world). What is
/// drawn is <see cref="Drawn"/>: the opaque parts merged into one mesh per set of flags, each part's
/// colour baked into its vertices and each level of detail merged from the parts' own levels, and
/// the see-through parts as they are (they are sorted and blended one by one). A terrarium's item
/// is then one or two draws batched with its kind's other copies instead of dozens of objects.
/// </summary>
public sealed class Model
{
    readonly ModelPart[] parts;
    ModelPart[]? drawn;
    readonly object gate = new();

    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts => parts;

    public Model(string name, IEnumerable<ModelPart> parts)
    {
        Name = name;
        this.parts = parts.ToArray();
    }

    /// <summary>
    /// The model of every enabled mesh renderer at or under <paramref name="root"/> (active objects
    /// only), posed relative to the root.
    /// </summary>
    public static Model FromTree(string name, SceneObject root)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var list = new List<ModelPart>();
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!t.SceneObject.ActiveInHierarchy) continue;
            // Children in order, so the parts keep the tree's drawing order.
            for (int i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
            foreach (var c in t.SceneObject.Components)
            {
                if (c is MeshRenderer { Enabled: true } r)
                    list.Add(new ModelPart(r.Mesh, t.LocalToWorld * toRoot, r.Color, r.Unlit, r.CastShadows));
                else if (c is ModelRenderer { Enabled: true, Model: { } inner })
                    foreach (var p in inner.Parts) list.Add(p with { Pose = p.Pose * t.LocalToWorld * toRoot });
            }
        }
        return new Model(name, list);
    }

    /// <summary>What the renderer draws for this model (merged on first use).</summary>
    public IReadOnlyList<ModelPart> Drawn
    {
        get
        {
            if (drawn is not null) return drawn;
            lock (gate) return drawn ??= Merge();
        }
    }

    /// <summary>Triangles of the parts at a level of detail (0 finest).</summary>
    public int Triangles(int level = 0) => parts.Sum(p => Primitives.AtLevel(p.Mesh, level).Triangles.Length / 3);

    ModelPart[] Merge()
    {
        var result = new List<ModelPart>();
        foreach (var group in parts.Where(p => !p.Transparent).GroupBy(p => (p.Unlit, p.CastShadows)))
        {
            var members = group.ToArray();
            // Coarsest first, so each level can point at the next coarser one; the coarsest
            // carries the rough stand-in drawn while the camera moves.
            Mesh? coarser = Merged(members, Primitives.Levels - 1, null, Rough(members));
            for (int level = Primitives.Levels - 2; level >= 0; level--)
                coarser = Merged(members, level, coarser);
            result.Add(new ModelPart(coarser!, Matrix4x4.Identity, Color.White, group.Key.Unlit, group.Key.CastShadows));
        }
        result.AddRange(parts.Where(p => p.Transparent));
        return result.ToArray();
    }

    /// <summary>
    /// The rough stand-in of merged parts, for while the camera moves: each part at its roughest,
    /// and parts far smaller than the whole left off (a tiny model's specks cover no pixel). Null
    /// when it would be no rougher than the coarsest level.
    /// </summary>
    static Mesh? Rough(ModelPart[] members)
    {
        var sizes = members.Select(p => Primitives.AtLevel(p.Mesh, Primitives.Levels - 1) is { Vertices.Length: > 0 } m ? Size(m, p.Pose) : 0f).ToArray();
        float whole = sizes.Length == 0 ? 0f : sizes.Max();
        var kept = new List<ModelPart>();
        var meshes = new List<Mesh>();
        bool rougher = false;
        for (int i = 0; i < members.Length; i++)
        {
            var coarsest = Primitives.AtLevel(members[i].Mesh, Primitives.Levels - 1);
            if (sizes[i] < whole * SpeckShare) { rougher = true; continue; }
            var roughest = coarsest;
            while (roughest.Rough is { } r) roughest = r;
            rougher |= !ReferenceEquals(roughest, coarsest);
            kept.Add(members[i]);
            meshes.Add(roughest);
        }
        return rougher && kept.Count > 0 ? Merged([.. kept], [.. meshes], null) : null;
    }

    /// <summary>Parts under this share of a model's largest part are left out of its rough stand-in.</summary>
    const float SpeckShare = 0.25f;

    /// <summary>The longest side of a mesh's box once posed.</summary>
    static float Size(Mesh mesh, in Matrix4x4 pose)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var p = Vector3.Transform(v, pose);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var d = max - min;
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z));
    }

    /// <summary>The parts' meshes at one level, moved into the model's space, as one mesh with the parts' colours in its vertices.</summary>
    static Mesh Merged(ModelPart[] members, int level, Mesh? coarser, Mesh? rough = null) =>
        Merged(members, members.Select(p => Primitives.AtLevel(p.Mesh, level)).ToArray(), coarser, rough);

    static Mesh Merged(ModelPart[] members, Mesh[] meshes, Mesh? coarser, Mesh? rough = null)
    {
        int vertexCount = 0, indexCount = 0;
        for (int i = 0; i < members.Length; i++)
        {
            vertexCount += meshes[i].Vertices.Length;
            indexCount += meshes[i].Triangles.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var triangles = new int[indexCount];
        int v = 0, t = 0;
        for (int i = 0; i < members.Length; i++)
        {
            var mesh = meshes[i];
            var pose = members[i].Pose;
            // The inverse transpose, kept at the pose's own size (times |det|, the cofactor but for a
            // mirror's sign) rather than normalised: the shaders scale normals the same way for a tree
            // of objects, and interpolate them before normalising, so a merged part shades as it did.
            Matrix4x4.Invert(pose, out var inverse);
            float size = MathF.Abs(pose.GetDeterminant());
            var normalMatrix = Matrix4x4.Transpose(inverse) * size;
            var own = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : Mesh.ComputeNormals(mesh.Vertices, mesh.Triangles);
            var tints = mesh.Colors is { } c && c.Length == mesh.Vertices.Length ? c : null;
            for (int k = 0; k < mesh.Vertices.Length; k++)
            {
                vertices[v + k] = Vector3.Transform(mesh.Vertices[k], pose);
                var n = Vector3.TransformNormal(own[k], normalMatrix);
                normals[v + k] = n.LengthSquared() > 0 ? n : Vector3.UnitY;
                colors[v + k] = tints is null ? members[i].Color : members[i].Color * tints[k];
            }
            // A mirroring pose turns the faces inside out; wind them back.
            bool mirrored = pose.GetDeterminant() < 0;
            var tris = mesh.Triangles;
            for (int k = 0; k + 2 < tris.Length; k += 3)
            {
                triangles[t++] = v + tris[k];
                triangles[t++] = v + (mirrored ? tris[k + 2] : tris[k + 1]);
                triangles[t++] = v + (mirrored ? tris[k + 1] : tris[k + 2]);
            }
            v += mesh.Vertices.Length;
        }
        return new Mesh(MeshShape.Custom) { Vertices = vertices, Normals = normals, Colors = colors, Triangles = triangles, Coarser = coarser, Rough = rough };
    }
}

/// <summary>
/// Draws a shared <see cref="Model"/> at its object's transform: one component in place of a tree
/// of child objects with a mesh each.
/// </summary>
public sealed class ModelRenderer : Component
{
    Model? model;

    public Model? Model { get => model; set { if (!ReferenceEquals(model, value)) { model = value; LookChanged(); } } }
}
