/*
 * Plays placements, removals and exits of stones over a save folder on disk and checks that the
 * units add up in the files. Rig seeds the stock and saves it, a test drives the game frame by
 * frame, Read turns a folder into stock, counter and standing stones, and AssertAccounted judges
 * the three. Where the game's own reader could share an error with its writer, Member reads the
 * file through FrameworkReader instead. Other tests feed in broken poses, a stopped numbering
 * routine and a damaged layout file, and PlotHandlerTests drives a Build component alone in a bare
 * host.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Saves;
using Game.Tests.BuildScene;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Layout;

/// <summary>
/// Nothing a player placed is lost, and no unit is counted twice: whatever moment the game stops
/// at, the files a restart reads show each stone standing or its unit back in the stock.
/// </summary>
public sealed class KeptItemsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the files of
    /// another; Dispose runs after each one.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Spot and Elsewhere lie about 2.95 apart (2.6 in x, 1.4 in z), so the second placement does
    /// not fall where the first stone stood.
    /// </summary>
    static readonly Vector3 Spot = new(1.2f, 0, 0.6f);
    static readonly Vector3 Elsewhere = new(-1.4f, 0, -0.8f);
    const int Units = 3;

    /// <summary>What a restart would read from a folder: the stone type 1 stock and counter, and how many stones of it the layout holds.</summary>
    internal static (int Stock, int Built, int Standing) Read(string path, List<string>? errors = null)
    {
        // With no list given, messages go to a throwaway list and are lost. Recover has to come
        // before the loads, because the counts must describe the folder as recovery leaves it.
        var saves = new SaveFileService(new NrbfRecordWriter(GameServices.LibraryName), (errors ?? []).Add, path);
        saves.Recover(GameServices.SaveNames);
        var stats = new PlayerData_stats();
        saves.Load(StatsFiles.Stats.FileName, stats.Values);
        // A name becomes a member index through Require, and SlotOf turns that into the place
        // within Int32s; the two numbers are not to be mixed up.
        int stock = stats.Values.Int32s[PlayerData_stats.Schema.SlotOf(PlayerData_stats.Schema.Require("item_stone_1"))];
        // The built counters use the same schema as the stats but their own file, so they load
        // into a second record and leave the stock just read alone.
        var built = new PlayerData_stats();
        saves.Load(StatsFiles.BuiltFileName(1), built.Values);
        int counter = built.Values.Int32s[PlayerData_stats.Schema.SlotOf(PlayerData_stats.Schema.Require("stat_built_stone_1"))];
        var layout = new PlayerData_Build();
        saves.Load(LayoutFiles.Of(1).FileName, layout.Values);
        // An instance counts as standing by its z alone, which lies two places after its x;
        // instance numbers run from 1 to Cap.
        int standing = Enumerable.Range(1, ItemKindRow.Cap)
            .Count(j => Build.Holds(layout.Values.Singles[LayoutSchema.PositionIndex(ItemKind.Stone, 1, j) + 2]));
        return (stock, counter, standing);
    }

    /// <summary>
    /// Both halves are needed. With 3 units, (2, 1, 1) passes; (3, 1, 1) counts a unit twice, (2,
    /// 0, 0) has lost one, and (2, 0, 1) adds up but has a counter that missed the stone.
    /// </summary>
    static void AssertAccounted((int Stock, int Built, int Standing) files, string when)
    {
        Assert.True(files.Stock + files.Standing == Units && files.Built == files.Standing,
            $"{when}: stock {files.Stock}, counter {files.Built}, standing {files.Standing} of {Units} units");
    }

    /// <summary>
    /// The stock is saved at once so that the files already account for all three units before the
    /// first placement; otherwise an early kill would read a folder without them.
    /// </summary>
    static PlacementRig Rig(SaveFolder folder, int fps = 60)
    {
        var rig = new PlacementRig(folder, fps: fps);
        rig.Stats.item_stone[1] = Units;
        rig.Stats.Save_Stats_Default();
        return rig;
    }

    static Manager_BuildSaveLoad[] Stones(ShellGame game) =>
        game.World.FindComponents<Manager_BuildSaveLoad>().Where(i => i.IsType(ItemKind.Stone, 1)).ToArray();

    /// <summary>
    /// Single throws when the member is absent or appears twice, so a wrong member list fails here
    /// too.
    /// </summary>
    static object? Member(SaveFolder folder, string file, string name) =>
        FrameworkReader.Read(folder.File(file)).Members.Single(m => m.Name == name).Value;

    /// <summary>
    /// The same delay spans different frame counts: 0.1 s is about 6 frames at 60 fps and 2 at 20,
    /// so Home meets the placement at different steps.
    /// </summary>
    public static TheoryData<int, double> HomeAfterPlace => new()
    {
        { 60, 0.1 }, { 60, 0.5 }, { 60, 1.0 },
        { 20, 0.1 }, { 20, 0.5 }, { 20, 1.0 },
    };

    [Theory]
    [MemberData(nameof(HomeAfterPlace))]
    public void A_stone_placed_just_before_Home_is_in_the_files_Home_writes_and_stands_there_on_the_next_visit(int fps, double delay)
    {
        var rig = Rig(folder, fps);
        rig.Place(9, 1, Spot);
        // The pose is taken from the stone itself, not from Spot, so the later checks compare the
        // files with where it really stands.
        var pose = Assert.Single(rig.Placed(9, 1)).Transform.Position;
        rig.Host.RunFor(delay);
        rig.Host.Click("Btn_Home");
        Assert.True(rig.Host.RunUntil(() => rig.World.ActiveScene == Scenes.MainMenu, 8), "Home never reached the hub.");

        // The framework's own reader sees the stone, the unit it took and its counter.
        string layout = LayoutFiles.Of(1).FileName;
        // Compared without tolerance: the pose must reach the file and come back exactly.
        Assert.Equal(pose, new Vector3((float)Member(folder, layout, "stone_1_1_x")!, (float)Member(folder, layout, "stone_1_1_y")!, (float)Member(folder, layout, "stone_1_1_z")!));
        Assert.Equal(Units - 1, (int)Member(folder, StatsFiles.Stats.FileName, "item_stone_1")!);
        Assert.Equal(1, (int)Member(folder, StatsFiles.BuiltFileName(1), "stat_built_stone_1")!);

        rig.Game.EnterSlot(1);
        rig.Host.RunFor(3);
        Assert.Equal(pose, Assert.Single(Stones(rig.Game)).Transform.Position);
    }

    /// <summary>
    /// A kill between any two frames, and inside every save right before a file's rename, of a
    /// placement, a removal, and a placement left at once by Home: the folder as it stood then is
    /// read as a restart would read it.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Whatever_moment_the_game_dies_at_each_unit_is_standing_or_back_in_stock(int fps)
    {
        var rig = Rig(folder, fps);
        int kills = 0;
        string scratch = folder.Path + "-kill";
        // Works on a copy, so that the recovery inside Read acts on the scratch folder and not on
        // the one the running game still writes to. The scratch folder is rebuilt each time, so
        // nothing from an earlier kill stays in it.
        void Kill(string when)
        {
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
            Directory.CreateDirectory(scratch);
            foreach (string file in Directory.GetFiles(folder.Path))
                File.Copy(file, Path.Combine(scratch, Path.GetFileName(file)));
            AssertAccounted(Read(scratch), $"killed {when} at {rig.Host.Time:0.000} s");
            kills++;
        }
        // Steps one frame at a time and takes a snapshot after each, so 3 s give about 180 kills
        // at 60 fps and 60 at 20.
        void Frames(double seconds, string when)
        {
            for (double end = rig.Host.Time + seconds; rig.Host.Time < end;)
            {
                rig.Host.Step();
                Kill(when);
            }
        }
        // The hook is not public, hence the reflection: renaming the property breaks this line at
        // run time, not at compile time. It is set after Rig's own save, so snapshots inside a
        // save begin with the first placement.
        typeof(SaveFileService).GetProperty("AfterTemporaryWrite", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(GameServices.Of(rig.World).Saves, (Action<string>)(path => Kill("before renaming " + Path.GetFileName(path))));
        try
        {
            rig.Place(9, 1, Spot);
            Frames(3, "placing");
            Assert.Single(rig.Placed(9, 1))!.GetComponent<Controller_Items>()!.Btn_DeleteItem();
            Frames(1, "removing");
            Assert.Empty(rig.Placed(9, 1));
            // Home is clicked without a frame in between, so leaving overlaps the whole placement.
            rig.Place(9, 1, Elsewhere);
            rig.Host.Click("Btn_Home");
            while (rig.World.ActiveScene != Scenes.MainMenu) Frames(0.1, "leaving");
            Assert.Equal((Units - 1, 1, 1), Read(folder.Path));
            // Guards against a run that checks nothing. The 4 s of placing and removing alone give
            // about 80 snapshots at 20 fps.
            Assert.True(kills > 50, $"{kills} kills");
        }
        finally
        {
            // The scratch folder lies beside the save folder, not inside it, so it is deleted
            // here, also when a check fails.
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// By these times a pest's removal finishes if Home comes more than 0.25 s after it starts: at
    /// 0.2 the scene ends at 1.1 s, before the bookkeeping at 1.15, while at 0.3 it ends at 1.2 s,
    /// after it. The cases lie on both sides of that edge.
    /// </summary>
    public static TheoryData<bool, double> RemovalsAtTheEnd => new()
    {
        // A pest's removal does its bookkeeping 1.15 s after it starts; the scene ends 0.9 s after Home.
        { true, 0.0 }, { true, 0.2 }, { true, 0.3 }, { true, 0.6 }, { true, 1.0 },
        // The panel's takes 0.1 s.
        { false, 0.0 }, { false, 0.05 },
    };

    /// <summary>
    /// Either outcome is accepted, (3, 0, 0) or (2, 1, 1), as long as stock, counter and layout
    /// tell the same one. Memory, a further save and the next visit must then agree with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RemovalsAtTheEnd))]
    public void A_removal_still_running_when_the_scene_ends_reaches_every_file_or_none(bool eaten, double homeAfter)
    {
        var rig = Rig(folder);
        rig.Place(9, 1, Spot);
        rig.Host.RunFor(3);
        var item = Assert.Single(rig.Placed(9, 1)).GetComponent<Controller_Items>()!;
        if (eaten) item.Btn_DeleteItem_Eaten(); else item.Btn_DeleteItem();
        rig.Host.RunFor(homeAfter);
        rig.Host.Click("Btn_Home");
        Assert.True(rig.Host.RunUntil(() => rig.World.ActiveScene == Scenes.MainMenu, 4));

        var files = Read(folder.Path);
        AssertAccounted(files, "after leaving");
        // What the run holds agrees with the files, so the hub's own saves keep them whole.
        Assert.Equal(files.Stock, rig.Stats.item_stone[1]);
        rig.Stats.Save_Stats_Default();
        Assert.Equal(files, Read(folder.Path));
        rig.Game.EnterSlot(1);
        rig.Host.RunFor(3);
        Assert.Equal(files.Standing, Stones(rig.Game).Length);
    }

    /// <summary>
    /// Each of the first three stones has one bad value, in y, yaw and x, but a finite, non-zero z,
    /// so a check of z alone would let them stand. The fourth is sound and must survive beside
    /// them.
    /// </summary>
    [Fact]
    public void A_pose_that_is_not_a_number_counts_as_none_with_a_line_naming_it_and_is_never_written_back()
    {
        var record = new PlayerData_Build();
        void Put(int instance, Vector3 at, float yaw)
        {
            int x = LayoutSchema.PositionIndex(ItemKind.Stone, 2, instance);
            (record.Values.Singles[x], record.Values.Singles[x + 1], record.Values.Singles[x + 2]) = (at.X, at.Y, at.Z);
            record.Values.Singles[LayoutSchema.YawIndex(ItemKind.Stone, 2, instance)] = yaw;
        }
        Put(1, new Vector3(1, float.NaN, 1), 0);
        Put(2, new Vector3(1, 0, 1.5f), float.PositiveInfinity);
        Put(3, new Vector3(float.NegativeInfinity, 0, 2), 0);
        Put(4, new Vector3(2, 0.25f, 2), 30);
        Directory.CreateDirectory(folder.Path);
        // Written straight through the record writer, because the game's own save does not put
        // such values into a file.
        using (var file = File.Create(folder.File(LayoutFiles.Of(1).FileName)))
            new NrbfRecordWriter(GameServices.LibraryName).Write(file, record.Values);

        var game = new ShellGame(folder) { TourDone = true }.EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);

        var stones = game.World.FindComponents<Manager_BuildSaveLoad>().Where(i => i.IsType(ItemKind.Stone, 2)).ToArray();
        // The surviving stone keeps number 4 although it is the only one; the dropped ones do not
        // make it move up.
        Assert.Equal(4, Assert.Single(stones).Instance(ItemKind.Stone, 2));
        Assert.Equal(new Vector3(2, 0.25f, 2), stones[0].Transform.Position);
        foreach (string name in new[] { "stone_2_1_y", "stone_2_2_rot", "stone_2_3_x" })
            Assert.Single(game.Warnings, w => w.Contains(name));

        game.Host.Click("Btn_Home");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 3));
        var members = FrameworkReader.Read(folder.File(LayoutFiles.Of(1).FileName)).Members;
        Assert.All(members, m => Assert.True(float.IsFinite((float)m.Value!), $"{m.Name} is {m.Value}"));
        // This z was a finite 2 in the file; it is 0 now because a pose with one bad value is
        // dropped whole.
        Assert.Equal(0f, members.Single(m => m.Name == "stone_2_3_z").Value);
        Assert.Equal(2f, members.Single(m => m.Name == "stone_2_4_z").Value);
    }

    [Fact]
    public void A_new_item_whose_numbering_was_stopped_holds_the_saves_back_for_at_most_five_seconds()
    {
        var game = new ShellGame(folder) { TourDone = true }.EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        var item = PlacedItems.Place(game, ItemKind.Moss, 3);
        game.Host.Step();
        item.StopRoutine("Load_Set_Prefabs");
        // With the old stats file gone, its existence later shows that a new save was written.
        File.Delete(folder.File(StatsFiles.Stats.FileName));

        game.Stats.stat_gold = 4321;
        game.Stats.Save_Stats_Default();
        // The two runs bracket the limit: no file 0.2 s before it, and a file 0.1 s after it, with
        // a warning about the item without a number.
        game.Host.RunFor(Build.MostNumberingWait - 0.2);
        Assert.False(File.Exists(folder.File(StatsFiles.Stats.FileName)));
        game.Host.RunFor(0.3);
        Assert.Equal(4321, (int)Member(folder, StatsFiles.Stats.FileName, "stat_gold")!);
        Assert.Single(game.Warnings, w => w.Contains("no number"));
    }

    [Fact]
    public void A_damaged_layout_file_is_reported_on_the_first_entry_only()
    {
        Directory.CreateDirectory(folder.Path);
        File.WriteAllBytes(folder.File(LayoutFiles.Of(1).FileName), [0, 1, 2, 3]);
        var game = new ShellGame(folder) { TourDone = true }.EnterSlot(1);
        game.Host.RunFor(1);
        Assert.Single(game.Errors, e => e.Contains("playerBuild_Slot_1.dat"));

        game.Load(Scenes.MainMenu);
        game.Host.Step(2);
        game.EnterSlot(1);
        game.Host.RunFor(1);
        // The list of errors carries on across both entries, so a count still at one means that
        // the second entry added none.
        Assert.Single(game.Errors, e => e.Contains("playerBuild_Slot_1.dat"));
        Assert.Equal([0, 1, 2, 3], File.ReadAllBytes(folder.File(LayoutFiles.Of(1).FileName) + ".damaged"));
    }
}

/// <summary>The layout record's plot handlers, which nothing in the shipped game starts, in a scene of their own.</summary>
public sealed class PlotHandlerTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    (HeadlessHost Host, Build Build) Scene()
    {
        var host = new HeadlessHost();
        // Set before Build is added, so that the component works on the test's folder from its
        // start.
        GameServices.Of(host.World).DataFolder = folder.Path;
        var build = host.World.Create(Build.ObjectName).AddComponent<Build>();
        Directory.CreateDirectory(folder.Path);
        foreach (string name in Build.OldPlotFiles) File.WriteAllText(folder.File(name), "old plot");
        // A slot's layout stands next to the old plot files to show that the deletion goes by
        // their names and spares it.
        File.WriteAllText(folder.File("/playerBuild_Slot_1.dat"), "a slot's layout");
        host.Step();
        return (host, build);
    }

    [Fact]
    public void Delete_Positions_removes_the_four_old_plot_files_and_clears_its_flag_for_one_second()
    {
        var (host, build) = Scene();

        build.StartRoutine(nameof(Build.Delete_Positions));

        // No frame has run since StartRoutine: the routine deletes the files and clears the flag
        // before its first wait.
        Assert.All(Build.OldPlotFiles, name => Assert.False(File.Exists(folder.File(name))));
        Assert.True(File.Exists(folder.File("/playerBuild_Slot_1.dat")));
        Assert.False(build.canSave_BuildData);
        host.RunFor(0.95);
        Assert.False(build.canSave_BuildData);
        // 0.95 and 0.06 make 1.01 s, just past the second for which the flag stays cleared.
        host.RunFor(0.06);
        Assert.True(build.canSave_BuildData);
        // With the files gone it runs the same way.
        build.StartRoutine(nameof(Build.Delete_Positions));
        host.RunFor(2.1);
        Assert.True(build.canSave_BuildData);
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_delete_plot_handler_changes_nothing()
    {
        var (host, build) = Scene();

        build.Button_Func_Delete_Build_Plot();
        // Longer than the one second Delete_Positions takes, so a deletion or a flag change begun
        // by the button would have shown; what remains is a warning that names the routine.
        host.RunFor(2.1);

        Assert.All(Build.OldPlotFiles, name => Assert.True(File.Exists(folder.File(name))));
        Assert.True(build.canSave_BuildData);
        Assert.Contains(host.Log.Messages(LogLevel.Warning), m => m.Contains("Delete_Plot_Cor"));
    }
}
