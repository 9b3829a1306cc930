/*
 * Checks the saved record of freed item numbers, one boolean per item kind, type and number, by
 * playing the game against a save folder and reading the file's bytes. A test enters a slot, takes
 * the live flags with FreedNumbers, changes them through the references that Flag and Freed
 * return, and lets a placement or Save_DeletedItems write them. Slot 1 must round-trip through the
 * file, slots 2 to 4 must leave it alone, and a damaged file must give way to cleared flags.
 */
using Engine;
using Engine.Saves;
using Engine.Tests.Saves;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Layout.PlacedItems;

namespace Game.Tests.Layout;

public sealed class FreedNumbersFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so no case finds a file left by another.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    string FilePath => folder.File(Manager_Delete.FileName);

    [Fact]
    public void The_record_has_the_1400_flags_of_the_file_in_their_order()
    {
        Assert.Equal(RecordFixtures.DeletedItems.Members, PlayerData_deleteditems.Schema.Members);
        // Ties the computed index to the schema: kind, type and number count from 1, while the
        // result indexes Schema directly.
        Assert.Equal(999, PlayerData_deleteditems.IndexOf(ItemKind.Stone, 20, 20));
        Assert.Equal("isDeleted_Firefly_1_1", PlayerData_deleteditems.Schema[PlayerData_deleteditems.IndexOf(ItemKind.Firefly, 1, 1)].Name);
    }

    [Fact]
    public void Slot_1s_flags_survive_leaving_in_a_file_the_frameworks_serializer_agrees_with()
    {
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        // Entering the slot writes nothing, so the bytes read below come from the placement's
        // save.
        Assert.False(File.Exists(FilePath));
        var freed = FreedNumbers(game);
        freed.Flag("isDeleted_Stone_15_3") = true;
        freed.Freed(ItemKind.PropPack1, 10, 20) = true;
        freed.Freed(ItemKind.Moss, 5, 2) = true;
        // A new moss 5 takes number 2, and the pass that gives it saves the flags with 2 cleared.
        var moss = Place(game, ItemKind.Moss, 5);
        game.Host.RunFor(0.5);
        Assert.Equal(2, moss.Instance(ItemKind.Moss, 5));

        byte[] data = File.ReadAllBytes(FilePath);
        Assert.Equal(34_150 + 1 + GameServices.LibraryName.Length, data.Length);
        var expected = new RecordValues(RecordFixtures.DeletedItems);
        // Moss 5 number 2 is left out because the placement cleared it; only two flags stay set.
        expected.SetBoolean("isDeleted_Stone_15_3", true);
        expected.SetBoolean("isDeleted_PropPack1_10_20", true);
        Assert.Equal(FormatterOracle.Serialize(FormatterOracle.ToObject(expected)), data);
        var read = FormatterOracle.FromObject(FormatterOracle.Deserialize(data, FormatterOracle.RecordType(RecordFixtures.DeletedItems)), RecordFixtures.DeletedItems);
        Assert.Equal(expected.Booleans, read.Booleans);

        game.Load(Scenes.MainMenu);
        game.EnterSlot(1);
        // Fetched again after the scene change, so the values come from the file and not from the
        // earlier object.
        freed = FreedNumbers(game);
        Assert.True(freed.Freed(ItemKind.Stone, 15, 3));
        Assert.True(freed.Freed(ItemKind.PropPack1, 10, 20));
        Assert.False(freed.Freed(ItemKind.Moss, 5, 2));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Other_slots_neither_read_nor_write_the_file()
    {
        var saved = new RecordValues(PlayerData_deleteditems.Schema);
        // Set only on disk: if another slot read the file, Succulent 1, 1 would come back true.
        saved.SetBoolean("isDeleted_Succ_1_1", true);
        var saves = new SaveFileService(new NrbfRecordWriter(GameServices.LibraryName), _ => { }, folder.Path);
        Assert.True(saves.Save(Manager_Delete.FileName, saved));
        byte[] before = File.ReadAllBytes(FilePath);

        var game = new ShellGame(folder).ToHub();
        foreach (int slot in new[] { 2, 3, 4 })
        {
            game.EnterSlot(slot, biome: 2);
            var freed = FreedNumbers(game);
            Assert.False(freed.Freed(ItemKind.Succulent, 1, 1));
            // Gives the save something to write, so a write from this slot would change the
            // compared bytes.
            freed.Freed(ItemKind.Stick, 2, 2) = true;
            freed.Save_DeletedItems();
            game.Load(Scenes.MainMenu);
        }
        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    public static TheoryData<string> Damage => new() { "cut short", "not a record", "another class" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_reported_once_and_replaced_by_the_next_save(string damage)
    {
        var whole = new RecordValues(PlayerData_deleteditems.Schema);
        // With all flags true on disk, a partly read file would show up as a true flag below.
        whole.Booleans.AsSpan().Fill(true);
        var writer = new NrbfRecordWriter(GameServices.LibraryName);
        Directory.CreateDirectory(folder.Path);
        // The cut keeps 20,000 bytes of more than 34,150; the last case is a well-formed record of
        // the wrong class.
        byte[] bad = damage switch
        {
            "cut short" => writer.ToArray(whole)[..20_000],
            "not a record" => "not a save file at all"u8.ToArray(),
            _ => writer.ToArray(new RecordValues(RecordFixtures.Timers)),
        };
        File.WriteAllBytes(FilePath, bad);

        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var freed = FreedNumbers(game);
        Assert.All(ItemKinds.FileOrder.SelectMany(k => Enumerable.Range(1, ItemKinds.Of(k).Types), (k, t) => (k, t)),
            kt => Assert.All(Enumerable.Range(1, 20), j => Assert.False(freed.Freed(kt.k, kt.t, j))));
        Assert.Contains(Manager_Delete.FileName, Assert.Single(game.Errors));
        Assert.Equal(bad, File.ReadAllBytes(FilePath + ".damaged"));

        freed.Freed(ItemKind.Firefly, 3, 7) = true;
        freed.Save_DeletedItems();
        var reread = new RecordValues(PlayerData_deleteditems.Schema);
        Assert.Equal(LoadResult.Loaded, GameServices.Of(game.World).Saves.Load(Manager_Delete.FileName, reread));
        Assert.True(reread.GetBoolean("isDeleted_Firefly_3_7"));
        // The count shows that none of the damaged file's flags reached the new one.
        Assert.Equal(1, reread.Booleans.Count(b => b));
    }
}
