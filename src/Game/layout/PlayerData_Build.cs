using Engine.Saves;

namespace Terrarium;

/// <summary>
/// The record of a layout file: 5,790 floats named after the <see cref="Build"/> fields they carry,
/// in the order <see cref="LayoutSchema"/> gives. A new record holds 0 everywhere, so every member a
/// slot does not keep is written as 0.
/// </summary>
public sealed class PlayerData_Build
{
    public static RecordSchema Schema => LayoutSchema.Record;

    public RecordValues Values { get; } = new(LayoutSchema.Record);

    /// <summary>The member of that exact name; throws for a name the record does not have.</summary>
    public float this[string member]
    {
        get => Values.GetSingle(member);
        set => Values.SetSingle(member, value);
    }
}
