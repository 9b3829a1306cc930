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
/// The hub's operations by the names the scene data and the tutorial know them by, each reaching
/// the concern that does it. A family is one body with a number or a row: "Btn_Slot_&lt;n&gt;_Focus"
/// (n 1..9) is <see cref="HubFocus.FocusSlot"/>, "Btn_Set_Container_&lt;k&gt;" (k 1..10)
/// <see cref="HubSlots.SetContainer"/>, "Btn_SetSlot_&lt;n&gt;_Type_Change" (n 1..5)
/// <see cref="HubSlots.StepSlot"/>, the biome buttons <see cref="HubFocus.SetBiome"/> and the quality
/// levels "Btn_Option_Quality_&lt;level&gt;" <see cref="HubOptions.ChooseQuality"/>. The focus routines
/// "Btn_Slot_&lt;n&gt;_Focus_enum" are started by these names too.
/// </summary>
public sealed partial class Manager_Hub
{
    public const string FocusRoutinePattern = "Btn_Slot_<i>_Focus_enum";
    public const int SlotCount = 9;
    public const int ContainerCount = 10;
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
        .Family("Btn_Slot_<i>_Focus", 1, SlotCount, (hub, n) => hub.Focus.FocusSlot(n))
        .Add(nameof(HubFocus.Btn_Slot_1_Clear), hub => hub.Focus.Btn_Slot_1_Clear())
        .Add(nameof(HubFocus.Gui_Enable_Default_Biome_Btn), hub => hub.Focus.Gui_Enable_Default_Biome_Btn())
        .Add(nameof(HubFocus.Gui_Enable_AllOther_Biomes_Btns), hub => hub.Focus.Gui_Enable_AllOther_Biomes_Btns())
        .Rows(BiomeButtons, b => b.Name, (hub, b) => hub.Focus.SetBiome(b))
        .Add(nameof(HubFocus.Btn_Enter_Biome), hub => hub.Focus.Btn_Enter_Biome())
        .Add(nameof(HubSlots.Load_Unlocked_Terrariums), hub => hub.Slots.Load_Unlocked_Terrariums())
        .Add(nameof(HubSlots.LoadContainerBtns), hub => hub.Slots.LoadContainerBtns())
        .Family("Btn_Set_Container_<i>", 1, ContainerCount, (hub, k) => hub.Slots.SetContainer(k))
        .Family("Btn_SetSlot_<i>_Type_Change", 1, SteppedSlots, (hub, n) => hub.Slots.StepSlot(n))
        .Add(nameof(HubSlots.Cycle_Terrarium_Contain), hub => hub.Slots.Cycle_Terrarium_Contain())
        .Add(nameof(HubOptions.SetOptions), hub => hub.Options.SetOptions())
        .Add(nameof(HubOptions.OnDropDownChange_Quality), hub => hub.Options.OnDropDownChange_Quality())
        .Rows(Enumerable.Range(0, QualityLevelNames.Length), level => "Btn_Option_Quality_" + QualityLevelNames[level], (hub, level) => hub.Options.ChooseQuality(level))
        .Add(nameof(HubOptions.Btn_Option_Quality), hub => hub.Options.Btn_Option_Quality())
        .Add(nameof(HubOptions.Btn_Option_Music), hub => hub.Options.Btn_Option_Music())
        .Add(nameof(HubOptions.Btn_Option_Clouds_Toggle), hub => hub.Options.Btn_Option_Clouds_Toggle())
        .Add(nameof(HubOptions.Btn_OpenSettings), hub => hub.Options.Btn_OpenSettings())
        .Add(nameof(HubOptions.Btn_Close_Settings), hub => hub.Options.Btn_Close_Settings())
        .Add(nameof(HubOptions.Btn_OpenChallenges), hub => hub.Options.Btn_OpenChallenges())
        .Add(nameof(HubOptions.Btn_Option_Update), hub => hub.Options.Btn_Option_Update())
        .Add(nameof(HubOptions.Gui_DisableMainMenu), hub => hub.Options.Gui_DisableMainMenu())
        .Add(nameof(HubOptions.Gui_Enable_MainMenu), hub => hub.Options.Gui_Enable_MainMenu())
        .Add(nameof(HubOptions.Btn_Cheatz), hub => hub.Options.Btn_Cheatz());

    /// <summary>The operation of that name, null for a name the hub does not answer to.</summary>
    public Action? Operation(string name) => Operations.For(this, name);

    public static string FocusRoutineName(int slot) => NameTable<Manager_Hub>.NumberedName(FocusRoutinePattern, slot);

    protected override Action? NamedInvoke(string name) => Operation(name);

    /// <summary>The routines started by name: the focus of each slot, the entry and the Ultra level (the ad request is a method of the hub).</summary>
    protected override IEnumerator? NamedRoutine(string name) => Routines.RoutineFor(this, name);

    static readonly NameTable<Manager_Hub> Routines = new NameTable<Manager_Hub>()
        .Routine(HubFocus.EnterRoutine, hub => hub.Focus.EnterBiome_enum())
        .Routine(HubOptions.UltraRoutine, hub => hub.Options.Option_G_Ultra())
        .RoutineRows(Enumerable.Range(1, SlotCount), FocusRoutineName, (hub, n) => hub.Focus.Focus(n));
}
