using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>
/// The hub, scene "MainMenu", on the object "MANAGER_Hub". It finds its partners when it wakes,
/// starts in a fixed order (the ad request routine, the slots and containers, the first-run
/// inventory, the saved options) and rewrites the heads-up texts every frame. It keeps nothing of
/// its own across visits: whatever lasts lives in <see cref="Manager_Stats"/>.
/// <para>
/// The hub is split by concern: this class holds its data (the scene hands it its controls), its
/// start-up and its texts; <see cref="HubSlots"/> the slots and containers, <see cref="HubFocus"/>
/// the focus, the biome choice and entering, <see cref="HubOptions"/> the options and panels. The
/// operations the scene data and the tutorial call by name are in its name table
/// (Manager_Hub.Names.cs).
/// </para>
/// </summary>
public sealed partial class Manager_Hub : Component
{
    public const string ObjectName = "MANAGER_Hub";
    public const string AdRoutine = "AdmobRequestInter";
    public const float AdRequestDelay = 3f;

    /// <summary>Slot s is shown on the map (index s - 1); slot 1's entry comes from the scene.</summary>
    public readonly bool[] isTerrariumSet_Slot_ = new bool[9];
    /// <summary>The camera is zoomed onto a slot; one flag for all nine slot buttons.</summary>
    public bool canCamera_Slot_Zoomed;
    /// <summary>The container models 0 to 9.</summary>
    public readonly Template?[] Prefab_Terrarium = new Template?[10];
    /// <summary>The slot whose menu is open, 0 for none.</summary>
    public int btn_set_slot;
    /// <summary>1 opens slot n (2..9) on the map: the hub's configuration, never changed while it runs.</summary>
    public readonly IntFamily unlocked_slot = IntFamily.Numbered("unlocked_slot_<i>", 2, 9);
    /// <summary>The slot whose container the container buttons change, 0 for none.</summary>
    public int gui_current_slot_set;
    /// <summary>The biome chosen for slot n on this visit, 0 for none; never saved.</summary>
    public readonly IntFamily set_biometype_slot = IntFamily.Numbered("set_biometype_slot_<i>", 1, 9);
    /// <summary>Where slot s's container stands (index s - 1).</summary>
    public readonly Transform?[] mapPosition_slot_ = new Transform?[9];
    /// <summary>The hub camera's animator: "isCamera_Slot1".."isCamera_Slot9", "isCamera_Slot_Back", "Enter_Slot_1".</summary>
    public Animator? animCamera;
    public SceneObject? slotMenu;
    public SceneObject? gui_Menu_Terrarium_Contain;
    public SceneObject? gui_Btn_SetTerrarium;
    public SceneObject? gui_Btn_SetBiome;
    public SceneObject? gui_Btn_BiomeDefault_1, gui_Btn_Forest_1, gui_Btn_Desert_1, gui_Btn_Mountains_1, gui_Btn_TropicalIsland_1;
    /// <summary>The map buttons that focus slot n (index n - 1).</summary>
    public readonly SceneObject?[] gui_Btn_Slot_ = new SceneObject?[9];
    public SceneObject? Gui_Container_Settings, Gui_Container_Challenges;
    public SceneObject? Btn_Challenges, Btn_Settings, Btn_Shop;
    /// <summary>The container menu's buttons, one per container k (index k - 1).</summary>
    public readonly SceneObject?[] Btn_SetContainer_ = new SceneObject?[10];
    public Dropdown? gui_Drop_Option_Quality;
    public Button? Gui_Btn_Enter_Biome;
    public Text? txtMoney, txtWater, txtFert, txtBugspray, txtExp, txtLvl;
    public Toggle? toggleMusic, toggleClouds;
    /// <summary>The slot menu's Back and the settings panel's Done, store and tutorial buttons, handed over by the scene.</summary>
    public SceneObject? btnSlotBack, btnCloseSettings, btnOptionUpdate, btnOptionTutorial;
    public Manager_Stats? managerStats;
    public Manager_Audio? managerAudio;
    public AudioPlayer? audioSource;
    /// <summary>The tutorial on "MANAGER_Tutorial", when the scene has one.</summary>
    public Manager_Tutorial? managerTut;
    public Manager_Admob? managerAdmob;

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerAdmob = World.Find<Manager_Admob>(Manager_Admob.ObjectName);
        audioSource = GetComponent<AudioPlayer>();
        managerTut = World.Find<Manager_Tutorial>(Manager_Tutorial.ObjectName);
        managerAudio = World.Find<Manager_Audio>(Manager_Audio.ObjectName);
        if (managerStats is null) Log.Error($"The hub found no {Manager_Stats.ObjectName}; it cannot show or change the player's state.");
        Slots.BindControls();
        Focus.BindControls();
        Options.BindControls();
    }

    protected override void Start()
    {
        StartRoutine(AdRoutine);
        Slots.Load_Unlocked_Terrariums();
        GrantFirstRunInventory();
        Options.SetOptions();
    }

    protected override void Update() => RefreshTexts();

    /// <summary>The slots and their containers.</summary>
    public HubSlots Slots { get; }
    /// <summary>Slot focus, the biome choice and entering a terrarium.</summary>
    public HubFocus Focus { get; }
    /// <summary>The options and the panels.</summary>
    public HubOptions Options { get; }

    public Manager_Hub()
    {
        Slots = new HubSlots(this);
        Focus = new HubFocus(this);
        Options = new HubOptions(this);
    }

    /// <summary>Binds a button the scene made to an operation.</summary>
    internal static void Bind(SceneObject? control, Action? operation)
    {
        if (operation is not null) control?.GetComponent<Button>()?.OnClick.AddListener(operation);
    }

    /// <summary>The hub's click: the first button sound, once, on the hub's own audio source.</summary>
    public void Click() => Manager_Audio.PlayOnce(audioSource, managerAudio?.clip_BtnPress, 0);

    // ---- start-up ----

    static readonly ItemKind[] FirstRunKinds = [ItemKind.Succulent, ItemKind.Moss, ItemKind.Stick, ItemKind.Stone];

    /// <summary>The first-run inventory, granted once per stats file (the next stats save keeps it).</summary>
    void GrantFirstRunInventory()
    {
        var stats = managerStats;
        if (stats is null || stats.createdfirstRunInv != 0) return;
        stats.stat_level = 1;
        stats.stat_exp = 0;
        stats.stat_gold = 50;
        stats.item_amount_water = 10;
        stats.item_amount_fert = 0;
        stats.item_amount_bugspray = 1;
        // Types 1 to 3 of each starter kind get three, 4 to 10 none; stones 11 to 20 keep what they hold.
        foreach (var kind in FirstRunKinds)
            for (int i = 1; i <= 10; i++) stats.Stock(kind, i) = i <= 3 ? 3 : 0;
        if (gui_Drop_Option_Quality is not null) gui_Drop_Option_Quality.Value = 2;
        stats.optionG_Graphicslvl = 2;
        stats.option_Clouds = 1;
        stats.createdfirstRunInv = 1;
    }

    IEnumerator AdmobRequestInter()
    {
        yield return new WaitSeconds(AdRequestDelay);
        managerAdmob = World.Find<Manager_Admob>(Manager_Admob.ObjectName);
        if (managerAdmob is null)
        {
            Log.Error($"The hub found no {Manager_Admob.ObjectName} to request ads from.");
            yield break;
        }
        managerAdmob.CreateAndLoadRewardedAd();
        managerAdmob.DestroyInter();
        managerAdmob.RequestInterstitial();
    }

    // ---- heads-up texts ----

    public const string ExpPrefix = HeadsUpTexts.ExpPrefix;
    public const string LevelPrefix = HeadsUpTexts.LevelPrefix;
    /// <summary>One space and an en dash after the level.</summary>
    public const string LevelSuffix = " \u2013";

    void RefreshTexts()
    {
        if (managerStats is { } stats)
            HeadsUpTexts.Refresh(stats, LevelSuffix, txtMoney, txtFert, txtWater, txtBugspray, txtExp, txtLvl);
    }
}
