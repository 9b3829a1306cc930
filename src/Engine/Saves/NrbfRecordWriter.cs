using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Engine.Saves;

/// <summary>
/// Writes one record as a complete MS-NRBF stream, byte for byte what the framework's binary
/// serializer writes for a plain [Serializable] class of primitive fields:
/// header, one library record, one class record with member names and primitive types,
/// the values little-endian, message end.
/// <para>
/// Everything before the values depends only on the schema and the library name, so it is built
/// once per schema and kept; a save then copies that block and the value arrays as they are,
/// with no allocation per member. Floats are copied as bits, so -0.0 and NaN payloads survive.
/// </para>
/// </summary>
public sealed class NrbfRecordWriter
{
    private readonly ConcurrentDictionary<RecordSchema, byte[]> preludes = new(ReferenceEqualityComparer.Instance);

    /// <param name="libraryName">
    /// The text of the library record, the same on every save: the display name of the assembly
    /// that declares the record classes.
    /// </param>
    public NrbfRecordWriter(string libraryName)
    {
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        LibraryName = libraryName;
    }

    public string LibraryName { get; }

    /// <summary>Size of the stream a record of this schema gives; the same whatever the values.</summary>
    public int GetLength(RecordSchema schema) => Prelude(schema).Length + schema.ValuesLength + 1;

    public void Write(Stream destination, RecordValues values)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(values);
        RecordSchema schema = values.Schema;

        destination.Write(Prelude(schema));
        foreach (RecordSchema.Run run in schema.Runs)
        {
            switch (run.Type)
            {
                case MemberType.Int32:
                    WriteLittleEndian(destination, values.Int32s.AsSpan(run.FirstSlot, run.Count));
                    break;
                case MemberType.Single:
                    WriteLittleEndian(destination, MemoryMarshal.Cast<float, int>(values.Singles.AsSpan(run.FirstSlot, run.Count)));
                    break;
                case MemberType.Boolean:
                    WriteBooleans(destination, values.Booleans.AsSpan(run.FirstSlot, run.Count));
                    break;
            }
        }
        destination.WriteByte(NrbfFormat.MessageEnd);
    }

    public byte[] ToArray(RecordValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var bytes = new byte[GetLength(values.Schema)];
        Write(new MemoryStream(bytes), values);
        return bytes;
    }

    private static void WriteLittleEndian(Stream destination, ReadOnlySpan<int> words)
    {
        if (BitConverter.IsLittleEndian)
        {
            destination.Write(MemoryMarshal.AsBytes(words));
            return;
        }

        Span<byte> chunk = stackalloc byte[1024];
        while (!words.IsEmpty)
        {
            int count = Math.Min(words.Length, chunk.Length / 4);
            for (int k = 0; k < count; k++)
                BinaryPrimitives.WriteInt32LittleEndian(chunk.Slice(k * 4), words[k]);
            destination.Write(chunk.Slice(0, count * 4));
            words = words.Slice(count);
        }
    }

    private static void WriteBooleans(Stream destination, ReadOnlySpan<bool> flags)
    {
        Span<byte> chunk = stackalloc byte[1024];
        while (!flags.IsEmpty)
        {
            int count = Math.Min(flags.Length, chunk.Length);
            for (int k = 0; k < count; k++)
                chunk[k] = flags[k] ? (byte)1 : (byte)0;
            destination.Write(chunk.Slice(0, count));
            flags = flags.Slice(count);
        }
    }

    private byte[] Prelude(RecordSchema schema)
    {
        ArgumentNullException.ThrowIfNull(schema);
        return preludes.GetOrAdd(schema, static (s, libraryName) => BuildPrelude(s, libraryName), LibraryName);
    }

    private static byte[] BuildPrelude(RecordSchema schema, string libraryName)
    {
        var stream = new MemoryStream();
        stream.Write(NrbfFormat.Header);
        using (var writer = new BinaryWriter(stream, NrbfFormat.Utf8, leaveOpen: true))
        {
            writer.Write(NrbfFormat.BinaryLibrary);
            writer.Write(NrbfFormat.LibraryId);
            writer.Write(libraryName);
        }
        stream.Write(schema.ClassRecord);
        return stream.ToArray();
    }
}
