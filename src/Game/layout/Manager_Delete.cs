using Engine;
using Engine.Saves;

namespace Terrarium;

/// <summary>
/// The freed instance numbers of the terrarium being built, on the build scene's object
/// "MANAGER_Delete": <c>isDeleted_&lt;Kind&gt;_&lt;i&gt;_&lt;j&gt;</c> is set while instance j of type i has been
/// removed and its number waits to be handed out again. The item removal sets a flag; the reuse on a
/// newly placed item takes the lowest one and clears it.
/// <para>
/// Only slot 1 keeps its flags between visits, in "/Data_DeletedItems_Slot_1_Beta.dat": they load
/// while the scene is being created (before any placed item starts numbering) and are written at
/// every <see cref="Save_DeletedItems"/>. In the other slots they start clear and go with the scene.
/// </para>
/// </summary>
public sealed class Manager_Delete : Component
{
    public const string ObjectName = "MANAGER_Delete";
    public const string FileName = "/Data_DeletedItems_Slot_1_Beta.dat";

    readonly PlayerData_deleteditems flags = new();
    Manager_Stats? managerStats;

    /// <summary>The flag <c>isDeleted_&lt;Kind&gt;_&lt;type&gt;_&lt;instance&gt;</c>.</summary>
    public ref bool Freed(ItemKind kind, int type, int instance) =>
        ref flags.Flags[PlayerData_deleteditems.IndexOf(kind, type, instance)];

    /// <summary>A flag by its exact name, as the file spells it.</summary>
    public ref bool Flag(string name) => ref flags.Flags[PlayerData_deleteditems.Schema.Require(name)];

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        Load_DeletedItems();
    }

    public void Load_DeletedItems()
    {
        if (managerStats?.current_build_slot == 1) Load_DeletedItems_Slot_1();
    }

    /// <summary>
    /// Replaces every flag with the file's. A missing file leaves them as they are; a damaged one is
    /// kept aside and logged by the save service and changes nothing, and the next save replaces it.
    /// </summary>
    public LoadResult Load_DeletedItems_Slot_1()
    {
        var record = new PlayerData_deleteditems();
        var result = GameServices.Of(World).Saves.Load(FileName, record.Values);
        if (result == LoadResult.Loaded) flags.Values.CopyFrom(record.Values);
        return result;
    }

    /// <summary>Writes the flags, with the slot's other files, when slot 1 is being built; in any other slot it touches no file.</summary>
    public void Save_DeletedItems()
    {
        if (managerStats?.current_build_slot == 1) GameFiles.Save(World, () => Save_DeletedItems_Slot_1());
    }

    /// <summary>Writes all 1,400 flags; the old file stays whole until the new one is on disk.</summary>
    public bool Save_DeletedItems_Slot_1() => GameServices.Of(World).Saves.Save(FileName, flags.Values);
}
