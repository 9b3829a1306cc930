using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>The scene renderer's drawing of meshes: opaque ones batched by mesh, see-through ones far to near, lone ones one by one.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// The opaque meshes of a layer, batched where they can be; the see-through ones wait for
    /// <see cref="DrawTransparent"/> (for the still layer the still ones, else all: glass is drawn
    /// again over whatever moves behind it).
    /// </summary>
    void DrawOpaque(List<Pending> list, Layer layer, int from = 0, int to = int.MaxValue)
    {
        bool batching = Batching && litInstanced is not null;
        transparent.Clear();
        opaqueBatches.Clear();
        var all = CollectionsMarshal.AsSpan(list);
        to = Math.Min(to, all.Length);
        for (int i = from; i < to; i++)
        {
            ref var item = ref all[i];
            bool kept = layer == Layer.Still ? item.Still && !EachFrame(item) : Shown(item);
            if (item.Transparent)
            {
                if (layer == Layer.Still && !kept) continue;
            }
            else if (layer == Layer.Still ? !kept : layer == Layer.Moving && kept) continue;
            // Wholly see-through (the stars by day): nothing to show, and a sky's worth of triangles to skip.
            if (item.Color.A <= 0f) continue;
            if (!InView(item, out float depth, out float radius) || depth - radius > drawDistance) { Culled++; continue; }
            float pixels = ScreenRadius(item.Moves ? item.Mesh.Radius * MaxScale(item.Matrix) : radius, depth);
            if (movingPicture && pixels < MovingLeastPixels) { Culled++; continue; }
            var gpu = Detail(item.Mesh, pictureDetail * pixels, movingPicture);
            if (item.Transparent)
            {
                var drawn = item with { Mesh = gpu, Depth = depth, Big = Big(radius, depth) };
                // Kept glass that turns slowly, drawn again over the box, is posed as in the kept picture round it.
                if (layer == Layer.Moving && kept && item.Keepable) drawn.Motion.B.Z += storedClock - clock;
                transparent.Add(drawn);
            }
            else if (batching && item.Picture is null && Determinant3(item.Matrix) is > 0 or < 0)
                opaqueBatches.Add(gpu, item.Unlit, item.Matrix, RaySpace.ToRaylib(item.Color), i, item.Moves, item.Motion);
            else
                DrawOne(item, gpu, OpaqueSpecular);
        }
        if (batching) DrawOpaqueBatches(all);
    }

    /// <summary>
    /// The see-through meshes far to near: first the big ones (a container's glass, the sky's
    /// stars), then the others, so what is see-through inside a container is drawn over its glass
    /// whichever side of the container's middle it is, and the kept frame can hold the glass alone
    /// (see <see cref="firstGlazed"/>). Many copies of one mesh and look (the wings of a swarm) go
    /// in one instanced call each, in far-to-near order among themselves; a mesh with few copies
    /// (the glass) is drawn alone in its place, and the copies before it are drawn before it.
    /// </summary>
    void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(FarToNear);
        DrawSeeThrough(SeeThrough.Big);
        DrawSeeThrough(SeeThrough.Small);
    }

    enum SeeThrough { Big, Small, BigKept, SmallOrMoving }

    static bool Takes(in Pending p, SeeThrough part) => part switch
    {
        SeeThrough.Big => p.Big,
        SeeThrough.Small => !p.Big,
        SeeThrough.BigKept => p.Big && Shown(p),
        _ => !p.Big || !Shown(p),
    };

    /// <summary>A see-through sphere at least this share of the view's height across is big (see <see cref="DrawTransparent"/>).</summary>
    const float BigShare = 0.5f;

    bool Big(float radius, float depth) => depth - radius <= near || ScreenRadius(radius, depth) >= pixelsHalfHeight * BigShare;

    /// <summary>One part of the see-through meshes, sorted far to near already.</summary>
    void DrawSeeThrough(SeeThrough part)
    {
        // See-through meshes take no shadow: on clear glass it hardly shows, and the lookup is most
        // of the cost of glass over much of the view. Every path draws them so.
        var (one, many, moving) = (lit, litInstanced, litInstancedMoving);
        lit = litVariants[0];
        litInstanced = instancedVariants[0];
        litInstancedMoving = instancedVariants[3];
        material.Shader = lit.Shader;
        try { DrawTransparentItems(part); }
        finally
        {
            (lit, litInstanced, litInstancedMoving) = (one, many, moving);
            material.Shader = lit.Shader;
        }
    }

    void DrawTransparentItems(SeeThrough part)
    {
        // Glass shows its far walls through its near ones, and never hides what is behind it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        bool batching = Batching && litInstanced is not null;
        copies.Clear();
        if (batching)
            foreach (var p in transparent)
            {
                if (!Takes(p, part)) continue;
                var key = (p.Mesh, p.Unlit, Determinant3(p.Matrix) < 0, p.Moves);
                copies[key] = copies.GetValueOrDefault(key) + 1;
            }
        glassBatches.Clear();
        var all = CollectionsMarshal.AsSpan(transparent);
        for (int i = 0; i < all.Length; i++)
        {
            ref var p = ref all[i];
            if (!Takes(p, part)) continue;
            float det = Determinant3(p.Matrix);
            if (batching && det != 0 && copies[(p.Mesh, p.Unlit, det < 0, p.Moves)] >= opaqueBatches.MinInstances)
            {
                glassBatches.Add(p.Mesh, p.Unlit, p.Matrix, RaySpace.ToRaylib(p.Color), i, p.Moves, p.Motion);
                continue;
            }
            DrawGlassBatches();
            DrawOne(p, p.Mesh, GlassSpecular, cull: false);
        }
        DrawGlassBatches();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    readonly Dictionary<(GpuMesh, bool, bool, bool), int> copies = new();
    readonly InstanceBatches glassBatches = new() { MinInstances = 1 };

    /// <summary>The see-through copies gathered since the last lone one, each group in one call, the group of the farthest first.</summary>
    void DrawGlassBatches()
    {
        if (glassBatches.GroupCount == 0) return;
        glassBatches.Build();
        DrawGroups(glassBatches, GlassSpecular, cull: false);
        glassBatches.Clear();
    }

    void DrawOpaqueBatches(ReadOnlySpan<Pending> all)
    {
        opaqueBatches.Build();
        // While the camera moves the many small copies go first and the lone big meshes (the
        // ground, the table) after: the depth test then spares the ground's shading under them.
        if (movingPicture) DrawGroups(opaqueBatches, OpaqueSpecular, cull: true);
        var singles = opaqueBatches.Singles;
        for (int k = 0; k < singles.Length; k++)
        {
            ref readonly var item = ref all[singles[k]];
            DrawOne(item, opaqueBatches.SingleMesh(k), OpaqueSpecular);
        }
        if (!movingPicture) DrawGroups(opaqueBatches, OpaqueSpecular, cull: true);
    }

    /// <summary>Every batched group of <paramref name="batches"/>, one instanced call each.</summary>
    void DrawGroups(InstanceBatches batches, float specular, bool cull)
    {
        if (batches.GroupCount == 0) return;
        LitProgram? program = null;
        try
        {
            for (int g = 0; g < batches.GroupCount; g++)
            {
                ref readonly var group = ref batches.GroupAt(g);
                if (group.Start < 0) continue;
                var wanted = group.Moves ? litInstancedMoving! : litInstanced!;
                if (wanted != program)
                {
                    program = wanted;
                    Rlgl.EnableShader(program.Shader.Id);
                    Rlgl.SetUniformMatrix(program.Mvp, viewProjection);
                }
                program.SetFlags(group.Unlit, specular, group.Mirrored);
                // A mirror turns the winding round: the faces to keep are the ones OpenGL calls back faces.
                bool swap = cull && group.Mirrored;
                if (swap) Rlgl.SetCullFace(CullFront);
                bool drawn = batches.Draw(g);
                if (swap) Rlgl.SetCullFace(CullBack);
                if (!drawn) continue;
                DrawCalls++;
                Drawn += group.Count;
                Triangles += group.Count * group.Mesh.Mesh.TriangleCount;
            }
        }
        finally
        {
            Rlgl.DisableShader();
        }
    }

    unsafe void DrawOne(in Pending item, GpuMesh gpu, float specular, bool cull = true)
    {
        ref readonly var m = ref item.Matrix;
        // A mirrored object (an odd number of negative scales) turns its faces inside out.
        bool mirrored = Determinant3(m) < 0;
        lit.SetFlags(item.Unlit, specular, mirrored);
        lit.SetMotion(item.Moves, item.Motion);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaySpace.ToRaylib(item.Color);

        var model = RaySpace.ModelMatrix(m);
        if (gpu.Base is { } b) model = Matrix4x4.Multiply(model, Matrix4x4.Transpose(b));
        bool swapCull = cull && mirrored;
        if (swapCull) Rlgl.SetCullFace(CullFront);
        if (item.Picture is { } picture && pictures.Material(picture, item.Color) is { } textured) DrawMesh(gpu.Mesh, textured, model);
        else DrawMesh(gpu.Mesh, material, model);
        if (swapCull) Rlgl.SetCullFace(CullBack);
        Drawn++;
        DrawCalls++;
        Triangles += gpu.Mesh.TriangleCount;
    }

    static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
