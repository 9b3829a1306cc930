/*
 * Pins down the layout save files: which members each slot writes and reads, the exact bytes of
 * the stream, and what a load does with a missing or damaged file. Most tests take bare Build
 * records from NewRecord, give them reproducible values with Fill, save through one record and
 * load through another, and compare the fields as bit patterns with Bits. The framework's
 * serializer serves as a second opinion on the format. The last tests run the whole game through
 * ShellGame, to cover entering a slot and the saves gathered up at the end of a frame.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Saves;
using Engine.Tests.Saves;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Layout;

public sealed class LayoutFileTests : IDisposable
{
    /// <summary>
    /// New for each test case, since xUnit creates the class anew; records made within one case
    /// share it, which is how one reads what another saved.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A layout record of its own world, whose files go to the test's folder.</summary>
    (Build Build, World World) NewRecord()
    {
        // Each call makes a separate world, so two records have only the files in common and each
        // has its own log. The data folder is set before Build is added.
        var world = new World();
        GameServices.Of(world).DataFolder = folder.Path;
        return (world.Create(Build.ObjectName).AddComponent<Build>(), world);
    }

    /// <summary>
    /// Every field different and non-zero, with the bit patterns a save must not disturb among
    /// them: negative zero, the largest float, the smallest subnormal. (A value that is not a
    /// finite number is never written: see the game's own save tests.)
    /// </summary>
    static void Fill(Build build, int seed)
    {
        // The same seed gives the same values on each run, and different seeds keep source and
        // target apart. Places where (k + seed) % 97 is below 4 get a special: with seed 1, member
        // 0 gets float.MaxValue, member 3 an ordinary value from -20 up to 20, and member 96
        // negative zero.
        var random = new Random(seed);
        float[] specials = [-0.0f, float.MaxValue, float.Epsilon, -float.Epsilon];
        foreach (var (member, k) in LayoutSchema.Memory.Members.Select((m, k) => (m, k)))
            build[member.Name] = (k + seed) % 97 < specials.Length ? specials[(k + seed) % 97] : (float)(random.NextDouble() * 40 - 20);
    }

    /// <summary>
    /// Compares floats as integers, because 0.0 and -0.0 are equal as floats and a lost sign would
    /// go unnoticed.
    /// </summary>
    static int[] Bits(ReadOnlySpan<float> values) => values.ToArray().Select(BitConverter.SingleToInt32Bits).ToArray();

    /// <summary>
    /// Slot, members saved, members loaded. Slot 1 loads 60 more than it saves: x, y and z of the
    /// 20 succulents of type 1. In slot 2, moss and stones take 800 each (10 types, 20 instances, 4
    /// values), firefly positions 600 and the jukebox 2, which leaves 800 for the sticks.
    /// </summary>
    public static TheoryData<int, int, int> SlotSizes => new()
    {
        { 1, 5405, 5465 },
        { 2, 3002, 3002 },
        { 3, 2, 2 }, { 4, 2, 2 }, { 5, 2, 2 }, { 6, 2, 2 }, { 7, 2, 2 }, { 8, 2, 2 }, { 9, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(SlotSizes))]
    public void Each_slot_saves_and_loads_its_own_member_set(int slot, int saved, int loaded)
    {
        var file = LayoutFiles.Of(slot);
        Assert.Equal($"/playerBuild_Slot_{slot}.dat", file.FileName);
        Assert.Equal(saved, file.Saved.Count);
        Assert.Equal(loaded, file.Loaded.Count);
        Assert.Equal(saved, file.Saved.Distinct().Count());
        Assert.Equal(loaded, file.Loaded.Distinct().Count());
        // Subset takes the larger set first, so this states that what a slot saves it also loads;
        // the reverse does not hold for slot 1.
        Assert.Subset(file.Loaded.ToHashSet(), file.Saved.ToHashSet());
        // For slots 3 to 9, whose count is 2, these two members are the whole set.
        Assert.Contains(PlayerData_Build.Schema.IndexOf("jukebox_x"), file.Saved);
        Assert.Contains(PlayerData_Build.Schema.IndexOf("jukebox_y"), file.Saved);
    }

    /// <summary>
    /// The cases sit on the edges of the ranges, such as wall V21 inside and V22 outside, or
    /// instance 20 inside and 21 outside, where an off-by-one in building the member sets would
    /// show.
    /// </summary>
    [Theory]
    // Slot 1: everything but the members that hold nothing; type 1 of the succulents is read back from succ_1_ too.
    [InlineData(1, "wall_V1_x", true, true)]
    [InlineData(1, "wall_V21_z", true, true)]
    [InlineData(1, "wall_V22_x", false, false)]
    [InlineData(1, "succ_1_20_z", false, true)]
    [InlineData(1, "succ_2_1_x", true, true)]
    [InlineData(1, "succ_1_20_rot", true, true)]
    [InlineData(1, "succ_1_21_rot", false, false)]
    [InlineData(1, "stone_20_20_rot", true, true)]
    [InlineData(1, "stone_20_21_rot", false, false)]
    [InlineData(1, "firefly_10_20_z", true, true)]
    [InlineData(1, "proppack1_10_20_rot", true, true)]
    [InlineData(1, "plantmonster_1_1_rot", false, false)]
    // Slot 2: moss, sticks, stones 1 to 10 and the firefly positions.
    [InlineData(2, "moss_10_20_rot", true, true)]
    [InlineData(2, "moss_1_21_rot", false, false)]
    [InlineData(2, "stick_1_1_x", true, true)]
    [InlineData(2, "stone_10_20_z", true, true)]
    [InlineData(2, "stone_11_1_x", false, false)]
    [InlineData(2, "firefly_10_20_z", true, true)]
    [InlineData(2, "wall_V1_x", false, false)]
    [InlineData(2, "succ_2_1_x", false, false)]
    [InlineData(2, "succ_1_1_x", false, false)]
    [InlineData(2, "proppack1_1_1_x", false, false)]
    [InlineData(3, "moss_1_1_x", false, false)]
    [InlineData(9, "stone_1_1_rot", false, false)]
    public void A_slot_carries_exactly_its_members(int slot, string member, bool saved, bool loaded)
    {
        int index = PlayerData_Build.Schema.Require(member);
        Assert.Equal(saved, LayoutFiles.Of(slot).Saved.Contains(index));
        Assert.Equal(loaded, LayoutFiles.Of(slot).Loaded.Contains(index));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_save_then_a_load_gives_back_the_slots_members_bit_for_bit_and_nothing_else(int slot)
    {
        var (source, _) = NewRecord();
        Fill(source, seed: 1);
        Assert.True(source.Save_Build_Position_Slot(slot));

        // The file holds the slot's members and 0 in every other one.
        var file = LayoutFiles.Of(slot);
        var onDisk = new RecordValues(PlayerData_Build.Schema);
        NrbfRecordReader.Read(File.ReadAllBytes(folder.File(file.FileName)), onDisk);
        // Starts as all zeros, so a member outside the saved set must be 0 in the file although
        // Fill gave the source a value there.
        int[] expectedFile = new int[5790];
        foreach (int k in file.Saved) expectedFile[k] = BitConverter.SingleToInt32Bits(source.Fields[k]);
        Assert.Equal(expectedFile, Bits(onDisk.Singles));

        // Loaded into a record that holds other values everywhere (mushroom positions and firefly yaws
        // among them), only the slot's members change.
        var (target, world) = NewRecord();
        // The other seed matters: with equal values in both records, a member wrongly loaded or
        // wrongly left out could not be told apart.
        Fill(target, seed: 2);
        int[] expected = Bits(target.Fields);
        // Goes over the loaded set but takes the file's values. In slot 1 the 60 members that are
        // loaded and not saved therefore turn to 0 and do not keep the target's old values.
        foreach (int k in file.Loaded) expected[k] = expectedFile[k];
        Assert.Equal(LoadResult.Loaded, target.Load_Build_Position_Slot(slot));
        Assert.Equal(expected, Bits(target.Fields));

        // A second load leaves it as one does.
        Assert.Equal(LoadResult.Loaded, target.Load_Build_Position_Slot(slot));
        Assert.Equal(expected, Bits(target.Fields));
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Sets two members, saves slot 1 and walks through the stream by offsets, so that a change of
    /// layout fails at the part that moved. The offsets build on each other: header, library
    /// record, class record, values, end byte.
    /// </summary>
    [Fact]
    public void A_layout_file_is_byte_for_byte_the_stated_stream()
    {
        var (build, _) = NewRecord();
        build["wall_V1_x"] = 1.5f;
        build["jukebox_y"] = -0.0f;
        build.Save_Build_Position_Slot(1);
        byte[] data = File.ReadAllBytes(folder.File("/playerBuild_Slot_1.dat"));
        string library = GameServices.LibraryName;
        // One length byte and then the name; a single byte is enough only while the name is
        // shorter than 128 bytes.
        int librarySize = 1 + library.Length;

        // The sum of the parts: 17 header, 5 before the library name, 92,947 class record, 4 *
        // 5790 = 23,160 of values and 1 end byte make 116,130, plus the name with its length byte.
        Assert.Equal(116_130 + librarySize, data.Length);
        Assert.Equal(data.Length, new NrbfRecordWriter(library).GetLength(PlayerData_Build.Schema));

        // Header: record type 0, root 1, header -1, version 1.0.
        Assert.Equal([0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0], data[..17]);
        // Library record: type 12, id 2, name.
        Assert.Equal(12, data[17]);
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(18)));
        Assert.Equal(library.Length, data[22]);
        Assert.Equal(library, Encoding.ASCII.GetString(data, 23, library.Length));

        int classRecord = 17 + 5 + librarySize;
        // The class record before its values: 26 bytes up to the first name, 81,337 of names, 2 *
        // 5790 type bytes and the 4-byte library id.
        int valuesStart = classRecord + 92_947;
        Assert.Equal(5, data[classRecord]);
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(classRecord + 1)));
        Assert.Equal(16, data[classRecord + 5]);
        Assert.Equal("PlayerData_Build", Encoding.ASCII.GetString(data, classRecord + 6, 16));
        Assert.Equal(5790, BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(classRecord + 22)));
        // 26 is 1 record type, 4 object id, 1 length byte, 16 letters of the class name and 4 for
        // the member count.
        int names = classRecord + 26;
        Assert.Equal(10, data[names]);
        Assert.Equal("succ_1_1_x", Encoding.ASCII.GetString(data, names + 1, 10));
        // 75,547 letters plus one length byte for each of the 5790 names.
        int typeBytes = names + 81_337;
        // One byte per member says that it is a primitive (0), then a second run of as many bytes
        // says which: 11, a 32-bit float.
        Assert.All(data[typeBytes..(typeBytes + 5790)], b => Assert.Equal(0, b));
        Assert.All(data[(typeBytes + 5790)..(typeBytes + 2 * 5790)], b => Assert.Equal(11, b));
        // Points back to the library record, which has id 2.
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(typeBytes + 2 * 5790)));
        Assert.Equal(valuesStart, typeBytes + 2 * 5790 + 4);

        // The value of member k lies 4 k bytes into the values; jukebox_y just before the end, as its own -0.0.
        Assert.Equal(1.5f, BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(valuesStart + 4 * 3000)));
        Assert.Equal(unchecked((int)0x8000_0000), BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(valuesStart + 4 * 5789)));
        // Five bytes remain from the start of the last value: its own four and the end record
        // checked below.
        Assert.Equal(data.Length - 5, valuesStart + 4 * 5789);
        // Two groups of four bytes are not all zero: 1.5 and -0.0, which counts because its sign
        // bit is set.
        Assert.Equal(2, data.AsSpan(valuesStart, 4 * 5790).ToArray().Chunk(4).Count(v => v.Any(b => b != 0)));
        Assert.Equal(11, data[^1]);

        // Member names alone, without their length bytes.
        Assert.Equal(75_547, PlayerData_Build.Schema.Members.Sum(m => m.Name.Length));
    }

    [Fact]
    public void The_framework_serializer_writes_the_same_file_and_reads_it_bit_for_bit()
    {
        var (build, _) = NewRecord();
        Fill(build, seed: 3);
        build.Save_Build_Position_Slot(1);
        byte[] ours = File.ReadAllBytes(folder.File("/playerBuild_Slot_1.dat"));

        var record = new RecordValues(PlayerData_Build.Schema);
        // Just the saved members are copied, as the file holds 0 in the others and the serializer
        // has to start from the same content.
        foreach (int k in LayoutFiles.Of(1).Saved) record.Singles[k] = build.Fields[k];
        // The library name is part of the stream, so the comparison below means something only if
        // both sides use the same one.
        Assert.Equal(GameServices.LibraryName, FormatterOracle.GameLibrary);
        Assert.True(FormatterOracle.Serialize(FormatterOracle.ToObject(record)).AsSpan().SequenceEqual(ours), "streams differ");

        object read = FormatterOracle.Deserialize(ours, FormatterOracle.RecordType(PlayerData_Build.Schema));
        Assert.Equal(Bits(record.Singles), Bits(FormatterOracle.FromObject(read, PlayerData_Build.Schema).Singles));
    }

    /// <summary>
    /// Nothing at all, a sound beginning without its end, noise of the right length, and a
    /// well-formed stream that holds a different class.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "empty", "cut short", "random bytes", "another record" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_logged_once_kept_aside_and_changes_no_field(string kind)
    {
        var (writer, _) = NewRecord();
        Fill(writer, seed: 4);
        writer.Save_Build_Position_Slot(2);
        string path = folder.File("/playerBuild_Slot_2.dat");
        byte[] good = File.ReadAllBytes(path);
        byte[] bad = kind switch
        {
            "empty" => [],
            "cut short" => good[..^100],
            "random bytes" => RandomBytes(good.Length),
            _ => new NrbfRecordWriter(GameServices.LibraryName).ToArray(new PlayerData_stats().Values),
        };
        File.WriteAllBytes(path, bad);

        // A new world, so its log holds nothing from the save that prepared the file.
        var (build, world) = NewRecord();
        Fill(build, seed: 5);
        int[] before = Bits(build.Fields);

        Assert.Equal(LoadResult.Damaged, build.Load_Build_Position_Slot(2));

        // The fields must be as before to the bit: a file that fails partway may not leave some of
        // its values behind.
        Assert.Equal(before, Bits(build.Fields));
        Assert.Contains(path, Assert.Single(world.Log.Messages(LogLevel.Error)));
        Assert.Equal(bad, File.ReadAllBytes(path + ".damaged"));
        // The next save makes the file whole again.
        Assert.True(build.Save_Build_Position_Slot(2));
        Assert.Equal(LoadResult.Loaded, NewRecord().Build.Load_Build_Position_Slot(2));
    }

    /// <summary>
    /// Seeded, so a failure repeats with the same bytes.
    /// </summary>
    static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        new Random(6).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// A slot never saved is a normal case: the result is Missing, not Damaged, nothing is logged
    /// and no .damaged copy appears.
    /// </summary>
    [Fact]
    public void A_missing_file_changes_nothing_and_stays_silent()
    {
        var (build, world) = NewRecord();
        Fill(build, seed: 7);
        int[] before = Bits(build.Fields);

        Assert.Equal(LoadResult.Missing, build.Load_Build_Position_Slot(4));

        Assert.Equal(before, Bits(build.Fields));
        Assert.Empty(world.Log.Messages(LogLevel.Error));
        Assert.False(File.Exists(folder.File("/playerBuild_Slot_4.dat.damaged")));
    }

    [Fact]
    public void Entering_a_slot_fills_the_build_scenes_record_from_its_file()
    {
        var (saved, _) = NewRecord();
        saved.Capture(ItemKind.Moss, 3, 4, new Vector3(1.25f, 0.5f, -2f), 135f);
        // Captured in memory but outside slot 2's member set, so the save drops it and the scene
        // must show zero for it.
        saved.Capture(ItemKind.Succulent, 2, 1, new Vector3(3, 0, 3), 10f);
        saved.Save_Build_Position_Slot(2);

        var game = new ShellGame(folder).ToHub().EnterSlot(2, biome: 2);
        var build = Assert.Single(game.World.FindComponents<Build>());
        Assert.Equal(Build.ObjectName, build.SceneObject.Name);

        Assert.Equal(new Vector3(1.25f, 0.5f, -2f), build.Position(ItemKind.Moss, 3, 4));
        Assert.Equal(135f, build.Yaw(ItemKind.Moss, 3, 4));
        // Slot 2 keeps no succulents.
        Assert.Equal(Vector3.Zero, build.Position(ItemKind.Succulent, 2, 1));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Four bytes are no layout, yet the build scene must become active with a record of zeros, one
    /// error that names the file, and the bad file kept aside.
    /// </summary>
    [Fact]
    public void A_damaged_file_does_not_stop_the_build_scene()
    {
        Directory.CreateDirectory(folder.Path);
        File.WriteAllBytes(folder.File("/playerBuild_Slot_1.dat"), [0, 1, 2, 3]);

        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        game.Host.RunFor(1);

        Assert.Equal(Scenes.Biomes, game.World.ActiveScene);
        Assert.All(Assert.Single(game.World.FindComponents<Build>()).Fields.ToArray(), v => Assert.Equal(0f, v));
        Assert.Contains("/playerBuild_Slot_1.dat", Assert.Single(game.Errors));
        Assert.True(File.Exists(folder.File("/playerBuild_Slot_1.dat.damaged")));
    }

    [Fact]
    public void Saves_asked_for_in_one_frame_are_made_once_at_its_end_with_the_last_content()
    {
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var build = Assert.Single(game.World.FindComponents<Build>());
        string path = folder.File("/playerBuild_Slot_1.dat");

        build.Capture(ItemKind.Moss, 1, 1, new Vector3(1, 1, 1), 0f);
        build.SaveAtFrameEnd(1);
        // Captured after the first request, so finding it in the file shows that the save takes
        // the record's content at the end of the frame and not at the time of asking.
        build.Capture(ItemKind.Moss, 1, 2, new Vector3(2, 2, 2), 0f);
        build.SaveAtFrameEnd(1);
        Assert.False(File.Exists(path));

        game.Host.Step();
        var (read, _) = NewRecord();
        Assert.Equal(LoadResult.Loaded, read.Load_Build_Position_Slot(1));
        Assert.Equal(new Vector3(2, 2, 2), read.Position(ItemKind.Moss, 1, 2));
        Assert.Equal(new Vector3(1, 1, 1), read.Position(ItemKind.Moss, 1, 1));

        // Nothing due, nothing written; a save due when the scene goes is made before it goes.
        File.Delete(path);
        game.Host.Step();
        Assert.False(File.Exists(path));
        build.SaveAtFrameEnd(1);
        // No frame is stepped by the test between the request and this load, so the file can exist
        // afterwards only if leaving the scene makes the pending save.
        game.Load(Scenes.MainMenu);
        Assert.True(File.Exists(path));
        Assert.Empty(game.Errors);
    }
}
