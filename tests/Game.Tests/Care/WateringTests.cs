/*
 * Checks what Btn_Water_Plant does to an item, in a ShellGame whose saves go to a temporary
 * folder. One theory runs through a table of named cases: it sets stock, rain, stage and
 * countdown, recreates the item, waters it and compares stock, rewards, countdown, icon and stats
 * file with the case. Three facts cover the tutorial page, an icon that has appeared but does not
 * yet hang on its plant, and the files written per slot. Rewards are checked as differences, so
 * their baselines must be read just before the last watering.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Care.CareItems;
using static Game.Tests.Care.PanelItems;

namespace Game.Tests.Care;

public sealed class WateringTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so no case sees the
    /// saves of another.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    ShellGame InSlot(int slot) => new ShellGame(folder).ToHub().EnterSlot(slot);

    const string StatsFile = "/Stats_Default_Slot_1_Beta.dat";
    const string ChestName = "Reward_Chest(Clone)";
    const string ShowerName = "Effect_WaterShower(Clone)";

    /// <summary>
    /// Matches the exact name, clone suffix included, and skips objects already destroyed but still
    /// listed.
    /// </summary>
    static int Count(ShellGame game, string name) => game.World.Objects.Count(o => o.IsAlive && o.Name == name);

    /// <summary>
    /// Reads the value from the file through the framework's serializer, not from the running game;
    /// Single throws if the member is missing or appears twice.
    /// </summary>
    static object? Member(string path, string name) => FrameworkReader.Read(path).Members.Single(m => m.Name == name).Value;

    /// <summary>
    /// A watering: the item and its instance, its stage and countdown, the water and the rain, how
    /// many times it is watered; then whether the last watering took effect, the chests and
    /// experience it gave, the water, stage and countdown left, and whether the plant counts as planted.
    /// </summary>
    public sealed record Case(ItemKind Kind, int Type, int Instance, int Stage, int Countdown, int Water, bool Rain, int Waterings,
        bool Effect, int Chests, int Xp, int WaterAfter, int StageAfter, int CountdownAfter, bool Planted);

    /// <summary>
    /// Effect and use of water are separate: the stone and the plant at countdown 300 each go from
    /// 3 water to 2 with no effect. Stage 4 is the one case whose stage changes, back to 3, and it
    /// gives 100 experience but no chest.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["planted 2_4 with 3 water"] = new(ItemKind.Succulent, 2, 4, 0, 0, 3, false, 1, true, 0, 0, 2, 0, 600, true),
        ["planted 2_4 watered again at once"] = new(ItemKind.Succulent, 2, 4, 0, 0, 3, false, 2, false, 0, 0, 1, 0, 600, true),
        ["no water, no rain"] = new(ItemKind.Succulent, 2, 4, 0, 0, 0, false, 1, false, 0, 0, 0, 0, 0, false),
        ["no water in rain"] = new(ItemKind.Succulent, 2, 4, 0, 0, 0, true, 1, true, 0, 0, 0, 0, 600, true),
        ["stage 1"] = new(ItemKind.Succulent, 5, 2, 1, 0, 3, false, 1, true, 1, 0, 2, 1, 600, false),
        ["stage 2"] = new(ItemKind.Succulent, 5, 2, 2, 0, 3, false, 1, true, 1, 0, 2, 2, 600, false),
        ["stage 4"] = new(ItemKind.Succulent, 5, 2, 4, 0, 3, false, 1, true, 0, 100, 2, 3, 600, false),
        ["6_17 mature"] = new(ItemKind.Succulent, 6, 17, 3, 0, 3, false, 1, true, 1, 100, 2, 3, 600, false),
        ["1_18 while its countdown runs"] = new(ItemKind.Succulent, 1, 18, 1, 300, 3, false, 1, false, 0, 0, 2, 1, 300, true),
        ["1_3 planted with its icon"] = new(ItemKind.Succulent, 1, 3, 0, 0, 3, false, 1, true, 0, 0, 2, 0, 600, true),
        ["a stone"] = new(ItemKind.Stone, 4, 1, 0, 0, 3, false, 1, false, 0, 0, 2, 0, 0, false),
    };

    /// <summary>
    /// Hands out the keys alone, so a failing case is reported by its name; the theory looks the
    /// record up again.
    /// </summary>
    public static TheoryData<string> CaseNames
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (var name in Cases.Keys) names.Add(name);
            return names;
        }
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_watering_takes_effect_only_on_a_countdown_at_0_and_always_uses_water_outside_rain_saves_and_closes(string name)
    {
        var c = Cases[name];
        var game = InSlot(1);
        var timers = Timers(game);
        var board = Board(game);
        var stats = game.Stats;
        // With the tutorial complete, a watering does not turn its page, which has its own test
        // below.
        stats.tutComplete = 1;
        stats.item_amount_water = c.Water;
        stats.isCurrentlyRaining = c.Rain;
        if (c.Kind == ItemKind.Succulent)
        {
            // Stage and countdown go into the timers before the item is recreated, so they are in
            // place when it starts. A stone has no entry in these arrays.
            timers.Current_Stage_succ[c.Type, c.Instance] = c.Stage;
            timers.timer_succ[c.Type, c.Instance] = c.Countdown;
        }
        var item = Recreate(game, c.Kind, c.Type, c.Instance);
        // Long enough for a thirsty plant's icon to hang on it.
        game.Host.RunFor(3.5);
        Assert.Equal(c.Kind == ItemKind.Succulent && c.Countdown == 0, item.WaterIcon() is not null);
        // Runs all waterings but the last. For "watered again at once" this one takes effect,
        // leaves 2 water and sets the countdown to 600, so the last finds it running and just
        // lowers the water to 1.
        for (int k = 1; k < c.Waterings; k++) item.Btn_Water_Plant();
        // Baselines for the last watering: chests are counted in the whole world, showers among
        // the item's own children.
        int xp = stats.stat_exp, chests = Count(game, ChestName), showers = item.Transform.Children.Count(t => t.SceneObject.Name == ShowerName);
        // Removed so that finding the file afterwards proves that the last watering saved it.
        File.Delete(folder.File(StatsFile));

        item.Btn_Water_Plant();

        // No frame has run since the call, so everything up to the file check must have happened
        // inside it.
        Assert.False(board.canShowGuiItemControl);
        Assert.Equal(c.WaterAfter, stats.item_amount_water);
        Assert.Equal(c.Chests, Count(game, ChestName) - chests);
        Assert.Equal(c.Xp, stats.stat_exp - xp);
        Assert.Equal(c.Effect ? 1 : 0, item.Transform.Children.Count(t => t.SceneObject.Name == ShowerName) - showers);
        Assert.Equal(c.Planted, item.destroyWateronGrowthStart);
        if (c.Kind == ItemKind.Succulent)
        {
            Assert.Equal(c.CountdownAfter, timers.timer_succ[c.Type, c.Instance]);
            Assert.Equal(c.StageAfter, timers.Current_Stage_succ[c.Type, c.Instance]);
            // A countdown of 300 put straight into the array does not count as growing; the cases
            // that end at 600 do.
            Assert.Equal(c.CountdownAfter == 600, timers.IsGrowing(c.Type, c.Instance));
        }
        // Going ahead needs water or rain, not an effect, so the stone saves too. The starting
        // stock can stand for the stock at the last watering because the one repeated case starts
        // with 3.
        bool wentAhead = c.Water > 0 || c.Rain;
        Assert.Equal(wentAhead, File.Exists(folder.File(StatsFile)));
        if (wentAhead) Assert.Equal(c.WaterAfter, Member(folder.File(StatsFile), "item_amount_water"));

        // Whatever took effect took the icon too; nothing else did.
        game.Host.Step();
        // True for "no water, no rain" alone. The repeated case is excluded because its first
        // watering already took the icon.
        Assert.Equal(c.Kind == ItemKind.Succulent && !c.Effect && c.Countdown == 0 && c.Waterings == 1, item.WaterIcon() is not null);
        game.Host.RunFor(1.15);
        Assert.True(board.canShowGuiItemControl);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void While_the_tutorial_runs_every_watering_that_goes_ahead_turns_it_to_the_fertiliser_page()
    {
        var game = InSlot(1);
        var stats = game.Stats;
        stats.tutComplete = 0;
        stats.item_amount_water = 0;
        var plant = Recreate(game, ItemKind.Succulent, 2, 4);
        var stone = Recreate(game, ItemKind.Stone, 1, 1, new Vector3(-1, 0, 0));
        game.Host.RunFor(2);
        // Counts over the whole run, so the expected values add up: 0, 1, 2, and still 2 at the
        // end.
        int Pages() => Lines(game, "Tutorial: Fert ");

        plant.Btn_Water_Plant();
        Assert.Equal(0, Pages());
        stats.item_amount_water = 2;
        plant.Btn_Water_Plant();
        Assert.Equal(1, Pages());
        // Nothing to take effect on a stone, and the page turns all the same.
        stone.Btn_Water_Plant();
        Assert.Equal(2, Pages());
        stats.tutComplete = 1;
        // The two waterings above used up the stock of 2. Without a refill the next one would not
        // go ahead, and the unchanged count would prove nothing about tutComplete.
        stats.item_amount_water = 2;
        stone.Btn_Water_Plant();
        Assert.Equal(2, Pages());
    }

    [Fact]
    public void A_watering_also_takes_the_icon_still_on_its_way()
    {
        var game = InSlot(1);
        game.Stats.item_amount_water = 5;
        var plant = Recreate(game, ItemKind.Succulent, 3, 4);
        game.Host.Step();
        double start = game.Host.Time;
        // The icon appears at 2.7 s and hangs on the plant at 3.2 s.
        RunTo(game, start + 2.9);
        // At 2.9 s the icon exists in the world while the plant does not have it yet, so removing
        // just the plant's own icon would miss it.
        Assert.Single(WaterIcons(game));
        Assert.Null(plant.WaterIcon());
        plant.Btn_Water_Plant();
        game.Host.Step();
        Assert.Empty(WaterIcons(game));
        // Passes the 3.2 s mark, when the icon would have hung on the plant.
        game.Host.RunFor(1);
        Assert.Empty(WaterIcons(game));
    }

    [Fact]
    public void The_files_of_the_watering_are_written_in_its_own_frame_by_slot()
    {
        // The slot's files are saved together; those whose record did not change since the last
        // save (the built counters, the freed numbers) already hold it and are left alone.
        foreach (var (slot, expected) in new[]
        {
            (1, new[] { StatsFile, "/Slot_1_tmrs.dat" }),
            (4, new[] { StatsFile, "/Slot_4_tmrs.dat" }),
        })
        {
            // Each slot gets its own folder, so files of the first pass cannot appear in the
            // second.
            using var own = new SaveFolder();
            var game = new ShellGame(own).ToHub().EnterSlot(slot, slot == 1 ? 1 : 2);
            game.Stats.item_amount_water = 2;
            var stone = Recreate(game, ItemKind.Stone, 2);
            game.Host.RunFor(3);
            var before = Directory.GetFiles(own.Path).ToDictionary(f => Path.GetFileName(f), File.GetLastWriteTimeUtc);
            // Leaves a gap between the noted write times and the next write, since a file counts
            // as written only if its time is strictly later.
            Thread.Sleep(20);
            stone.Btn_Water_Plant();
            // No frame is stepped between the watering and this look, so a save put off to a later
            // frame would be missed. A file counts if it is new or has a later write time.
            var written = Directory.GetFiles(own.Path)
                .Where(f => !before.TryGetValue(Path.GetFileName(f), out var at) || File.GetLastWriteTimeUtc(f) > at)
                .Select(f => "/" + Path.GetFileName(f)).Order(StringComparer.Ordinal);
            Assert.Contains(StatsFile, written);
            // The stats file must be written; the timers file may be, and any other file fails the
            // check.
            Assert.Subset(expected.ToHashSet(), written.ToHashSet());
            Assert.Equal(1, Member(own.File(StatsFile), "item_amount_water"));
        }
    }
}
