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
        for (int i = from; i < to; i++) Consider(all, i, layer, batching);
        if (batching) DrawOpaqueBatches(all);
    }

    /// <summary>As above, for the items of <paramref name="list"/> at <paramref name="only"/>.</summary>
    void DrawOpaque(List<Pending> list, Layer layer, ReadOnlySpan<int> only)
    {
        bool batching = Batching && litInstanced is not null;
        transparent.Clear();
        opaqueBatches.Clear();
        var all = CollectionsMarshal.AsSpan(list);
        foreach (int i in only) Consider(all, i, layer, batching);
        if (batching) DrawOpaqueBatches(all);
    }

    /// <summary>One item of a layer: culled, drawn alone, batched, or put by for the see-through pass.</summary>
    void Consider(Span<Pending> all, int i, Layer layer, bool batching)
    {
        ref var item = ref all[i];
        bool kept = layer == Layer.Still ? item.Still && !EachFrame(item) : Shown(item);
        if (item.Transparent)
        {
            if (layer == Layer.Still && !kept) return;
        }
        else if (layer == Layer.Still ? !kept : layer == Layer.Moving && kept) return;
        // Wholly see-through (the stars by day): nothing to show, and a sky's worth of triangles to skip.
        if (item.Color.A <= 0f) return;
        if (!InView(item, out float depth, out float radius) || depth - radius > drawDistance) { Culled++; return; }
        float pixels = ScreenRadius(item.Moves ? item.Mesh.Radius * MaxScale(item.Matrix) : radius, depth);
        if (movingPicture && pixels < MovingLeastPixels) { Culled++; return; }
        var gpu = Detail(item.Mesh, pictureDetail * pixels, movingPicture, pixels, item.Unlit);
        if (item.Transparent)
        {
            var drawn = item with { Mesh = gpu, Depth = depth, Big = Big(radius, depth) };
            // Kept glass that turns slowly, drawn again over the box, is posed as in the kept picture round it.
            // (And in the colour it has there, which a slow turner may have changed since.)
            if (layer == Layer.Moving && kept && item.Keepable)
            {
                drawn.Motion.B.Z += storedClock - clock;
                if (item.State is { } shown) drawn.Color = shown.Shown;
            }
            transparent.Add(drawn);
        }
        else if (batching && item.Picture is null && Determinant3(item.Matrix) is > 0 or < 0)
            opaqueBatches.Add(gpu, item.Unlit, item.Matrix, RaySpace.ToRaylib(item.Color), i, item.Moves, item.Motion);
        else
            DrawOne(item, gpu, OpaqueSpecular);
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

    /// <summary>One part of the see-through meshes gathered, far to near.</summary>
    void DrawSeeThrough(SeeThrough part)
    {
        if (transparent.Count == 0) return;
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
        // The part's items sorted by depth alone, far first: the items stay where they are.
        if (farFirst.Length < transparent.Count)
        {
            farFirst = new float[Math.Max(transparent.Count, farFirst.Length * 2)];
            farOrder = new int[farFirst.Length];
        }
        var all = CollectionsMarshal.AsSpan(transparent);
        int n = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (!Takes(all[i], part)) continue;
            farFirst[n] = -all[i].Depth;
            farOrder[n++] = i;
        }
        if (n == 0) return;
        Array.Sort(farFirst, farOrder, 0, n);
        // Glass shows its far walls through its near ones, and never hides what is behind it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        bool batching = Batching && litInstanced is not null;
        long round = GpuMesh.NextRound();
        if (batching)
            for (int i = 0; i < n; i++)
            {
                ref readonly var p = ref all[farOrder[i]];
                p.Mesh.SlotsFor(round)[GpuMesh.Flags(p.Unlit, Determinant3(p.Matrix) < 0, p.Moves)]++;
            }
        glassBatches.Clear();
        for (int i = 0; i < n; i++)
        {
            ref var p = ref all[farOrder[i]];
            float det = Determinant3(p.Matrix);
            if (batching && det != 0 && p.Mesh.SlotsFor(round)[GpuMesh.Flags(p.Unlit, det < 0, p.Moves)] >= opaqueBatches.MinInstances)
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

    float[] farFirst = new float[256];
    int[] farOrder = new int[256];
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
                // Unlit copies take the program without the light's code: the same colours, fewer sums.
                var wanted = group.Unlit && unlitInstanced is { } flat ? flat[group.Moves ? 1 : 0] : group.Moves ? litInstancedMoving! : litInstanced!;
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
                int triangles = group.Count * group.Mesh.Mesh.TriangleCount;
                Triangles += triangles;
                // A software renderer's threads start on what was sent only when it is flushed:
                // while the camera moves, every so many triangles go on to them while the rest
                // are still being set up here.
                if (movingPicture && (unflushed += triangles) >= FlushTriangles)
                {
                    Gl.Flush();
                    unflushed = 0;
                }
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

    // Batched triangles sent between flushes in a moving picture (a few flushes a frame).
    const int FlushTriangles = 16000;
    int unflushed;

    static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
