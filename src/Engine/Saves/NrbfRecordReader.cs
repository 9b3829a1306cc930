using System.Formats.Nrbf;

namespace Engine.Saves;

/// <summary>
/// Reads one record back from an MS-NRBF stream, strictly. It accepts a stream only when its root
/// is a class record of the schema's class name holding exactly the schema's members, each a
/// primitive of the schema's type (matched by name, so the order may differ), with nothing before,
/// between or after. The library name may be anything, so files written by another build load.
/// <para>
/// Decoding is done by System.Formats.Nrbf, which never creates a type named in the stream.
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

        var buffer = new byte[max + 1];
        int length = source.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (length > max)
            throw TooLong(target.Schema, length);
        Read(buffer.AsMemory(0, length), target);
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

        ClassRecord record = Decode(data, schema);
        CheckExactLength(data.Span, schema);

        var read = new RecordValues(schema);
        CopyMembers(record, read);
        target.CopyFrom(read);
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
    private static void CheckExactLength(ReadOnlySpan<byte> data, RecordSchema schema)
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
            if (!record.HasMember(member.Name))
                throw new SaveFileFormatException($"the {schema.ClassName} record has no member {member.Name}");

            object? value = record.GetRawValue(member.Name);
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
        System.Runtime.InteropServices.MemoryMarshal.TryGetArray(data, out ArraySegment<byte> segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(data.ToArray(), writable: false);

    private static SaveFileFormatException TooLong(RecordSchema schema, long length) =>
        new($"{length} bytes are more than a {schema.ClassName} record can be ({MaxLength(schema)})");
}
