using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Engine.Saves;

namespace Engine.Tests.Saves;

/// <summary>
/// The framework's own binary serializer as an independent judge of our streams. It needs real
/// [Serializable] classes, so each record shape is emitted as a class of that name in a dynamic
/// assembly that carries the game's assembly name; the serializer then writes the very library
/// name our writer uses.
/// </summary>
internal static class FormatterOracle
{
    /// <summary>The display name of the game's assembly, which declares the record classes.</summary>
    public const string GameLibrary = "Terrarium, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private static readonly ConcurrentDictionary<RecordSchema, Type> RecordTypes = new();

    public static Type RecordType(RecordSchema schema) =>
        RecordTypes.GetOrAdd(schema, s => EmitClass(s.ClassName, s.Members.Select(m => (m.Name, ClrType(m.Type)))));

    /// <summary>A class of any shape, in an assembly of its own, for streams that must not pass.</summary>
    public static Type EmitClass(string className, IEnumerable<(string Name, Type Type)> fields)
    {
        var assemblyName = new AssemblyName(GameLibrary);
        AssemblyBuilder assembly = AssemblyBuilder.DefineDynamicAssembly(assemblyName, AssemblyBuilderAccess.Run);
        ModuleBuilder module = assembly.DefineDynamicModule("Terrarium");
        TypeBuilder type = module.DefineType(className, TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Serializable);
        foreach ((string name, Type fieldType) in fields)
            type.DefineField(name, fieldType, FieldAttributes.Public);
        type.DefineDefaultConstructor(MethodAttributes.Public);
        return type.CreateType();
    }

    public static byte[] Serialize(object graph)
    {
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>Reads a stream back through the framework, resolving the class to the emitted type.</summary>
    public static object Deserialize(byte[] data, Type recordType)
    {
        var formatter = new BinaryFormatter { Binder = new OnlyBinder(recordType) };
        return formatter.Deserialize(new MemoryStream(data));
    }

    public static object ToObject(RecordValues values)
    {
        Type type = RecordType(values.Schema);
        object record = Activator.CreateInstance(type)!;
        for (int index = 0; index < values.Schema.Count; index++)
        {
            RecordMember member = values.Schema[index];
            type.GetField(member.Name)!.SetValue(record, Get(values, index));
        }
        return record;
    }

    public static RecordValues FromObject(object record, RecordSchema schema)
    {
        var values = new RecordValues(schema);
        for (int index = 0; index < schema.Count; index++)
        {
            object value = record.GetType().GetField(schema[index].Name)!.GetValue(record)!;
            switch (schema[index].Type)
            {
                case MemberType.Int32: values.SetInt32(index, (int)value); break;
                case MemberType.Single: values.SetSingle(index, (float)value); break;
                case MemberType.Boolean: values.SetBoolean(index, (bool)value); break;
            }
        }
        return values;
    }

    public static Type ClrType(MemberType type) => type switch
    {
        MemberType.Int32 => typeof(int),
        MemberType.Single => typeof(float),
        MemberType.Boolean => typeof(bool),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static object Get(RecordValues values, int index) => values.Schema[index].Type switch
    {
        MemberType.Int32 => values.GetInt32(index),
        MemberType.Single => values.GetSingle(index),
        _ => values.GetBoolean(index),
    };

    private sealed class OnlyBinder(Type type) : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == type.FullName ? type : throw new SerializationException($"unexpected type {typeName}");
    }
}
