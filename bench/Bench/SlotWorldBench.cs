using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Net;
using Terrarium;
using Terrarium.Content;

/// <summary>
/// The game's own work per frame in a full slot 1 (1,400 items, fireflies and water icons
/// included), headless at 60 frames a second unless told: the same layout file the slot scene bench writes,
/// entered from the hub, then the time <see cref="World.Frame"/> takes while the items come back,
/// standing still (the day held at noon), still with the slot's files saved at every frame's end
/// (as while the items come back, each capturing its pose), alive (the day running and a pest invasion under way) and
/// a rain cast over it.
/// Then Home and in again, for the restore with the code it runs already compiled. Prints mean,
/// median and worst milliseconds per phase; nothing is drawn.
/// <c>dotnet run -c Release --project bench/Bench -- world [seconds per phase] [frames a second]</c>
/// (the window runs a full slot at 20 to 40 frames a second, and each frame then runs more
/// physics steps); with
/// SLOT_WORLD_HOLD=still or alive that phase runs on for 20 s of real time, for a profiler to attach.
/// </summary>
public static class SlotWorldBench
{
    const int FullItems = 1400;

    public static void Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 6;
        string? hold = Environment.GetEnvironmentVariable("SLOT_WORLD_HOLD");
        var data = Directory.CreateTempSubdirectory("terrarium-world-bench-");
        try
        {
            int fps = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 60;
            var host = new HeadlessHost(fps);
            var world = host.World;
            GameServices.Of(world).DataFolder = data.FullName;
            // As the player's run saves: the disk work on the save writer's thread.
            GameServices.Of(world).WriteSavesBehind = true;
            world.Network().Ads = new FakeAdsService();
            Scenes.Register(world);
            host.Boot(Scenes.Splash);
            if (!host.RunUntil(() => world.ActiveScene == Scenes.MainMenu && world.Find(Manager_Hub.ObjectName) is not null, 30))
                throw new InvalidOperationException("The hub never came.");
            host.RunFor(1);

            SlotBench.WriteFullSlot(data.FullName);
            var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
            var hub = world.Find(Manager_Hub.ObjectName)!.GetComponent<Manager_Hub>()!;
            stats.current_build_slot = 1;
            hub.set_biometype_slot[1] = 1;
            Console.WriteLine("world: entering slot 1");
            hub.Focus.Btn_Enter_Biome();
            if (!host.RunUntil(() => world.ActiveScene == Scenes.Biomes, 10)) throw new InvalidOperationException("The slot was not entered.");

            var times = new List<double>();
            var clock = new Stopwatch();
            void Frame()
            {
                clock.Restart();
                host.Step();
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            void Report(string name)
            {
                if (times.Count == 0) return;
                var sorted = times.Order().ToArray();
                Console.WriteLine($"world {name}: {times.Average():0.000} ms mean, {sorted[sorted.Length / 2]:0.000} median, {sorted[^1]:0.00} worst over {times.Count} frames, {world.Objects.Count} objects, {GC.CollectionCount(0)} gen0 collections so far");
                times.Clear();
            }

            double start = host.Time;
            int frames = 0;
            while (SlotBench.ItemsBack(world) < FullItems && host.Time - start < 120)
            {
                Frame();
                // Counted every few frames: the count walks the whole scene.
                for (int i = 0; i < 5; i++) { Frame(); }
                frames += 6;
            }
            Console.WriteLine($"world restore: {SlotBench.ItemsBack(world)} of {FullItems} items back after {host.Time - start:0.00} game s ({frames} frames)");
            Report("restore");

            var build = world.Find(Build.ObjectName)!.GetComponent<Build>()!;
            foreach (var phase in new[] { "still", "saving", "alive", "rain" })
            {
                if (world.Find(DayAndNightControl.ObjectName)?.GetComponent<DayAndNightControl>() is { } day)
                    (day.currentTime, day.timeMultiplier) = phase == "alive" ? (0.3f, 1f) : (0.5f, 0f);
                if (phase == "alive" && world.Find(Manager_Timers.ObjectName)?.GetComponent<Manager_Timers>() is { } timers)
                    timers.timer_buginvasion = 1;
                if (phase == "rain") world.Find(ManagerTools.ObjectName)?.GetComponent<ManagerTools>()?.Btn_Tool_WandofRain();
                host.RunFor(1.5);
                double end = host.Time + seconds;
                var wall = Stopwatch.StartNew();
                while (hold == phase ? wall.Elapsed.TotalSeconds < 20 : host.Time < end)
                {
                    // As while items come back: each frame one of them captures its pose, and the slot's files are saved at its end.
                    if (phase == "saving") build.SaveAtFrameEnd(1);
                    Frame();
                }
                Report(phase);
            }
            // Home and in again: the same restore with everything it runs compiled already.
            world.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!.Btn_BacktoMenu();
            if (!host.RunUntil(() => world.ActiveScene == Scenes.MainMenu && world.Find(Manager_Hub.ObjectName) is not null, 10))
                throw new InvalidOperationException("Home did not reach the hub.");
            host.RunFor(1);
            int standing = world.FindComponents<Manager_BuildSaveLoad>().Length;
            hub = world.Find(Manager_Hub.ObjectName)!.GetComponent<Manager_Hub>()!;
            hub.set_biometype_slot[1] = 1;
            hub.Focus.Btn_Enter_Biome();
            if (!host.RunUntil(() => world.ActiveScene == Scenes.Biomes, 10)) throw new InvalidOperationException("The slot was not entered again.");
            start = host.Time;
            frames = 0;
            int expected = -1;
            while (host.Time - start < 120)
            {
                for (int i = 0; i < 6; i++) Frame();
                frames += 6;
                // Everything the file keeps is back once the count stops growing for a second after the respawn.
                int back = SlotBench.ItemsBack(world);
                if (back == expected && host.Time - start > 3) break;
                if (frames % 60 == 0) expected = back;
            }
            Console.WriteLine($"world restore again: {SlotBench.ItemsBack(world)} items back after {host.Time - start:0.00} game s ({frames} frames)");
            Report("restore again");
            GameServices.Of(world).Saves.Flush();
            if (world.Log.Messages(LogLevel.Error).FirstOrDefault() is { } error) Console.WriteLine($"first error logged: {error}");
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}

/// <summary>The full slot 1 both slot benches use.</summary>
static class SlotBench
{
    /// <summary>Slot 1's layout file full, as the slot scene bench writes it.</summary>
    public static void WriteFullSlot(string folder)
    {
        if (!Game.Tests.Shell.FullSlot.Write(folder, Biomes.Radius - 0.6f)) throw new InvalidOperationException("The full slot's layout file was not written.");
    }

    /// <summary>Placed items standing on their saved pose: away from the respawn point they are copied at.</summary>
    public static int ItemsBack(World world)
    {
        var origin = world.FindComponents<Build_Plot_Load>().FirstOrDefault()?.Transform.Position ?? Vector3.Zero;
        int n = 0;
        foreach (var item in world.FindComponents<Manager_BuildSaveLoad>())
            if (item.IsAlive && Vector3.DistanceSquared(item.Transform.Position, origin) > 1e-4f) n++;
        return n;
    }
}
