using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

using Game.Tests.Shell;

namespace Game.Tests.Core;

/// <summary>
/// The framework's own binary serializer reads a stats file the game wrote. It binds the stream's
/// class to a stand-in and hands the members, in stream order, to a surrogate, so what it reports
/// comes from the file alone.
/// </summary>
public sealed class StatsOracleTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Serializable]
    sealed class StandIn;

    sealed class Binder : SerializationBinder
    {
        public readonly List<string> Classes = new();

        public override Type BindToType(string assemblyName, string typeName)
        {
            Classes.Add(typeName);
            return typeof(StandIn);
        }
    }

    sealed class Members : ISerializationSurrogate
    {
        public readonly List<(string Name, Type Type, object? Value)> Read = new();

        public void GetObjectData(object obj, SerializationInfo info, StreamingContext context) => throw new NotSupportedException();

        public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector)
        {
            foreach (SerializationEntry entry in info) Read.Add((entry.Name, entry.ObjectType, entry.Value));
            return obj;
        }
    }

    [Fact]
    public void The_frameworks_reader_finds_the_class_and_its_378_int_members_in_order()
    {
        var run = ShellGame.StateOnly(folder).Boot();
        run.Stats.stat_level = 7;
        run.Stats.createdfirstRunInv = 1;
        run.Stats.option_Clouds = 1;
        run.Stats.Save_Stats_Default();

        var binder = new Binder();
        var members = new Members();
        var selector = new SurrogateSelector();
        selector.AddSurrogate(typeof(StandIn), new StreamingContext(StreamingContextStates.All), members);
        using var file = File.OpenRead(folder.File("/Stats_Default_Slot_1_Beta.dat"));
        new BinaryFormatter { Binder = binder, SurrogateSelector = selector }.Deserialize(file);

        Assert.Equal(new[] { "PlayerData_stats" }, binder.Classes);
        Assert.Equal(378, members.Read.Count);
        Assert.All(members.Read, m => Assert.Equal(typeof(int), m.Type));
        Assert.Equal(("stat_level", 7), (members.Read[8].Name, (int)members.Read[8].Value!));
        Assert.Equal(("createdfirstRunInv", 1), (members.Read[15].Name, (int)members.Read[15].Value!));
        Assert.Equal("item_proppac12_15", members.Read[306].Name);
        Assert.Equal(("option_Clouds", 1), (members.Read[377].Name, (int)members.Read[377].Value!));
    }
}
