using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Layout.PlacedItems;

namespace Game.Tests.Layout;

public sealed class NumberingTests
{
    /// <summary>How the frames after the placements run: steady at 60 or 20 per second, or at 60 with the first frame taking 0.5 s.</summary>
    public static TheoryData<int, bool> FrameRates => new() { { 60, false }, { 20, false }, { 60, true } };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void New_items_take_the_counters_number_or_the_lowest_freed_one_whatever_the_frame_rate(int fps, bool slowFirstFrame)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var freed = FreedNumbers(game);
        freed.Freed(ItemKind.Firefly, 10, 4) = true;
        freed.Freed(ItemKind.Firefly, 10, 9) = true;
        freed.Freed(ItemKind.Stone, 15, 20) = true;
        freed.Freed(ItemKind.Succulent, 3, 1) = true;
        game.Stats.Built(ItemKind.Moss, 4) = 2;
        Respawn(game, ItemKind.Moss, 4, 1);
        Respawn(game, ItemKind.Moss, 4, 2);

        // (item, number it must end with): the counter's when nothing of its type is freed, else the lowest freed.
        (Manager_BuildSaveLoad Item, ItemKind Kind, int Type, int Number)[] placed =
        [
            (Place(game, ItemKind.Moss, 4), ItemKind.Moss, 4, 3),
            (Place(game, ItemKind.Firefly, 10), ItemKind.Firefly, 10, 4),
            (Place(game, ItemKind.Stone, 15), ItemKind.Stone, 15, 20),
            (Place(game, ItemKind.Succulent, 2), ItemKind.Succulent, 2, 1),
            (Place(game, ItemKind.PropPack1, 3), ItemKind.PropPack1, 3, 1),
            (Place(game, ItemKind.Stick, 10), ItemKind.Stick, 10, 1),
        ];

        var keyAtRestore = new int?[placed.Length];
        long frameTicks = GameTime.TicksPerSecond / fps;
        for (int frame = 0; frame < 5 * fps; frame++)
        {
            game.World.Frame(slowFirstFrame && frame == 0 ? GameTime.TicksPerSecond / 2 : frameTicks);
            for (int k = 0; k < placed.Length; k++)
            {
                var (item, kind, type, _) = placed[k];
                if (item.RestoreStarted) keyAtRestore[k] ??= item.Instance(kind, type);
                // The restore start and the capture come only after the number is final, and the capture after the restore start.
                Assert.True(item.IsNumbered || !item.RestoreStarted, $"{kind} {type} started its restore before its number was final");
                Assert.True(item.RestoreStarted || !item.CapturedOnStart, $"{kind} {type} was captured before its restore started");
            }
        }

        for (int k = 0; k < placed.Length; k++)
        {
            var (item, kind, type, number) = placed[k];
            Assert.Equal(number, item.Instance(kind, type));
            Assert.Equal(number, keyAtRestore[k]);
            Assert.True(item.CapturedOnStart);
        }
        // One number taken per pass; the other freed numbers wait for the next items.
        Assert.True(freed.Freed(ItemKind.Firefly, 10, 9));
        Assert.False(freed.Freed(ItemKind.Firefly, 10, 4));
        Assert.True(freed.Freed(ItemKind.Succulent, 3, 1));
    }

    [Fact]
    public void A_number_is_final_after_as_many_pauses_as_its_types_place_in_the_numbering()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        // (kind, type, pauses of 0.01 s from the start until the reuse at the end of its block)
        (ItemKind Kind, int Type, int Pauses)[] blocks =
        [
            (ItemKind.Succulent, 1, 20), (ItemKind.Succulent, 5, 21), (ItemKind.Moss, 2, 20), (ItemKind.Moss, 4, 22),
            (ItemKind.Stone, 2, 28), (ItemKind.Stone, 20, 46), (ItemKind.Stick, 3, 47), (ItemKind.Firefly, 10, 62),
        ];
        // Freeing 20 makes the end of each block visible: the reuse swaps the counter's 1 for it.
        foreach (var (kind, type, _) in blocks) FreedNumbers(game).Freed(kind, type, 20) = true;
        var items = blocks.Select(b => Place(game, b.Kind, b.Type)).ToArray();

        // At 60 frames a second each pause is one frame; the first begins in the frame the items start.
        var finalAt = new int?[blocks.Length];
        for (int frame = 1; frame <= 70; frame++)
        {
            game.Host.Step();
            for (int k = 0; k < blocks.Length; k++)
                if (items[k].Instance(blocks[k].Kind, blocks[k].Type) == 20) finalAt[k] ??= frame;
        }
        Assert.Equal(blocks.Select(b => (int?)(b.Pauses + 1)), finalAt);
    }

    [Fact]
    public void Freed_numbers_go_out_again_lowest_first_as_items_come_and_go()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        const ItemKind moss = ItemKind.Moss;
        var items = new List<Manager_BuildSaveLoad>();
        int[] Numbers() => items.Where(i => i.IsAlive).Select(i => i.Instance(moss, 2)).Order().ToArray();
        void Settle() => game.Host.RunFor(0.5);

        for (int n = 0; n < 3; n++)
        {
            items.Add(Place(game, moss, 2));
            Settle();
        }
        Assert.Equal([1, 2, 3], Numbers());

        Remove(game, items[0], moss, 2);
        items.Add(Place(game, moss, 2));
        Settle();
        Assert.Equal(1, items[^1].Instance(moss, 2));

        Remove(game, items.Single(i => i.IsAlive && i.Instance(moss, 2) == 2), moss, 2);
        Remove(game, items.Single(i => i.IsAlive && i.Instance(moss, 2) == 1), moss, 2);
        game.Host.Step();
        // Two at once: the one whose numbering ends first takes the lower number.
        var first = Place(game, moss, 2);
        var second = Place(game, moss, 2);
        items.AddRange([first, second]);
        Settle();
        Assert.Equal((1, 2), (first.Instance(moss, 2), second.Instance(moss, 2)));
        Assert.Equal([1, 2, 3], Numbers());
        Assert.All(Enumerable.Range(1, 20), j => Assert.False(FreedNumbers(game).Freed(moss, 2, j)));
    }

    [Fact]
    public void A_slot_that_forgets_its_freed_numbers_still_never_hands_out_a_number_a_standing_item_holds()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(2, biome: 2);
        const ItemKind stone = ItemKind.Stone;
        var placed = Enumerable.Range(0, 3).Select(_ => Place(game, stone, 4)).ToList();
        game.Host.RunFor(0.5);
        Remove(game, placed[0], stone, 4);
        game.Host.Step();

        // Away and back: the counter still counts two, the freed 1 is forgotten, and 2 and 3 come back.
        game.Load(Scenes.MainMenu);
        game.EnterSlot(2, biome: 2);
        Assert.Equal(2, game.Stats.Built(stone, 4));
        Assert.False(FreedNumbers(game).Freed(stone, 4, 1));
        var two = Respawn(game, stone, 4, 2);
        var three = Respawn(game, stone, 4, 3);
        game.Host.Step();
        var added = Place(game, stone, 4);
        game.Host.RunFor(2.5);

        // The counter says 3, which the re-created item holds; the lowest free number is 1.
        Assert.Equal(1, added.Instance(stone, 4));
        Assert.Equal((2, 3), (two.Instance(stone, 4), three.Instance(stone, 4)));
        Assert.True(two.RestoreStarted && three.RestoreStarted);
        Assert.False(File.Exists(folder.File(Manager_Delete.FileName)));
    }

    [Fact]
    public void Numbers_that_a_standing_item_or_a_saved_pose_holds_are_passed_over()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var freed = FreedNumbers(game);
        var layout = game.World.Find(Build.ObjectName)!.GetComponent<Build>()!;
        // Stick 6: 1 stands, 3 still has a pose; of the freed 1, 3 and 5 only 5 is free.
        Respawn(game, ItemKind.Stick, 6, 1);
        layout.SetPosition(ItemKind.Stick, 6, 3, new System.Numerics.Vector3(2, 0, 0.5f));
        foreach (int j in new[] { 1, 3, 5 }) freed.Freed(ItemKind.Stick, 6, j) = true;
        game.Stats.Built(ItemKind.Stick, 6) = 1;
        // Moss 3: nothing freed, but the counter's 1 still has a pose (its z alone says so).
        layout.SetPosition(ItemKind.Moss, 3, 1, new System.Numerics.Vector3(0, 0, -1.5f));
        var stick = Place(game, ItemKind.Stick, 6);
        var moss = Place(game, ItemKind.Moss, 3);
        game.Host.RunFor(1);

        Assert.Equal(5, stick.Instance(ItemKind.Stick, 6));
        Assert.Equal(2, moss.Instance(ItemKind.Moss, 3));
        Assert.True(freed.Freed(ItemKind.Stick, 6, 1) && freed.Freed(ItemKind.Stick, 6, 3));
        Assert.False(freed.Freed(ItemKind.Stick, 6, 5));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(10, false)]
    public void An_item_writes_the_layout_file_of_the_slot_being_built_and_none_without_one(int slot, bool writes)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var item = Respawn(game, ItemKind.Stone, 2, 1);
        game.Stats.current_build_slot = slot;
        item.SaveInProperSlot();
        game.Host.Step();   // the record writes at the frame's end
        Assert.Equal(writes, LayoutFiles.Has(slot) && File.Exists(folder.File(LayoutFiles.Of(slot).FileName)));
        Assert.Equal(writes, Directory.EnumerateFiles(folder.Path, "playerBuild_Slot_*.dat").Any());
    }

    [Fact]
    public void Items_without_a_numbered_type_get_no_number_and_still_start_their_restore()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var mushroom = game.World.Instantiate(new Template("Mushroom_1", o => o.AddComponent(Manager_BuildSaveLoad.ForMushroom(7))))
            .GetComponent<Manager_BuildSaveLoad>()!;
        game.Host.RunFor(1.59);
        Assert.True(mushroom.IsNumbered);
        Assert.False(mushroom.RestoreStarted);
        game.Host.RunFor(0.5);
        Assert.True(mushroom.RestoreStarted);
        Assert.All(ItemKinds.Types().Where(t => t.Row.Kind != ItemKind.Mushroom),
            t => Assert.Equal(0, mushroom.Instance(t.Row.Kind, t.Type)));
    }

    [Fact]
    public void With_no_central_state_the_numbering_ends_at_its_first_counter_and_nothing_after_it_runs()
    {
        using var folder = new SaveFolder();
        var host = new HeadlessHost();
        GameServices.Of(host.World).DataFolder = folder.Path;
        var freed = host.World.Create(Manager_Delete.ObjectName).AddComponent<Manager_Delete>();
        freed.Freed(ItemKind.Moss, 2, 1) = true;
        var item = host.World.Create("Moss_2").AddComponent(Manager_BuildSaveLoad.For(ItemKind.Moss, 2));
        item.Instance(ItemKind.Moss, 2) = 7;

        Assert.True(host.RunUntil(() => item.IsNumbered, 3));

        // The key keeps its value, the freed number stays freed, and no file is written.
        Assert.Equal(7, item.Instance(ItemKind.Moss, 2));
        Assert.True(freed.Freed(ItemKind.Moss, 2, 1));
        Assert.False(Directory.Exists(folder.Path) && Directory.EnumerateFiles(folder.Path).Any());
    }
}
