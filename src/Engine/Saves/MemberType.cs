namespace Engine.Saves;

/// <summary>
/// The primitive member types a save record may hold. The values are the MS-NRBF
/// PrimitiveTypeEnum codes, so the writer puts them in the stream as they are.
/// </summary>
public enum MemberType : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
}

internal static class MemberTypes
{
    public static int SizeOf(MemberType type) => type switch
    {
        MemberType.Boolean => 1,
        MemberType.Int32 => 4,
        MemberType.Single => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a save-record member type"),
    };
}
