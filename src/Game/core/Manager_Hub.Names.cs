using System.Collections;

namespace Terrarium;

/// <summary>
/// One of the hub's biome buttons: the biome it writes (or <see cref="Step"/>, the open slot's biome
/// plus one) for an open slot from <see cref="FirstSlot"/> to <see cref="LastSlot"/>.
/// </summary>
public sealed record BiomeButton(string Name, int Biome, int FirstSlot, int LastSlot)
{
    public const int Step = 0;
    /// <summary>The stepping button, the only way to Tropical Island (from slots 1 and 2).</summary>
    public const string StepName = "Btn_Set_BiomeType_Slot_1";
}

/// <summary>
/// The hub's operations by the names the scene data and the tutorial know them by. Each family is
/// one body with a number or a row: "Btn_Slot_&lt;n&gt;_Focus" (n 1..9) is <see cref="FocusSlot"/>,
/// "Btn_Set_Container_&lt;k&gt;" (k 1..10) is <see cref="SetContainer"/>, "Btn_SetSlot_&lt;n&gt;_Type_Change"
/// (n 1..5) is <see cref="StepSlot"/>, the biome buttons are <see cref="SetBiome"/> and the quality
/// levels "Btn_Option_Quality_&lt;level&gt;" are <see cref="ChooseQuality"/>. The focus routines
/// "Btn_Slot_&lt;n&gt;_Focus_enum" are started by these names too.
/// </summary>
public sealed partial class Manager_Hub
{
    public const string FocusRoutinePattern = "Btn_Slot_<i>_Focus_enum";
    public const int Slots = 9;
    public const int Containers = 10;
    /// <summary>Slots 1 to this have a stepping button.</summary>
    public const int SteppedSlots = 5;

    /// <summary>The quality levels 0..5 as the level operations name them.</summary>
    public static readonly string[] QualityLevelNames = ["VeryLow", "Low", "Medium", "High", "VeryHigh", "Ultra"];

    public static readonly BiomeButton[] BiomeButtons =
    [
        new("Btn_Set_Biome_Default_1", 1, 1, 9),
        new("Btn_Set_Biome_Forest_1", 2, 2, 9),
        new("Btn_Set_Biome_Desert_1", 3, 1, 9),
        new("Btn_Set_Biome_Mountains_1", 4, 1, 9),
        new(BiomeButton.StepName, BiomeButton.Step, 1, 2),
    ];

    static readonly NameTable<Manager_Hub> Operations = new NameTable<Manager_Hub>()
        .Family("Btn_Slot_<i>_Focus", 1, Slots, (hub, n) => hub.FocusSlot(n))
        .Family("Btn_Set_Container_<i>", 1, Containers, (hub, k) => hub.SetContainer(k))
        .Family("Btn_SetSlot_<i>_Type_Change", 1, SteppedSlots, (hub, n) => hub.StepSlot(n))
        .Rows(BiomeButtons, b => b.Name, (hub, b) => hub.SetBiome(b))
        .Rows(Enumerable.Range(0, QualityLevelNames.Length), level => "Btn_Option_Quality_" + QualityLevelNames[level], (hub, level) => hub.ChooseQuality(level));

    /// <summary>The operation of that name, null for a name the hub does not answer to.</summary>
    public Action? Operation(string name) => Operations.For(this, name);

    public static string FocusRoutineName(int slot) => NameTable<Manager_Hub>.NumberedName(FocusRoutinePattern, slot);

    protected override Action? NamedInvoke(string name) => Operation(name);

    protected override IEnumerator? NamedRoutine(string name)
    {
        for (int n = 1; n <= Slots; n++)
            if (name == FocusRoutineName(n)) return Focus(n);
        return null;
    }
}
