/*
 * Checks how the countdowns of Manager_Timers pass through the per-slot timers file and which of
 * them resume when a scene starts. The smaller tests use a TimersRig, whose scene callback sets
 * fields before the first frame; the round trip plays two whole visits with ShellGame on one
 * folder. Loading takes place in the first frame and leaves its outcome in StartupLoad, so a test
 * must step once before reading it. The last tests cover a damaged file and the exact layout of a
 * saved one.
 */
using Engine;
using Engine.Saves;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Care;

public sealed class TimersFileTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    static Manager_Timers TimersOf(ShellGame game) =>
        game.World.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;

    /// <summary>
    /// Reads the file straight from disk into a fresh record, so the saved values can be checked
    /// without a Manager_Timers having loaded or resumed them.
    /// </summary>
    PlayerData_timers ReadFile(int slot)
    {
        var record = new PlayerData_timers();
        NrbfRecordReader.Read(File.ReadAllBytes(folder.File(PlayerData_timers.FileName(slot))), record.Values);
        return record;
    }

    /// <summary>
    /// Growth resumes from 1: the first frame ticks it to 0 and raises the stage to 1. Iron, red
    /// mushroom, sage and crystal need at least 2, so 2 becomes 1 while 1 stays 1. The other
    /// resources keep their 5 because nothing starts them.
    /// </summary>
    [Theory]
    // field set in the scene, its value, its value after the first frame, stage of succulent 2-5 by then
    [InlineData("timer_succ_2_5", 1, 0, 1)]
    [InlineData("timer_succ_2_5", 250, 249, 0)]
    [InlineData("timer_succ_2_5", 0, 0, 0)]
    [InlineData("timer_succ_2_5", -3, -3, 0)]
    [InlineData("timer_ore_iron4", 2, 1, 0)]
    [InlineData("timer_ore_iron4", 1, 1, 0)]
    [InlineData("timer_mushroom_red9", 2, 1, 0)]
    [InlineData("timer_sage20", 3, 2, 0)]
    [InlineData("timer_crystal1_1", 2, 1, 0)]
    [InlineData("timer_crystal1_1", 1, 1, 0)]
    [InlineData("timer_chamomile1", 5, 5, 0)]
    [InlineData("timerTree_1", 5, 5, 0)]
    [InlineData("timer_mushroombrown1", 5, 5, 0)]
    [InlineData("timer_blueginseng1", 5, 5, 0)]
    [InlineData("timer_raspberry1", 5, 5, 0)]
    public void The_scene_start_resumes_growth_above_0_and_four_resources_from_2(string field, int value, int after, int stage)
    {
        var rig = new TimersRig(folder, scene: t => t.IntField(field) = value);
        rig.Host.Step();
        Assert.Equal(after, rig.Timers.IntField(field));
        Assert.Equal(stage, rig.Timers.Current_Stage_succ[2, 5]);
        Assert.Equal(LoadResult.Missing, rig.Timers.StartupLoad);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_slot_without_a_timers_file_neither_loads_nor_resumes_nor_saves(int slot)
    {
        // A count of 10 would resume at once in a slot that has a timers file; here it must still
        // be 10 after the first frame.
        var rig = new TimersRig(folder, slot: slot, scene: t => t.timer_succ[1, 3] = 10);
        rig.Host.Step();
        Assert.False(rig.Timers.IsGrowing(1, 3));
        Assert.Equal(10, rig.Timers.timer_succ[1, 3]);
        Assert.Equal(LoadResult.Missing, rig.Timers.StartupLoad);
        // Saving reports success although it writes nothing for these slots.
        Assert.True(rig.Timers.SaveAllTimers());
        // The folder may not exist at all when nothing has been saved, and Directory.GetFiles
        // would throw then.
        Assert.Empty(Directory.Exists(folder.Path) ? Directory.GetFiles(folder.Path, "*tmrs*") : []);
    }

    /// <summary>
    /// Slot, biome, frame rate, and whether the slot's file keeps the growth stages.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 60, true)]
    [InlineData(2, 3, 20, false)]
    public void Countdowns_saved_on_leaving_resume_on_the_next_entry_and_only_slot_1_keeps_stages(int slot, int biome, int fps, bool keepsStages)
    {
        var first = new ShellGame(folder, fps) { TourDone = true }.EnterSlot(slot, biome);
        first.Host.RunFor(ShellGame.IntroSeconds);
        var timers = TimersOf(first);
        Assert.Equal(LoadResult.Missing, timers.StartupLoad);
        // The scene's 300, counted down by the pests once a second since the scene started.
        Assert.InRange(timers.timer_buginvasion, 300 - 6, 300 - 4);
        timers.Current_Stage_succ[2, 3] = 2;
        timers.timer_succ[2, 3] = 250;
        timers.StartGrowth(2, 3);
        timers.checkForWater_succ[2, 3] = true;
        // Neither resource is started, so the difference on the next visit comes from the file:
        // chamomile returns as 7, while iron reads 0.
        timers.timer_chamomile[4] = 7;
        timers.timer_ore_iron[2] = 9;
        // Held at 0 with the pests' count stopped, as a visit that began at 0 keeps it.
        first.World.Find(ManagerSpawnEnemies.ObjectName)!.GetComponent<ManagerSpawnEnemies>()!.CancelInvoke(nameof(ManagerSpawnEnemies.BugInvasion));
        timers.timer_buginvasion = 0;
        // Three seconds of growth, plus the walk out, bring 250 down to the 245 to 247 expected in
        // the file.
        first.Host.RunFor(3);
        first.Host.Click("Btn_Home");
        Assert.True(first.Host.RunUntil(() => first.World.ActiveScene == Scenes.Loading, 2), "The way home did not leave the build scene.");

        var file = ReadFile(slot);
        int saved = file["timer_succ_2_3"];
        Assert.InRange(saved, 245, 247);     // the countdown as it stood when the way home saved it
        // Slot 2 had the same stage 2 in memory, but its file holds 0.
        Assert.Equal(keepsStages ? 2 : 0, file["Current_Stage_succ_2_3"]);
        Assert.Equal(7, file["timer_chamomile4"]);
        Assert.Equal(0, file["timer_buginvasion"]);

        var second = new ShellGame(folder, fps).EnterSlot(slot, biome);
        var resumed = TimersOf(second);
        Assert.Equal(LoadResult.Loaded, resumed.StartupLoad);
        Assert.Equal(keepsStages ? 2 : 0, resumed.Current_Stage_succ[2, 3]);
        Assert.True(resumed.IsGrowing(2, 3));
        // Measured from the saved value: at least one tick has passed on entering, which shows
        // that the count is running and not merely loaded.
        Assert.InRange(resumed.timer_succ[2, 3], saved - 4, saved - 1);
        // It was true when the first visit ended, so this mark does not survive into the next one.
        Assert.False(resumed.checkForWater_succ[2, 3]);
        Assert.Equal(7, resumed.timer_chamomile[4]);
        Assert.Equal(0, resumed.timer_ore_iron[2]);
        Assert.Equal(0, resumed.timer_buginvasion);
        Assert.Empty(first.Errors.Concat(second.Errors));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_changes_nothing_and_the_next_save_makes_it_whole()
    {
        // The folder must exist before the bytes can be written, since no save has created it yet.
        Directory.CreateDirectory(folder.Path);
        File.WriteAllBytes(folder.File("/Slot_1_tmrs.dat"), [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2]);
        var rig = new TimersRig(folder, scene: t => t.timer_succ[4, 4] = 5);
        // Null means that no load has been tried; it becomes a LoadResult in the first frame.
        Assert.Null(rig.Timers.StartupLoad);   // the pests wait for this mark
        rig.Host.Step();

        Assert.Equal(LoadResult.Damaged, rig.Timers.StartupLoad);
        Assert.Contains("/Slot_1_tmrs.dat", Assert.Single(rig.Errors));
        Assert.True(File.Exists(folder.File("/Slot_1_tmrs.dat.damaged")));
        // The failed load leaves the scene's own 300 in place.
        Assert.Equal(300, rig.Timers.timer_buginvasion);
        Assert.True(rig.Timers.IsGrowing(4, 4));     // what the scene held goes on
        Assert.Equal(4, rig.Timers.timer_succ[4, 4]);

        Assert.True(rig.Timers.SaveAllTimers());
        var again = new TimersRig(folder);
        again.Host.Step();
        Assert.Equal(LoadResult.Loaded, again.Timers.StartupLoad);
        // The count was 5 in the scene, 4 after the first frame and in the new file, and 3 after
        // the second rig's first frame.
        Assert.Equal(3, again.Timers.timer_succ[4, 4]);
        Assert.Empty(again.Errors);
    }

    /// <summary>
    /// Uses FrameworkReader, not the NrbfRecordReader of ReadFile, so the file is checked by a
    /// second reader. The member order is part of the format, hence the fixed positions.
    /// </summary>
    [Fact]
    public void The_frameworks_reader_finds_the_class_and_its_561_int_members_in_file_order()
    {
        var rig = new TimersRig(folder);
        rig.Host.Step();
        rig.Timers.timer_succ[3, 7] = 123;
        rig.Timers.Current_Stage_succ[3, 7] = 2;
        rig.Timers.timer_buginvasion = 77;
        Assert.True(rig.Timers.SaveAllTimers());

        var (classes, members) = FrameworkReader.Read(folder.File("/Slot_1_tmrs.dat"));

        Assert.Equal(new[] { "PlayerData_timers" }, classes);
        Assert.Equal(561, members.Count);
        Assert.All(members, m => Assert.Equal(typeof(int), m.Type));
        // Positions count from 0. The stage of the same plant sits 360 places further on, at 406,
        // and timer_buginvasion is the last of the 561, at 560.
        Assert.Equal(("timer_succ_3_7", 123), (members[46].Name, (int)members[46].Value!));
        Assert.Equal(("timer_crystal1_1", 0), (members[200].Name, (int)members[200].Value!));
        Assert.Equal(("Current_Stage_succ_3_7", 2), (members[406].Name, (int)members[406].Value!));
        Assert.Equal(("timer_buginvasion", 77), (members[560].Name, (int)members[560].Value!));
        // The library name goes in as a length-prefixed string: one length byte while it is under 128.
        Assert.True(GameServices.LibraryName.Length < 128);
        // Adding the name's Length as a byte count holds as long as its characters take one byte
        // each.
        Assert.Equal(14_086 + 1 + GameServices.LibraryName.Length, new FileInfo(folder.File("/Slot_1_tmrs.dat")).Length);
    }
}
