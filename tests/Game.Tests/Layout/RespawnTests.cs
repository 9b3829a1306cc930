/*
 * Checks which saved items come back when a build slot is entered, when they appear and what
 * happens if the layout file or the template arrays are bad. A test puts a layout file in the
 * folder if it needs one, starts a ShellGame on the same folder, sets counts and biomes in its
 * stats, and enters the slot through EnterToStart. It then runs the host and compares the living
 * items by kind, number or place. The file and the counts must be in place before the slot is
 * entered, because the respawn starts in the first frame of the build scene.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Layout;

public sealed class RespawnTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// files.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<int> FrameRates => new() { 60, 20 };

    /// <summary>Writes slot <paramref name="slot"/>'s layout file from a record filled by <paramref name="fill"/>, as an earlier visit would have left it.</summary>
    void SaveLayout(int slot, Action<Build> fill)
    {
        // The record is filled in a separate world, so the file in the shared folder is the only
        // thing that carries over to the game.
        var world = new World();
        GameServices.Of(world).DataFolder = folder.Path;
        var build = world.Create(Build.ObjectName).AddComponent<Build>();
        fill(build);
        // Without this check a failed save would let the cases that expect nothing back pass for
        // the wrong reason.
        Assert.True(build.Save_Build_Position_Slot(slot));
    }

    /// <summary>Every saved kind but the mushroom, type 2 instance 3, at one pose.</summary>
    static void OneOfEach(Build build)
    {
        // The mushroom is left out because the file has no place for it; it comes back by its
        // count in the stats. The nonzero z of 2.5 is what marks the other poses as saved.
        foreach (var row in ItemKinds.All)
            if (row.Kind != ItemKind.Mushroom) build.Capture(row.Kind, 2, 3, new Vector3(1.5f, 0.25f, 2.5f), 40f);
    }

    /// <summary>
    /// Enters the slot from the hub and stops in the first frame of the build scene, once the
    /// respawn driver has started; <paramref name="beforeStart"/> may change the driver first.
    /// </summary>
    static ShellGame EnterToStart(ShellGame game, int slot, int biome, Action<Build_Plot_Load>? beforeStart = null)
    {
        game.Stats.current_build_slot = slot;
        game.Hub.set_biometype_slot[slot] = biome;
        game.Hub.Focus.Btn_Enter_Biome();
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.Biomes, 3), $"Slot {slot} was not entered.");
        // The scene is active here but the driver has not started, so changes to its template
        // arrays still take effect; the Step below starts it.
        beforeStart?.Invoke(Assert.Single(game.World.FindComponents<Build_Plot_Load>()));
        game.Host.Step();
        return game;
    }

    static Manager_BuildSaveLoad[] Items(ShellGame game) =>
        game.World.FindComponents<Manager_BuildSaveLoad>().Where(i => i.IsAlive).ToArray();

    /// <summary>
    /// Mushrooms are tested first because they have no numbered type. For the rest, the first kind
    /// and type the item answers to decides, and First throws if there is none.
    /// </summary>
    static ItemKind KindOf(Manager_BuildSaveLoad item) =>
        item.IsMushroom(1) ? ItemKind.Mushroom : ItemKinds.Types().First(t => t.Row.Kind != ItemKind.Mushroom && item.IsType(t.Row.Kind, t.Type)).Row.Kind;

    /// <summary>
    /// Sorted by name with repeats kept, so the result does not depend on spawn order and an item
    /// that came back twice shows as a repeated word.
    /// </summary>
    static string KindsOf(ShellGame game) => string.Join(" ", Items(game).Select(i => KindOf(i).ToString()).Order());

    // ---- which routines a slot and its biome start ----

    [Theory]
    [InlineData(1, 1, "", "Firefly Moss PropPack1 Stick Stone Succulent")]
    [InlineData(1, 2, "", "")]
    [InlineData(2, 2, "", "Firefly Mushroom Mushroom Stick Stone")]
    [InlineData(2, 3, "", "")]
    [InlineData(3, 2, "", "Mushroom Mushroom")]
    // A forest visited earlier in the run counts for its own slot only.
    [InlineData(1, 1, "3:2 9:2", "Firefly Moss PropPack1 Stick Stone Succulent")]
    [InlineData(2, 4, "3:2", "")]
    // Slot 4 with Default adds the forest kinds; those both ask for come back once, not twice.
    [InlineData(1, 1, "4:1", "Firefly Moss Mushroom Mushroom PropPack1 Stick Stone Succulent")]
    public void The_slot_and_its_biome_decide_what_comes_back_and_each_kind_comes_back_once(int slot, int biome, string earlier, string expected)
    {
        // Slot 3 gets no file, so its case shows that mushrooms alone need none.
        SaveLayout(1, OneOfEach);
        SaveLayout(2, OneOfEach);
        var game = new ShellGame(folder).ToHub();
        game.Stats.Built(ItemKind.Mushroom, 1) = 2;
        // Each code is a one-digit slot, a colon and a biome: "3:2 9:2" sets slot 3 to biome 2 and
        // slot 9 to biome 2. An empty string gives no codes and leaves the stats alone.
        foreach (var code in earlier.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            game.Stats.current_build_biome_slot[int.Parse(code[..1])] = int.Parse(code[2..]);

        EnterToStart(game, slot, biome);
        // Seven seconds outlast the longest run, whose last stone comes after about four, so a
        // late duplicate would be caught too.
        game.Host.RunFor(7);

        Assert.Equal(expected, KindsOf(game));
        Assert.Empty(game.Errors);
    }

    // ---- the shape of the runs ----

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Succulents_and_mushrooms_come_at_once_the_others_after_a_wait_and_the_last_stone_after_four_seconds(int fps)
    {
        // The firefly and the stone are the last type and instance of their kinds, so their
        // arrival marks the end of each run: 10 * 20 = 200 positions for fireflies and 20 * 20 =
        // 400 for stones, hence twice the time.
        SaveLayout(1, b =>
        {
            b.Capture(ItemKind.Succulent, 1, 1, new Vector3(2, 0, 2), 0);
            b.Capture(ItemKind.Moss, 1, 1, new Vector3(2, 0, 2), 0);
            b.Capture(ItemKind.Firefly, 10, 20, new Vector3(2, 0, 2), 0);
            b.Capture(ItemKind.Stone, 20, 20, new Vector3(2, 0, 2), 0);
        });
        var game = new ShellGame(folder, fps).ToHub();
        game.Stats.Built(ItemKind.Mushroom, 1) = 1;
        // Biome 1 recorded for slot 4 is what makes mushrooms come back while slot 1 is entered.
        game.Stats.current_build_biome_slot[4] = 1;

        EnterToStart(game, 1, 1);
        double started = game.Host.Time;
        Assert.Equal("Mushroom Succulent", KindsOf(game));
        foreach (var item in Items(game))
        {
            // Items appear at the spawner's place, not at the saved (2, 0, 2); their own restore
            // moves them later.
            Assert.Equal(Scenes.RespawnPoint, item.Transform.Position);
            Assert.Equal(Quaternion.Identity, item.Transform.Rotation);
            Assert.False(item.canSetLoadPrefabs);
        }
        Assert.Equal(1, Items(game).Single(i => KindOf(i) == ItemKind.Succulent).Instance(ItemKind.Succulent, 1));
        game.Host.Step();
        Assert.Equal("Moss Mushroom Succulent", KindsOf(game));

        Assert.True(game.Host.RunUntil(() => Items(game).Any(i => KindOf(i) == ItemKind.Firefly), 12));
        // The 1e-9 absorbs rounding in the summed frame times. The limits of 12 and 24 seconds
        // only bound the wait, since at 20 frames per second the runs may take longer than the
        // minimum.
        Assert.True(game.Host.Time - started >= 2 - 1e-9, $"the last firefly came after {game.Host.Time - started} s");
        Assert.True(game.Host.RunUntil(() => Items(game).Any(i => KindOf(i) == ItemKind.Stone), 24));
        Assert.True(game.Host.Time - started >= 4 - 1e-9, $"the last stone came after {game.Host.Time - started} s");
        Assert.Equal(20, Items(game).Single(i => KindOf(i) == ItemKind.Stone).Instance(ItemKind.Stone, 20));
        game.Host.RunFor(1);
        Assert.Equal("Firefly Moss Mushroom Stone Succulent", KindsOf(game));
    }

    [Fact]
    public void Only_a_z_above_or_below_zero_counts_as_saved_whatever_x_and_y_hold()
    {
        (float X, float Z, bool Back)[] cases =
        [
            (1, +0f, false),
            (1, -0f, false),
            (1, float.NaN, false),
            (1, -0.5f, true),
            (0, float.MaxValue, true),
            (0, 2, true),
        ];
        // Case j - 1 goes to instance j, and its X fills both x and y. Both zeros equal 0 and NaN
        // is neither above nor below it, so instances 1 to 3 stay away and 4 to 6 come back, the
        // last two with x and y at zero.
        SaveLayout(1, b =>
        {
            for (int j = 1; j <= cases.Length; j++)
                b.SetPosition(ItemKind.Moss, 2, j, new Vector3(cases[j - 1].X, cases[j - 1].X, cases[j - 1].Z));
        });
        var game = EnterToStart(new ShellGame(folder).ToHub(), 1, 1);
        game.Host.RunFor(4);

        var expected = Enumerable.Range(1, cases.Length).Where(j => cases[j - 1].Back);
        Assert.Equal(expected, Items(game).Select(i => i.Instance(ItemKind.Moss, 2)).Order());
    }

    [Fact]
    public void A_short_template_array_ends_its_run_there_and_what_came_before_stays()
    {
        SaveLayout(1, b =>
        {
            // Type 2 lies within the three templates left below and type 5 beyond them. Type 6
            // shows that the run stops at its first missing template: going on would report a
            // third error.
            foreach (var (type, instance) in new[] { (2, 1), (2, 3), (5, 1), (6, 1) })
                b.Capture(ItemKind.Moss, type, instance, new Vector3(1, 0, 1), 0);
            // The stick has a run of its own, which the broken moss run must not stop.
            b.Capture(ItemKind.Stick, 9, 1, new Vector3(1, 0, 1), 0);
        });
        var game = new ShellGame(folder).ToHub();
        game.Stats.Built(ItemKind.Mushroom, 1) = 1;
        game.Stats.current_build_biome_slot[4] = 1;
        EnterToStart(game, 1, 1, driver =>
        {
            driver.prefab_moss = driver.prefab_moss![..3];
            driver.prefab_mushrooms = [];
        });
        game.Host.RunFor(4);

        Assert.Equal("Moss Moss Stick", KindsOf(game));
        Assert.Equal([1, 3], Items(game).Where(i => KindOf(i) == ItemKind.Moss).Select(i => i.Instance(ItemKind.Moss, 2)).Order());
        Assert.Equal(2, game.Errors.Count());
        Assert.Contains(game.Errors, e => e.Contains("Spawn_Saved_Objects_Moss") && e.Contains("Moss 5_1"));
        Assert.Contains(game.Errors, e => e.Contains("Spawn_Saved_Objects_Mushrooms"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(20, 20)]
    [InlineData(25, 20)]
    public void Mushrooms_come_back_by_their_count_all_at_the_driver(int built, int expected)
    {
        // No layout file is written here, so the count alone brings them back, and 25 is cut to
        // the cap of 20.
        var game = new ShellGame(folder).ToHub();
        game.Stats.Built(ItemKind.Mushroom, 1) = built;
        // With nothing counted the templates are never looked at.
        EnterToStart(game, 2, 2, driver => { if (built == 0) driver.prefab_mushrooms = null; });
        // The capture at 2 s and the restore after it keep them where they were made.
        game.Host.RunFor(3);

        var mushrooms = Items(game);
        Assert.Equal(expected, mushrooms.Length);
        Assert.All(mushrooms, m =>
        {
            Assert.True(m.IsMushroom(1));
            Assert.Equal(Scenes.RespawnPoint, m.Transform.Position);
            Assert.Equal(Quaternion.Identity, m.Transform.Rotation);
        });
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_damaged_layout_file_brings_nothing_back_and_is_kept_aside()
    {
        Directory.CreateDirectory(folder.Path);
        byte[] bad = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2];
        File.WriteAllBytes(folder.File("/playerBuild_Slot_2.dat"), bad);
        var game = new ShellGame(folder).ToHub();
        game.Stats.Built(ItemKind.Mushroom, 1) = 2;
        EnterToStart(game, 2, 2);
        game.Host.RunFor(4);

        // The mushrooms come by their count, which the layout file never held.
        Assert.Equal("Mushroom Mushroom", KindsOf(game));
        // Exactly one error, naming the file: the damage is reported once and does not stop the
        // mushroom run.
        Assert.Contains("/playerBuild_Slot_2.dat", Assert.Single(game.Errors));
        // The copy under the .damaged name must match byte for byte, so the player's data is not
        // lost.
        Assert.Equal(bad, File.ReadAllBytes(folder.File("/playerBuild_Slot_2.dat.damaged")));
    }
}
