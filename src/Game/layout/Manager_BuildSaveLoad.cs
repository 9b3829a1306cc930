using System.Collections;
using Engine;

namespace Terrarium;

/// <summary>
/// The identity card of every placed item of the saved kinds, on the root of its template: its
/// type flags (set by the template, one per item) or, for the mushroom, its instance flag, and the
/// instance keys <c>is&lt;Kind&gt;_&lt;i&gt;_</c> that hold which instance of its type it is (0 for none yet).
/// <para>
/// When the object starts it runs, side by side, four routines started by name:
/// "Load_Set_Prefabs" and "Load_Set_PropsPack1" number a newly placed item from its type's built
/// counter and then hand it the lowest freed number instead (a re-created item arrives with its
/// key and <see cref="canSetLoadPrefabs"/> off, and skips them); "Load_Prefabs_OnStart" starts the
/// restore routine of its identity after 1.6 s; "Save_Positions_OnStart" captures its pose after 2 s.
/// The restore start and the capture also wait for the numbering to finish, and the capture for the
/// item's own restore, so a slow frame never lets them read a number that is still changing.
/// </para>
/// </summary>
public sealed partial class Manager_BuildSaveLoad : Component
{
    /// <summary>The capture does nothing while this is off; the item removal turns it off on the item it removes.</summary>
    public bool canSaveData = true;

    /// <summary>Near the camera, by the distance of the last frame; a tap opens the panel only while it is set.</summary>
    public bool isClosetoPlayer
    {
        get => closeToPlayer;
        set { closeToPlayer = value; WakeSteps(); }
    }

    /// <summary>The distance to the camera measured in the last frame.</summary>
    public float range
    {
        get => distance;
        set { distance = value; WakeSteps(); }
    }

    bool closeToPlayer;
    float distance;

    /// <summary>Number this item when it starts; the respawn turns it off on every item it re-creates.</summary>
    public bool canSetLoadPrefabs = true;

    /// <summary>Element 0 is the item control panel made when the item is tapped.</summary>
    public Template?[] guiItemControl = new Template?[1];

    public Manager_Stats? managerStats;
    public Build? managerBuild;
    public Manager_GUI? managerGUI;
    public Manager_BuildMode? managerBuildMode
    {
        get => buildMode;
        set { buildMode = value; WakeSteps(); }
    }
    public Manager_Delete? managerDelete;
    /// <summary>The care component on the same item, given by the template; the numbering asks it to check for water once.</summary>
    public Controller_Items? managerItemController;
    public Transform? playerTransform
    {
        get => player;
        set
        {
            if (player == value) return;
            if (player is not null) StopWakingOnMove(player);
            player = value;
            if (player is not null) WakeOnMove(player);
            WakeSteps();
        }
    }

    Manager_BuildMode? buildMode;
    Transform? player;
    /// <summary>The build menu's selector, whose selected-item box gives way to the panel.</summary>
    ObjectSelector? objectSelector;

    /// <summary>The item control panel's tag, by which a panel left open when the menu opens is found again.</summary>
    public const string PanelTag = "GUI_ItemControl";
    public const string PanelLogLine = "OPEN - Item Controller ";

    /// <summary>Taps open the panel from nearer than this; at exactly this distance the near flag keeps its value.</summary>
    public const float NearDistance = 15f;

    /// <summary>
    /// The reach of a tap; <see cref="NearDistance"/> unless the scene's templates set their own. The
    /// build scene sets <see cref="CameraHandler.ViewReach"/>, since its camera rests farther from the
    /// plants than 15 to keep the whole container in view.
    /// </summary>
    public float nearDistance
    {
        get => reach;
        set { reach = value; WakeSteps(); }
    }

    float reach = NearDistance;

    // Type flags of the kinds that have them, by kind and then by type (index 0 unused).
    readonly bool[][] isType = ItemKinds.All.Select(row => new bool[row.Types + 1]).ToArray();
    // Instance keys likewise, every kind's in one array from its KeyStart: each save of the scene
    // reads every item's keys, and one array per item is read in far fewer cache misses than one a kind.
    readonly int[] instanceKeys = new int[KeyStart[^1]];
    static readonly int[] KeyStart = Starts();

    static int[] Starts()
    {
        var starts = new int[ItemKinds.All.Count + 1];
        for (int k = 0; k < ItemKinds.All.Count; k++) starts[k + 1] = starts[k] + ItemKinds.All[k].Types + 1;
        return starts;
    }
    // isMushroom_1_1 .. isMushroom_1_20: the one mushroom type carries its instance in its template.
    readonly bool[] isMushroom_1 = new bool[ItemKindRow.Cap + 1];

    /// <summary>A component for an item template of that kind and type.</summary>
    public static Manager_BuildSaveLoad For(ItemKind kind, int type)
    {
        var component = new Manager_BuildSaveLoad();
        component.IsType(kind, type) = true;
        return component;
    }

    /// <summary>A component for a mushroom template that stands for instance <paramref name="instance"/>.</summary>
    public static Manager_BuildSaveLoad ForMushroom(int instance)
    {
        var component = new Manager_BuildSaveLoad();
        component.IsMushroom(instance) = true;
        return component;
    }

    /// <summary>The type flag <c>isType_&lt;Kind&gt;_&lt;type&gt;</c>; the mushroom has none.</summary>
    public ref bool IsType(ItemKind kind, int type) => ref isType[Numbered(kind, type)][type];

    /// <summary>The instance key <c>is&lt;Kind&gt;_&lt;type&gt;_</c>: 0, or the item's number 1..20 within that type.</summary>
    public ref int Instance(ItemKind kind, int type) => ref instanceKeys[KeyStart[Numbered(kind, type)] + type];

    /// <summary>The instance keys of a numbered kind by type (index 0 unused), for the per-frame polls that read them all.</summary>
    internal ReadOnlySpan<int> Instances(ItemKind kind)
    {
        int k = Numbered(kind, 1);
        return instanceKeys.AsSpan(KeyStart[k], KeyStart[k + 1] - KeyStart[k]);
    }

    /// <summary>Every key that holds a number 1..20, as (kind, type, number), in table order; the mushroom has no keys.</summary>
    public IEnumerable<(ItemKindRow Row, int Type, int Instance)> NumberedKeys()
    {
        foreach (var (row, type) in ItemKinds.Types())
            if (row.Kind != ItemKind.Mushroom && Instance(row.Kind, type) is >= 1 and <= ItemKindRow.Cap and var instance)
                yield return (row, type, instance);
    }

    /// <summary>The mushroom instance flag <c>isMushroom_1_&lt;instance&gt;</c>.</summary>
    public ref bool IsMushroom(int instance)
    {
        if (instance < 1 || instance > ItemKindRow.Cap) throw new ArgumentOutOfRangeException(nameof(instance), instance, null);
        return ref isMushroom_1[instance];
    }

    static int Numbered(ItemKind kind, int type)
    {
        if (kind == ItemKind.Mushroom || (uint)kind >= (uint)ItemKinds.All.Count)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "the mushroom carries its instance in its flags");
        if (!ItemKinds.Of(kind).HasType(type)) throw new ArgumentOutOfRangeException(nameof(type), type, null);
        return (int)kind;
    }

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerBuild = World.Find<Build>(Build.ObjectName);
        managerGUI = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
        managerBuildMode = World.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName);
        managerDelete = World.Find<Manager_Delete>(Manager_Delete.ObjectName);
        playerTransform = World.Find(CameraHandler.ObjectName)?.Transform;
        objectSelector = World.Find<ObjectSelector>(ObjectSelector.ObjectName);
    }

    protected override void Start()
    {
        // The per-frame distance is worked out again only after this item or the camera moved.
        WakeOnMove();
        started = true;
        if (canSetLoadPrefabs)
        {
            CountBlocks();
            StartNumbering("Load_Set_Prefabs");
            StartNumbering("Load_Set_PropsPack1");
        }
        StartRoutine("Load_Prefabs_OnStart");
        StartRoutine("Save_Positions_OnStart");
    }

    protected override void Update()
    {
        // The player is leaving: the first item to see it captures its pose and writes the file
        // (the way out then has every other new item do the same).
        if (buildMode is { ifBackButtonPressed: true })
        {
            CaptureNow();
            buildMode.ifBackButtonPressed = false;
        }
        bool moved = false;
        if (player is not null)
        {
            float before = distance;
            distance = System.Numerics.Vector3.Distance(Transform.Position, player.Position);
            moved = distance != before;
            if (distance < reach) closeToPlayer = true;
            else if (distance > reach) closeToPlayer = false;
        }
        // Done again with nothing moved, this gives the same answers: it sleeps until this item or
        // the camera moves, a field it reads is set, or the way out is pressed. While the distance
        // keeps changing (the camera on the move) it stays awake rather than be woken every frame.
        if (moved || buildMode is { ifBackButtonPressed: true }) return;
        SleepSteps(buildMode?.LeavingPressed);
    }

    /// <summary>A tap on the item opens its control panel, when it is near and nothing else has the screen.</summary>
    protected override void OnPointerUpAsButton() => Tapped();

    /// <summary>The tap, also for a part of the item that flies off its box (a firefly's insect).</summary>
    public void Tapped()
    {
        if (managerGUI is { canShowGui_ItemCont: true } && managerBuildMode is { isGettingReward: false, isInTabs: false } && isClosetoPlayer)
            StartRoutine(nameof(OpenItemController));
    }

    IEnumerator OpenItemController()
    {
        Open_ItemController();
        Log.Info(PanelLogLine);
        yield return new WaitSeconds(1f);
        // The menu opened meanwhile: it takes the screen, and the panel goes.
        if (managerBuildMode is { isInTabs: true })
        {
            World.Destroy(World.FindWithTag(PanelTag));
            managerBuildMode.canShowGuiItemControl = true;
        }
    }

    /// <summary>
    /// Makes the item control panel over the item, as its child, while no other panel is open. An
    /// item whose template has no panel opens none and leaves the lock as it was, and so does an
    /// item on its way out (its removal opens the lock a moment before it goes).
    /// </summary>
    public void Open_ItemController()
    {
        if (managerItemController is { IsBeingRemoved: true }) return;
        if (managerBuildMode is not { canShowGuiItemControl: true } || guiItemControl is not [{ } panel, ..]) return;
        managerBuildMode.canShowGuiItemControl = false;
        World.Instantiate(panel, Transform.Position, System.Numerics.Quaternion.Identity, Transform);
        // The box still shows the item last chosen in the menu (a placement that was cancelled
        // leaves it up); beside this item's own panel it would name the wrong thing.
        objectSelector?.Gui_Container_ItemInfo?.SetActive(false);
    }

    /// <summary>Two seconds after the start the item's pose goes into the layout record and the slot's file.</summary>
    IEnumerator Save_Positions_OnStart()
    {
        yield return new WaitSeconds(2f);
        if (!restorePassDone) yield return new WaitUntil(() => restorePassDone);
        // The restore must land first, or the capture would store the pose the respawn made the
        // item at. The mushroom's restore is the exception: it comes after the capture and reads it.
        foreach (var restore in restores)
            if (!restore.IsDone) yield return restore;
        SaveAllPositions();
        CapturedOnStart = true;
    }

    // How many of the restores had landed when last asked: a finished routine stays finished, so
    // the scene's saves (every frame while a terrarium comes back, over every item) look only at
    // those that had not.
    int restoresLanded;

    /// <summary>The restore pass has started every restore of this item and each has landed.</summary>
    bool RestoresLanded()
    {
        if (!restorePassDone) return false;
        while (restoresLanded < restores.Count && restores[restoresLanded].IsDone) restoresLanded++;
        return restoresLanded == restores.Count;
    }

    /// <summary>Writes the layout file of the slot being built; with no slot (0) or one past 9 it writes nothing.</summary>
    public void SaveInProperSlot()
    {
        if (managerStats is { current_build_slot: >= 1 and <= 9 } stats)
            // Many items save in one frame when a terrarium is entered; the record writes the
            // file once, at the frame's end, as the last of those saves would have left it.
            managerBuild?.SaveAtFrameEnd(stats.current_build_slot);
    }

    /// <summary>The pose capture of this item; it comes with the layout record's restore and capture.</summary>
    partial void SaveAllPositions();

    /// <summary>True once the capture two seconds after the start has run.</summary>
    internal bool CapturedOnStart { get; private set; }

    bool started;
    // A new item's pose went into the record before its own restore ran: that restore would only
    // read the pose back and drop the item's tilt, so it leaves the item as it stands.
    bool capturedEarly;

    /// <summary>
    /// Placed in this scene and its number not final yet: its unit is off the stock, but no save can
    /// hold its pose, so the scene's saves wait for it (<see cref="GameFiles"/>).
    /// </summary>
    public bool AwaitsNumber => canSetLoadPrefabs && IsAlive && (!started || !NumberFinal);

    /// <summary>
    /// Puts the item's pose in the record now, ahead of its capture at 2 s, when that is safe: its
    /// number is final and, for an item brought back from the file, its restore has landed (before
    /// that the record still holds its saved pose, and the item stands where the respawn made it).
    /// The scene's saves and the ways out call it, so an item placed a moment before is never missing
    /// from the files that count its unit.
    /// </summary>
    internal void CaptureNow()
    {
        if (!started || !NumberFinal || !canSaveData) return;
        if (canSetLoadPrefabs)
        {
            if (!CapturedOnStart) capturedEarly = true;
        }
        else if (!RestoresLanded()) return;
        SaveAllPositions();
    }
}
