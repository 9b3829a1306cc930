using System.Text;

namespace Engine.Saves;

/// <summary>
/// The few MS-NRBF facts our one-record streams rely on: record type codes, fixed ids and
/// record sizes. Writer and reader share them, so the reader's size checks agree with what
/// the writer produces.
/// </summary>
internal static class NrbfFormat
{
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte BinaryTypePrimitive = 0;

    public const int RootId = 1;
    public const int LibraryId = 2;

    /// <summary>Record type byte, RootId, HeaderId, MajorVersion, MinorVersion.</summary>
    public const int HeaderLength = 1 + 4 * 4;

    /// <summary>Where the library record starts, and where its name's length prefix starts.</summary>
    public const int LibraryOffset = HeaderLength;
    public const int LibraryNameOffset = LibraryOffset + 1 + 4;

    public static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Bytes of a LengthPrefixedString: a 7-bit variable-length size, then UTF-8.</summary>
    public static int LengthPrefixedSize(string text)
    {
        int bytes = Utf8.GetByteCount(text);
        return PrefixSize(bytes) + bytes;
    }

    public static int PrefixSize(int length)
    {
        int size = 1;
        for (uint rest = (uint)length >> 7; rest != 0; rest >>= 7)
            size++;
        return size;
    }

    /// <summary>The serialization header every one of our streams starts with: root 1, header -1, version 1.0.</summary>
    public static ReadOnlySpan<byte> Header =>
        [SerializedStreamHeader, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// The class record of a schema: member names, their primitive types and the library id.
    /// It does not depend on the library name, so it is built once per schema.
    /// </summary>
    public static byte[] BuildClassRecord(RecordSchema schema)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Utf8, leaveOpen: true))
        {
            // BinaryWriter writes strings as 7-bit length-prefixed UTF-8, which is exactly
            // the LengthPrefixedString of the format, and integers little-endian.
            writer.Write(ClassWithMembersAndTypes);
            writer.Write(RootId);
            writer.Write(schema.ClassName);
            writer.Write(schema.Count);
            foreach (RecordMember member in schema.Members)
                writer.Write(member.Name);
            foreach (RecordMember _ in schema.Members)
                writer.Write(BinaryTypePrimitive);
            foreach (RecordMember member in schema.Members)
                writer.Write((byte)member.Type);
            writer.Write(LibraryId);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Length of the whole stream of a record except its library name's LengthPrefixedString:
    /// every part of it is fixed by the schema.
    /// </summary>
    public static long LengthWithoutLibraryName(RecordSchema schema) =>
        HeaderLength + 1 + 4 + schema.ClassRecord.Length + schema.ValuesLength + 1;
}
