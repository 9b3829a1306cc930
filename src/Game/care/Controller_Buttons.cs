using System.Globalization;
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The item control panel, the pop-up over a tapped item: it names and pictures the item, shows
/// the water and fertiliser in stock, wires its buttons to the item's care and, for a succulent,
/// keeps a growth bar of the time left in the stage.
/// <para>
/// The panel is made as a child of its item and keeps no reference to it: it finds the item's
/// care and placed-item components by looking up through its parents whenever it needs them.
/// What it shows depends on the item's type flag: a succulent keeps every control, every other
/// kind loses the water and fertilise buttons and the bar, the gramophone adds its three music
/// controls, and an item with none of the named types (the mushroom) keeps the template as it is.
/// </para>
/// </summary>
public sealed class Controller_Buttons : Component
{
    public const string ObjectName = "Canvas_ItemControl";
    public const string WaterLog = "Water it!!! ";
    public const string DeleteLog = "Delete Item ";
    public const string FertLog = "Time for some fert baby -2 minutes from timer ";
    public const string CloseLog = "Closing item control ";
    public const string WaterLabelLog = "Txt water man it!!! ";
    public const string PlayLog = "Play Music (Default ";
    public const string StreamLog = "PLAY Music STREAMING ";
    public const string StopLog = "STOPPING MUSIC";
    public const string MusicNotesName = "MusicNotes(Clone)";
    public const string WaterText = "bar";
    public const string DeleteText = "Delete time...";
    public const string FertText = "adding fert.......";
    public const string CloseText = "closing...";

    /// <summary>The delete button has been pressed on this panel; later presses do nothing.</summary>
    public bool isDeleted;
    public Button? btn_Water;
    public Button? btn_Fert;
    public Button? btn_Delete;
    public Button? btn_BugSpray;
    public Button? btn_CloseItemControl;
    public Button? btn_Play_Default;
    public Button? btn_Play_Stream;
    public Button? btn_Stop;
    public Text? txt_Water;
    public Text? txt_Fert;
    public Text? txt_Buspray;
    public Text? txt_ItemName;
    /// <summary>The bar's fill.</summary>
    public Image? barGrowth;
    /// <summary>The bar with its caption, hidden for everything but succulents.</summary>
    public SceneObject? gui_barGrowth;
    Manager_Stats? managerStats;
    Manager_Timers? managerTimers;
    Manager_GUI? managerGUI;
    /// <summary>The scene's effect holder, for the gramophone's notes.</summary>
    public DB_Effects? managerEffects;

    /// <summary>One row per named type: what its flag is called by, the name shown, and its picture's setter on the GUI manager.</summary>
    public readonly record struct NameRow(ItemKind Kind, int Type, string Name)
    {
        public bool IsSucculent => Kind == ItemKind.Succulent;
        public bool IsGramophone => Kind == ItemKind.PropPack1 && Type == GramophoneType;
    }

    public const int GramophoneType = 7;

    /// <summary>The rows in the order the panel walks them: kind by kind, type by type, each with its panel text.</summary>
    public static readonly IReadOnlyList<NameRow> NameTable =
        ItemKinds.All.Where(k => k.Family.AllSaved)
            .SelectMany(k => Enumerable.Range(1, k.Types).Select(t => new NameRow(k.Kind, t, k.Family.PanelText(t)))).ToArray();

    /// <summary>Errors already logged, so the per-frame bar reports a missing item once, not every frame.</summary>
    HashSet<string>? reported;

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerTimers = World.Find<Manager_Timers>(Manager_Timers.ObjectName);
        managerGUI = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
    }

    protected override void Start()
    {
        setupWater();
        setupDelete();
        setupFert();
        setupBtnCloseItemControl();
        txtsetupItemName();
        setupBarGrowth();
        // The counts as they stand now; the panel is short-lived and does not follow them.
        if (managerStats is null) return;
        if (txt_Fert is not null) txt_Fert.Value = managerStats.item_amount_fert.ToString(CultureInfo.InvariantCulture);
        if (txt_Water is not null) txt_Water.Value = managerStats.item_amount_water.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update() => BarGrowth();

    // ---- set-up ----

    public void setupTxt_Water() { }

    public void txtsetupWater(string text)
    {
        Log.Info(WaterLabelLog + text);
        if (txt_Water is not null && managerStats is not null) txt_Water.Value = managerStats.item_amount_water.ToString(CultureInfo.InvariantCulture);
    }

    public void setupTxt_ItemName() { }

    public void setupWater() => btn_Water?.OnClick.AddListener(() => BtnWater(WaterText));
    public void setupDelete() => btn_Delete?.OnClick.AddListener(() => BtnDelete(DeleteText));
    public void setupFert() => btn_Fert?.OnClick.AddListener(() => BtnFert(FertText));
    public void setupBtnCloseItemControl() => btn_CloseItemControl?.OnClick.AddListener(() => BtnCloseItemControl(CloseText));

    /// <summary>
    /// Names and pictures the item from the first to the last row whose type flag it carries; a
    /// later row wins the name and picture, and any non-succulent row hides the plant controls.
    /// </summary>
    public void txtsetupItemName()
    {
        var placed = Item<Manager_BuildSaveLoad>();
        if (placed is null) return;
        foreach (var row in NameTable)
        {
            if (!placed.IsType(row.Kind, row.Type)) continue;
            if (managerGUI is not null) managerGUI.SetItemImage(row.Kind, row.Type);
            if (!row.IsSucculent) DisableBtnsPlants();
            if (row.IsGramophone) EnableMusicControls();
            if (txt_ItemName is not null) txt_ItemName.Value = row.Name;
        }
    }

    /// <summary>Finds the placed item and keeps nothing: the bar finds it again every frame.</summary>
    public void setupBarGrowth() => Item<Manager_BuildSaveLoad>();

    void DisableBtnsPlants()
    {
        gui_barGrowth?.SetActive(false);
        btn_Water?.SceneObject.SetActive(false);
        btn_Fert?.SceneObject.SetActive(false);
    }

    void EnableMusicControls()
    {
        btn_Play_Default?.SceneObject.SetActive(true);
        btn_Play_Stream?.SceneObject.SetActive(true);
        btn_Stop?.SceneObject.SetActive(true);
    }

    // ---- the growth bar ----

    /// <summary>
    /// The time left in the stage over half a stage: full through the first half, draining over
    /// the second, empty while the plant waits for water. An item that is no numbered succulent
    /// leaves the bar as the template has it.
    /// </summary>
    void BarGrowth()
    {
        var placed = Item<Manager_BuildSaveLoad>();
        if (placed is null || managerTimers is null) return;
        for (int i = 1; i <= GrowthNames.Types; i++)
        {
            int j = placed.Instance(ItemKind.Succulent, i);
            if (!GrowthNames.Has(i, j)) continue;
            managerTimers.fillAmountTimer = managerTimers.timer_succ[i, j] / managerTimers.timersuccMax;
            TimerBar();
        }
    }

    void TimerBar()
    {
        if (barGrowth is not null) barGrowth.FillAmount = Math.Clamp(managerTimers!.fillAmountTimer, 0f, 1f);
    }

    // ---- the care buttons ----

    public void BtnWater(string text)
    {
        Log.Info(WaterLog + text);
        Item<Controller_Items>()?.Btn_Water_Plant();
    }

    public void BtnDelete(string text)
    {
        if (isDeleted) return;
        isDeleted = true;
        Log.Info(DeleteLog + text);
        Item<Controller_Items>()?.Btn_DeleteItem();
    }

    public void BtnFert(string text)
    {
        Log.Info(FertLog + text);
        if (Item<Controller_Items>() is not { } care) return;
        care.Btn_Fertilize();
        World.Destroy(SceneObject);
    }

    public void BtnCloseItemControl(string text)
    {
        Log.Info(CloseLog + text);
        if (Item<Controller_Items>() is not { } care) return;
        care.Close_ItemController();
        World.Destroy(SceneObject);
    }

    // ---- the gramophone ----

    /// <summary>A built-in track on the gramophone, drawn afresh; the panel stays open.</summary>
    public void Btn_MusicPlay(string text)
    {
        DestroyNotes();
        if (Item<Controller_Items>() is not { } care) return;
        SpawnNotes(care);
        care.MusicAnimation();
        if (managerStats is null) return;
        managerStats.StopMusic();
        managerStats.Enable_GramophoneAudio();
        Log.Info(PlayLog + text);
        // A playlist still running would put its next track over this one.
        managerStats.StopMusicStream();
        managerStats.RandomizeMusic();
    }

    /// <summary>The streamed playlist on the gramophone from its first track; the panel closes.</summary>
    public void Btn_MusicStream(string text)
    {
        DestroyNotes();
        if (managerStats is not null)
        {
            managerStats.StopMusic();
            managerStats.Enable_GramophoneAudio();
            managerStats.PlayMusicStream();
        }
        Log.Info(StreamLog + text);
        if (Item<Controller_Items>() is not { } care) return;
        care.MusicAnimation();
        care.Close_ItemController();
        SpawnNotes(care);
        World.Destroy(SceneObject);
    }

    /// <summary>The gramophone falls silent; the background music stays off until something starts it.</summary>
    public void Btn_MusicStop(string text)
    {
        if (Item<Controller_Items>() is not { } care) return;
        care.MusicAnimation_Stop();
        DestroyNotes();
        Log.Info(StopLog + text);
        managerStats?.StopMusic_Gramophone();
    }

    void DestroyNotes()
    {
        if (World.Find(MusicNotesName) is { } notes) World.Destroy(notes);
    }

    void SpawnNotes(Controller_Items care)
    {
        if (managerEffects?.effect_MusicNotes is { } notes) World.Instantiate(notes, care.Transform.Position, Quaternion.Identity);
        else Report("managerEffects.effect_MusicNotes");
    }

    /// <summary>The item's component of that kind, found up through the panel's parents; an error once when there is none.</summary>
    T? Item<T>() where T : Component
    {
        var found = Transform.Parent?.SceneObject.GetComponentInParent<T>();
        if (found is not null) return found;
        Report(typeof(T).Name);
        return null;
    }

    void Report(string what)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(what)) Log.Error($"{ObjectName} on '{Transform.Parent?.SceneObject.Name ?? "nothing"}' found no {what}; what needs it does nothing.");
    }
}
