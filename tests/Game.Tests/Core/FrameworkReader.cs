using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Game.Tests.Core;

/// <summary>
/// The framework's own binary serializer as a judge of a save file the game wrote. It binds the
/// stream's class to a stand-in and hands the members, in stream order, to a surrogate, so what it
/// reports comes from the file alone.
/// </summary>
public static class FrameworkReader
{
    public sealed record Result(IReadOnlyList<string> Classes, IReadOnlyList<(string Name, Type Type, object? Value)> Members);

    public static Result Read(string path)
    {
        var binder = new Binder();
        var members = new Members();
        var selector = new SurrogateSelector();
        selector.AddSurrogate(typeof(StandIn), new StreamingContext(StreamingContextStates.All), members);
        using var file = File.OpenRead(path);
        new BinaryFormatter { Binder = binder, SurrogateSelector = selector }.Deserialize(file);
        return new Result(binder.Classes, members.Read);
    }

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
}
