using System.Globalization;
using Engine;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>
/// A long stay on the headless host, run by hand: TERRARIUM_SOAK_HOURS game hours (24 for a day) at
/// TERRARIUM_SOAK_FPS frames a second (10 unless set) in a full slot 1 (every saved kind at its cap,
/// 1,400 items), its succulents watered as they ask, pests invading every 299 s, the day and night
/// running, and every game hour Home and back in. After each round trip: nothing logged as an
/// error, every unit either standing or in stock (a succulent a pest ate is the only loss), the
/// data folder's size and the memory in use printed and kept flat. Without the variable the test
/// does nothing.
/// </summary>
public sealed class SoakTests
{
    [Fact]
    public void A_full_terrarium_lives_for_hours_without_error_loss_or_growth()
    {
        if (!double.TryParse(Environment.GetEnvironmentVariable("TERRARIUM_SOAK_HOURS"), NumberStyles.Float, CultureInfo.InvariantCulture, out double hours)) return;
        int fps = int.TryParse(Environment.GetEnvironmentVariable("TERRARIUM_SOAK_FPS"), out int f) ? f : 10;
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, fps) { TourDone = true }.ToHub();
        var kinds = ItemKinds.Types().Where(t => t.Row.Kind != ItemKind.Mushroom).ToArray();
        var stats = game.Stats;
        foreach (var (row, type) in kinds) stats.Built(row.Kind, type) = ItemKindRow.Cap;
        stats.item_amount_water = 1_000_000;
        stats.Save_Stats_Default();
        stats.SaveBuiltItems(1);
        WriteFullSlot(folder.Path);
        var units = kinds.ToDictionary(k => k, k => stats.Stock(k.Row.Kind, k.Type) + stats.Built(k.Row.Kind, k.Type));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each hour's line is added to the report as it comes, so a long run shows how far it is.
        string report = Path.Combine(Path.GetTempPath(), "terrarium-soak.txt");
        File.WriteAllText(report, "");
        long firstMemory = 0, firstFolder = 0;
        int eaten;
        for (int hour = 0; hour < Math.Ceiling(hours); hour++)
        {
            int built = kinds.Sum(k => stats.Built(k.Row.Kind, k.Type));
            game.EnterSlot(1);
            Assert.True(game.Host.RunUntil(() => Standing(game) == built, 120), $"Hour {hour}: {Standing(game)} items came back for {built} built.");
            double end = game.Host.Time + Math.Min(1, hours - hour) * 3600;
            while (game.Host.Time < end)
            {
                game.Host.RunFor(60);
                foreach (var plant in game.World.FindComponents<Controller_Items>().Where(c => c.IsAlive && c.WaterIcon() is not null).Take(20))
                    plant.Btn_Water_Plant();
            }
            // Home, also while an invasion keeps its button locked.
            game.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!.Btn_BacktoMenu();
            Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 5), $"Hour {hour}: Home did not reach the hub.");
            game.Host.RunFor(1);

            foreach (var (k, total) in units)
            {
                int now = stats.Stock(k.Row.Kind, k.Type) + stats.Built(k.Row.Kind, k.Type);
                if (k.Row.Kind == ItemKind.Succulent) Assert.True(now <= total, $"Hour {hour}: {k.Row.Kind} {k.Type} grew from {total} to {now} units.");
                else Assert.True(now == total, $"Hour {hour}: {k.Row.Kind} {k.Type} went from {total} to {now} units.");
            }
            eaten = units.Sum(u => u.Value) - kinds.Sum(k => stats.Stock(k.Row.Kind, k.Type) + stats.Built(k.Row.Kind, k.Type));
            Assert.Empty(game.Errors);
            long memory = GC.GetTotalMemory(forceFullCollection: true);
            long size = Directory.GetFiles(folder.Path).Sum(p => new FileInfo(p).Length);
            if (hour == 0) (firstMemory, firstFolder) = (memory, size);
            string line = $"soak hour {hour + 1}: {memory / 1e6:F1} MB in use, data folder {size} bytes, {eaten} succulents eaten, " +
                $"{Standing(game)} standing at Home, {clock.Elapsed.TotalSeconds:F0} s real";
            File.AppendAllLines(report, [line]);
            Console.WriteLine(line);
            Assert.True(memory < firstMemory + 64_000_000, line);
            Assert.True(size <= firstFolder + 4096, line);
        }
    }

    static int Standing(ShellGame game) => game.World.ActiveScene != Scenes.Biomes ? 0 :
        game.World.FindComponents<Manager_BuildSaveLoad>().Count(i => i.IsAlive && i.Transform.Position != Terrarium.Scenes.RespawnPoint);

    /// <summary>Slot 1's layout file with every saved kind at its cap over the floor, as the slot bench writes it.</summary>
    static void WriteFullSlot(string folder) => Assert.True(FullSlot.Write(folder, 3.4f), "The full slot's layout file was not written.");
}
