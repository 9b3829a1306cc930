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
    public const int HeaderId = -1;
    public const int MajorVersion = 1;
    public const int MinorVersion = 0;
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

    /// <summary>
    /// Length of the whole stream of a record except its library name's LengthPrefixedString:
    /// every part of it is fixed by the schema.
    /// </summary>
    public static long LengthWithoutLibraryName(RecordSchema schema)
    {
        long length = HeaderLength;
        length += 1 + 4;                                             // library record, name aside
        length += 1 + 4 + LengthPrefixedSize(schema.ClassName) + 4;  // class record: type, id, name, count
        foreach (RecordMember member in schema.Members)
            length += LengthPrefixedSize(member.Name) + 2;          // name, BinaryTypeEnum, PrimitiveTypeEnum
        length += 4;                                                 // library id
        length += schema.ValuesLength;
        length += 1;                                                 // message end
        return length;
    }
}
