using System.Numerics;
using Engine;
using Engine.Saves;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Layout;

public sealed class PoseCaptureTests
{
    /// <summary>
    /// (slot, kind, type, instance, position members, yaw member or null, whether that slot's file
    /// keeps them). Mushrooms have no number: their row's instance is the flag the template sets.
    /// </summary>
    static readonly (int Slot, ItemKind Kind, int Type, int Instance, string Position, string? Yaw, bool InFile)[] Captures =
    [
        (1, ItemKind.Succulent, 1, 3, "wall_V3", "succ_1_3_rot", true),
        (1, ItemKind.Succulent, 2, 5, "succ_2_5", "succ_2_5_rot", true),
        (1, ItemKind.Stone, 12, 4, "stone_12_4", "stone_12_4_rot", true),
        (1, ItemKind.PropPack1, 7, 2, "proppack1_7_2", "proppack1_7_2_rot", true),
        (1, ItemKind.Mushroom, 1, 8, "wall_H8", null, false),
        // A succulent captured in slot 2 writes slot 2's file, which keeps no succulent, and not slot 1's.
        (2, ItemKind.Succulent, 2, 5, "succ_2_5", "succ_2_5_rot", false),
        (2, ItemKind.Moss, 4, 2, "moss_4_2", "moss_4_2_rot", true),
        (2, ItemKind.Stone, 15, 1, "stone_15_1", "stone_15_1_rot", false),
        (2, ItemKind.Firefly, 4, 6, "firefly_4_6", null, true),
        (2, ItemKind.Mushroom, 1, 1, "wall_H1", null, false),
        (3, ItemKind.Stick, 10, 20, "stick_10_20", "stick_10_20_rot", false),
        (3, ItemKind.Mushroom, 1, 20, "wall_H20", null, false),
        (4, ItemKind.Moss, 1, 1, "moss_1_1", "moss_1_1_rot", false),
        (4, ItemKind.Mushroom, 1, 8, "wall_H8", null, false),
        // Slot 5 (set after entering slot 4): the mushroom writes no file there, the others do.
        (5, ItemKind.Mushroom, 1, 8, "wall_H8", null, false),
    ];

    public static TheoryData<int, int> SlotsAtFrameRates => new()
    {
        { 60, 1 }, { 60, 2 }, { 60, 3 }, { 60, 4 }, { 60, 5 },
        { 20, 1 }, { 20, 2 }, { 20, 3 }, { 20, 4 }, { 20, 5 },
    };

    [Theory]
    [MemberData(nameof(SlotsAtFrameRates))]
    public void Two_seconds_after_the_start_each_identity_is_in_the_record_and_the_slots_file(int fps, int slot)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, fps).ToHub().EnterSlot(Math.Min(slot, 4), slot == 1 ? 1 : 2);
        game.Stats.current_build_slot = slot;
        var layout = Poses.Layout(game);
        // A firefly's yaw is read by its restore and never written by its capture.
        layout["firefly_4_6_rot"] = 33;
        var rows = Captures.Where(r => r.Slot == slot).ToArray();
        for (int k = 0; k < rows.Length; k++)
        {
            var (_, kind, type, instance, _, _, _) = rows[k];
            var item = Poses.Recreate(game, kind, type, instance);
            item.Transform.Position = new Vector3(-2.5f + k, 1.25f, 4 + k);
            item.Transform.Rotation = MathEx.Euler(0, 300 - 10 * k, 0);
        }
        Assert.Empty(Poses.LayoutFiles(folder));
        game.Host.RunFor(2.1);

        var file = Poses.ReadFile(folder, slot);
        for (int k = 0; k < rows.Length; k++)
        {
            var (_, kind, type, instance, position, yaw, inFile) = rows[k];
            string row = $"{kind} {type} {instance} in slot {slot}";
            float[] expected = [-2.5f + k, 1.25f, 4 + k];
            string[] members = [position + "_x", position + "_y", position + "_z", .. yaw is null ? [] : new[] { yaw }];
            if (yaw is not null) expected = [.. expected, 300 - 10 * k];
            for (int m = 0; m < members.Length; m++)
            {
                Assert.True(MathF.Abs(expected[m] - layout[members[m]]) < 1e-3f, $"{row}: {members[m]} is {layout[members[m]]}");
                if (PlayerData_Build.Schema.IndexOf(members[m]) < 0) continue;
                Assert.NotNull(file);
                Assert.Equal(inFile ? layout[members[m]] : 0f, file![members[m]]);
            }
        }
        Assert.Equal(33, layout["firefly_4_6_rot"]);
        // Every capture wrote the slot being built, and only that one; the mushroom writes none past slot 4.
        string[] written = slot <= 4 || rows.Any(r => r.Kind != ItemKind.Mushroom) ? [LayoutFiles.Of(slot).FileName] : [];
        Assert.Equal(written, Poses.LayoutFiles(folder));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void An_item_being_removed_or_not_yet_numbered_captures_nothing(int fps)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, fps).ToHub().EnterSlot(1);
        var layout = Poses.Layout(game);
        var removing = Poses.Recreate(game, ItemKind.Stone, 3, 2);
        removing.canSaveData = false;
        var unnumbered = Poses.Recreate(game, ItemKind.Moss, 5, 0);
        // A mushroom template without a flag has no identity either.
        var flagless = Poses.Recreate(game, ItemKind.Mushroom, 1, 0);
        float[] before = layout.Fields.ToArray();
        game.Host.RunFor(2.5);

        Assert.True(removing.CapturedOnStart && unnumbered.CapturedOnStart && flagless.CapturedOnStart);
        Assert.Equal(before, layout.Fields.ToArray());
        Assert.Empty(Poses.LayoutFiles(folder));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Leaving_captures_every_item_where_it_stands_in_the_press_frame(int fps)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, fps) { TourDone = true }.ToHub().EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        var layout = Poses.Layout(game);
        var items = Enumerable.Range(1, 3).Select(j => Poses.Recreate(game, ItemKind.Stick, 2, j)).ToArray();
        game.Host.RunFor(2.1);
        foreach (var item in items) item.Transform.Position = new Vector3(5, 0, 2 + item.Instance(ItemKind.Stick, 2));

        game.Host.Click("Btn_Home");
        game.Host.Step();
        // The first item to see the flag captures and saves, and that save has every other item capture too.
        Assert.All(items, item => Assert.Equal(5, layout.Position(ItemKind.Stick, 2, item.Instance(ItemKind.Stick, 2)).X));
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.Loading, 2));

        var file = Poses.ReadFile(folder, 1)!;
        for (int j = 1; j <= 3; j++)
            Assert.Equal(5, file[$"stick_2_{j}_x"]);
    }

    [Fact]
    public void An_item_standing_on_zero_is_kept_a_hair_off_it_and_comes_back_on_the_next_visit()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder) { TourDone = true }.ToHub().EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        var stone = Poses.Recreate(game, ItemKind.Stone, 6, 1);
        stone.Transform.Position = new Vector3(0, 0.5f, -0f);
        var moss = Poses.Recreate(game, ItemKind.Moss, 2, 1);
        moss.Transform.Position = new Vector3(-0f, 0, 3);
        game.Host.RunFor(2.1);
        var layout = Poses.Layout(game);
        Assert.Equal(new Vector3(float.Epsilon, 0.5f, -float.Epsilon), layout.Position(ItemKind.Stone, 6, 1));
        Assert.Equal(new Vector3(-float.Epsilon, 0, 3), layout.Position(ItemKind.Moss, 2, 1));

        // Back to the hub and in again: the file brings the poses back, and the items re-created
        // at the spawner's place are moved onto them.
        game.Host.Click("Btn_Home");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 3));
        game.Host.Step();
        game.EnterSlot(1);
        stone = Poses.Recreate(game, ItemKind.Stone, 6, 1);
        moss = Poses.Recreate(game, ItemKind.Moss, 2, 1);
        game.Host.RunFor(1.8);
        Assert.Equal(new Vector3(float.Epsilon, 0.5f, -float.Epsilon), stone.Transform.Position);
        Assert.Equal(new Vector3(-float.Epsilon, 0, 3), moss.Transform.Position);
    }
}

/// <summary>Placed items of every saved kind, the layout record and its files, for the pose tests.</summary>
internal static class Poses
{
    public static Build Layout(ShellGame game) => game.World.Find(Build.ObjectName)!.GetComponent<Build>()!;

    /// <summary>
    /// As a respawn leaves an item: made from the catalogue's template of its type at the spawner's
    /// place, unturned, numbered before it starts. A mushroom (which has no catalogue entry of its
    /// kind) carries its instance in its template's flag instead, none for 0.
    /// </summary>
    public static Manager_BuildSaveLoad Recreate(ShellGame game, ItemKind kind, int type, int instance)
    {
        var template = kind == ItemKind.Mushroom
            ? new Template($"Item_Mushroom_{instance}", o => o.AddComponent(instance == 0 ? new Manager_BuildSaveLoad() : Manager_BuildSaveLoad.ForMushroom(instance)))
            : Catalogue.Entry(Catalogue.TabOf(kind)!.Tab, type).Prefab!;
        var item = game.World.Instantiate(template, new Vector3(1, 0, 1), Quaternion.Identity).GetComponent<Manager_BuildSaveLoad>()!;
        item.canSetLoadPrefabs = false;
        if (kind != ItemKind.Mushroom) item.Instance(kind, type) = instance;
        return item;
    }

    /// <summary>The names of the layout files in the folder, sorted.</summary>
    public static string[] LayoutFiles(SaveFolder folder) =>
        Directory.EnumerateFiles(folder.Path, "playerBuild_Slot_*.dat").Select(f => "/" + Path.GetFileName(f)).Order().ToArray();

    /// <summary>The slot's layout file as it stands on disk, read by member name; null when there is none.</summary>
    public static PlayerData_Build? ReadFile(SaveFolder folder, int slot)
    {
        string path = folder.File(Terrarium.LayoutFiles.Of(slot).FileName);
        if (!File.Exists(path)) return null;
        var record = new PlayerData_Build();
        NrbfRecordReader.Read(File.ReadAllBytes(path), record.Values);
        return record;
    }
}
