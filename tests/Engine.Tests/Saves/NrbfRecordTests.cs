/*
 * Checks that NrbfRecordWriter and NrbfRecordReader agree with each other, with the framework's
 * serializer and with the NRBF decoder. Schemas and sample values come from RecordFixtures; a test
 * writes them through the shared writer, then either compares the bytes with FormatterOracle's or
 * reads them back and compares the values bit by bit. The refusal tests take a good stream and
 * damage it at offsets worked out from the layout: a 17-byte header, the library record, the class
 * record with its member names and type bytes, the values, and one end byte. A change to that
 * layout must be followed in those offsets.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Saves;
using static Engine.Tests.Saves.RecordFixtures;

namespace Engine.Tests.Saves;

public class NrbfRecordTests
{
    /// <summary>
    /// The library name is fixed when the writer is built and the record is passed to each call, so
    /// one writer serves all schemas. Tests that need another library name build their own.
    /// </summary>
    private static readonly NrbfRecordWriter Writer = new(GameLibrary);

    // Size of the LengthPrefixedString of the game's library name: one length byte and the text.
    private static readonly int LibraryNameSize = 1 + GameLibrary.Length;

    /// <summary>
    /// The indices sit on the borders between families, where a wrong count or loop order shows. In
    /// the timers, 200 succ timers come first, then eight patterns of 20, so timer_raspberry20 is
    /// at 200 + 7 * 20 + 19 = 359 and the stages begin at 360. isDeleted_Succ_2_1 at 20 shows that
    /// the second number of a grid runs fastest.
    /// </summary>
    [Theory]
    [InlineData("PlayerData_stats", 378, "current_build_biome_slot_2", 0)]
    [InlineData("PlayerData_stats", 378, "stat_level", 8)]
    [InlineData("PlayerData_stats", 378, "item_proppac12_15", 306)]
    [InlineData("PlayerData_stats", 378, "option_Clouds", 377)]
    [InlineData("PlayerData_timers", 561, "timer_succ_10_20", 199)]
    [InlineData("PlayerData_timers", 561, "timer_crystal1_1", 200)]
    [InlineData("PlayerData_timers", 561, "timer_raspberry20", 359)]
    [InlineData("PlayerData_timers", 561, "Current_Stage_succ_1_1", 360)]
    [InlineData("PlayerData_timers", 561, "timer_buginvasion", 560)]
    [InlineData("PlayerData_deleteditems", 1400, "isDeleted_Succ_1_20", 19)]
    [InlineData("PlayerData_deleteditems", 1400, "isDeleted_Succ_2_1", 20)]
    [InlineData("PlayerData_deleteditems", 1400, "isDeleted_Moss_1_1", 200)]
    [InlineData("PlayerData_deleteditems", 1400, "isDeleted_Stone_20_20", 999)]
    [InlineData("PlayerData_deleteditems", 1400, "isDeleted_PropPack1_10_20", 1399)]
    public void Families_give_each_record_its_members_in_file_order(string className, int count, string member, int index)
    {
        RecordSchema schema = ByName(className);
        Assert.Equal(count, schema.Count);
        Assert.Equal(index, schema.IndexOf(member));
    }

    [Fact]
    public void Irregular_names_keep_their_place_and_the_regular_spelling_is_absent()
    {
        // IndexOf answers -1 for a name the schema does not hold, so the regular spelling must be
        // gone and not merely doubled by the irregular one.
        Assert.Equal(-1, Stats.IndexOf("item_proppack2_15"));
        Assert.Equal(Stats.IndexOf("item_proppack2_14") + 1, Stats.IndexOf("item_proppac12_15"));
                // The family holds a_1 to a_3, so replacing a_4 must fail rather than leave the
                // names silently unchanged. ToList runs the sequence, which brings out the
                // exception even if it is raised only on enumeration.
                Assert.Throws<ArgumentException>(() => NameFamily.Numbered("a_<i>", 1, 3).Replace("a_4", "b").ToList());
    }

    [Fact]
    public void Deleted_items_file_is_byte_for_byte_the_stated_stream()
    {
        // The two flags not set here stay visible as zeros: isDeleted_Stone_15_3 lies at 600 + 14
        // * 20 + 2 = 882 and isDeleted_PropPack1_10_20 is the last member, 1399. All others keep
        // their default of false.
        var values = new RecordValues(DeletedItems);
        values.SetBoolean("isDeleted_Stone_15_3", true);
        values.SetBoolean("isDeleted_PropPack1_10_20", true);
        byte[] data = Writer.ToArray(values);

        // Apart from the library name the bytes are 17 of header, 5 of library record type and id,
        // 33 from the class record's start through its member count, 29,890 of length-prefixed
        // member names, 2,800 type bytes, 4 of library id, 1,400 values and 1 end byte, which
        // makes 34,150.
        Assert.Equal(34_150 + LibraryNameSize, data.Length);
        // Counted from the back, where sizes are fixed: one end byte and one byte per Boolean. The
        // names before them vary in length, so counting from the front would need their sum.
        int valuesStart = data.Length - 1 - 1400;
        // The type bytes just before the values' library id: Primitive, then Boolean.
        Assert.Equal([0, 1], new[] { data[valuesStart - 4 - 1400 - 1], data[valuesStart - 4 - 1] });
        Assert.Equal(1, data[valuesStart + DeletedItems.IndexOf("isDeleted_Stone_15_3")]);
        Assert.Equal(1, data[valuesStart + 1399]);
        // Counting the set bytes proves that no other flag was written as true, which the two
        // lookups above cannot show.
        Assert.Equal(2, data.AsSpan(valuesStart, 1400).ToArray().Count(b => b != 0));
        // 11 is the record type MessageEnd, which closes an NRBF stream.
        Assert.Equal(11, data[^1]);
    }

    [Theory]
    [MemberData(nameof(All), MemberType = typeof(RecordFixtures))]
    public void Our_stream_is_the_one_the_framework_serializer_writes(string className)
    {
        RecordSchema schema = ByName(className);
        RecordValues values = Varied(schema);

        byte[] ours = Writer.ToArray(values);
        byte[] framework = FormatterOracle.Serialize(FormatterOracle.ToObject(values));

        // The lengths go first because a mismatch there reports both numbers, while the comparison
        // of contents says only that the streams differ.
        Assert.Equal(framework.Length, ours.Length);
        Assert.True(framework.AsSpan().SequenceEqual(ours), "streams differ");
    }

    [Theory]
    [MemberData(nameof(All), MemberType = typeof(RecordFixtures))]
    public void The_framework_serializer_reads_our_stream_bit_for_bit(string className)
    {
        RecordSchema schema = ByName(className);
        RecordValues values = Varied(schema);
        // The library name differs from GameLibrary, so the test also shows that the class is
        // found through the record type handed to Deserialize and does not depend on the name
        // stored in the stream.
        byte[] ours = new NrbfRecordWriter("Another.Build, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null").ToArray(values);

        object record = FormatterOracle.Deserialize(ours, FormatterOracle.RecordType(schema));

        AssertSameBits(values, FormatterOracle.FromObject(record, schema));
    }

    [Theory]
    [MemberData(nameof(All), MemberType = typeof(RecordFixtures))]
    public void Round_trip_is_bit_exact(string className)
    {
        RecordSchema schema = ByName(className);
        RecordValues saved = Varied(schema);
        // The target starts with default values, so a member the reader skipped would show up
        // wherever the saved value is not the default.
        var loaded = new RecordValues(schema);

        NrbfRecordReader.Read(Writer.ToArray(saved), loaded);

        AssertSameBits(saved, loaded);
    }

    [Fact]
    public void Reader_takes_any_library_name_and_matches_members_by_name()
    {
        // Same members in reverse order, written under another library name.
        var reversed = new RecordSchemaBuilder("PlayerData_timers")
            .Add(MemberType.Int32, Timers.Members.Reverse().Select(m => m.Name))
            .Build();
        var written = new RecordValues(reversed);
        // Each member gets its position in the reversed order as its value, so a loaded value
        // tells which place in the file it came from.
        for (int k = 0; k < reversed.Count; k++)
            written.Int32s[k] = k;
        byte[] data = new NrbfRecordWriter("Terrarium.Old, Version=0.9.0.0, Culture=neutral, PublicKeyToken=null").ToArray(written);

        var loaded = new RecordValues(Timers);
        NrbfRecordReader.Read(data, loaded);

        // timer_succ_1_1 is first in Timers and last in the file, so matching by name gives 560,
        // and timer_buginvasion gives 0. A reader that went by position would return these two the
        // other way round.
        Assert.Equal(Timers.Count - 1, loaded.GetInt32("timer_succ_1_1"));
        Assert.Equal(0, loaded.GetInt32("timer_buginvasion"));
    }

    /// <summary>
    /// The names differ in length, which shifts the class record and everything after it. A load
    /// succeeds only if the reader takes the length from the file instead of assuming that of
    /// GameLibrary.
    /// </summary>
    [Theory]
    [InlineData("Terrarium")]
    [InlineData("Terrarium, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("Terrarium.Next, Version=3.1.0.0, Culture=neutral, PublicKeyToken=0123456789abcdef")]
    public void Files_written_under_another_library_name_load(string libraryName)
    {
        RecordValues saved = Varied(DeletedItems);
        var loaded = new RecordValues(DeletedItems);

        NrbfRecordReader.Read(new NrbfRecordWriter(libraryName).ToArray(saved), loaded);

        AssertSameBits(saved, loaded);
    }

    [Fact]
    public void Library_names_longer_than_the_bound_are_refused()
    {
        // One T and MaxLibraryNameBytes - 1 more letters make a name of exactly the bound, which
        // must still load; the next writer's name is one byte longer and must be refused. All
        // letters are ASCII, so characters and bytes count the same.
        var longest = new NrbfRecordWriter("T" + new string('x', NrbfRecordReader.MaxLibraryNameBytes - 1));
        var tooLong = new NrbfRecordWriter("T" + new string('x', NrbfRecordReader.MaxLibraryNameBytes));
        var loaded = new RecordValues(Timers);

        NrbfRecordReader.Read(longest.ToArray(Varied(Timers)), loaded);
        Assert.Throws<SaveFileFormatException>(() => NrbfRecordReader.Read(tooLong.ToArray(Varied(Timers)), loaded));
    }

    [Fact]
    public void Mixed_records_keep_each_type_in_its_own_array()
    {
        RecordSchema mixed = new RecordSchemaBuilder("Mixed")
            .Add(MemberType.Int32, "a").Add(MemberType.Boolean, "b", "c").Add(MemberType.Single, "d").Add(MemberType.Int32, "e")
            .Build();
        var values = new RecordValues(mixed);
        values.SetInt32("a", -5);
        values.SetBoolean("c", true);
        values.SetSingle("d", float.NaN);
        values.SetInt32("e", 7);

        // The emitted class has the same field names, types and order as the schema, because all
        // three decide the bytes the framework writes. Field b is left unset on both sides and so
        // stays false.
        Type type = FormatterOracle.EmitClass("Mixed", mixed.Members.Select(m => (m.Name, FormatterOracle.ClrType(m.Type))));
        object record = Activator.CreateInstance(type)!;
        type.GetField("a")!.SetValue(record, -5);
        type.GetField("c")!.SetValue(record, true);
        type.GetField("d")!.SetValue(record, float.NaN);
        type.GetField("e")!.SetValue(record, 7);

        byte[] ours = Writer.ToArray(values);
        Assert.Equal(FormatterOracle.Serialize(record), ours);
        // a and e are members 0 and 4 but stand at 0 and 1 in Int32s, since each type's array
        // counts only members of that type. Code that indexes these arrays must not use the
        // member's index in the schema.
        Assert.Equal([-5, 7], values.Int32s);
        // Asking for a member under the wrong type throws instead of converting the value.
        Assert.Throws<InvalidOperationException>(() => values.GetSingle("a"));

        var loaded = new RecordValues(mixed);
        NrbfRecordReader.Read(ours, loaded);
        AssertSameBits(values, loaded);
    }

    /// <summary>
    /// Streams one byte away from our own: a file of our own is read straight from its bytes, and
    /// these must still be judged as the decoder judges them, refused where it refuses and read as
    /// it reads them where it takes them.
    /// </summary>
    [Theory]
    [InlineData("our own")]
    [InlineData("library under another id")]
    [InlineData("library name not UTF-8")]
    [InlineData("a flag of 2")]
    [InlineData("a lost end byte")]
    public void Near_copies_of_our_own_stream_are_judged_as_the_decoder_judges_them(string kind)
    {
        RecordSchema mixed = new RecordSchemaBuilder("Mixed")
            .Add(MemberType.Int32, "a").Add(MemberType.Boolean, "b", "c").Add(MemberType.Single, "d").Build();
        var values = new RecordValues(mixed);
        values.SetInt32("a", -5);
        values.SetBoolean("c", true);
        values.SetSingle("d", 2.5f);
        byte[] data = Writer.ToArray(values);
        // From the back: one end byte, the four bytes of d, then the two flags b and c. The result
        // is the position of b.
        int flags = data.Length - 1 - 4 - 2;
        // The library record starts at 17 with its type byte; its id fills 18 to 21, the length of
        // the name is at 22 and the name begins at 23. After the id is changed the class record
        // still refers to the previous one. 0xFF cannot occur in UTF-8. The kind "our own" matches
        // no case and leaves the stream intact as the control.
        switch (kind)
        {
            case "library under another id": BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(18), 3); break;
            case "library name not UTF-8": data[23] = 0xFF; break;
            case "a flag of 2": data[flags] = 2; break;
            case "a lost end byte": data[^1] = 0; break;
        }

        // The decoder's verdict decides what is expected: null when decoding or fetching a value
        // throws, otherwise its raw values by member name. No outcome is written down per kind, so
        // a decoder that changes its judgement changes the demand on the reader too.
        Dictionary<string, object?>? judged;
        try
        {
            var record = (System.Formats.Nrbf.ClassRecord)System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(data));
            judged = mixed.Members.ToDictionary(m => m.Name, m => record.GetRawValue(m.Name));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { judged = null; }

        var loaded = new RecordValues(mixed);
        // A refusal must surface as SaveFileFormatException whatever type the decoder itself
        // threw, because callers of the reader rely on that one type.
        if (judged is null)
        {
            Assert.Throws<SaveFileFormatException>(() => NrbfRecordReader.Read(data, loaded));
            return;
        }
        NrbfRecordReader.Read(data, loaded);
        Assert.Equal(judged["a"], loaded.GetInt32("a"));
        Assert.Equal(judged["b"], loaded.GetBoolean("b"));
        Assert.Equal(judged["c"], loaded.GetBoolean("c"));
        Assert.Equal(judged["d"], loaded.GetSingle("d"));
    }

    [Fact]
    public void Saving_allocates_nothing_per_member()
    {
        RecordValues values = Varied(Floats);
        // The stream gets its full size up front, and the first write takes any one-time costs, so
        // neither counts in the measured rounds.
        var stream = new MemoryStream(Writer.GetLength(Floats));
        Writer.Write(stream, values);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 10; round++)
        {
            // Rewinding makes each round overwrite the same buffer; without it the stream would
            // grow and its new buffers would be counted.
            stream.Position = 0;
            Writer.Write(stream, values);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Ten saves pass 57,900 members through the writer, so even one small object per member
        // would come to over a megabyte. The bound leaves room for about 100 bytes a save.
        Assert.True(allocated < 1024, $"ten saves allocated {allocated} bytes");
    }

    /// <summary>
    /// Each name here needs an arm in BadStream, which throws ArgumentException for one it does not
    /// know.
    /// </summary>
    public static TheoryData<string> BadStreams => new()
    {
        "empty", "cut at 1", "cut in the header", "cut in the library name", "cut in the class name",
        "cut in the member names", "cut in the type bytes", "cut before the values", "cut in the values",
        "cut before the end", "random bytes", "random bytes after a valid start", "another class",
        "another class name, same members", "an extra member", "a missing member", "a renamed member",
        "a member of the wrong type", "a member typed object holding a float", "a string member",
        "an array", "a trailing byte", "1 GB class name", "1 GB member count", "1 GB library name",
        "1 GB member name", "1 GB last member name over zeros", "longer than any record",
        // A long library name makes these long enough to pass the size checks and reach the decoder.
        "cut in the names, long library name", "cut in the values, long library name",
    };

    [Theory]
    [MemberData(nameof(BadStreams))]
    public void Bad_stream_is_refused_and_changes_nothing(string kind)
    {
        byte[] data = BadStream(kind);
        // The target holds varied values rather than zeros, so a reader that filled it before
        // finding the damage would be caught. Kinds such as "cut in the values" have thousands of
        // good floats ahead of the fault.
        RecordValues target = Varied(Floats, seed: 7);

        Assert.Throws<SaveFileFormatException>(() => NrbfRecordReader.Read(data, target));
        // The stream overload must refuse the same bytes as the array overload. The target is
        // checked after both calls.
        Assert.Throws<SaveFileFormatException>(() => NrbfRecordReader.Read(new MemoryStream(data), target));

        // Varied gives the same values for the same schema and seed, so the expected record is
        // built afresh instead of being copied before the read.
        AssertSameBits(Varied(Floats, seed: 7), target);
    }

    private static byte[] BadStream(string kind)
    {
        byte[] good = Writer.ToArray(Varied(Floats));
        // Where the class record starts: after the header, the library record's type byte and
        // four-byte id, and the library name with its length byte.
        int classRecord = 17 + 5 + LibraryNameSize;
        // 5,790 floats of four bytes and the end byte are taken off the back. The type bytes end
        // four bytes before this point, at the library id.
        int valuesStart = good.Length - 1 - 5790 * 4;
        // Some kinds differ from a good stream in very little: the renamed member changes only the
        // case of one letter, and the member of the wrong type swaps a float for an Int32 of the
        // same size, so the stream keeps its length. The cut at valuesStart + 10,001 falls one
        // byte into a float, after 2,500 whole ones. The length bytes 0x80 four times and then
        // 0x04 carry seven bits each, lowest first, and so claim 4 << 28 = 1,073,741,824 bytes.
        return kind switch
        {
            "empty" => [],
            "cut at 1" => good[..1],
            "cut in the header" => good[..10],
            "cut in the library name" => good[..40],
            "cut in the class name" => good[..(classRecord + 10)],
            "cut in the member names" => good[..50_000],
            "cut in the type bytes" => good[..(valuesStart - 7000)],
            "cut before the values" => good[..valuesStart],
            "cut in the values" => good[..(valuesStart + 10_001)],
            "cut before the end" => good[..^1],
            "random bytes" => Random(good.Length, seed: 3),
            "random bytes after a valid start" => [.. good[..(classRecord + 26)], .. Random(good.Length - classRecord - 26, seed: 4)],
            "another class" => Writer.ToArray(Varied(DeletedItems)),
            "another class name, same members" => Writer.ToArray(Retyped(Floats, "PlayerData_Other", _ => null)),
            "an extra member" => Writer.ToArray(new RecordValues(new RecordSchemaBuilder("PlayerData_Floats")
                .Add(MemberType.Single, Floats.Members.Select(m => m.Name)).Add(MemberType.Single, "pose_extra").Build())),
            "a missing member" => Writer.ToArray(new RecordValues(new RecordSchemaBuilder("PlayerData_Floats")
                .Add(MemberType.Single, Floats.Members.SkipLast(1).Select(m => m.Name)).Build())),
            "a renamed member" => Writer.ToArray(new RecordValues(new RecordSchemaBuilder("PlayerData_Floats")
                .Add(MemberType.Single, Floats.Members.Select(m => m.Name == "pose_1_1" ? "Pose_1_1" : m.Name)).Build())),
            "a member of the wrong type" => Writer.ToArray(Retyped(Floats, "PlayerData_Floats", name => name == LastFloat ? MemberType.Int32 : null)),
            "a member typed object holding a float" => FrameworkStreamWithLastMember(typeof(object), 2.5f),
            "a string member" => FrameworkStreamWithLastMember(typeof(string), "2.5"),
            "an array" => FormatterOracle.Serialize(new float[5790]),
            "a trailing byte" => [.. good, 0],
            "1 GB class name" => Splice(good, classRecord + 5, 1, [0x80, 0x80, 0x80, 0x80, 0x04]),
            "1 GB member count" => Splice(good, classRecord + 22, 4, [0, 0, 0, 0x40]),
            "1 GB library name" => Splice(good, 22, 1, [0x80, 0x80, 0x80, 0x80, 0x04]),
            "1 GB member name" => Splice(good, classRecord + 26, 1, [0x80, 0x80, 0x80, 0x80, 0x04]),
            "1 GB last member name over zeros" => LastNameOverZeros(),
            "longer than any record" => [.. good, .. new byte[2000]],
            "cut in the names, long library name" => LongLibrary.ToArray(Varied(Floats))[..(classRecord + 60_000)],
            "cut in the values, long library name" => LongLibrary.ToArray(Varied(Floats))[..^500],
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>Values of a record like <paramref name="schema"/> under another class name or with some members of another type.</summary>
    private static RecordValues Retyped(RecordSchema schema, string className, Func<string, MemberType?> retype)
    {
        // A null from retype keeps the member's type. Names and order are taken over, but values
        // are not: the record comes back with defaults, since its shape alone is what the reader
        // should refuse.
        var builder = new RecordSchemaBuilder(className);
        foreach (RecordMember member in schema.Members)
            builder.Add(retype(member.Name) ?? member.Type, member.Name);
        return new RecordValues(builder.Build());
    }

    /// <summary>The float record as the framework writes it when its last member is declared with another type.</summary>
    private static byte[] FrameworkStreamWithLastMember(Type lastType, object lastValue)
    {
        // The other fields stay float and zero, so the last one is the single difference from a
        // record that would load. lastValue must fit lastType, or SetValue throws.
        Type type = FormatterOracle.EmitClass("PlayerData_Floats",
            Floats.Members.Select(m => (m.Name, m.Name == LastFloat ? lastType : typeof(float))));
        object record = Activator.CreateInstance(type)!;
        type.GetField(LastFloat)!.SetValue(record, lastValue);
        return FormatterOracle.Serialize(record);
    }

    /// <summary>
    /// The name has 1,009 bytes, which takes a length prefix of two bytes where LibraryNameSize
    /// counts one. Exact positions in these streams are therefore counted from the end.
    /// </summary>
    private static readonly NrbfRecordWriter LongLibrary = new("Terrarium" + new string('x', 1000));

    /// <summary>
    /// A huge length on the last member name, followed only by bytes that are valid text, so the
    /// decoder reads on to the end of the stream rather than stopping at bad text.
    /// </summary>
    private static byte[] LastNameOverZeros()
    {
        byte[] zeros = LongLibrary.ToArray(new RecordValues(Floats));
        // Taken off the back in turn: the end byte, the floats, the library id, two type bytes per
        // member, then the name and its length byte. The assert that follows confirms that the
        // byte found really holds the name's length, so a changed layout fails here and not as a
        // misleading refusal.
        int last = zeros.Length - 1 - 5790 * 4 - 4 - 2 * 5790 - 1 - LastFloat.Length;
        Assert.Equal(LastFloat.Length, zeros[last]);
        return Splice(zeros, last, 1, [0x80, 0x80, 0x80, 0x80, 0x04]);
    }

    /// <summary>
    /// The seed fixes the bytes, so a failure can be repeated.
    /// </summary>
    private static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Positions refer to data before the change. The insert may be longer than what it replaces:
    /// five length bytes in place of one push the rest back by four.
    /// </summary>
    private static byte[] Splice(byte[] data, int at, int remove, byte[] insert) =>
        [.. data[..at], .. insert, .. data[(at + remove)..]];
}
