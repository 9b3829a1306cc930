using Engine;

namespace Terrarium;

/// <summary>
/// The build scene's GUI manager on "MANAGER_GUI": the lock on opening an item's control panel,
/// the item pictures that panel shows, the reward icons and the experience pop-up, the heads-up
/// buttons with their locks, and <see cref="SaveAllData"/>, the one-call save of the care actions.
/// Its only per-frame work is the save the rain's waterings share.
/// </summary>
public sealed class Manager_GUI : Component
{
    public const string ObjectName = "MANAGER_GUI";
    /// <summary>The picture of the open item control panel.</summary>
    public const string ItemImageName = "Image_object";
    public const string BuilderMenuName = "Canvas - BuilderMenu(Clone)";

    /// <summary>Tapping a placed item may open its control panel.</summary>
    public bool canShowGui_ItemCont = true;
    /// <summary>The open panel's picture, kept by the last thumbnail setter.</summary>
    public Image? Image_CurrentItem;
    public readonly List<Sprite> Thumb_Succ = new();
    public readonly List<Sprite> Thumb_Moss = new();
    public readonly List<Sprite> Thumb_Sticks = new();
    public readonly List<Sprite> Thumb_Stones = new();
    public readonly List<Sprite> Thumb_FireFlies = new();
    public readonly List<Sprite> Thumb_PropPack_1 = new();
    /// <summary>0 water, 1 fertiliser, 2 bug spray, 3 Golden Seeds.</summary>
    public readonly List<Sprite> Icon_Rewards = new();
    /// <summary>The experience pop-up plant care creates over a plant.</summary>
    public Template? prefab_GUI_XP;
    public SceneObject? btn_Home;
    public SceneObject? btn_Camera;
    public SceneObject? menuTabs;
    /// <summary>The four default tab buttons.</summary>
    public readonly SceneObject?[] btn_Tab_default = new SceneObject?[4];
    /// <summary>0 Magic Growth, 1 Wand of Sun, 2 Wand of Moon, 3 Wand of Rain, 4 camera tool.</summary>
    public readonly SceneObject?[] btn_Tool = new SceneObject?[5];
    public Manager_Stats? managerStats;
    public Manager_Delete? managerDelete;
    public Manager_Timers? managerTimers;


    /// <summary>
    /// The thumbnail setters, one name per kind and type: "SetItemImage_Stone_12" shows entry 11 of
    /// <see cref="Thumb_Stones"/>. Mushrooms have none.
    /// </summary>
    static IEnumerable<ItemFamilyRow> ImageSetters => ItemFamilies.All.Where(r => r.ImageSetter is not null);

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerDelete = World.Find<Manager_Delete>(Manager_Delete.ObjectName);
        managerTimers = World.Find<Manager_Timers>(Manager_Timers.ObjectName);
        if (managerStats is null) Log.Error($"{ObjectName} found no {Manager_Stats.ObjectName}; its saves do nothing.");
    }

    // ---- item pictures ----

    /// <summary>The setter's name for type <paramref name="type"/> of <paramref name="kind"/>, or null for a kind without one.</summary>
    public static string? ImageSetterName(ItemKind kind, int type)
    {
        var row = ItemFamilies.Of(kind);
        return row.ImageSetter is { } prefix && row.KindRow!.HasType(type) ? prefix + type.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The thumbnail list of a kind (<see cref="Thumb_Stones"/> for stones), or null for the mushroom, which has none.</summary>
    public List<Sprite>? ThumbnailList(ItemKind kind)
    {
        return ItemFamilies.Of(kind).PanelPictures?.Invoke(this);
    }

    /// <summary>Shows type <paramref name="type"/>'s picture in the open item control panel.</summary>
    public void SetItemImage(ItemKind kind, int type)
    {
        if (ThumbnailList(kind) is { } list) ShowPicture(list, type - 1);
        else Log.Warning($"There is no item picture for {kind}.");
    }

    void ShowPicture(List<Sprite> list, int index)
    {
        var image = World.Find<Image>(ItemImageName);
        if (image is null)
        {
            Log.Warning($"No {ItemImageName} is open to show an item picture in.");
            return;
        }
        Image_CurrentItem = image;
        if ((uint)index < (uint)list.Count) image.Sprite = list[index];
        else Log.Warning($"There is no item picture {index}; the panel keeps its picture.");
    }

    /// <summary>The setters by name, so the panel can call "SetItemImage_Prop_1_10" as a name.</summary>
    static readonly NameTable<Manager_GUI> SettersByName = MakeSettersByName();

    static NameTable<Manager_GUI> MakeSettersByName()
    {
        var table = new NameTable<Manager_GUI>();
        foreach (var row in ImageSetters)
        {
            var kind = row.Kind!.Value;
            table.Family(row.ImageSetter + Engine.Saves.NameFamily.I, 1, row.KindRow!.Types, (gui, type) => gui.SetItemImage(kind, type));
        }
        return table;
    }

    protected override Action? NamedInvoke(string name) => SettersByName.For(this, name);

    // ---- buttons ----

    public void Disable_Btn_Home() => SetPressable(btn_Home, false);
    public void Enable_Btn_Home() => SetPressable(btn_Home, true);
    public void Disable_Btn_Camera() => SetPressable(btn_Camera, false);
    public void Enable_Btn_Camera() => SetPressable(btn_Camera, true);

    public void Enable_Tool_MagicGrowth() => ShowTool(0, true);
    public void Enable_Tool_Wandofsun() => ShowTool(1, true);
    public void Enable_Tool_Wandofmoon() => ShowTool(2, true);
    public void Enable_Tool_Wandofrain() => ShowTool(3, true);
    public void Enable_Tool_Camera() => ShowTool(4, true);
    public void Disable_Tool_MagicGrowth() => ShowTool(0, false);
    public void Disable_Tool_Wandofsun() => ShowTool(1, false);
    public void Disable_Tool_Wandofmoon() => ShowTool(2, false);
    public void Disable_Tool_Wandofrain() => ShowTool(3, false);
    public void Disable_Tool_Camera() => ShowTool(4, false);

    /// <summary>The default tabs stop taking presses and the open build menu closes.</summary>
    public void gui_DisableDefaultTabs()
    {
        foreach (var tab in btn_Tab_default) SetPressable(tab, false);
        if (World.Find(BuilderMenuName) is { } menu) World.Destroy(menu);
    }

    /// <summary>The default tabs take presses again; no menu opens.</summary>
    public void gui_EnableDefaultTabs()
    {
        foreach (var tab in btn_Tab_default) SetPressable(tab, true);
    }

    void ShowTool(int index, bool shown) => btn_Tool[index]?.SetActive(shown);

    static void SetPressable(SceneObject? control, bool pressable)
    {
        if (control?.GetComponent<Button>() is { } button) button.Interactable = pressable;
    }

    // ---- saving ----

    /// <summary>
    /// Timers, built items, stats and freed numbers, at once and in that order. Each writes only
    /// what the slot being built keeps, and a later one runs whatever an earlier one wrote. They are
    /// saved together: in the build scene one save of the slot's files.
    /// </summary>
    public void SaveAllData()
    {
        using (GameFiles.Together(World))
        {
            managerTimers?.SaveAllTimers();
            managerStats?.SaveBuiltItems();
            managerStats?.Save_Stats_Default();
            managerDelete?.Save_DeletedItems();
        }
    }

    bool saveDue;

    /// <summary>
    /// <see cref="SaveAllData"/> once in this frame's step, after its physics steps and before its
    /// invokes (a watered plant's first growth tick among them), however many ask: the rain's
    /// waterings of one step share it, and the files hold what each watering alone would have saved.
    /// </summary>
    public void SaveAllDataShared() => saveDue = true;

    protected override void Update()
    {
        if (!saveDue) return;
        saveDue = false;
        SaveAllData();
    }
}
