/*
 * Builds one fixed scene, opens a window, and draws the same world over and over while switching
 * two renderer settings between three modes. Frame draws and times a single image and adds its
 * costs to the mode's Figures, or to nothing during warm-up; Report and the ratio lines then
 * divide those sums by the frames counted. The first mode is the baseline for the ratios, so its
 * place in the array matters. The world is built before the window opens, and the renderer lives
 * strictly inside the window's lifetime. An optional last step captures two drawing paths and
 * compares them pixel by pixel.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Engine.Color;
using Mesh = Engine.Mesh;
using Transform = Engine.Transform;
using Image = Raylib_cs.Image;

/// <summary>
/// A full terrarium on screen: 70 item types at 20 copies each (1,400 objects of 2 to 6 renderers,
/// about 5,600 in all, in the mix of shapes the game's items use) inside a glass container on a
/// heightfield terrain, with a sun, shadows and fog. The scene renderer draws it one mesh per call,
/// batched, and batched with coarser shapes for small parts, in alternating blocks of frames in the
/// same run, and reports each and the ratios to the first: the machine is noisy and software OpenGL
/// slow, so only the ratios travel.
///
/// Needs a display: under Xvfb, <c>Xvfb :77 &amp;</c> then
/// <c>DISPLAY=:77 LIBGL_ALWAYS_SOFTWARE=1 dotnet run -c Release --project bench/Bench -- render</c>.
/// RENDER_BENCH_SHOTS=folder saves a screenshot of each path there.
/// </summary>
public static class RenderBench
{
    const int Width = 1280, Height = 720;
    const int ItemTypes = 70, CopiesPerType = 20;
    /// <summary>
    /// Each mode gets 6 blocks of 50 frames, 300 in all. Short alternating blocks spread a passing
    /// slowdown of the machine over the modes instead of charging it to one.
    /// </summary>
    const int WarmupFrames = 20, Blocks = 6, FramesPerBlock = 50;

    /// <summary>
    /// Running sums for one mode, not averages; readers divide by Frames, so at least one frame
    /// must have been recorded.
    /// </summary>
    sealed class Figures
    {
        public int Frames;
        public double WallMs, SubmitMs;
        public long DrawCalls, ShadowCalls, Drawn, Triangles;
        public long Allocated;
        public double Fps => Frames / (WallMs / 1000.0);
    }

    public static void Run()
    {
        var world = new World(seed: 7);
        BuildScene(world);
        int renderers = world.FindComponents<MeshRenderer>().Length;

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "render bench");
        // Leaves before the try block, so CloseWindow is not called for a window that never
        // opened.
        if (!IsWindowReady())
        {
            Console.WriteLine("render: no window (is DISPLAY set?)");
            return;
        }
        // Zero lifts the frame cap; with a cap, the waiting would hide the differences between
        // modes.
        SetTargetFPS(0);
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window and takes the graphics context away.
            using var renderer = new SceneRenderer(world.Log) { ShadowDistance = 50 };
            Console.WriteLine($"render: {world.Objects.Count} objects, {renderers} mesh renderers, batching available: {renderer.BatchingAvailable}");

            // One by one at full detail is how the renderer drew before batching.
            var modes = new (string Name, bool Batching, bool Detail, Figures Figures)[]
            {
                ("one by one", false, false, new Figures()),
                ("batched", true, false, new Figures()),
                ("batched, detail levels", true, true, new Figures()),
            };
            // Every mode is drawn once through before any is measured, so first-use costs of a
            // later mode do not land in its figures.
            foreach (var mode in modes)
            {
                renderer.Batching = mode.Batching;
                renderer.DetailLevels = mode.Detail;
                for (int i = 0; i < WarmupFrames; i++) Frame(world, renderer, null);
            }
            for (int block = 0; block < Blocks; block++)
                foreach (var mode in modes)
                {
                    // The renderer keeps its settings between frames, so both are set again at the
                    // start of each block.
                    renderer.Batching = mode.Batching;
                    renderer.DetailLevels = mode.Detail;
                    for (int i = 0; i < FramesPerBlock; i++) Frame(world, renderer, mode.Figures);
                }

            foreach (var mode in modes) Report(mode.Name, mode.Figures);
            var before = modes[0].Figures;
            foreach (var mode in modes.Skip(1))
            {
                var f = mode.Figures;
                // Above 1 is better for frames per second, below 1 is better for submission time
                // and draw calls. Each cost is divided by its own frame count first.
                Console.WriteLine($"render: {mode.Name} against one by one: fps x{f.Fps / before.Fps:0.00}, " +
                    $"submission ms x{(f.SubmitMs / f.Frames) / (before.SubmitMs / before.Frames):0.000}, " +
                    $"draw calls x{(double)(f.DrawCalls + f.ShadowCalls) / (before.DrawCalls + before.ShadowCalls):0.000}");
            }

            var shots = Environment.GetEnvironmentVariable("RENDER_BENCH_SHOTS");
            if (!string.IsNullOrEmpty(shots)) ComparePaths(world, renderer, shots);
        }
        finally
        {
            CloseWindow();
        }
    }

    static void Report(string name, Figures f)
    {
        // The counts are whole numbers, so their averages drop the fraction: 1,999 calls over 300
        // frames print as 6.
        Console.WriteLine($"render: {name,-22} {f.Frames} frames  {f.Fps,7:0.0} fps  {f.WallMs / f.Frames,7:0.00} ms/frame  " +
            $"submission {f.SubmitMs / f.Frames,6:0.00} ms  draw calls {f.DrawCalls / f.Frames} + shadow {f.ShadowCalls / f.Frames}  " +
            $"meshes drawn {f.Drawn / f.Frames} ({f.Triangles / f.Frames} triangles)  allocated {f.Allocated / f.Frames} B/frame");
    }

    /// <summary>
    /// Wall time covers the whole frame, including the buffer swap in EndDrawing, while submission
    /// time covers only the renderer's Draw. Allocation is read before EndDrawing, so it counts
    /// BeginDrawing and Draw on this thread.
    /// </summary>
    static void Frame(World world, SceneRenderer renderer, Figures? figures)
    {
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        BeginDrawing();
        long t1 = Stopwatch.GetTimestamp();
        renderer.Draw(world, GetScreenWidth(), GetScreenHeight());
        long t2 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        // Warm-up frames are drawn in full and only their figures are dropped.
        if (figures is null) return;
        figures.Frames++;
        figures.WallMs += Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds;
        figures.SubmitMs += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        // The renderer's counters are read after each Draw and added up here, so they have to
        // describe one frame, not a running total.
        figures.DrawCalls += renderer.DrawCalls;
        figures.ShadowCalls += renderer.ShadowDrawCalls;
        figures.Drawn += renderer.Drawn;
        figures.Triangles += renderer.Triangles;
        figures.Allocated += a1 - a0;
    }

    /// <summary>Saves a frame of each path and says how far apart they are.</summary>
    static void ComparePaths(World world, SceneRenderer renderer, string folder)
    {
        Directory.CreateDirectory(folder);
        var images = new Image[2];
        for (int k = 0; k < 2; k++)
        {
            // Image 0 is drawn one mesh per call and image 1 batched. Detail levels are on for
            // both, so batching is the only setting that differs between them.
            renderer.Batching = k == 1;
            renderer.DetailLevels = true;
            BeginDrawing();
            renderer.Draw(world, GetScreenWidth(), GetScreenHeight());
            // Raylib queues some drawing of its own; flushing it here puts it in the framebuffer
            // before the pixels are read.
            Rlgl.DrawRenderBatchActive();
            // Has to come before EndDrawing, which swaps the buffers.
            images[k] = LoadImageFromScreen();
            EndDrawing();
            ExportImage(images[k], Path.Combine(folder, k == 1 ? "render-batched.png" : "render-single.png"));
        }
        int differing = 0, worst = 0, total = images[0].Width * images[0].Height;
        for (int y = 0; y < images[0].Height; y++)
            for (int x = 0; x < images[0].Width; x++)
            {
                var a = GetImageColor(images[0], x, y);
                var b = GetImageColor(images[1], x, y);
                // The largest gap in any one colour channel: (100, 50, 20) against (103, 50, 19)
                // gives 3, which counts as differing, while a gap of 2 does not.
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > 2) differing++;
                worst = Math.Max(worst, d);
            }
        // The pixels live in native memory that the garbage collector does not free.
        foreach (var image in images) UnloadImage(image);
        Console.WriteLine($"render: screenshots in {folder}; {differing} of {total} pixels differ by more than 2/255 (worst {worst})");
    }

    // ---- the scene ----

    static void BuildScene(World world)
    {
        // All random choices below draw from this one sequence, so an extra draw anywhere changes
        // the rest of the scene.
        var rng = new Random(11);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

        var settings = world.RenderSettings;
        settings.Fog = true;
        settings.FogDensity = 0.006f;

        var cam = world.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 17, -30);
        cam.AddComponent(new Camera { FieldOfView = 50, NearClip = 0.3f, FarClip = 200 });
        // Needs the position set first, since the direction is worked out from where the camera
        // stands.
        cam.Transform.LookAt(new Vector3(0, 1, 1));

        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathEx.Euler(50, 30, 0);
        sun.AddComponent(new Light { Intensity = 1.1f });

        // The container: a base, a rim and four glass walls.
        const float halfX = 20, halfZ = 10, wallHeight = 7;
        var dark = new Color(0.25f, 0.2f, 0.17f);
        Part(world, null, Mesh.Box, dark, new Vector3(0, -0.6f, 0), new Vector3(halfX * 2 + 1, 1, halfZ * 2 + 1));
        var glass = new Color(0.75f, 0.88f, 0.95f, 0.22f);
        // Centred at half the wall height so that the wall stands on y = 0; the other three follow
        // the same rule.
        Part(world, null, Mesh.Box, glass, new Vector3(0, wallHeight / 2, -halfZ), new Vector3(halfX * 2, wallHeight, 0.15f));
        Part(world, null, Mesh.Box, glass, new Vector3(0, wallHeight / 2, halfZ), new Vector3(halfX * 2, wallHeight, 0.15f));
        Part(world, null, Mesh.Box, glass, new Vector3(-halfX, wallHeight / 2, 0), new Vector3(0.15f, wallHeight, halfZ * 2));
        Part(world, null, Mesh.Box, glass, new Vector3(halfX, wallHeight / 2, 0), new Vector3(0.15f, wallHeight, halfZ * 2));
        foreach (var (p, s) in new[]
        {
            (new Vector3(0, wallHeight, -halfZ), new Vector3(halfX * 2 + 0.4f, 0.3f, 0.4f)),
            (new Vector3(0, wallHeight, halfZ), new Vector3(halfX * 2 + 0.4f, 0.3f, 0.4f)),
            (new Vector3(-halfX, wallHeight, 0), new Vector3(0.4f, 0.3f, halfZ * 2)),
            (new Vector3(halfX, wallHeight, 0), new Vector3(0.4f, 0.3f, halfZ * 2)),
        })
            Part(world, null, Mesh.Box, dark, p, s);

        // 48 by 24 cells over 40 by 20 units reach exactly to the glass walls and give 2,304
        // triangles.
        var terrain = Terrain(halfX, halfZ, 48, 24);
        var ground = world.Create("Terrain");
        ground.AddComponent(new MeshRenderer { Mesh = terrain, CastShadows = false });

        // Shapes about as often as the game's items use them (spheres most), and a few of its own.
        var shapes = new List<Mesh>
        {
            Mesh.Sphere, Mesh.Sphere, Mesh.Sphere, Mesh.Sphere, Mesh.Sphere, Mesh.Cylinder, Mesh.Cylinder, Mesh.Cylinder,
            Mesh.Box, Mesh.Box, Mesh.Box, Mesh.Cone, Mesh.Capsule, Mesh.Torus,
        };
        // Gives blobs of 6 to 9 rings and 10 to 13 slices. With them the list has 18 entries, and
        // since repeats act as weights, a part is a sphere 5 times in 18 and a given blob once in
        // 18.
        for (int i = 0; i < 4; i++) shapes.Add(Blob(rng, 6 + i % 4, 10 + i % 5));
        var palette = new Color[14];
        for (int i = 0; i < palette.Length; i++) palette[i] = new Color(R(0.15f, 0.95f), R(0.15f, 0.95f), R(0.15f, 0.95f));

        // Item types: parts of a few shapes and colours; a few glow, a few have a glass part.
        var types = new List<(Mesh Mesh, Color Color, bool Unlit, Vector3 Position, Vector3 Scale, Quaternion Rotation)[]>();
        for (int t = 0; t < ItemTypes; t++)
        {
            // Next(5) yields 0 to 4, so a type has 2 to 6 parts.
            int parts = 2 + rng.Next(5);
            var type = new (Mesh, Color, bool, Vector3, Vector3, Quaternion)[parts];
            for (int p = 0; p < parts; p++)
            {
                var color = palette[rng.Next(palette.Length)];
                // Holds for types 3, 17, 31, 45 and 59, whose last part becomes see-through.
                if (t % 14 == 3 && p == parts - 1) color = color with { A = 0.45f };
                type[p] = (shapes[rng.Next(shapes.Count)], color, rng.Next(18) == 0,
                    new Vector3(R(-0.4f, 0.4f), R(0.2f, 1.2f), R(-0.4f, 0.4f)),
                    // Leaves, tips and pebbles are small; trunks and caps larger.
                    new Vector3(R(0.3f, 0.9f), R(0.3f, 1.1f), R(0.3f, 0.9f)) * (rng.Next(3) == 0 ? 0.25f : 1f),
                    MathEx.Euler(R(-20, 20), R(0, 360), R(-20, 20)));
            }
            // Parts are settled once per type, so its 20 copies repeat the same meshes and
            // colours, which is what gives batching something to group.
            types.Add(type);
        }

        for (int t = 0; t < ItemTypes; t++)
            for (int c = 0; c < CopiesPerType; c++)
            {
                var item = world.Create($"Item {t}.{c}");
                // Keeps item centres at least one unit inside the glass.
                float x = R(-halfX + 1, halfX - 1), z = R(-halfZ + 1, halfZ - 1);
                item.Transform.Position = new Vector3(x, GroundHeight(x, z), z);
                item.Transform.Rotation = MathEx.Euler(0, R(0, 360), 0);
                // One factor for all axes keeps the item's proportions. The mirror test below
                // picks only copy 5, as the next match would be 22, so each type has one mirrored
                // copy. A negative scale on one axis reverses the winding of its triangles.
                float s = R(0.7f, 1.3f);
                // Now and then a copy is placed mirrored.
                item.Transform.LocalScale = c % 17 == 5 ? new Vector3(-s, s, s) : new Vector3(s);
                foreach (var part in types[t])
                {
                    var o = Part(world, item.Transform, part.Mesh, part.Color, part.Position, part.Scale);
                    // Part sets no rotation or unlit flag, so both are filled in here; the
                    // renderer is there because Part adds one to every object it makes.
                    o.Transform.LocalRotation = part.Rotation;
                    o.GetComponent<MeshRenderer>()!.Unlit = part.Unlit;
                }
            }
    }

    /// <summary>
    /// Position and scale are relative to the parent; with a null parent they are world values, as
    /// for the container.
    /// </summary>
    static SceneObject Part(World world, Transform? parent, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var o = world.Create("Part", parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color });
        return o;
    }

    /// <summary>
    /// Both the terrain mesh and the item placement use this, which keeps items on the ground. The
    /// waves span 0.1 to 1.1, and the last term adds a slope from z = 0 up to 0.8 at z = 10: at x =
    /// 0, z = 10 the height is 0.6 + 0 + 0.8 = 1.4.
    /// </summary>
    static float GroundHeight(float x, float z) => 0.6f + 0.5f * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.45f) + 0.8f * MathF.Max(0, z / 10f);

    static Mesh Terrain(float halfX, float halfZ, int nx, int nz)
    {
        // A grid of n cells needs n + 1 vertices along each side: 49 by 25 for the scene's ground,
        // stored row by row along x.
        var vertices = new Vector3[(nx + 1) * (nz + 1)];
        var colors = new Color[vertices.Length];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                // The float factor comes first, so the division is not a whole-number one; i = 0
                // gives -halfX and i = nx gives +halfX.
                float x = -halfX + 2 * halfX * i / nx, z = -halfZ + 2 * halfZ * j / nz;
                float h = GroundHeight(x, z);
                vertices[j * (nx + 1) + i] = new Vector3(x, h, z);
                colors[j * (nx + 1) + i] = new Color(0.3f + 0.1f * h, 0.5f + 0.12f * h, 0.22f);
            }
        var triangles = new List<int>(nx * nz * 6);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                // Corners a and b lie along x, c and d one row further in z. With nx = 48 the
                // first cell has 0, 1, 49 and 50, giving triangles (0, 49, 1) and (1, 49, 50),
                // both wound so that their front faces up.
                int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        return Mesh.Custom(vertices, triangles.ToArray(), colors: colors);
    }

    /// <summary>A lumpy closed shape around the origin, about unit size, front faces outward.</summary>
    static Mesh Blob(Random rng, int rings, int slices)
    {
        // The top pole is vertex 0, followed by rings - 1 rings of slices vertices and the bottom
        // pole last. Six rings and ten slices make 1 + 50 + 1 = 52 vertices.
        var vertices = new List<Vector3> { new(0, 0.5f, 0) };
        for (int r = 1; r < rings; r++)
        {
            // Runs strictly between 0 and pi, because at either end the sine would shrink the
            // whole ring to a point.
            float polar = MathF.PI * r / rings;
            for (int s = 0; s < slices; s++)
            {
                float around = MathF.Tau * s / slices;
                // Each vertex gets its own distance of 0.375 to 0.5 from the centre, which makes
                // the lumps.
                float radius = 0.5f * (0.75f + 0.25f * (float)rng.NextDouble());
                vertices.Add(new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around)) * radius);
            }
        }
        vertices.Add(new Vector3(0, -0.5f, 0));
        int bottom = vertices.Count - 1;
        // Index of slice s on ring r, counted from 1. The remainder closes the loop: with ten
        // slices, Ring(1, 10) is vertex 1 again, the same as Ring(1, 0).
        int Ring(int r, int s) => 1 + (r - 1) * slices + (s % slices);
        var triangles = new List<int>();
        void Tri(int a, int b, int c)
        {
            // The game's front faces wind clockwise seen from outside: cross(b - a, c - a) points out.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            // The corners' sum points from the origin towards the triangle's middle, so a negative
            // dot product means the normal faces inward, and swapping two corners turns it round.
            // This relies on the shape surrounding the origin.
            if (Vector3.Dot(n, vertices[a] + vertices[b] + vertices[c]) < 0) (b, c) = (c, b);
            triangles.AddRange([a, b, c]);
        }
        for (int s = 0; s < slices; s++)
        {
            Tri(0, Ring(1, s), Ring(1, s + 1));
            // Joins each ring to the next with two triangles per slice, stopping at the last ring,
            // which the bottom fan closes.
            for (int r = 1; r + 1 < rings; r++)
            {
                Tri(Ring(r, s), Ring(r + 1, s), Ring(r + 1, s + 1));
                Tri(Ring(r, s), Ring(r + 1, s + 1), Ring(r, s + 1));
            }
            // The order of these corners is free, since Tri turns the triangle outward when
            // needed.
            Tri(bottom, Ring(rings - 1, s + 1), Ring(rings - 1, s));
        }
        var v = vertices.ToArray();
        var t = triangles.ToArray();
        return Mesh.Custom(v, t);
    }
}
