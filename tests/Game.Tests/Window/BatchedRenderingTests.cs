using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.RaylibHost;
using Raylib_cs;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;
using Color = Engine.Color;
using Image = Raylib_cs.Image;
using Mesh = Engine.Mesh;
using Model = Engine.Model;
using Transform = Engine.Transform;

namespace Game.Tests;

/// <summary>
/// The scene renderer draws copies of one mesh with one instanced call. This draws one small scene
/// both ways in a real window (software OpenGL on a virtual screen) and compares the pictures: a
/// wrong instance matrix, colour or normal, or a lost shadow, shows as a different picture.
/// </summary>
public sealed class BatchedRenderingTests(ITestOutputHelper output)
{
    const int Width = 320, Height = 240;

    [DisplayFact]
    public void Batched_drawing_paints_the_same_picture_as_drawing_each_mesh_alone() => InWindow(() =>
    {
        var world = BuildScene();
        using var renderer = new SceneRenderer(world.Log) { ShadowMapSize = 1024, ShadowDistance = 16 };
        Assert.True(renderer.BatchingAvailable, "The instanced shaders did not compile.");

        var (single, singleCalls) = Render(world, renderer, batching: false);
        var (batched, batchedCalls) = Render(world, renderer, batching: true);
        renderer.DetailLevels = false;
        var (finest, _) = Render(world, renderer, batching: true);
        renderer.DetailLevels = true;
        try
        {
            // The pictures stay behind for a person to look at; each run replaces them.
            var folder = ShotFolder();
            ExportImage(single, Path.Combine(folder, "one-by-one.png"));
            ExportImage(batched, Path.Combine(folder, "batched.png"));
            output.WriteLine($"draw calls: {singleCalls} one by one, {batchedCalls} batched");
            Assert.True(batchedCalls * 2 < singleCalls, $"{batchedCalls} draw calls batched against {singleCalls}: nothing was batched.");

            // Something was drawn: much of the frame is not sky.
            var sky = GetImageColor(single, Width / 2, 2);
            int scene = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                    if (Distance(GetImageColor(single, x, y), sky) > 24) scene++;
            Assert.True(scene > Width * Height / 4, $"Only {scene} pixels show the scene.");
            // Where two coplanar faces meet, depth may round the other way; that is all that may differ.
            var (differing, worst) = Compare(single, batched, 3);
            output.WriteLine($"{scene} scene pixels; {differing} differ by more than 3/255, worst {worst}");
            Assert.True(differing <= Width * Height / 500, $"{differing} pixels differ between the batched and the one-by-one picture (worst {worst}).");

            // Coarser shapes for small parts change outlines by a pixel here and there, never where a part is.
            var (changed, _) = Compare(finest, batched, 40);
            output.WriteLine($"{changed} pixels change markedly with detail levels");
            Assert.True(changed <= Width * Height / 100, $"{changed} pixels change markedly with detail levels: a coarser shape is misplaced.");
        }
        finally
        {
            UnloadImage(single);
            UnloadImage(batched);
            UnloadImage(finest);
        }
    });

    /// <summary>
    /// A renderer that travels (a pest) and rests on its way far longer than anything takes to
    /// settle is drawn over the kept frame all the while: the rest neither joins the frame nor, when
    /// it walks on, spoils it, and at rest and on the move the picture is a full redraw's. Unmarked,
    /// the same rest joins the frame and walking on brings a refresh.
    /// </summary>
    [DisplayFact]
    public void A_traveller_resting_on_its_way_is_drawn_over_the_kept_frame_and_never_spoils_it() => InWindow(() =>
    {
        foreach (bool travels in new[] { true, false })
        {
            var world = BuildScene();
            var pest = Add(world, null, Mesh.Capsule, new Color(0.85f, 0.2f, 0.15f), new Vector3(-3, 0.3f, -2), new Vector3(0.4f, 0.3f, 0.6f), Quaternion.Identity);
            // What moves over the kept frame casts nothing into its shadow map, so a traveller casts no shadow.
            var look = pest.GetComponent<MeshRenderer>()!;
            look.Travels = travels;
            look.CastShadows = false;
            using var pair = new KeptAgainstFull(world, output, shots: travels ? "traveller" : null);
            var kept = pair.Kept;
            long Refreshes() => kept.RefreshesForLight + kept.RefreshesForChanges + kept.RefreshesForJoins;
            void Walk(Vector3 step)
            {
                for (int frame = 0; frame < 30; frame++)
                {
                    pest.Transform.Position += step;
                    pair.DrawKept();
                }
            }
            Walk(new Vector3(0.05f, 0, 0));
            long before = Refreshes();
            for (int frame = 0; frame < 60; frame++) pair.DrawKept();
            if (travels) pair.Match("resting");
            long rested = Refreshes();
            Walk(new Vector3(0.05f, 0, 0.02f));
            if (!travels)
            {
                Assert.True(Refreshes() > rested, "An unmarked mover that rested and went on brought no refresh: the case shows nothing.");
                continue;
            }
            Assert.Equal(before, Refreshes());
            Assert.True(kept.StillFrameUsed);
            pair.Match("walking on");
        }
    });

    /// <summary>
    /// The frame's particles go to the screen as one mesh: drawn so, in the world's space and in a
    /// turned parent's, see-through and overlapping, they paint what one immediate quad each paints.
    /// </summary>
    [DisplayFact]
    public void Particles_drawn_as_one_mesh_paint_what_one_quad_each_paints() => InWindow(() =>
    {
        var world = new World(seed: 4);
        Stage(world, new Vector3(0, 3, -7), new Vector3(0, 0.8f, 0), new Vector3(40, 30, 0));
        Add(world, null, Mesh.Box, new Color(0.5f, 0.55f, 0.45f), new Vector3(0, -0.25f, 0), new Vector3(12, 0.5f, 8), Quaternion.Identity);
        var parent = world.Create("Turned");
        parent.Transform.Position = new Vector3(1.5f, 1f, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 40, 25);
        var systems = new[]
        {
            world.Create("Rain").AddComponent(new ParticleSystem { PlayOnAwake = false, Shape = ParticleShape.Box, BoxSize = new Vector3(5, 2, 3), StartSize = 0.25f, StartSpeed = 0.5f, StartColor = new Color(0.7f, 0.85f, 1f, 0.7f) }),
            world.Create("Spray", parent.Transform).AddComponent(new ParticleSystem { PlayOnAwake = false, WorldSpace = false, StartSize = 0.3f, StartColor = new Color(1f, 0.6f, 0.2f, 0.9f), EndColor = new Color(0.4f, 1f, 0.3f, 0.2f) }),
        };
        systems[0].Transform.Position = new Vector3(-1, 1.2f, 0);
        foreach (var system in systems)
        {
            system.Seed(11);
            system.Emit(300);
            system.Simulate(0.3f);
        }
        using var renderer = new SceneRenderer(world.Log) { ShadowMapSize = 1024, ShadowDistance = 16, ParticleMesh = false };
        var (quads, _) = Render(world, renderer, batching: true);
        renderer.ParticleMesh = true;
        var (mesh, _) = Render(world, renderer, batching: true);
        foreach (var system in systems) system.Clear();
        var (none, _) = Render(world, renderer, batching: true);
        try
        {
            var (shown, _) = Compare(none, quads, 3);
            Assert.True(shown > 2000, $"Only {shown} pixels show the particles.");
            var (differing, worst) = Compare(quads, mesh, 3);
            output.WriteLine($"{shown} pixels show particles; {differing} differ between the ways, worst {worst}");
            Assert.True(differing == 0, $"{differing} pixels differ between particles drawn as one mesh and one quad each (worst {worst}).");
        }
        finally
        {
            UnloadImage(quads);
            UnloadImage(mesh);
            UnloadImage(none);
        }
    });

    [DisplayFact]
    public void A_mirrored_copy_of_a_symmetric_shape_looks_like_the_original_on_both_paths() => InWindow(() =>
    {
        foreach (bool batching in new[] { false, true })
        {
            var plain = MirrorScene(mirrored: false);
            var mirror = MirrorScene(mirrored: true);
            using var renderer = new SceneRenderer(plain.Log) { ShadowMapSize = 1024, ShadowDistance = 16 };
            var (a, _) = Render(plain, renderer, batching);
            var (b, _) = Render(mirror, renderer, batching);
            try
            {
                var folder = ShotFolder();
                ExportImage(b, Path.Combine(folder, batching ? "mirrored-batched.png" : "mirrored-one-by-one.png"));
                ExportImage(a, Path.Combine(folder, "unmirrored.png"));
                // Facets fall a little differently on a mirrored copy; lit from inside, though, a
                // mirrored sphere would show its dark side to the sun.
                var (differing, worst) = Compare(a, b, 40);
                output.WriteLine($"batching {batching}: {differing} pixels differ markedly, worst {worst}");
                Assert.True(differing <= Width * Height / 500, $"Batching {batching}: {differing} pixels differ between mirrored and plain copies (worst {worst}).");
            }
            finally
            {
                UnloadImage(a);
                UnloadImage(b);
            }
        }
    });

    [DisplayFact]
    public void The_shadow_map_is_kept_while_nothing_casts_differently_and_a_moved_caster_redraws_it() => InWindow(() =>
    {
        var world = BuildScene();
        using var renderer = new SceneRenderer(world.Log) { ShadowMapSize = 1024, ShadowDistance = 16 };
        var (first, _) = Render(world, renderer, batching: true);
        Assert.False(renderer.ShadowMapRedrawn, "The shadow map was drawn again for an unchanged scene.");
        Assert.Equal(0, renderer.ShadowDrawCalls);

        // A sphere steps aside: its shadow must follow it, as a renderer that never saw the old place draws it.
        world.Objects.First(o => o.GetComponent<MeshRenderer>()?.Mesh == Mesh.Sphere).Transform.Position += new Vector3(0.9f, 0, 0.4f);
        BeginDrawing();
        renderer.Draw(world, GetScreenWidth(), GetScreenHeight());
        EndDrawing();
        Assert.True(renderer.ShadowMapRedrawn, "A caster moved and the shadow map stayed.");
        // Once it has stayed put a few frames it casts again, where it now stands.
        for (int i = 0; i < 5; i++) UnloadImage(Render(world, renderer, batching: true).Image);
        var (moved, _) = Render(world, renderer, batching: true);
        using var fresh = new SceneRenderer(world.Log) { ShadowMapSize = 1024, ShadowDistance = 16 };
        var (reference, _) = Render(world, fresh, batching: true);
        try
        {
            var (differing, worst) = Compare(moved, reference, 3);
            Assert.True(differing <= Width * Height / 500, $"{differing} pixels differ from a fresh drawing after the move (worst {worst}).");
            Assert.True(Compare(first, moved, 40).Differing > 50, "Moving a sphere changed nothing on screen.");
        }
        finally
        {
            UnloadImage(first);
            UnloadImage(moved);
            UnloadImage(reference);
        }
    });

    [DisplayFact]
    public void Every_quality_level_draws_the_scene_and_only_the_shadowed_levels_darken_the_ground() => InWindow(() =>
    {
        var world = BuildScene();
        using var renderer = new SceneRenderer(world.Log);
        var darkness = new List<long>();
        var folder = ShotFolder();
        for (int level = 0; level < QualitySettings.Levels.Count; level++)
        {
            world.Quality().SetQualityLevel(level);
            var (image, _) = Render(world, renderer, batching: true);
            try
            {
                ExportImage(image, Path.Combine(folder, $"quality-{level}.png"));
                long sum = 0;
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        var c = GetImageColor(image, x, y);
                        sum += 765 - c.R - c.G - c.B;
                    }
                darkness.Add(sum / (Width * Height));
            }
            finally
            {
                UnloadImage(image);
            }
        }
        output.WriteLine($"mean darkness by level: {string.Join(", ", darkness)}");
        for (int level = 0; level < darkness.Count; level++)
        {
            bool shadowed = QualitySettings.Levels[level].Shadows != ShadowQuality.None;
            Assert.True(shadowed == darkness[level] > darkness[0] + 2, $"Level {level}: darkness {darkness[level]} against {darkness[0]} without shadows.");
        }
    });

    [DisplayFact]
    public void The_sky_drawn_behind_the_opaque_meshes_paints_what_the_sky_drawn_first_paints() => InWindow(() =>
    {
        // Glass and fog over the sky, shadows on the ground: the sky must be in before the glass blends over it.
        var world = BuildScene();
        using var renderer = new SceneRenderer(world.Log) { ShadowMapSize = 1024, ShadowDistance = 16, StoredFrame = false };
        var (behind, _) = Render(world, renderer, batching: true);
        renderer.SkyBehindOpaque = false;
        var (first, _) = Render(world, renderer, batching: true);
        try
        {
            var (differing, worst) = Compare(first, behind, 1);
            output.WriteLine($"{differing} pixels differ by more than 1/255, worst {worst}");
            Assert.True(differing == 0, $"{differing} pixels differ between the sky drawn first and behind (worst {worst}).");
        }
        finally
        {
            UnloadImage(behind);
            UnloadImage(first);
        }
    });

    [DisplayFact]
    public void A_shared_model_paints_the_same_picture_as_its_tree_of_child_objects() => InWindow(() =>
    {
        var trees = ItemScene(compound: false);
        var models = ItemScene(compound: true);
        Assert.True(models.Objects.Count * 3 < trees.Objects.Count, "The models did not replace the child objects.");
        using var renderer = new SceneRenderer(trees.Log) { ShadowMapSize = 1024, ShadowDistance = 16, DetailLevels = false };
        var (a, treeCalls) = Render(trees, renderer, batching: true);
        var (b, modelCalls) = Render(models, renderer, batching: true);
        try
        {
            var folder = ShotFolder();
            ExportImage(a, Path.Combine(folder, "items-as-trees.png"));
            ExportImage(b, Path.Combine(folder, "items-as-models.png"));
            output.WriteLine($"draw calls: {treeCalls} as trees, {modelCalls} as models");
            var (differing, worst) = Compare(a, b, 4);
            output.WriteLine($"{differing} pixels differ by more than 4/255, worst {worst}");
            Assert.True(differing <= Width * Height / 400, $"{differing} pixels differ between the models and their trees (worst {worst}).");
            Assert.True(modelCalls <= treeCalls, $"{modelCalls} draw calls as models against {treeCalls} as trees.");
        }
        finally
        {
            UnloadImage(a);
            UnloadImage(b);
        }
    });

    [DisplayFact]
    public void At_every_quality_level_models_over_the_kept_frame_paint_what_trees_redrawn_in_full_paint() => InWindow(() =>
    {
        var trees = ItemScene(compound: false);
        var models = ItemScene(compound: true);
        var fullTarget = LoadRenderTexture(Width, Height);
        var keptTarget = LoadRenderTexture(Width, Height);
        Image unshadowed = default;
        try
        {
            for (int level = 0; level < QualitySettings.Levels.Count; level++)
            {
                trees.Quality().SetQualityLevel(level);
                models.Quality().SetQualityLevel(level);
                // A fresh pair each level: the one redraws every tree in full, the other keeps its frame.
                using var full = new SceneRenderer(trees.Log) { StoredFrame = false, DetailLevels = false };
                using var kept = new SceneRenderer(models.Log) { DetailLevels = false };
                DrawInto(trees, full, fullTarget);
                for (int frame = 0; frame < 3; frame++) DrawInto(models, kept, keptTarget);
                Assert.True(kept.StillFrameUsed, $"Level {level}: the models were not drawn over a kept frame.");
                var a = LoadImageFromTexture(fullTarget.Texture);
                var b = LoadImageFromTexture(keptTarget.Texture);
                try
                {
                    var sky = GetImageColor(a, Width / 2, Height - 2);
                    int scene = 0;
                    for (int y = 0; y < Height; y++)
                        for (int x = 0; x < Width; x++)
                            if (Distance(GetImageColor(a, x, y), sky) > 24) scene++;
                    Assert.True(scene > Width * Height / 4, $"Level {level}: only {scene} pixels show the scene.");
                    var (differing, worst) = Compare(a, b, 4);
                    output.WriteLine($"level {level}: {scene} scene pixels, {differing} differ by more than 4/255, worst {worst}");
                    // The levels differ, too: shadows from Medium up.
                    if (level == 0) unshadowed = ImageCopy(a);
                    else if (QualitySettings.Levels[level].Shadows != ShadowQuality.None)
                        Assert.True(Compare(unshadowed, a, 20).Differing > 500, $"Level {level} looks as Very Low does.");
                    Assert.True(differing <= Width * Height / 400, $"Level {level}: {differing} pixels differ between kept models and trees redrawn in full (worst {worst}).");
                }
                finally
                {
                    UnloadImage(a);
                    UnloadImage(b);
                }
            }
        }
        finally
        {
            UnloadImage(unshadowed);
            UnloadRenderTexture(fullTarget);
            UnloadRenderTexture(keptTarget);
        }
    });

    [DisplayFact]
    public void The_kept_still_frame_with_what_moves_over_it_paints_what_a_full_redraw_paints() => InWindow(() =>
    {
        var world = BuildScene();
        // Something that moves every frame (it casts no shadow: a moving mesh casts none over the kept frame).
        var mover = Add(world, null, Mesh.Capsule, new Color(0.95f, 0.4f, 0.7f), new Vector3(-2, 0.8f, -2.5f), new Vector3(0.5f, 0.9f, 0.5f), Quaternion.Identity);
        mover.GetComponent<MeshRenderer>()!.CastShadows = false;
        using var pair = new KeptAgainstFull(world, output, shots: "kept-frame");
        var kept = pair.Kept;
        int used = 0;
        for (int frame = 0; frame < 12; frame++)
        {
            mover.Transform.Position += new Vector3(0.25f, 0, 0);
            if (frame == 6) world.Objects.First(o => o.GetComponent<MeshRenderer>()?.Mesh == Mesh.Cone).Transform.Rotation *= MathEx.Euler(0, 30, 0);
            pair.DrawKept();
            if (kept.StillFrameUsed) used++;
        }
        // The cone that turned has settled back into the kept frame by now.
        Assert.True(kept.StillFrameUsed, "The last frames were not drawn over the kept still frame.");
        Assert.True(used >= 6, $"Only {used} of 12 frames used the kept frame.");
        pair.Match("moving");
        // It stops, settles, joins the kept frame at its next store (a few a second, drawn over
        // several frames), and frames with nothing moving follow.
        for (int frame = 0; frame < 40; frame++) pair.DrawKept();
        Assert.True(kept.StillFrameUsed);
        Assert.Equal(0, kept.DrawCalls);
        pair.Match("resting");
    });

    /// <summary>
    /// Hovering bugs posed by the shaders from the clock (see-through wings in one instanced call),
    /// over the kept frame, then a sun that turns and brings a new kept frame and shadow map drawn
    /// over several frames: each time the picture is the one a full redraw drawing every mesh on its
    /// own paints at that moment.
    /// </summary>
    [DisplayFact]
    public void What_moves_on_the_spot_and_a_turning_sun_over_the_kept_frame_paint_what_a_full_redraw_paints() => InWindow(() =>
    {
        var world = BuildScene();
        for (int i = 0; i < 4; i++)
        {
            var bug = world.Create("Bug");
            bug.Transform.Position = new Vector3(-3f + 2f * i, 1.4f, 0.2f);
            Add(world, bug.Transform, Mesh.Sphere, new Color(0.3f, 0.25f, 0.2f), Vector3.Zero, new Vector3(0.35f, 0.3f, 0.6f), Quaternion.Identity);
            Add(world, bug.Transform, Mesh.Box, new Color(0.9f, 0.95f, 1f, 0.5f), new Vector3(0.3f, 0.15f, 0), new Vector3(0.5f, 0.04f, 0.3f), MathEx.Euler(0, 0, -20));
            Add(world, bug.Transform, Mesh.Box, new Color(0.9f, 0.95f, 1f, 0.5f), new Vector3(-0.3f, 0.15f, 0), new Vector3(0.5f, 0.04f, 0.3f), MathEx.Euler(0, 0, 20));
            new InPlaceMotion { Pivot = bug.Transform, Bob = 0.2f, Frequency = 2.2f, Phase = i * 0.7f, Spin = 40f, Sway = 25f, SwayFrequency = 0.7f, PulseFrom = 0.8f, PulseTo = 1.1f }.ApplyTo(bug);
        }
        var clock = new HeadlessHost(60, world: world);
        using var pair = new KeptAgainstFull(world, output, shots: "on-the-spot");
        pair.Full.Batching = false;
        var kept = pair.Kept;
        for (int frame = 0; frame < 3; frame++)
        {
            clock.Step();
            pair.DrawKept();
        }
        Assert.True(kept.StillFrameUsed, "The bugs kept the scene from being kept.");
        Assert.True(kept.DrawCalls < 12, $"{kept.DrawCalls} draw calls over the kept frame for four bugs: their parts are not drawn together.");
        var first = pair.Match("hovering");
        for (int frame = 0; frame < 20; frame++)
        {
            clock.Step();
            pair.DrawKept();
        }
        var later = pair.Match("later");
        Assert.True(Compare(first, later, 40).Differing > 100, "The bugs did not move.");
        // A bug carried elsewhere hovers where it is now: its parts, under the pivot, move with it.
        world.Objects.First(o => o.Name == "Bug").Transform.Position += new Vector3(0.8f, -0.4f, 0.5f);
        clock.Step();
        pair.DrawKept();
        pair.Match("carried");

        // The sun turns: the old kept frame stays on show while the new one is drawn, a slice a frame.
        world.Objects.First(o => o.GetComponent<Light>() is not null).Transform.Rotation *= MathEx.Euler(0, 25, 0);
        int frames = 0;
        do
        {
            clock.Step();
            pair.DrawKept();
            Assert.True(kept.StillFrameUsed, $"Frame {frames} after the sun turned was drawn in full.");
            frames++;
        }
        while (kept.Refreshing && frames < 30);
        Assert.InRange(frames, 3, 29);
        Assert.False(kept.ShadowMapRedrawn);
        pair.Match("sun turned");

        // Night, then day: a frame kept while the sun gave no light gets its shadows when it rises.
        var sun = world.Objects.First(o => o.GetComponent<Light>() is not null).GetComponent<Light>()!;
        sun.Intensity = 0;
        using var night = new SceneRenderer(world.Log) { ShadowMapSize = 1024, ShadowDistance = 16 };
        for (int frame = 0; frame < 3; frame++) DrawInto(world, night, pair.KeptTarget);
        Assert.True(night.StillFrameUsed);
        sun.Intensity = 1;
        for (frames = 0; frames < 30 && (frames == 0 || night.Refreshing); frames++) DrawInto(world, night, pair.KeptTarget);
        Assert.False(night.Refreshing, "The sunrise never came into the kept frame.");
        pair.Match("sunrise");
    });

    /// <summary>
    /// A see-through dome of stars round the camera, turning slowly on the spot over still items,
    /// and a bug hovering fast: the dome stays in the kept frame (only the box round the bug is
    /// drawn again), the frame is drawn afresh within about a second of clock so the stars go on
    /// turning (only its glass, over the opaque part as it was), and the picture right after is a full
    /// redraw's at that clock; a turning ball that is not glass brings a whole refresh, a slice a frame.
    /// </summary>
    [DisplayFact]
    public void A_slowly_turning_dome_over_still_items_stays_in_the_kept_frame_and_turns_with_its_refreshes() => InWindow(() =>
    {
        var world = BuildScene();
        var dome = world.Create("Stars");
        dome.Transform.LocalScale = new Vector3(40f);
        dome.AddComponent(new MeshRenderer { Mesh = Terrarium.Content.Sky.Stars, Color = Color.White.WithAlpha(0.7f), Unlit = true, CastShadows = false });
        // A see-through ball turning with the dome, whose turn shows at this size (the stars are specks);
        // faster than the game's stars, so that a second's turn shows in the picture.
        Add(world, dome.Transform, Mesh.Sphere, new Color(0.9f, 0.6f, 0.9f, 0.5f), new Vector3(0.1f, 0.04f, 0f), new Vector3(0.04f), Quaternion.Identity);
        new InPlaceMotion { Pivot = dome.Transform, Spin = 6f, MayBeKept = true }.ApplyTo(dome);
        var bug = world.Create("Bug");
        bug.Transform.Position = new Vector3(2f, 1.4f, -1f);
        Add(world, bug.Transform, Mesh.Sphere, new Color(0.3f, 0.25f, 0.2f), Vector3.Zero, new Vector3(0.35f, 0.3f, 0.6f), Quaternion.Identity);
        new InPlaceMotion { Pivot = bug.Transform, Bob = 0.2f, Frequency = 2.2f, Spin = 40f }.ApplyTo(bug);
        var clock = new HeadlessHost(60, world: world);
        using var pair = new KeptAgainstFull(world, output, shots: "turning-dome");
        var kept = pair.Kept;
        long Refreshes() => kept.RefreshesForLight + kept.RefreshesForChanges + kept.RefreshesForJoins;
        for (int frame = 0; frame < 3; frame++)
        {
            clock.Step();
            pair.DrawKept();
        }
        long before = Refreshes();
        // Well inside the first second of clock: kept, and only the bug drawn over it.
        for (int frame = 0; frame < 30; frame++)
        {
            clock.Step();
            pair.DrawKept();
            Assert.True(kept.StillFrameUsed, $"Frame {frame} was drawn in full.");
            Assert.True(kept.MovingBoxShare < 0.2f, $"The box drawn again over the kept frame was {kept.MovingBoxShare:P0} of it: the dome is drawn over it each frame.");
        }
        Assert.Equal(before, Refreshes());
        // (The bug goes, so that only the stars can differ between the pictures before and after.)
        bug.SetActive(false);
        pair.DrawKept();
        var stale = LoadImageFromTexture(pair.KeptTarget.Texture);
        try
        {
            // About a second on, the kept frame is drawn afresh; only its glass, in the one frame,
            // since nothing opaque changed.
            int waited = 0;
            while (Refreshes() == before && waited < 50)
            {
                clock.Step();
                pair.DrawKept();
                waited++;
            }
            Assert.True(Refreshes() == before + 1, "The kept frame was not drawn afresh for the turning dome within about a second.");
            Assert.False(kept.Refreshing, "The kept frame was drawn afresh whole for a turn of its glass.");
            var turned = pair.Match("turned");
            Assert.True(Compare(stale, turned, 40).Differing > 100, "The stars did not turn in the kept frame.");
        }
        finally { UnloadImage(stale); }

        // The stars come out: the dome's glass changes colour alone. It stays in the kept frame (not a
        // mover the size of the sky), whose glass is drawn afresh in the frame that starts it.
        before = Refreshes();
        dome.GetComponent<MeshRenderer>()!.Color = Color.White.WithAlpha(0.95f);
        dome.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Color = new Color(0.3f, 0.9f, 0.4f, 0.6f);
        for (int frame = 0; frame < 20 && Refreshes() == before; frame++)
        {
            clock.Step();
            pair.DrawKept();
            Assert.True(kept.StillFrameUsed && kept.MovingBoxShare < 0.2f, $"Frame {frame} after the stars came out drew {kept.MovingBoxShare:P0} of the kept frame again.");
        }
        Assert.True(Refreshes() == before + 1 && !kept.Refreshing, "The stars' new colour did not come into the kept frame with its glass alone.");
        pair.Match("stars out");

        // A solid ball turning with the dome: once it has joined, its turn draws the whole frame afresh.
        var solid = Add(world, dome.Transform, Mesh.Sphere, new Color(0.8f, 0.4f, 0.2f), new Vector3(-0.08f, 0.03f, 0.04f), new Vector3(0.03f), Quaternion.Identity);
        new InPlaceMotion { Pivot = dome.Transform, Spin = 6f, MayBeKept = true }.ApplyTo(dome);
        long changes = kept.RefreshesForChanges;
        for (int frame = 0; frame < 150 && kept.RefreshesForChanges == changes; frame++)
        {
            clock.Step();
            pair.DrawKept();
        }
        Assert.True(kept.RefreshesForChanges > changes && kept.Refreshing, "The solid ball's turn did not draw the kept frame afresh a slice a frame.");
        for (int frame = 0; frame < 20 && kept.Refreshing; frame++) pair.DrawKept();
        pair.Match("solid turned");
    });

    /// <summary>
    /// Glass over the whole view, and few things moving in it: two bugs flying apart, a turning ring
    /// of small sparks round the scene (a big mesh of few triangles) and a box no one can see
    /// (wholly see-through) flying across. Over the kept frame only the tiles they touch are drawn
    /// again, the others keep the glazed picture, and tiles they leave get it back: each time the
    /// picture is the one a full redraw paints, also once everything has stopped.
    /// </summary>
    [DisplayFact]
    public void Glass_over_the_view_redrawn_only_round_what_moves_paints_what_a_full_redraw_paints() => InWindow(() =>
    {
        var world = BuildScene();
        Add(world, null, Mesh.Sphere, new Color(0.78f, 0.92f, 0.96f, 0.22f), new Vector3(0, 0.5f, 0), new Vector3(13f), Quaternion.Identity).GetComponent<MeshRenderer>()!.CastShadows = false;
        var bugs = new[] { new Vector3(-4.5f, 1.2f, -2f), new Vector3(4f, 2.5f, 2f) }.Select(p =>
        {
            var bug = Add(world, null, Mesh.Capsule, new Color(0.3f, 0.25f, 0.2f), p, new Vector3(0.3f, 0.3f, 0.5f), Quaternion.Identity);
            bug.GetComponent<MeshRenderer>()!.CastShadows = false;
            Add(world, bug.Transform, Mesh.Box, new Color(0.9f, 0.95f, 1f, 0.5f), new Vector3(0.8f, 0.5f, 0), new Vector3(1.5f, 0.1f, 0.8f), Quaternion.Identity).GetComponent<MeshRenderer>()!.CastShadows = false;
            return bug;
        }).ToArray();
        var sparks = new List<Vector3>();
        var corners = new List<int>();
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            var c = new Vector3(MathF.Cos(a) * 9f, 1.5f + (i % 3), MathF.Sin(a) * 9f);
            corners.AddRange([sparks.Count, sparks.Count + 1, sparks.Count + 2]);
            sparks.AddRange([c, c + new Vector3(0.15f, 0, 0), c + new Vector3(0, 0.15f, 0)]);
        }
        var ring = Add(world, null, Mesh.Custom([.. sparks], [.. corners]), new Color(1f, 1f, 0.8f, 0.8f), Vector3.Zero, Vector3.One, Quaternion.Identity);
        var ghost = Add(world, null, Mesh.Box, new Color(1f, 0f, 0f, 0f), new Vector3(-5f, 1f, -4f), Vector3.One, Quaternion.Identity);
        using var pair = new KeptAgainstFull(world, output, shots: "tiles");
        void Fly(int frames)
        {
            for (int frame = 0; frame < frames; frame++)
            {
                bugs[0].Transform.Position += new Vector3(0.2f, 0.05f, 0);
                bugs[1].Transform.Position += new Vector3(-0.1f, -0.1f, 0.05f);
                ring.Transform.Rotation *= MathEx.Euler(0, 2f, 0);
                ghost.Transform.Position += new Vector3(0.5f, 0, 0.3f);
                pair.DrawKept();
                Assert.True(pair.Kept.StillFrameUsed, $"Frame {frame} of the flight was drawn in full.");
            }
        }
        // They stand still for the first kept frame; the refresh after they set off (when its turn
        // comes, a few times a second) takes their old pictures away.
        for (int frame = 0; frame < 3; frame++) pair.DrawKept();
        Fly(30);
        pair.Match("flying");
        Fly(10);
        pair.Match("further");
        for (int frame = 0; frame < 40; frame++) pair.DrawKept();
        Assert.True(pair.Kept.StillFrameUsed);
        pair.Match("stopped");
    });

    /// <summary>
    /// Glass over the whole view, kept with the frame, and bugs with see-through wings flying in it,
    /// one behind a small glass ball, one before it and one far back: over the kept frame the big glass is drawn
    /// again only over the bugs' bodies, the wings and the ball over the picture with the big glass
    /// in it, and each time the picture is the one a full redraw paints.
    /// </summary>
    [DisplayFact]
    public void Bugs_flying_inside_kept_glass_paint_what_a_full_redraw_paints() => InWindow(() =>
    {
        var world = BuildScene();
        Add(world, null, Mesh.Sphere, new Color(0.78f, 0.92f, 0.96f, 0.22f), new Vector3(0, 0.5f, 0), new Vector3(13f), Quaternion.Identity).GetComponent<MeshRenderer>()!.CastShadows = false;
        // The ball of BuildScene stands at (0.5, 1.2, -3); the camera looks from z = -9.
        // The third flies beyond the big glass's middle, where a sort by middles alone would draw the glass over its wings.
        var flights = new (Vector3 From, Vector3 Step)[] { (new(-3.5f, 1.1f, -2f), new(0.2f, 0.01f, 0)), (new(3.5f, 1.3f, -4.2f), new(-0.2f, 0, 0.01f)), (new(-3f, 1.8f, 2.5f), new(0.2f, -0.02f, 0)) };
        var bugs = flights.Select(f =>
        {
            var bug = Add(world, null, Mesh.Capsule, new Color(0.3f, 0.25f, 0.2f), f.From, new Vector3(0.6f, 0.6f, 1f), Quaternion.Identity);
            bug.GetComponent<MeshRenderer>()!.CastShadows = false;
            Add(world, bug.Transform, Mesh.Box, new Color(0.9f, 0.95f, 1f, 0.5f), new Vector3(0.8f, 0.5f, 0), new Vector3(1.5f, 0.1f, 0.8f), Quaternion.Identity).GetComponent<MeshRenderer>()!.CastShadows = false;
            return bug;
        }).ToArray();
        using var pair = new KeptAgainstFull(world, output, shots: "inside");
        for (int frame = 0; frame < 3; frame++) pair.DrawKept();
        foreach (var name in new[] { "over the ball", "past it" })
        {
            for (int frame = 0; frame < 18; frame++)
            {
                for (int i = 0; i < bugs.Length; i++) bugs[i].Transform.Position += flights[i].Step;
                pair.DrawKept();
                Assert.True(pair.Kept.StillFrameUsed && pair.Kept.BigGlassOverMoversOnly, $"{name}: frame {frame} drew the glass again over all that moves, or in full.");
            }
            // Nothing here is drawn differently on the two paths: not a pixel may differ.
            pair.Match(name, most: 0);
        }
    });

    /// <summary>
    /// Changes the renderer hears of from the world rather than by looking at every object: each,
    /// once the kept frame has caught up, paints what a full redraw paints, and none of those
    /// frames worked every object out afresh.
    /// </summary>
    [DisplayFact]
    public void Changes_gathered_one_object_at_a_time_paint_what_a_full_redraw_paints() => InWindow(() =>
    {
        var world = BuildScene();
        var spheres = world.Objects.Where(o => o.GetComponent<MeshRenderer>()?.Mesh == Mesh.Sphere).ToList();
        var cones = world.Objects.Where(o => o.GetComponent<MeshRenderer>()?.Mesh == Mesh.Cone).ToList();
        var parents = world.Objects.Where(o => o.Name == "Parent").ToList();
        var custom = world.Objects.Select(o => o.GetComponent<MeshRenderer>()?.Mesh).First(m => m is { Shape: MeshShape.Custom })!;
        SceneObject? added = null;
        var twoParts = new Model("two", [new ModelPart(Mesh.Box, Matrix4x4.CreateTranslation(0, 0.8f, 0), new Color(0.3f, 0.9f, 0.3f)), new ModelPart(Mesh.Sphere, Matrix4x4.CreateTranslation(0.5f, 0, 0), new Color(0.9f, 0.5f, 0.2f, 0.5f))]);
        var onePart = new Model("one", [new ModelPart(Mesh.Cylinder, Matrix4x4.CreateScale(0.6f), new Color(0.5f, 0.2f, 0.9f))]);
        // An object that draws nothing at first, moved about while so.
        var bare = world.Create("Bare");
        bare.Transform.Position = new Vector3(3f, 0.6f, -2.5f);
        var changes = new (string Name, Action Change)[]
        {
            ("moved", () => spheres[0].Transform.Position += new Vector3(0.6f, 0.4f, 0)),
            ("hidden", () => spheres[1].SetActive(false)),
            ("shown again", () => spheres[1].SetActive(true)),
            ("parent turned", () => parents[2].Transform.Rotation *= MathEx.Euler(0, 50, 0)),
            ("destroyed", () => world.DestroyImmediate(cones[1])),
            ("created", () => added = Add(world, null, Mesh.Capsule, new Color(0.95f, 0.4f, 0.7f), new Vector3(-1, 0.8f, -2.5f), new Vector3(0.5f, 0.9f, 0.5f), Quaternion.Identity)),
            ("recoloured", () => added!.GetComponent<MeshRenderer>()!.Color = new Color(0.2f, 0.3f, 0.9f)),
            ("renderer off", () => cones[0].GetComponent<MeshRenderer>()!.Enabled = false),
            ("mesh swapped", () => spheres[2].GetComponent<MeshRenderer>()!.Mesh = Mesh.Box),
            ("mesh edited", () => { custom.Vertices[3] = new Vector3(0, 1.4f, 0); custom.Version++; }),
            // An object that comes to draw more or fewer items than before moves every later object's items along.
            ("renderer added", () => spheres[3].AddComponent(new MeshRenderer { Mesh = Mesh.Cone, Color = new Color(0.9f, 0.9f, 0.2f) })),
            ("bare object moved", () => bare.Transform.Position += new Vector3(0, 0.2f, 0)),
            ("bare object given a renderer", () => bare.AddComponent(new MeshRenderer { Mesh = Mesh.Capsule, Color = new Color(0.3f, 0.8f, 0.9f) })),
            ("model given", () => spheres[4].AddComponent(new ModelRenderer { Model = twoParts })),
            ("model moved", () => spheres[4].Transform.Position += new Vector3(0.3f, 0.2f, 0.4f)),
            ("model swapped", () => spheres[4].GetComponent<ModelRenderer>()!.Model = onePart),
            ("moved and recoloured at once", () =>
            {
                spheres[2].Transform.Position += new Vector3(-0.3f, 0, 0.3f);
                spheres[2].GetComponent<MeshRenderer>()!.Color = new Color(0.9f, 0.9f, 0.9f);
            }),
            ("parent hidden", () => parents[3].SetActive(false)),
            ("first of two renderers off", () => spheres[3].GetComponent<MeshRenderer>()!.Enabled = false),
        };
        using var pair = new KeptAgainstFull(world, output, shots: null);
        var kept = pair.Kept;
        for (int frame = 0; frame < 20; frame++) pair.DrawKept();
        foreach (var (name, change) in changes)
        {
            change();
            // Long enough for what changed to settle and join a kept frame drawn afresh.
            for (int frame = 0; frame < 40; frame++)
            {
                pair.DrawKept();
                Assert.False(kept.GatheredEverything, $"{name}: frame {frame} worked out every object afresh.");
            }
            Assert.True(kept.StillFrameUsed, $"{name}: the last frame was not drawn over the kept frame.");
            pair.Match(name);
        }
    });

    /// <summary>
    /// A member of the kept frame that moves (a renderer, a model) shows at its new place from the
    /// very next frame, drawn over the kept frame while its old picture waits for the next refresh;
    /// once settled the picture is a full redraw's.
    /// </summary>
    [DisplayFact]
    public void A_kept_member_that_moves_shows_at_its_new_place_at_once() => InWindow(() =>
    {
        var world = BuildScene();
        var sphere = world.Objects.First(o => o.GetComponent<MeshRenderer>()?.Mesh == Mesh.Sphere && o.Transform.Parent is null);
        var model = world.Create("Model");
        model.Transform.Position = new Vector3(2.5f, 0.5f, -3f);
        model.AddComponent(new ModelRenderer { Model = new Model("block", [new ModelPart(Mesh.Box, Matrix4x4.CreateScale(0.7f), new Color(0.9f, 0.2f, 0.6f))]) });
        using var pair = new KeptAgainstFull(world, output, shots: null);
        for (int frame = 0; frame < 20; frame++) pair.DrawKept();
        Assert.True(pair.Kept.StillFrameUsed, "The still scene was not kept.");
        foreach (var (name, moved) in new[] { ("a renderer", sphere), ("a model", model) })
        {
            var before = LoadImageFromTexture(pair.KeptTarget.Texture);
            // Lifted clear of where it stood.
            moved.Transform.Position += new Vector3(0, 1.3f, 0);
            pair.DrawKept();
            var after = LoadImageFromTexture(pair.KeptTarget.Texture);
            try { Assert.True(Compare(before, after, 40).Differing > 100, $"{name}: a member of the kept frame that moved did not show at its new place."); }
            finally
            {
                UnloadImage(before);
                UnloadImage(after);
            }
            for (int frame = 0; frame < 40; frame++) pair.DrawKept();
            pair.Match(name + " settled");
        }
    });

    /// <summary>
    /// A still scene is never drawn afresh, even with a model of no parts in it (it draws nothing
    /// and must not wait to join the kept frame), nor for a flyer's short rests between darts.
    /// Items that turn up at one spot, rest there, then
    /// jump to their places one after another, as a restore brings a terrarium back, store the
    /// kept frame in turns, not once for each; once they are all in place the picture is a full
    /// redraw's. A refresh for a change that casts nothing keeps the shadow map on show.
    /// </summary>
    [DisplayFact]
    public void A_still_scene_keeps_its_frame_and_a_stream_of_arrivals_refreshes_it_in_turns() => InWindow(() =>
    {
        var world = BuildScene();
        var empty = world.Create("Seedling");
        empty.AddComponent(new ModelRenderer { Model = new Model("nothing", []) });
        using var pair = new KeptAgainstFull(world, output, shots: "arrivals");
        var kept = pair.Kept;
        long Refreshes() => kept.RefreshesForLight + kept.RefreshesForChanges + kept.RefreshesForJoins;
        for (int frame = 0; frame < 20; frame++) pair.DrawKept();
        long before = Refreshes();
        for (int frame = 0; frame < 60; frame++)
        {
            pair.DrawKept();
            Assert.False(kept.Refreshing, $"Frame {frame} of a still scene drew the kept frame afresh.");
        }
        Assert.Equal(before, Refreshes());

        // A flyer darting about and resting 12 frames between darts (0.2 s at 60 frames a second)
        // is drawn over the kept frame throughout: it never joins it, nor spoils it by leaving.
        var flyer = Add(world, null, Mesh.Sphere, new Color(0.9f, 0.9f, 0.3f), new Vector3(-3, 1.5f, -1), new Vector3(0.3f), Quaternion.Identity);
        long started = Refreshes();
        for (int frame = 0; frame < 160; frame++)
        {
            if (frame % 13 == 12) flyer.Transform.Position += new Vector3(0.4f, 0, 0);
            // (Its first frames over the kept frame may bring one, as anything new does.)
            if (frame == 40) before = Refreshes();
            pair.DrawKept();
        }
        Assert.True(before - started <= 1, $"{before - started} refreshes as the flyer came in.");
        Assert.Equal(before, Refreshes());
        Assert.True(kept.DrawCalls > 0, "The resting flyer was not drawn over the kept frame.");
        pair.Match("flyer resting");
        world.DestroyImmediate(flyer);

        // One arrives each frame at the spot, rests there 30 frames (long enough to join the kept
        // frame), then jumps to its own place: a member moving away every frame.
        const int Arrivals = 90, Rest = 30;
        var arrived = new List<SceneObject>();
        before = Refreshes();
        for (int frame = 0; frame < Arrivals + Rest; frame++)
        {
            if (frame < Arrivals)
                arrived.Add(Add(world, null, Mesh.Box, new Color(0.8f, 0.5f, 0.3f), new Vector3(-5, 0.3f, -3), new Vector3(0.3f), Quaternion.Identity));
            if (frame >= Rest)
            {
                int k = frame - Rest;
                arrived[k].Transform.Position = new Vector3(-4.5f + k % 10 * 1f, 0.15f + k / 10 * 0.05f, -3.5f + k / 10 * 0.8f);
            }
            pair.DrawKept();
            Assert.True(kept.StillFrameUsed, $"Frame {frame} of the arrivals was drawn in full.");
        }
        long refreshes = Refreshes() - before;
        output.WriteLine($"{refreshes} refreshes over {Arrivals + Rest} frames of arrivals");
        Assert.True(refreshes <= (Arrivals + Rest) / 15 + 1, $"{refreshes} refreshes over {Arrivals + Rest} frames of arrivals: the kept frame was stored again for each.");
        for (int frame = 0; frame < 60; frame++) pair.DrawKept();
        Assert.False(kept.Refreshing);
        Assert.Equal(0, kept.DrawCalls);
        pair.Match("arrived");

        // A change that casts differently draws the shadow map afresh over the first frames of its
        // refresh; one that casts nothing (the glass recoloured) keeps the map and is done sooner.
        int RefreshFrames(Action change)
        {
            change();
            for (int frame = 0; frame < 40 && !kept.Refreshing; frame++) pair.DrawKept();
            int frames = 0;
            while (kept.Refreshing && frames < 40)
            {
                pair.DrawKept();
                frames++;
            }
            for (int frame = 0; frame < 40; frame++) pair.DrawKept();
            return frames;
        }
        var glass = world.Objects.First(o => o.GetComponent<MeshRenderer>() is { Transparent: true });
        int moved = RefreshFrames(() => arrived[0].Transform.Position += new Vector3(0, 0, -0.5f));
        pair.Match("caster moved");
        int recoloured = RefreshFrames(() => glass.GetComponent<MeshRenderer>()!.Color = new Color(0.9f, 0.7f, 1f, 0.4f));
        Assert.True(recoloured < moved, $"The glass recoloured took {recoloured} frames of refresh, a caster moved {moved}: the shadow map was drawn again for nothing.");
        pair.Match("glass recoloured");
    });

    /// <summary>
    /// While the camera circles, each frame is drawn whole with coarser shapes: rough stand-ins for
    /// the tiny round ones (a model's among them) and nothing for specks under a pixel, yet the
    /// same scene; while it zooms the shadow map stays as it was. A few frames after the camera
    /// stops, the picture is a still full redraw's.
    /// </summary>
    [DisplayFact]
    public void A_moving_camera_draws_coarser_shapes_and_the_picture_after_it_stops_is_a_full_redraws() => InWindow(() =>
    {
        var world = BuildScene();
        var scratch = new World();
        var tuft = scratch.Create("Tuft");
        Add(scratch, tuft.Transform, Terrarium.Content.Low.Dome, new Color(0.3f, 0.6f, 0.25f), Vector3.Zero, Vector3.One, Quaternion.Identity);
        Add(scratch, tuft.Transform, Mesh.Sphere, new Color(0.9f, 0.8f, 0.3f), new Vector3(0.2f, 0.45f, 0), new Vector3(0.1f), Quaternion.Identity);
        var tuftModel = Model.FromTree("Tuft", tuft);
        var rng = new Random(4);
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector3(-6 + 12 * (float)rng.NextDouble(), 0.05f, -4.5f + 9 * (float)rng.NextDouble());
            var size = new Vector3(0.12f + 0.1f * (float)rng.NextDouble());
            var colour = new Color(0.4f + 0.5f * (float)rng.NextDouble(), 0.5f, 0.3f);
            var mesh = (i % 4) switch { 0 => Mesh.Sphere, 1 => Terrarium.Content.Low.Ball, 2 => Terrarium.Content.Low.Column, _ => null };
            if (mesh is null)
            {
                var item = world.Create("Tuft");
                item.Transform.Position = at;
                item.Transform.LocalScale = size * 1.5f;
                item.AddComponent(new ModelRenderer { Model = tuftModel });
            }
            else Add(world, null, mesh, colour, at, size, Quaternion.Identity);
        }
        // A big round mat of many sides, which steps down by its outline while the camera moves.
        Add(world, null, Terrarium.Content.MeshKit.Disc(3.2f, 96), new Color(0.6f, 0.45f, 0.3f), new Vector3(0, 0.004f, 0), Vector3.One, Quaternion.Identity);
        // Specks far under a pixel.
        for (int i = 0; i < 20; i++) Add(world, null, Mesh.Box, new Color(0.9f, 0.9f, 0.9f), new Vector3(-3 + 0.3f * i, 0.01f, 2.5f), new Vector3(0.004f), Quaternion.Identity);

        using var pair = new KeptAgainstFull(world, output, shots: "moving-camera");
        var kept = pair.Kept;
        var camera = world.Objects.First(o => o.GetComponent<Camera>() is not null).Transform;
        var pivot = new Vector3(0, 0.5f, 0);
        for (int frame = 0; frame < 10; frame++) pair.DrawKept();
        for (int frame = 0; frame < 8; frame++)
        {
            camera.Position = pivot + Vector3.Transform(camera.Position - pivot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * MathEx.Deg2Rad));
            camera.LookAt(pivot);
            pair.DrawKept();
            Assert.True(kept.CameraMoving);
            Assert.False(kept.StillFrameUsed, $"Moving frame {frame} was drawn over a kept frame.");
        }
        var moving = LoadImageFromTexture(pair.KeptTarget.Texture);
        int movingTriangles = kept.Triangles, movingCulled = kept.Culled;
        try
        {
            // The still picture of that moment, in full.
            var still = pair.Match("moving", check: false);
            output.WriteLine($"moving: {movingTriangles} triangles, {movingCulled} culled; still: {pair.Full.Triangles} triangles, {pair.Full.Culled} culled");
            Assert.True(movingTriangles < pair.Full.Triangles * 0.85f, $"A moving frame drew {movingTriangles} triangles, a still one {pair.Full.Triangles}.");
            Assert.True(movingCulled >= pair.Full.Culled + 20, "The specks were drawn while the camera moved.");
            // Coarser, but the same scene: the shapes stand where they stand, in their colours.
            var (differing, worst) = Compare(moving, still, 48);
            output.WriteLine($"moving against still: {differing} pixels differ by more than 48/255, worst {worst}");
            Assert.True(differing <= Width * Height / 25, $"{differing} pixels of the moving picture differ widely from the still one (worst {worst}).");
        }
        finally
        {
            UnloadImage(moving);
        }
        for (int frame = 0; frame < 12; frame++) pair.DrawKept();
        Assert.False(kept.CameraMoving);
        Assert.True(kept.StillFrameUsed, "The view stayed put and no frame was kept.");
        pair.Match("stopped");

        // Zooming in asks for a smaller, sharper shadow square: the map drawn for the wider one
        // serves until the camera stops, and then the sharp one is drawn.
        for (int frame = 0; frame < 16; frame++)
        {
            camera.Position = pivot + (camera.Position - pivot) * 0.95f;
            pair.DrawKept();
            Assert.False(kept.ShadowMapRedrawn, $"Zooming frame {frame} drew the shadow map again.");
        }
        bool redrawn = false;
        for (int frame = 0; frame < 12; frame++)
        {
            pair.DrawKept();
            redrawn |= kept.ShadowMapRedrawn;
        }
        Assert.True(redrawn, "The camera came closer and the shadow map stayed as wide as it was.");
        Assert.True(kept.StillFrameUsed);
        pair.Match("zoomed");
    });

    /// <summary>
    /// A renderer that keeps its frame and one that redraws in full, each drawing the world into a
    /// target of its own; <see cref="Match"/> holds the kept picture against a full redraw of that
    /// moment. Pictures and targets are freed with the pair.
    /// </summary>
    sealed class KeptAgainstFull : IDisposable
    {
        readonly World world;
        readonly ITestOutputHelper output;
        readonly string? shots;
        readonly List<Image> images = [];
        public SceneRenderer Kept { get; }
        public SceneRenderer Full { get; }
        public RenderTexture2D KeptTarget { get; }
        public RenderTexture2D FullTarget { get; }

        /// <param name="shots">The kept pictures' name prefix in the pictures folder; none kept when null.</param>
        public KeptAgainstFull(World world, ITestOutputHelper output, string? shots)
        {
            (this.world, this.output, this.shots) = (world, output, shots);
            Kept = new SceneRenderer(world.Log) { ShadowMapSize = 1024, ShadowDistance = 16 };
            Full = new SceneRenderer(world.Log) { ShadowMapSize = 1024, ShadowDistance = 16, StoredFrame = false };
            KeptTarget = LoadRenderTexture(Width, Height);
            FullTarget = LoadRenderTexture(Width, Height);
        }

        public void DrawKept() => DrawInto(world, Kept, KeptTarget);

        /// <summary>
        /// Draws the full redraw and checks that at most one pixel in 500 of the kept target (or
        /// <paramref name="most"/>) differs from it by more than 3/255; the kept picture, or without
        /// <paramref name="check"/> the full one.
        /// </summary>
        public Image Match(string name, bool check = true, int? most = null)
        {
            // A still redraw: one that sees the camera where it last saw it (a camera it saw moving draws coarser).
            DrawInto(world, Full, FullTarget);
            for (int frame = 0; frame < 8 && Full.CameraMoving; frame++) DrawInto(world, Full, FullTarget);
            var a = LoadImageFromTexture(KeptTarget.Texture);
            var b = LoadImageFromTexture(FullTarget.Texture);
            images.Add(a);
            images.Add(b);
            if (shots is not null) ExportImage(a, Path.Combine(ShotFolder(), $"{shots}-{name}.png"));
            if (!check) return b;
            var (differing, worst) = Compare(a, b, 3);
            output.WriteLine($"{name}: {differing} pixels differ by more than 3/255 from a full redraw, worst {worst}");
            Assert.True(differing <= (most ?? Width * Height / 500), $"{name}: {differing} pixels differ between the kept-frame picture and a full redraw (worst {worst}).");
            return a;
        }

        public void Dispose()
        {
            foreach (var image in images) UnloadImage(image);
            UnloadRenderTexture(KeptTarget);
            UnloadRenderTexture(FullTarget);
            Full.Dispose();
            Kept.Dispose();
        }
    }

    /// <summary>Where the pictures stay behind for a person to look at; each run replaces them.</summary>
    static string ShotFolder() => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "terrarium-batching")).FullName;

    /// <summary>One frame of the scene drawn into an off-screen target, as the window host does.</summary>
    static void DrawInto(World world, SceneRenderer renderer, RenderTexture2D target)
    {
        BeginDrawing();
        BeginTextureMode(target);
        renderer.Target = target;
        try { renderer.Draw(world, Width, Height); }
        finally
        {
            renderer.Target = null;
            EndTextureMode();
        }
        EndDrawing();
    }

    /// <summary>
    /// Six copies of two kinds of item, as trees of child objects or as one object each drawing the
    /// kind's shared model: rotated, unevenly scaled and mirrored parts, a custom mesh with vertex
    /// colours, a glowing part and a glass one, over a ground with the sun's shadows.
    /// </summary>
    static World ItemScene(bool compound)
    {
        var world = new World(seed: 9);
        Stage(world, new Vector3(0, 4, -7), new Vector3(0, 0.6f, 0), new Vector3(45, 35, 0));
        Add(world, null, Mesh.Box, new Color(0.5f, 0.6f, 0.4f), new Vector3(0, -0.25f, 0), new Vector3(12, 0.5f, 8), Quaternion.Identity);
        var wedge = Wedge();
        void KindA(World world, Transform root)
        {
            Add(world, root, Mesh.Cylinder, new Color(0.55f, 0.35f, 0.2f), new Vector3(0, 0.4f, 0), new Vector3(0.2f, 0.8f, 0.2f), Quaternion.Identity);
            Add(world, root, Mesh.Sphere, new Color(0.3f, 0.7f, 0.3f), new Vector3(0, 1f, 0), new Vector3(0.9f, 0.6f, 0.7f), MathEx.Euler(10, 30, 0));
            Add(world, root, Mesh.Cone, new Color(0.9f, 0.5f, 0.2f), new Vector3(0.35f, 0.3f, 0), new Vector3(-0.4f, 0.6f, 0.4f), MathEx.Euler(0, 0, 20));
            Add(world, root, Mesh.Sphere, new Color(1f, 0.95f, 0.6f), new Vector3(-0.3f, 1.3f, 0), new Vector3(0.2f), Quaternion.Identity).GetComponent<MeshRenderer>()!.Unlit = true;
        }
        void KindB(World world, Transform root)
        {
            var arm = world.Create("Arm", root);
            arm.Transform.LocalRotation = MathEx.Euler(0, 40, 0);
            arm.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1f);
            Add(world, arm.Transform, wedge, Color.White, new Vector3(0, 0, 0), Vector3.One, Quaternion.Identity);
            Add(world, root, Mesh.Box, new Color(0.4f, 0.4f, 0.8f), new Vector3(0.4f, 0.15f, 0.2f), new Vector3(0.3f), MathEx.Euler(0, 25, 0));
            Add(world, root, Mesh.Sphere, new Color(0.8f, 0.9f, 1f, 0.35f), new Vector3(0, 0.45f, 0), new Vector3(1.1f), Quaternion.Identity);
        }
        Model? modelA = null, modelB = null;
        if (compound)
        {
            // Each kind is laid out once, away from the scene, and shared by its copies.
            var scratch = new World();
            var a = scratch.Create("A");
            var b = scratch.Create("B");
            KindA(scratch, a.Transform);
            KindB(scratch, b.Transform);
            modelA = Model.FromTree("A", a);
            modelB = Model.FromTree("B", b);
        }
        for (int i = 0; i < 6; i++)
        {
            var item = world.Create($"Item {i}");
            item.Transform.Position = new Vector3(-3.5f + 1.4f * i, 0, i % 2 == 0 ? -0.8f : 1f);
            item.Transform.Rotation = MathEx.Euler(0, 50 * i, 0);
            item.Transform.LocalScale = i == 3 ? new Vector3(-1, 1, 1) : new Vector3(0.9f + 0.05f * i);
            bool kindA = i % 2 == 0;
            if (compound) item.AddComponent(new ModelRenderer { Model = kindA ? modelA : modelB });
            else if (kindA) KindA(world, item.Transform);
            else KindB(world, item.Transform);
        }
        return world;
    }

    /// <summary>Three spheres and three cylinders with shadows, each copy mirrored in x or not.</summary>
    static World MirrorScene(bool mirrored)
    {
        var world = new World(seed: 5);
        Stage(world, new Vector3(0, 3, -7), new Vector3(0, 0.6f, 0), new Vector3(40, 30, 0));
        Add(world, null, Mesh.Box, new Color(0.5f, 0.55f, 0.45f), new Vector3(0, -0.25f, 0), new Vector3(12, 0.5f, 8), Quaternion.Identity);
        float sx = mirrored ? -1 : 1;
        for (int i = 0; i < 3; i++)
        {
            Add(world, null, Mesh.Sphere, new Color(0.9f, 0.35f, 0.2f), new Vector3(-2.5f + 2.5f * i, 0.8f, -0.5f), new Vector3(sx * 1.4f, 1.4f, 1.4f), Quaternion.Identity);
            Add(world, null, Mesh.Cylinder, new Color(0.3f, 0.5f, 0.9f), new Vector3(-2.5f + 2.5f * i, 0.6f, 2f), new Vector3(sx * 0.8f, 1.2f, 0.8f), Quaternion.Identity);
        }
        return world;
    }

    static (int Differing, int Worst) Compare(Image a, Image b, int tolerance) => TestWindow.Compare(a, b, Width, Height, tolerance);

    /// <summary>Runs <paramref name="body"/> with a window open on a virtual screen, software OpenGL.</summary>
    void InWindow(Action body) => TestWindow.Open(output, Width, Height, "batching", body);

    static int Distance(Raylib_cs.Color a, Raylib_cs.Color b) => TestWindow.Distance(a, b);

    /// <summary>The second of two frames (the first warms the caches), and its draw calls with the shadow map's.</summary>
    static (Image Image, int DrawCalls) Render(World world, SceneRenderer renderer, bool batching)
    {
        renderer.Batching = batching;
        Image image = default;
        for (int frame = 0; frame < 2; frame++)
        {
            BeginDrawing();
            renderer.Draw(world, GetScreenWidth(), GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
            if (frame == 1) image = LoadImageFromScreen();
            EndDrawing();
        }
        return (image, renderer.DrawCalls + renderer.ShadowDrawCalls);
    }

    /// <summary>
    /// Groups of copies that differ in colour, rotation and uneven scale, some under rotated
    /// parents, a custom mesh with vertex colours, glowing copies, mirrored copies of a batched
    /// mesh, glass, fog and the sun's shadows on the ground.
    /// </summary>
    static World BuildScene()
    {
        var world = new World(seed: 3);
        world.RenderSettings.Fog = true;
        world.RenderSettings.FogDensity = 0.02f;
        Stage(world, new Vector3(0, 5, -9), new Vector3(0, 0.5f, 0), new Vector3(45, 35, 0));

        Add(world, null, Mesh.Box, new Color(0.45f, 0.6f, 0.3f), new Vector3(0, -0.25f, 0), new Vector3(14, 0.5f, 10), Quaternion.Identity);

        var wedge = Wedge();
        var palette = new[] { new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.9f), new Color(0.95f, 0.8f, 0.2f), new Color(0.6f, 0.3f, 0.8f), new Color(0.2f, 0.8f, 0.7f) };
        for (int i = 0; i < 5; i++)
        {
            float x = -4 + i * 2;
            Add(world, null, Mesh.Sphere, palette[i], new Vector3(x, 0.6f, -1.5f), new Vector3(1.2f, 0.8f + 0.1f * i, 0.9f), MathEx.Euler(20 * i, 35 * i, 10));
            // A rotated, scaled parent carries a box and a wedge.
            var parent = world.Create("Parent");
            parent.Transform.Position = new Vector3(x, 0.3f, 1.2f);
            parent.Transform.Rotation = MathEx.Euler(0, 25 * i - 40, 8);
            parent.Transform.LocalScale = new Vector3(0.9f, 1.1f, 0.8f);
            Add(world, parent.Transform, Mesh.Box, palette[4 - i], new Vector3(0, 0.1f, 0), new Vector3(0.8f, 0.6f, 1.3f), MathEx.Euler(0, 15, 0));
            Add(world, parent.Transform, wedge, palette[(i + 2) % 5], new Vector3(0, 0.4f, 0), Vector3.One, Quaternion.Identity);
        }
        for (int i = 0; i < 3; i++)
        {
            var glow = Add(world, null, Mesh.Cylinder, new Color(1f, 0.9f, 0.5f), new Vector3(-3 + i * 3, 1.8f, 3.2f), new Vector3(0.3f, 0.8f, 0.3f), MathEx.Euler(0, 0, 30 * i));
            glow.GetComponent<MeshRenderer>()!.Unlit = true;
            Add(world, null, Mesh.Cone, palette[i], new Vector3(-3.5f + i * 3, 0.5f, 3.2f), new Vector3(0.7f, 1f, 0.7f), MathEx.Euler(10 * i, 0, 0));
            // Mirrored copies of the same cone batch apart from the plain ones.
            Add(world, null, Mesh.Cone, palette[i + 2], new Vector3(-2.5f + i * 3, 0.5f, 3.2f), new Vector3(-0.6f, 0.9f, 0.6f), MathEx.Euler(-15, 20, 0));
        }
        Add(world, null, Mesh.Sphere, new Color(0.7f, 0.9f, 1f, 0.4f), new Vector3(0.5f, 1.2f, -3f), new Vector3(1.5f), Quaternion.Identity);
        return world;
    }

    /// <summary>The main camera looking from <paramref name="eye"/> at <paramref name="at"/>, and the sun.</summary>
    static void Stage(World world, Vector3 eye, Vector3 at, Vector3 sunEuler)
    {
        var cam = world.Create("Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = eye;
        cam.AddComponent(new Camera { FieldOfView = 50, NearClip = 0.3f, FarClip = 100 });
        cam.Transform.LookAt(at);
        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathEx.Euler(sunEuler);
        sun.AddComponent(new Light());
    }

    /// <summary>A small custom mesh with a colour at each corner.</summary>
    static Mesh Wedge() => Mesh.Custom(
        [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0, 0, 0.5f), new(0, 0.8f, 0)],
        [0, 3, 1, 1, 3, 2, 2, 3, 0, 0, 1, 2],
        colors: [new Color(1, 0.2f, 0.2f), new Color(0.2f, 1, 0.2f), new Color(0.2f, 0.2f, 1), new Color(1, 1, 1)]);

    static SceneObject Add(World world, Transform? parent, Mesh mesh, Color color, Vector3 position, Vector3 scale, Quaternion rotation)
    {
        var o = world.Create("Part", parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color });
        return o;
    }
}
