using System.Numerics;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>
/// The care component on every placed item, beside its placed-item component: the item's care
/// flags, its references to the scene's managers, and every care operation on the one item
/// (the water-need check and its icon, the growth looks, fertilising, experience and reward
/// chests; watering and deletion live in partial files of their own).
/// <para>
/// Care acts on succulents only, and an item knows which succulent it is from the instance keys
/// <c>isSucc_&lt;i&gt;_</c> of its placed-item component alone: the key of its type holds its number,
/// every other key is 0. Items of the other kinds carry the component too and match nothing.
/// </para>
/// <list type="bullet">
/// <item>When it is made it finds the managers by their objects' names.</item>
/// <item>When it starts it asks for its growth look (0.5 s later) and starts
/// "CheckIfWaterNeeded_enum", which 1.5 s later opens the per-frame poll and checks once.</item>
/// <item>Every frame the poll is open it consumes the water-check flag the growth tick raised for
/// its own instance, and checks again.</item>
/// </list>
/// Each operation checks once, before it acts, that every partner it needs is there; a missing one
/// stops that operation with one error naming the operation and what it lacks, once per missing
/// partner and item, however often the operation runs.
/// </summary>
public sealed partial class Controller_Items : Component
{
    public const string HoseObjectName = "HoseMobile";
    public const string ShowerObjectName = "WaterShower";
    public const string GramophoneFlag = "Gramophone_Play";

    /// <summary>Opens the per-frame poll: 1.5 s after the start, and again when a watering's shower ends.</summary>
    public bool canCheckforWater;
    /// <summary>Whether deleting a succulent gives its seed back; a pest turns it off.</summary>
    public bool canRetriveItem = true;
    /// <summary>Set when a planted succulent is first watered; every later shower then clears its planting.</summary>
    public bool destroyWateronGrowthStart;
    /// <summary>Seconds deletion waits before it acts; a pest makes it 1.15.</summary>
    public float delayDelete = 0.1f;
    /// <summary>What <see cref="Open_ItemController"/> shows.</summary>
    public SceneObject? guiMenuItemControl;
    public SceneObject? guiMenuItemInfo;
    public Text? txt_Water;
    public Text? txt_Fert;
    public Text? txt_BugSpray;
    public Text? txt_NameofItem;
    public Text? txt_ItemInfo;
    public Image? imageItem;
    /// <summary>The scene's effect templates, given by the item's template.</summary>
    public DB_Effects? db_Effects;
    /// <summary>The placed-item component on the same object, given by the item's template.</summary>
    public Manager_BuildSaveLoad? managerBuildSaveLoad;

    Animator? anim;
    Manager_GUI? managerGUI;
    Manager_Stats? managerStats;
    Manager_Timers? managerTimers;
    Manager_BuildMode? managerBuildMode;
    Build? managerBuildData;
    ObjectSelector? ObjSelector;
    // The scene's one watering hose and shower, shared by every item.
    WaterHose? managerWater;
    ParticleSystem? effectWater_Part;
    Manager_Audio? managerAudio;
    Manager_Delete? managerDelete;
    Manager_Tutorial? managerTut;
    AudioPlayer? audio;

    /// <summary>The partners already reported missing, so an operation that runs every frame reports once.</summary>
    HashSet<string>? reported;

    /// <summary>The instances one item can be, type by type: the numbers a key may hold.</summary>
    static readonly int Types = GrowthNames.Types;

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerBuildMode = World.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName);
        managerBuildData = World.Find<Build>(Build.ObjectName);
        ObjSelector = World.Find<ObjectSelector>(ObjectSelector.ObjectName);
        managerGUI = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
        managerTimers = World.Find<Manager_Timers>(Manager_Timers.ObjectName);
        managerDelete = World.Find<Manager_Delete>(Manager_Delete.ObjectName);
        managerWater = World.Find<WaterHose>(HoseObjectName);
        effectWater_Part = World.Find<ParticleSystem>(ShowerObjectName);
        managerAudio = World.Find<Manager_Audio>(Manager_Audio.ObjectName);
        managerTut = World.Find<Manager_Tutorial>(Manager_Tutorial.ObjectName);
        anim = GetComponent<Animator>();
        audio = GetComponent<AudioPlayer>();
    }

    protected override void Start()
    {
        CheckCurrentStageGrowth();
        StartRoutine(nameof(CheckIfWaterNeeded_enum));
    }

    /// <summary>
    /// The poll: while open, each flag the growth tick raised for this item's own instance is
    /// consumed, and the need checked again. Only the key of the item's type can match, so the
    /// walk over all 200 instances comes down to one look per type.
    /// </summary>
    protected override void Update()
    {
        if (!canCheckforWater)
        {
            SleepWhileNoFlag();
            return;
        }
        if (!Needs("the water poll", (managerTimers, nameof(managerTimers)))) return;
        var flags = managerTimers!.checkForWater_succ;
        if (!managerBuildSaveLoad.Alive())
        {
            // Without the keys nothing can be consumed; say so once a flag is waiting.
            foreach (var (i, j) in GrowthNames.All())
                if (flags[i, j]) { Needs("the water poll", (managerBuildSaveLoad, nameof(managerBuildSaveLoad))); return; }
            return;
        }
        // Read through the key table itself, so a check that renumbers the item shows at once.
        var keys = managerBuildSaveLoad!.Instances(ItemKind.Succulent);
        for (int i = 1; i <= Types; i++)
        {
            int j = keys[i];
            if (!GrowthNames.Has(i, j) || !flags[i, j]) continue;
            flags[i, j] = false;
            CheckIfWaterNeeded();
        }
        SleepWhileNoFlag();
    }

    /// <summary>
    /// With every flag down the poll does nothing, however the item's keys or its poll's gate
    /// stand: it sleeps until a flag goes up (the timers' alarm is asked before every frame's steps).
    /// </summary>
    void SleepWhileNoFlag()
    {
        if (managerTimers.Alive() && !managerTimers!.AnyWaterCheck()) SleepSteps(managerTimers.WaterCheckRaised);
    }

    /// <summary>The succulent instances this item is: every type whose key holds a number 1..20, lower type first.</summary>
    IEnumerable<(int Type, int Instance)> Instances()
    {
        for (int i = 1; i <= Types; i++)
        {
            int j = managerBuildSaveLoad!.Instance(ItemKind.Succulent, i);
            if (GrowthNames.Has(i, j)) yield return (i, j);
        }
    }

    // ---- small operations ----

    /// <summary>Drops the default reward chest where the plant stands; the chest runs itself.</summary>
    void CheckForRewards()
    {
        var chest = managerBuildMode?.prefab_Reward is [{ } first, ..] ? first : null;
        if (!Needs(nameof(CheckForRewards), (managerBuildMode, nameof(managerBuildMode)), (chest, "managerBuildMode.prefab_Reward[0]"))) return;
        World.Instantiate(chest!, Transform.Position, Quaternion.Identity);
    }

    /// <summary>100 experience for a mature plant, with its pop-up and sound; the watering saves afterwards.</summary>
    void GiveXP()
    {
        if (!Needs(nameof(GiveXP), (managerGUI, nameof(managerGUI)), (managerGUI?.prefab_GUI_XP, "managerGUI.prefab_GUI_XP"),
                (managerStats, nameof(managerStats)))) return;
        World.Instantiate(managerGUI!.prefab_GUI_XP!, Transform.Position, Quaternion.Identity);
        Manager_Audio.PlayOnce(audio, managerAudio?.audioclip_Rewards, 4);
        managerStats!.stat_exp += 100;
    }

    public void MusicAnimation() => SetFlag(GramophoneFlag, true);

    public void MusicAnimation_Stop() => SetFlag(GramophoneFlag, false);

    void SetFlag(string flag, bool value)
    {
        if (Needs(flag, (anim, nameof(anim)))) anim!.SetBool(flag, value);
    }

    /// <summary>Shows the item's own control object while no other panel is open, and takes the lock.</summary>
    public void Open_ItemController()
    {
        if (IsBeingRemoved) return;
        if (!Needs(nameof(Open_ItemController), (managerBuildMode, nameof(managerBuildMode)), (ObjSelector, nameof(ObjSelector)))) return;
        if (!managerBuildMode!.canShowGuiItemControl) return;
        managerBuildMode.canShowGuiItemControl = false;
        guiMenuItemControl?.SetActive(true);
        ObjSelector!.Gui_Container_ItemInfo?.SetActive(false);
    }

    public void Close_ItemController()
    {
        if (Needs(nameof(Close_ItemController), (managerBuildMode, nameof(managerBuildMode)))) managerBuildMode!.Gui_CloseItemController();
    }

    public void Btn_MenuInfo_Open() { }

    public void Btn_MenuInfo_Close() { }

    /// <summary>
    /// The one check of an operation: true when every partner it needs is there. Otherwise the
    /// operation does nothing, and one error names it and the partners it lacks, the first time
    /// any of them is found missing.
    /// </summary>
    bool Needs(string operation, params ReadOnlySpan<(object? Partner, string Field)> partners)
    {
        string? missing = null;
        bool fresh = false;
        foreach (var (partner, field) in partners)
        {
            if (There(partner)) continue;
            missing = missing is null ? field : missing + ", " + field;
            fresh |= (reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(field);
        }
        if (missing is null) return true;
        if (fresh) Log.Error($"{nameof(Controller_Items)} on '{Name}': {missing} is not set; {operation} does nothing.");
        return false;
    }

    /// <summary>Only for a numbered succulent does an operation need this partner; for any other item it counts as there.</summary>
    (object? Partner, string Field) ForInstances(object? partner, string field) => HasInstances ? (partner, field) : (this, field);

    bool HasInstances => managerBuildSaveLoad.Alive() && Instances().Any();

    static bool There(object? partner) => partner switch
    {
        null => false,
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };
}
