using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Saves;
using Terrarium;

/// <summary>
/// Save and load of one layout record (5,790 floats), each against a peer measured in the same
/// run: the save against the framework's binary serializer writing the same record, the load
/// against <see cref="NrbfDecoder.Decode(Stream, PayloadOptions?, bool)"/> alone on the same bytes.
/// The "-file" categories do the same through the data folder, with the peer doing the same file work.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveFileBenchmarks
{
    private const string LibraryName = GameServices.LibraryName;
    private static readonly string LayoutFile = LayoutFiles.Of(1).FileName;

    private readonly RecordSchema _layout = PlayerData_Build.Schema;

    private RecordValues _values = null!;
    private NrbfRecordWriter _writer = null!;
    private MemoryStream _output = null!;
    private byte[] _bytes = null!;
    private object _frameworkRecord = null!;
    private BinaryFormatter _formatter = null!;
    private string _folder = null!;
    private SaveFileService _saves = null!;
    private Build _build = null!;

    [GlobalSetup]
    public void Setup()
    {
        // BenchmarkDotNet runs us in a project of its own, without the switch from Bench.csproj.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

        _values = new RecordValues(_layout);
        var random = new Random(1);
        for (int k = 0; k < _values.Singles.Length; k++)
            _values.Singles[k] = (float)(random.NextDouble() * 20 - 10);

        _writer = new NrbfRecordWriter(LibraryName);
        _output = new MemoryStream(_writer.GetLength(_layout));
        _bytes = _writer.ToArray(_values);
        _frameworkRecord = FrameworkRecord();
        _formatter = new BinaryFormatter();

        _folder = Path.Combine(Path.GetTempPath(), "terrarium-bench-" + Environment.ProcessId);
        _saves = new SaveFileService(_writer, message => throw new InvalidOperationException(message), _folder);
        _saves.Save(LayoutFile, _values);

        // The game's own path: the layout record on its scene object, the slot's members copied in and out.
        var world = new Engine.World();
        GameServices.Of(world).DataFolder = _folder;
        _build = world.Create(Build.ObjectName).AddComponent<Build>();
        _build.Load_Build_Position_Slot(1);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true), BenchmarkCategory("save")]
    public long FrameworkSerializerWrite()
    {
        _output.Position = 0;
        _formatter.Serialize(_output, _frameworkRecord);
        return _output.Position;
    }

    [Benchmark, BenchmarkCategory("save")]
    public long WriterWrite()
    {
        _output.Position = 0;
        _writer.Write(_output, _values);
        return _output.Position;
    }

    /// <summary>The framework serializer doing the same file work as our save: temporary file, flush to disk, rename.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("save-file")]
    public void FrameworkSerializerSaveFile()
    {
        string path = _folder + "/framework.dat";
        using (var stream = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            _formatter.Serialize(stream, _frameworkRecord);
            stream.Flush(flushToDisk: true);
        }
        File.Move(path + ".tmp", path, overwrite: true);
    }

    // A save leaves a file alone that already holds its bytes, so each call changes one value first
    // and the file work is measured, not the comparison.
    private float _change;

    [Benchmark, BenchmarkCategory("save-file")]
    public bool SaveFile()
    {
        _values.Singles[_values.Singles.Length - 1] = ++_change;
        return _saves.Save(LayoutFile, _values);
    }

    [Benchmark, BenchmarkCategory("save-file")]
    public bool SaveSlot1()
    {
        _build["stone_1_1_x"] = ++_change;
        return _build.Save_Build_Position_Slot(1);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("load")]
    public SerializationRecord DecoderAlone() =>
        NrbfDecoder.Decode(new MemoryStream(_bytes, writable: false));

    [Benchmark, BenchmarkCategory("load")]
    public float ReaderRead()
    {
        NrbfRecordReader.Read(_bytes, _values);
        return _values.Singles[0];
    }

    /// <summary>
    /// The decoder alone on the bytes of the file, read afresh each time as a load does. Measured
    /// against the decoder on one array read once, this shows how much of a load is the garbage
    /// collector's reaction to the decoder's 1.4 MB of objects per stream.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("load-file")]
    public SerializationRecord DecoderAloneOnFileBytes() =>
        NrbfDecoder.Decode(new MemoryStream(File.ReadAllBytes(_folder + LayoutFile), writable: false));

    [Benchmark, BenchmarkCategory("load-file")]
    public LoadResult LoadFile() => _saves.Load(LayoutFile, _values);

    [Benchmark, BenchmarkCategory("load-file")]
    public LoadResult LoadSlot1() => _build.Load_Build_Position_Slot(1);

    /// <summary>The same record as a [Serializable] class with 5,790 float fields, emitted so the framework serializer can write it.</summary>
    private object FrameworkRecord()
    {
        AssemblyBuilder assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(LibraryName), AssemblyBuilderAccess.Run);
        TypeBuilder type = assembly.DefineDynamicModule("Terrarium")
            .DefineType(_layout.ClassName, TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Serializable);
        foreach (RecordMember member in _layout.Members)
            type.DefineField(member.Name, typeof(float), FieldAttributes.Public);
        type.DefineDefaultConstructor(MethodAttributes.Public);
        Type recordType = type.CreateType();

        object record = Activator.CreateInstance(recordType)!;
        for (int k = 0; k < _layout.Count; k++)
            recordType.GetField(_layout[k].Name)!.SetValue(record, _values.Singles[k]);
        return record;
    }
}
