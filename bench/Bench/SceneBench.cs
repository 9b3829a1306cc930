using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Game.Tests.Shell;
using Terrarium;
using Terrarium.Content;

/// <summary>
/// The game's own scenes in the real window, through the game's host: the hub, the build scene,
/// and the build scene holding a full terrarium (70 item types at their cap of 20, models the size
/// of the game's plants, rocks and props) with the camera circling the container half the time.
/// Prints one line per scene: <c>scene &lt;name&gt;: &lt;fps&gt; fps, &lt;triangles&gt; triangles, &lt;calls&gt; draw calls</c>.
/// Then the <c>slot</c> scene: back to the hub, slot 1 full (every kind at its cap, 1,400 items,
/// fireflies and the thirsty succulents' water icons included) written as its layout file, and
/// the slot entered, so the game itself brings the items back: the time until every item is back
/// and the frame rate meanwhile, then still (the day held at noon), circling, growing, shower, the
/// day running at its own pace and at a wand's (×55), the world alive (the day running, the
/// fireflies flying and a pest invasion under way), and a rain cast over the full terrarium (and
/// the camera zooming in and out, when SCENE_BENCH_PHASES names the zoom).
/// <c>scenes [level] slot</c> runs the slot scene alone, <c>scenes [level] restore</c> its restore alone.
///
/// Needs a display: <c>Xvfb :77 &amp;</c> then
/// <c>DISPLAY=:77 LIBGL_ALWAYS_SOFTWARE=1 dotnet run -c Release --project bench/Bench -- scenes [level]</c>
/// (level 0 Very Low to 5 Ultra, Medium by default). SCENE_BENCH_SHOTS=folder saves a picture of each scene.
/// </summary>
public static class SceneBench
{
    // Long enough for the hub's and the build scene's cameras to fly in and come to rest.
    const double WarmSeconds = 5, MeasureSeconds = 6;
    const int ItemTypes = 70, CopiesPerType = 20;

    enum Stage { Booting, Hub, Entering, Build, Terrarium, Leaving, SlotEntering, Restoring, Slot, Done }

    /// <summary>What the slot scene measures in turn, each for <see cref="SlotSeconds"/> after a second to settle.</summary>
    enum SlotPhase { Still, Circling, Growing, Shower, Day, DayWand, Alive, Rain, Zoom }

    const double SlotWarm = 1.5;

    /// <summary>How long each slot phase is measured: 5 s, or SCENE_BENCH_SLOT_SECONDS.</summary>
    static readonly double SlotSeconds = double.TryParse(Environment.GetEnvironmentVariable("SCENE_BENCH_SLOT_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 5;

    sealed class Script(World world, RaylibHost host, int level, string? shots, bool slotOnly, bool restoreOnly, string dataFolder)
    {
        Stage stage = Stage.Booting;
        SlotPhase phase;
        double restoreStart;
        long restoreFrames, restoreKept;
        double restoreWorldMs, restoreDrawMs;
        // The restore's timeline: when Enter was pressed, when the first and the last item came,
        // and the slowest frames before the first.
        double enteredAt, firstItemAt = -1, allMadeAt = -1, lastRestoreFrameAt;
        long firstItemFrame, movingFrames;
        readonly List<long> lightBySecond = [];
        double movingSeconds;
        readonly List<double> earlyFrames = [];
        SceneObject[] growing = [];
        Vector3[] grownScale = [];
        readonly Stopwatch clock = Stopwatch.StartNew();
        double stageStart;
        bool measuring, shotTaken;
        int flightFrames;
        long frames;
        double triangles, calls, worldMs, drawMs;
        long kept, shadowRedraws, uiKept;
        double boxShare;
        (long Light, long Changes, long Joins) refreshesAtStart;
        double keptSeconds, drawnSeconds, lastFrameAt, longest;
        int longFrames;
        double panStart;
        Vector3 pivot;
        float orbitRadius, orbitHeight, orbitAngle, zoomFactor = 1f;

        double Now => clock.Elapsed.TotalSeconds;

        public void AfterFrame(World _)
        {
            switch (stage)
            {
                case Stage.Booting:
                    if (world.ActiveScene == Scenes.MainMenu)
                    {
                        if (slotOnly) EnterFullSlot();
                        else Begin(Stage.Hub);
                    }
                    break;
                case Stage.Hub:
                    if (Measure("hub")) EnterSlot();
                    break;
                case Stage.Entering:
                    // SCENE_BENCH_SHOTS also keeps a few pictures of the flight into the terrarium.
                    if (shots is not null && ++flightFrames % 15 == 0 && flightFrames <= 90)
                        host.SaveScreenshotNextFrame(Path.Combine(shots, $"flight-{flightFrames}-q{level}.png"));
                    if (world.ActiveScene == Scenes.Biomes && world.Objects.Any(o => o.IsAlive && o.Name.StartsWith("Biome_") && o.Transform.Parent is null))
                        Begin(Stage.Build);
                    break;
                case Stage.Build:
                    if (Measure("build"))
                    {
                        FillTerrarium(world);
                        var models = world.FindComponents<ModelRenderer>().Where(m => m.SceneObject.Transform.Parent?.SceneObject.Name.StartsWith("Item_") == true).Select(m => m.Model!).ToArray();
                        Console.WriteLine("terrarium: triangles an item at each level of detail: " + string.Join(", ", Enumerable.Range(0, Primitives.Levels).Select(l => $"{models.Average(m => m.Triangles(l)):0}")));
                        StartOrbit();
                        Begin(Stage.Terrarium);
                    }
                    break;
                case Stage.Terrarium:
                    Pan();
                    if (Measure("terrarium"))
                    {
                        world.Find(Build.ObjectName)!.GetComponent<Build>()!.Btn_BacktoMenu();
                        stage = Stage.Leaving;
                    }
                    break;
                case Stage.Leaving:
                    if (world.ActiveScene == Scenes.MainMenu && world.Find(Manager_Hub.ObjectName) is not null) EnterFullSlot();
                    break;
                case Stage.SlotEntering:
                    if (world.ActiveScene == Scenes.Biomes)
                    {
                        stage = Stage.Restoring;
                        restoreStart = Now;
                        restoreFrames = 0;
                        refreshesAtStart = Refreshes();
                        lastRestoreFrameAt = restoreStart;
                    }
                    break;
                case Stage.Restoring:
                    restoreFrames++;
                    {
                        double now = Now;
                        if (firstItemAt < 0 || earlyFrames.Count < 8) earlyFrames.Add(1000 * (now - lastRestoreFrameAt));
                        if (host.Renderer is { CameraMoving: true }) { movingFrames++; movingSeconds += now - lastRestoreFrameAt; }
                        int second = (int)(now - restoreStart);
                        while (lightBySecond.Count <= second) lightBySecond.Add(Refreshes().Item1 - refreshesAtStart.Light);
                        lastRestoreFrameAt = now;
                        // Looked for every frame until the first item comes, then every few frames.
                        if (firstItemAt < 0 || allMadeAt < 0 && restoreFrames % 6 == 0)
                        {
                            int made = world.FindComponents<Manager_BuildSaveLoad>().Length;
                            if (firstItemAt < 0 && made > 0) (firstItemAt, firstItemFrame) = (now, restoreFrames);
                            if (allMadeAt < 0 && made >= FullItems) allMadeAt = now;
                        }
                    }
                    restoreWorldMs += host.FrameMilliseconds;
                    restoreDrawMs += host.DrawMilliseconds;
                    if (host.Renderer is { StillFrameUsed: true }) restoreKept++;
                    // Counted every few frames: the count walks the whole scene.
                    if (restoreFrames % 6 == 0 && ItemsBack() >= FullItems || Now - restoreStart > 120)
                    {
                        double took = Now - restoreStart;
                        Console.WriteLine($"scene slot restore: {ItemsBack()} of {FullItems} items back in {took:0.00} s, {restoreFrames / took:0.0} fps meanwhile");
                        if (Environment.GetEnvironmentVariable("SCENE_BENCH_DETAIL") is not null)
                        {
                            Console.WriteLine($"  slot restore: world frame {restoreWorldMs / restoreFrames:0.00} ms, scene submission {restoreDrawMs / restoreFrames:0.00} ms, {100.0 * restoreKept / restoreFrames:0}% of frames over the kept still frame, {RefreshesSince()}");
                            Console.WriteLine($"  slot restore: Enter to the scene {restoreStart - enteredAt:0.00} s, to the first item {firstItemAt - restoreStart:0.00} s (frame {firstItemFrame}), every item made at {allMadeAt - restoreStart:0.00} s, {(restoreFrames - firstItemFrame) / Math.Max(1e-3, took - (firstItemAt - restoreStart)):0.0} fps after the first; the first frames (ms): " + string.Join(", ", earlyFrames.Select(f => f.ToString("0"))) + $"; {movingFrames} frames with the camera moving, {movingSeconds:0.00} s; light refreshes by the second: " + string.Join(" ", lightBySecond.Zip(lightBySecond.Skip(1), (a, b) => b - a)));
                        }
                        if (Environment.GetEnvironmentVariable("SCENE_BENCH_DETAIL") is not null && host.Renderer is { StillFrameUsed: true } kept)
                        {
                            var over = kept.DrawnOverKept();
                            Console.WriteLine($"  slot restore: drawn over the kept frame at the end, {over.Sum(p => p.Count)} renderers: " + string.Join(", ", over.Take(12).Select(p => $"{p.Name} {p.Count}")));
                        }
                        if (restoreOnly) { stage = Stage.Done; world.Platform.Quit(); return; }
                        BeginSlot(NextPhase(null) ?? SlotPhase.Still);
                    }
                    break;
                case Stage.Slot:
                    SlotStep();
                    break;
            }
        }

        // ---- the slot scene ----

        const int FullItems = 1400;

        /// <summary>Writes slot 1's layout file full and steps into it from the hub.</summary>
        void EnterFullSlot()
        {
            if (!FullSlot.Write(dataFolder, Biomes.Radius - 0.6f)) throw new InvalidOperationException("The full slot's layout file was not written.");
            PressEnter();
            enteredAt = Now;
            world.Quality().SetQualityLevel(level);
            stage = Stage.SlotEntering;
        }

        /// <summary>Placed items standing on their saved pose: away from the respawn point they are copied at.</summary>
        int ItemsBack()
        {
            var origin = world.FindComponents<Build_Plot_Load>().FirstOrDefault()?.Transform.Position ?? Vector3.Zero;
            int n = 0;
            foreach (var item in world.FindComponents<Manager_BuildSaveLoad>())
                if (item.IsAlive && Vector3.DistanceSquared(item.Transform.Position, origin) > 1e-4f) n++;
            return n;
        }

        void BeginSlot(SlotPhase next)
        {
            Begin(Stage.Slot);
            phase = next;
            var items = world.FindComponents<Manager_BuildSaveLoad>().Where(i => i.IsAlive).ToArray();
            if (next is SlotPhase.Circling or SlotPhase.Zoom) StartOrbit();
            if (next == SlotPhase.Growing)
            {
                growing = items.Where((_, k) => k % (items.Length / 20) == 0).Take(20).Select(i => i.SceneObject).ToArray();
                grownScale = growing.Select(o => o.Transform.LocalScale).ToArray();
            }
            if (next == SlotPhase.Shower)
            {
                // A few thirsty succulents watered the way the panel's button does.
                var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
                stats.item_amount_water = 100;
                foreach (var plant in world.FindComponents<Controller_Items>().Where(c => c.IsAlive && c.WaterIcon() is not null).Take(3))
                    plant.Btn_Water_Plant();
            }
            // The day's own clock turns the sun: held at noon but for the two day phases, which run
            // it from mid-morning at its own pace and at a wand's.
            if (world.Find(DayAndNightControl.ObjectName)?.GetComponent<DayAndNightControl>() is { } day)
                (day.currentTime, day.timeMultiplier) = next switch
                {
                    SlotPhase.Day or SlotPhase.Alive => (0.3f, 1f),
                    SlotPhase.DayWand => (0.3f, ManagerTools.WandMultiplier),
                    _ => (0.5f, 0f),
                };
            // The world alive: the day running, the fireflies flying (as in every phase) and a pest invasion begun.
            if (next == SlotPhase.Alive && world.Find(Manager_Timers.ObjectName)?.GetComponent<Manager_Timers>() is { } timers)
                timers.timer_buginvasion = 1;
            if (next == SlotPhase.Rain)
                world.Find(ManagerTools.ObjectName)?.GetComponent<ManagerTools>()?.Btn_Tool_WandofRain();
        }

        void SlotStep()
        {
            double t = Now - stageStart;
            switch (phase)
            {
                case SlotPhase.Circling:
                    orbitAngle += 0.012f;
                    Orbit();
                    break;
                case SlotPhase.Zoom:
                    // In to half the distance and back out, once every two seconds.
                    zoomFactor = 0.75f + 0.25f * MathF.Cos((float)(t * Math.PI));
                    Orbit();
                    break;
                case SlotPhase.Growing:
                    // Twenty items growing from half size to their own, over and over.
                    float k = 0.5f + 0.5f * (float)(t % 2.0 / 2.0);
                    for (int i = 0; i < growing.Length; i++)
                        if (growing[i].IsAlive) growing[i].Transform.LocalScale = grownScale[i] * k;
                    break;
            }
            if (!Measure($"slot {Name(phase)}", SlotWarm, SlotSeconds)) return;
            if (phase == SlotPhase.Growing)
                for (int i = 0; i < growing.Length; i++)
                    if (growing[i].IsAlive) growing[i].Transform.LocalScale = grownScale[i];
            if (NextPhase(phase) is not { } next) { stage = Stage.Done; world.Platform.Quit(); return; }
            BeginSlot(next);
        }

        /// <summary>The phase after <paramref name="after"/> (the first for null), of those SCENE_BENCH_PHASES names ("alive,rain"; all but the zoom by default).</summary>
        static SlotPhase? NextPhase(SlotPhase? after)
        {
            var asked = Environment.GetEnvironmentVariable("SCENE_BENCH_PHASES")?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            foreach (var p in Enum.GetValues<SlotPhase>())
                if ((after is null || p > after) && (asked is null ? p != SlotPhase.Zoom : asked.Contains(Name(p)))) return p;
            return null;
        }

        static string Name(SlotPhase p) => p switch
        {
            SlotPhase.Day => "day x1",
            SlotPhase.DayWand => "day x55",
            _ => p.ToString().ToLowerInvariant(),
        };

        void StartOrbit()
        {
            var camera = world.Find("CameraDefault")!.Transform;
            pivot = new Vector3(0, 0.8f, 0);
            var offset = camera.Position - pivot;
            orbitRadius = new Vector2(offset.X, offset.Z).Length();
            orbitHeight = offset.Y;
            orbitAngle = MathF.Atan2(offset.Z, offset.X);
            zoomFactor = 1f;
        }

        void Orbit()
        {
            var camera = world.Find("CameraDefault")!.Transform;
            camera.Position = pivot + zoomFactor * new Vector3(MathF.Cos(orbitAngle) * orbitRadius, orbitHeight, MathF.Sin(orbitAngle) * orbitRadius);
            camera.LookAt(pivot);
        }

        void Begin(Stage next)
        {
            stage = next;
            stageStart = Now;
            measuring = false;
            frames = 0;
            triangles = calls = worldMs = drawMs = 0;
            kept = shadowRedraws = uiKept = 0;
            boxShare = 0;
            refreshesAtStart = Refreshes();
            keptSeconds = drawnSeconds = longest = 0;
            longFrames = 0;
            // The hub applies the saved level when it starts; the bench's level wins from here.
            world.Quality().SetQualityLevel(level);
        }

        /// <summary>Warms up, then counts frames for the measuring time; true once the scene is done.</summary>
        bool Measure(string name, double warm = WarmSeconds, double measure = MeasureSeconds)
        {
            double t = Now - stageStart;
            if (!measuring)
            {
                if (t < warm) return false;
                measuring = true;
                stageStart = Now;
                panStart = Now;
                return false;
            }
            if (host.Renderer is { } r && frames > 0)
            {
                triangles += r.Triangles;
                calls += r.DrawCalls + r.ShadowDrawCalls;
                worldMs += host.FrameMilliseconds;
                if (r.StillFrameUsed) { kept++; boxShare += r.MovingBoxShare; }
                if (host.UiWay == UiLayer.Way.Kept) uiKept++;
                if (r.ShadowMapRedrawn) shadowRedraws++;
                double now = Now;
                if (r.StillFrameUsed) keptSeconds += now - lastFrameAt; else drawnSeconds += now - lastFrameAt;
                longest = Math.Max(longest, now - lastFrameAt);
                if (now - lastFrameAt > 0.025) longFrames++;
                drawMs += host.DrawMilliseconds;
            }
            frames++;
            lastFrameAt = Now;
            if (t < measure) return false;
            // The picture is of this scene: the next one starts a frame after it is saved.
            if (shots is not null && !shotTaken)
            {
                shotTaken = true;
                Shot(name);
                frames--;
                return false;
            }
            shotTaken = false;
            double fps = (frames - 1) / t;
            long n = Math.Max(1, frames - 1);
            Console.WriteLine($"scene {name}: {fps:0.0} fps, {triangles / n:0} triangles, {calls / n:0} draw calls");
            if (Environment.GetEnvironmentVariable("SCENE_BENCH_DETAIL") is not null)
            {
                Console.WriteLine($"  {name}: {RefreshesSince()}; the box drawn again over it {100 * boxShare / Math.Max(1, kept):0}% of the frame");
                Console.WriteLine($"  {name}: world frame {worldMs / n:0.00} ms, scene submission {drawMs / n:0.00} ms, {world.Objects.Count} objects, {100.0 * kept / n:0}% of frames over the kept still frame ({1000 * keptSeconds / Math.Max(1, kept):0.0} ms each, the others {1000 * drawnSeconds / Math.Max(1, n - kept):0.0} ms), the shadow map drawn {shadowRedraws} times, the UI kept in {100.0 * uiKept / n:0}%, the longest frame {1000 * longest:0} ms, {longFrames} over 25 ms");
                if (host.Renderer is { StillFrameUsed: true } r2)
                {
                    var over = r2.DrawnOverKept();
                    Console.WriteLine($"  {name}: drawn over the kept frame at the end, {over.Sum(p => p.Count)} renderers: " + string.Join(", ", over.Take(10).Select(p => $"{p.Name} {p.Count}")));
                }
                Console.WriteLine("  most common: " + string.Join(", ", world.Objects.GroupBy(o => o.Name).OrderByDescending(g => g.Count()).Take(12).Select(g => $"{g.Key} {g.Count()}")));
            }
            return true;
        }

        (long, long, long) Refreshes() => host.Renderer is { } r ? (r.RefreshesForLight, r.RefreshesForChanges, r.RefreshesForJoins) : default;

        /// <summary>The kept frame's refreshes since the scene began, by what brought them.</summary>
        string RefreshesSince()
        {
            var (light, changes, joins) = Refreshes();
            return $"kept frame refreshed {light - refreshesAtStart.Light} times for the light, {changes - refreshesAtStart.Changes} for members that changed or went, {joins - refreshesAtStart.Joins} for settled items joining";
        }

        void Shot(string name)
        {
            Directory.CreateDirectory(shots!);
            host.SaveScreenshotNextFrame(Path.Combine(shots!, $"scene-{name}-q{level}.png"));
        }

        void EnterSlot()
        {
            PressEnter();
            stage = Stage.Entering;
        }

        /// <summary>Slot 1 with Default chosen on the hub, and its Enter pressed.</summary>
        void PressEnter()
        {
            var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
            var hub = world.Find(Manager_Hub.ObjectName)!.GetComponent<Manager_Hub>()!;
            stats.current_build_slot = 1;
            hub.set_biometype_slot[1] = 1;
            hub.Focus.Btn_Enter_Biome();
        }

        /// <summary>A second circling the container, a second still, by the wall clock.</summary>
        void Pan()
        {
            if (!measuring || ((int)(Now - panStart)) % 2 == 1) return;
            orbitAngle += 0.012f;
            Orbit();
        }
    }

    public static void Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out int l) && l is >= 0 and <= 5 ? l : 2;
        bool restoreOnly = args.Contains("restore");
        bool slotOnly = restoreOnly || args.Contains("slot");
        var data = Directory.CreateTempSubdirectory("terrarium-bench-");
        try
        {
            var world = new World();
            GameServices.UseDesktopServices(world);
            GameServices.Of(world).DataFolder = data.FullName;
            Scenes.Register(world);
            var host = new RaylibHost("scene bench") { TargetFps = 0 };
            // Where each frame's time goes, section by section (the waits this needs slow the frames down).
            FrameSections.Enabled = Environment.GetEnvironmentVariable("SCENE_BENCH_SECTIONS") is not null;
            if (float.TryParse(Environment.GetEnvironmentVariable("SCENE_BENCH_MOVING_SCALE"), System.Globalization.CultureInfo.InvariantCulture, out float moving))
                host.MovingResolutionScale = moving;
            var script = new Script(world, host, level, Environment.GetEnvironmentVariable("SCENE_BENCH_SHOTS"), slotOnly, restoreOnly, data.FullName);
            host.AfterFrame = script.AfterFrame;
            Console.WriteLine($"scenes at quality {QualitySettings.Levels[level].Name}");
            host.Run(world, Scenes.Splash);
            GameServices.Of(world).FlushSaves();
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // ---- the full terrarium ----

    /// <summary>Seventy item types from the game's own plant, rock and prop shapes, twenty of each, over the biome's floor.</summary>
    static void FillTerrarium(World world)
    {
        var rng = new Random(5);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var colours = new[] { "#5E9B5A", "#8FC1A0", "#B8C27A", "#7B6BA8", "#C45C4A", "#A7B7C9", "#E8D27A" }.Select(Color.FromHex).ToArray();
        var root = world.Create("Bench_Items");
        for (int t = 0; t < ItemTypes; t++)
        {
            var colour = colours[t / 7 % colours.Length] * R(0.85f, 1.1f);
            float size = R(0.25f, 0.45f);
            for (int c = 0; c < CopiesPerType; c++)
            {
                float a = R(0, MathF.Tau), d = MathF.Sqrt(R(0, 1)) * (Biomes.Radius - 0.5f);
                var at = new Vector3(MathF.Cos(a) * d, 0.05f, MathF.Sin(a) * d);
                var item = Parts.Group(root, $"Item_{t}_{c}", at, R(0.85f, 1.15f), new Vector3(0, R(0, 360), 0));
                Item(item, t, size, colour);
            }
        }
    }

    /// <summary>
    /// One of the game's plant, rock and prop builders, chosen by type, at about the size of a
    /// placed item. (The showcase succulents are left out: at 49 leaves they are far over what a
    /// placed item may cost.)
    /// </summary>
    static void Item(SceneObject item, int type, float size, Color colour)
    {
        switch (type % 7)
        {
            case 0: Flora.Pine(item, Vector3.Zero, size * 2.2f, colour); break;
            case 1: Flora.RoundTree(item, Vector3.Zero, size * 2f, colour); break;
            case 2: Flora.Cactus(item, Vector3.Zero, size * 1.8f); break;
            case 3: Flora.Bush(item, Vector3.Zero, size, colour); break;
            case 4: Flora.Rock(item, Vector3.Zero, size, Palette.Rock * (0.8f + 0.05f * (type % 5))); break;
            case 5: Flora.Fern(item, Vector3.Zero, size * 1.2f); break;
            default: Flora.Mushroom(item, Vector3.Zero, size, colour); break;
        }
    }
}
