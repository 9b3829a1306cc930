using System.Buffers;
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Runtime.InteropServices;

namespace Engine.Saves;

/// <summary>
/// Reads one record back from an MS-NRBF stream, strictly. It accepts a stream only when its root
/// is a class record of the schema's class name holding exactly the schema's members, each a
/// primitive of the schema's type (matched by name, so the order may differ), with nothing before,
/// between or after. The library name may be anything, so files written by another build load.
/// <para>
/// A stream that is, library name aside, byte for byte what our writer makes for the schema (every
/// file of our own) is read straight from its bytes. Any other is decoded by System.Formats.Nrbf,
/// which never creates a type named in the stream, and judged from what it decodes.
/// The input is bounded before decoding: a record's stream has a fixed size except for its library
/// name, so anything longer than that plus <see cref="MaxLibraryNameBytes"/> is refused unread.
/// </para>
/// Every refusal is a <see cref="SaveFileFormatException"/>, and the target values change only
/// when the whole stream has been accepted.
/// </summary>
public static class NrbfRecordReader
{
    /// <summary>Longest library name we take; assembly display names are far shorter.</summary>
    public const int MaxLibraryNameBytes = 1024;

    private static readonly PayloadOptions Options = new();

    /// <summary>The longest stream a record of this schema can be.</summary>
    public static long MaxLength(RecordSchema schema) =>
        schema.FixedStreamLength + NrbfFormat.PrefixSize(MaxLibraryNameBytes) + MaxLibraryNameBytes;

    /// <summary>Reads a whole stream, at most <see cref="MaxLength"/> bytes of it, then decodes it.</summary>
    public static void Read(Stream source, RecordValues target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        long max = MaxLength(target.Schema);
        if (source.CanSeek && source.Length - source.Position > max)
            throw TooLong(target.Schema, source.Length - source.Position);

        // A pooled buffer: a layout file is past the large-object size, and a fresh one per load
        // would cost a full collection now and then.
        byte[] buffer = ArrayPool<byte>.Shared.Rent((int)max + 1);
        try
        {
            int length = source.ReadAtLeast(buffer.AsSpan(0, (int)max + 1), (int)max + 1, throwOnEndOfStream: false);
            if (length > max)
                throw TooLong(target.Schema, length);
            Read(buffer.AsMemory(0, length), target);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static void Read(byte[] data, RecordValues target)
    {
        ArgumentNullException.ThrowIfNull(data);
        Read(data.AsMemory(), target);
    }

    public static void Read(ReadOnlyMemory<byte> data, RecordValues target)
    {
        ArgumentNullException.ThrowIfNull(target);
        RecordSchema schema = target.Schema;
        if (data.Length > MaxLength(schema))
            throw TooLong(schema, data.Length);
        if (data.Length < schema.FixedStreamLength + 1)
            throw new SaveFileFormatException($"{data.Length} bytes are too few for a {schema.ClassName} record");

        var read = new RecordValues(schema);
        ReadOnlySpan<byte> bytes = data.Span;
        // Nearly every file is one of our own, and its values sit where our writer put them: read
        // straight from the bytes. Anything else goes to the decoder, which is the judge.
        if (OwnStreamValues(bytes, schema) is { } at)
        {
            CopyValues(bytes.Slice(at, schema.ValuesLength), read);
            target.CopyFrom(read);
            return;
        }

        ClassRecord record = Decode(data, schema);
        int classRecord = CheckExactLength(bytes, schema);
        if (IsOurOwnLayout(bytes, classRecord, schema))
            CopyValues(bytes.Slice(classRecord + schema.ClassRecord.Length, schema.ValuesLength), read);
        else
            CopyMembers(record, read);
        target.CopyFrom(read);
    }

    /// <summary>
    /// Where the values start when the whole stream is, library name aside, byte for byte what our
    /// writer produces for this schema: the header, the library record under our id with a name of
    /// sound UTF-8, the schema's class record, the values (every flag a 0 or a 1) and the end, at
    /// exactly the length that name gives. Null for any other stream, however close.
    /// </summary>
    private static int? OwnStreamValues(ReadOnlySpan<byte> data, RecordSchema schema)
    {
        if (data.Length < NrbfFormat.LibraryNameOffset + 1 || !data.StartsWith(NrbfFormat.Header)
            || data[NrbfFormat.LibraryOffset] != NrbfFormat.BinaryLibrary
            || BinaryPrimitives.ReadInt32LittleEndian(data.Slice(NrbfFormat.LibraryOffset + 1)) != NrbfFormat.LibraryId)
            return null;
        long nameLength = 0;
        int prefixSize = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (prefixSize == 5 || NrbfFormat.LibraryNameOffset + prefixSize >= data.Length) return null;
            byte b = data[NrbfFormat.LibraryNameOffset + prefixSize++];
            nameLength |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (nameLength > MaxLibraryNameBytes || data.Length != schema.FixedStreamLength + prefixSize + nameLength) return null;
        int name = NrbfFormat.LibraryNameOffset + prefixSize;
        int classRecord = name + (int)nameLength;
        int values = classRecord + schema.ClassRecord.Length;
        if (!data.Slice(classRecord, schema.ClassRecord.Length).SequenceEqual(schema.ClassRecord) || data[^1] != NrbfFormat.MessageEnd)
            return null;
        if (!System.Text.Unicode.Utf8.IsValid(data.Slice(name, (int)nameLength))) return null;
        var source = data.Slice(values, schema.ValuesLength);
        foreach (RecordSchema.Run run in schema.Runs)
        {
            int size = run.Type == MemberType.Boolean ? 1 : 4;
            if (run.Type == MemberType.Boolean && source.Slice(0, run.Count).IndexOfAnyExcept((byte)0, (byte)1) >= 0) return null;
            source = source.Slice(run.Count * size);
        }
        return values;
    }

    private static ClassRecord Decode(ReadOnlyMemory<byte> data, RecordSchema schema)
    {
        SerializationRecord root;
        try
        {
            using var stream = AsStream(data);
            root = NrbfDecoder.Decode(stream, Options, leaveOpen: false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder throws several kinds (format, end of stream, not supported, bad text);
            // to a save they all mean the same thing.
            throw new SaveFileFormatException($"not a readable MS-NRBF stream: {ex.Message}", ex);
        }

        if (root is not ClassRecord record)
            throw new SaveFileFormatException($"the stream holds a {root.RecordType}, not a {schema.ClassName} record");
        string className = record.TypeName.FullName;
        if (className != schema.ClassName)
            throw new SaveFileFormatException($"the stream holds a {className} record, not a {schema.ClassName}");
        return record;
    }

    /// <summary>
    /// The decoder has accepted the stream and the root names our class. A stream of exactly our
    /// shape has exactly one length, given its library name; anything that would read the same
    /// through the decoder but is shaped otherwise (members typed as objects holding boxed values,
    /// extra records, trailing bytes) is longer. So a length check closes what the decoder leaves open.
    /// </summary>
    /// <returns>Where the class record starts, just after the library record.</returns>
    private static int CheckExactLength(ReadOnlySpan<byte> data, RecordSchema schema)
    {
        if (data[NrbfFormat.LibraryOffset] != NrbfFormat.BinaryLibrary)
            throw new SaveFileFormatException("the stream does not start with its library record");

        int nameLength = 0;
        int prefixSize = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (prefixSize == 5)
                throw new SaveFileFormatException("the library name has a bad length");
            byte b = data[NrbfFormat.LibraryNameOffset + prefixSize++];
            nameLength |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }

        long expected = schema.FixedStreamLength + prefixSize + (long)nameLength;
        if (data.Length != expected)
            throw new SaveFileFormatException($"the stream is {data.Length} bytes; a {schema.ClassName} record of this library name is {expected}");
        return NrbfFormat.LibraryNameOffset + prefixSize + nameLength;
    }

    /// <summary>
    /// Whether the stream, library name aside, is byte for byte what our writer produces for this
    /// schema: the normal case, a file of our own. The decoder has already accepted it; with the
    /// layout known, the values are simply where the writer put them, and picking them by name
    /// (a lookup per member, most of a load's cost) is left to streams laid out otherwise.
    /// </summary>
    private static bool IsOurOwnLayout(ReadOnlySpan<byte> data, int classRecord, RecordSchema schema) =>
        data.StartsWith(NrbfFormat.Header)
        && data.Slice(classRecord, schema.ClassRecord.Length).SequenceEqual(schema.ClassRecord)
        && data[^1] == NrbfFormat.MessageEnd;

    private static void CopyValues(ReadOnlySpan<byte> source, RecordValues read)
    {
        foreach (RecordSchema.Run run in read.Schema.Runs)
        {
            switch (run.Type)
            {
                case MemberType.Int32:
                    ReadLittleEndian(source, read.Int32s.AsSpan(run.FirstSlot, run.Count));
                    source = source.Slice(run.Count * 4);
                    break;
                case MemberType.Single:
                    ReadLittleEndian(source, MemoryMarshal.Cast<float, int>(read.Singles.AsSpan(run.FirstSlot, run.Count)));
                    source = source.Slice(run.Count * 4);
                    break;
                case MemberType.Boolean:
                    Span<bool> flags = read.Booleans.AsSpan(run.FirstSlot, run.Count);
                    for (int k = 0; k < flags.Length; k++)
                        flags[k] = source[k] != 0;
                    source = source.Slice(run.Count);
                    break;
            }
        }
    }

    private static void ReadLittleEndian(ReadOnlySpan<byte> source, Span<int> words)
    {
        if (BitConverter.IsLittleEndian)
        {
            source.Slice(0, words.Length * 4).CopyTo(MemoryMarshal.AsBytes(words));
            return;
        }
        for (int k = 0; k < words.Length; k++)
            words[k] = BinaryPrimitives.ReadInt32LittleEndian(source.Slice(k * 4));
    }

    private static void CopyMembers(ClassRecord record, RecordValues read)
    {
        RecordSchema schema = read.Schema;
        int count = record.MemberNames.Count();
        if (count != schema.Count)
            throw new SaveFileFormatException($"the {schema.ClassName} record has {count} members, not {schema.Count}");

        for (int index = 0; index < schema.Count; index++)
        {
            RecordMember member = schema[index];
            object? value;
            try
            {
                value = record.GetRawValue(member.Name);
            }
            catch (KeyNotFoundException)
            {
                throw new SaveFileFormatException($"the {schema.ClassName} record has no member {member.Name}");
            }

            int slot = schema.SlotOf(index);
            switch (member.Type)
            {
                case MemberType.Int32 when value is int i:
                    read.Int32s[slot] = i;
                    break;
                case MemberType.Single when value is float f:
                    read.Singles[slot] = f;
                    break;
                case MemberType.Boolean when value is bool b:
                    read.Booleans[slot] = b;
                    break;
                default:
                    throw new SaveFileFormatException(
                        $"{schema.ClassName}.{member.Name} holds {value?.GetType().Name ?? "null"}, not {member.Type}");
            }
        }
    }

    private static MemoryStream AsStream(ReadOnlyMemory<byte> data) =>
        MemoryMarshal.TryGetArray(data, out ArraySegment<byte> segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(data.ToArray(), writable: false);

    private static SaveFileFormatException TooLong(RecordSchema schema, long length) =>
        new($"{length} bytes are more than a {schema.ClassName} record can be ({MaxLength(schema)})");
}
