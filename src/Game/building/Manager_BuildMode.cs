using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>
/// The build scene's flag board, on "Manager_Build_Mode" beside the layout record. The ghost, its
/// trigger, the placed items, the menu and the confirm window never call one another to agree on
/// a placement: each writes or reads a flag here. The board itself only rewrites the heads-up
/// texts every frame and runs a few timed routines, the two ways out among them.
/// <para>
/// A way out first raises <see cref="ifBackButtonPressed"/> and waits, so the first placed object
/// that sees it captures its pose and writes the layout file; then every item placed since the
/// entry, however new, waits for its number and puts its pose in the record, the save chain runs
/// built items, stats, timers and freed numbers 0.1 s apart (each writing the slot's files together),
/// and the scene changes (or the game quits). Once a way out has started, further presses of either
/// are ignored and nothing more is placed: the saves run once and the scene loads once.
/// </para>
/// </summary>
public sealed class Manager_BuildMode : Component
{
    public const string ObjectName = "Manager_Build_Mode";
    public const string ItemControlName = "Canvas_ItemControl(Clone)";
    public const string ConfirmRoutine = nameof(GUI_enable_confirmationWindow);
    public const string OpenMenuRoutine = nameof(OpenMenuDelayed_enum);
    public const string BackRoutine = nameof(enum_Btn_BacktoMenu);
    public const string QuitRoutine = nameof(enum_Btn_Quit);
    public const string CloseItemControlRoutine = nameof(enum_CloseItemController);
    public const string ExpPrefix = HeadsUpTexts.ExpPrefix;
    public const string LevelPrefix = HeadsUpTexts.LevelPrefix;
    /// <summary>Two spaces and an en dash after the level.</summary>
    public const string LevelSuffix = "  \u2013";

    public bool canPlaceItem;
    public bool isTouchingOther;
    public bool isInNoBuildZone;
    public bool resourcesAmountMet;
    public bool canShowConfirmGui;
    /// <summary>One item control panel at a time: an opener clears it, closing brings it back.</summary>
    public bool canShowGuiItemControl = true;
    public bool isGettingReward;
    /// <summary>The player is leaving: the next placed object to see it captures its pose and clears it.</summary>
    public bool ifBackButtonPressed;

    StepAlarm? leavingPressed;

    /// <summary>Rings once the way out is pressed: the items' distance polls sleep on it, and the first to wake captures.</summary>
    internal StepAlarm LeavingPressed => leavingPressed ??= new StepAlarm(() => ifBackButtonPressed);
    public bool isInTabs;
    /// <summary>The build-menu tab chosen last, 1..15; 0 until one is.</summary>
    public int Gui_Tab_Selected;
    public Text? txtMoney, txtWater, txtFert, txtBugspray, txtExp, txtLvl;
    /// <summary>Reward-chest templates; element 0 is the one plant care drops.</summary>
    public readonly List<Template> prefab_Reward = new();
    public CameraHandler? managerTDCam;
    public ObjectSelector? managerObjectselector;
    public Manager_Stats? managerStats;
    public Manager_Delete? managerDelete;
    public Manager_Timers? managerTimers;
    public Manager_Audio? managerAudio;
    public AudioPlayer? audioSource;

    /// <summary>A way out has started; every later press of one is ignored.</summary>
    bool leaving;

    /// <summary>A way out has started: nothing more is placed, and the scene's end saves the whole state once more.</summary>
    public bool IsLeaving => leaving;

    protected override void Awake()
    {
        managerTDCam = World.Find<CameraHandler>(CameraHandler.ObjectName);
        managerObjectselector = World.Find<ObjectSelector>(ObjectSelector.ObjectName);
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerDelete = World.Find<Manager_Delete>(Manager_Delete.ObjectName);
        managerTimers = World.Find<Manager_Timers>(Manager_Timers.ObjectName);
        audioSource = GetComponent<AudioPlayer>();
        if (managerStats is null) Log.Error($"{ObjectName} found no {Manager_Stats.ObjectName}; the heads-up texts stay empty and nothing is saved.");
    }

    protected override void Update()
    {
        if (managerStats is { } stats)
            HeadsUpTexts.Refresh(stats, LevelSuffix, txtMoney, txtFert, txtWater, txtBugspray, txtExp, txtLvl);
    }

    // ---- camera and menu ----

    /// <summary>The camera stops panning and zooming while an item is being placed.</summary>
    public void Cam_TDM_Disable()
    {
        if (managerTDCam is not null) managerTDCam.canCameraMove = false;
    }

    public void Cam_TDM_Enable()
    {
        if (managerTDCam is not null) managerTDCam.canCameraMove = true;
    }

    /// <summary>Half a second after an item is picked the confirm window may be offered.</summary>
    public IEnumerator GUI_enable_confirmationWindow()
    {
        yield return new WaitSeconds(0.5f);
        canShowConfirmGui = true;
    }

    /// <summary>
    /// A tab press, between destroying the old menu and creating the new one: the new menu shows
    /// 0.1 s later. A second press within that time takes over the pending open, so the newest
    /// menu opens once instead of opening and closing again.
    /// </summary>
    public void OpenMenuDelayed()
    {
        StopRoutine(OpenMenuRoutine);
        StartRoutine(OpenMenuRoutine);
    }

    public IEnumerator OpenMenuDelayed_enum()
    {
        yield return new WaitSeconds(0.1f);
        managerObjectselector?.Btn_Toggle_GUI_Please();
        isInTabs = true;
    }

    /// <summary>Closes the open item control panel; another may open 1.1 s after the call.</summary>
    public void Gui_CloseItemController() => StartRoutine(CloseItemControlRoutine);

    public IEnumerator enum_CloseItemController()
    {
        yield return new WaitSeconds(0.1f);
        if (World.Find(ItemControlName) is { } panel) World.Destroy(panel);
        yield return new WaitSeconds(1f);
        canShowGuiItemControl = true;
    }

    // ---- ways out ----

    /// <summary>The home button: a click, then the way back to the hub.</summary>
    public void Btn_BacktoMenu()
    {
        if (leaving) return;
        Manager_Audio.PlayOnce(audioSource, managerAudio?.clip_BtnPress, 0);
        StartRoutine(BackRoutine);
    }

    /// <summary>Back to the hub with the challenges' ad offer waiting there; no click.</summary>
    public void Btn_BacktoMenu_RewardAd()
    {
        if (leaving) return;
        if (managerStats is not null) managerStats.Load_Reward_Ad = true;
        StartRoutine(BackRoutine);
    }

    public void Btn_Quit()
    {
        if (leaving) return;
        StartRoutine(QuitRoutine);
    }

    /// <summary>The way back to the hub: pose capture, music back to default, the save chain, "Loading" at 0.9 s.</summary>
    public IEnumerator enum_Btn_BacktoMenu()
    {
        if (!BeginLeaving()) yield break;
        yield return new WaitSeconds(0.5f);
        if (managerStats is not null)
        {
            managerStats.Enable_AudioSource_Default();
            managerStats.RandomizeMusic();
        }
        foreach (var wait in CaptureNewItems()) yield return wait;
        foreach (var wait in SaveChain()) yield return wait;
        World.LoadScene(Scenes.Loading);
    }

    /// <summary>Quitting: pose capture, the save chain, and the game ends at 0.5 s; the music plays on until then.</summary>
    public IEnumerator enum_Btn_Quit()
    {
        if (!BeginLeaving()) yield break;
        yield return new WaitSeconds(0.1f);
        foreach (var wait in CaptureNewItems()) yield return wait;
        foreach (var wait in SaveChain()) yield return wait;
        World.Platform.Quit();
    }

    bool BeginLeaving()
    {
        if (leaving) return false;
        leaving = true;
        ifBackButtonPressed = true;
        leavingPressed?.Ring();
        return true;
    }

    /// <summary>
    /// Every item standing when the way out was pressed goes into the files it writes: one placed a
    /// moment before first gets its number (a few frames at most), then every item puts its pose in
    /// the record where that is safe.
    /// </summary>
    IEnumerable<object> CaptureNewItems()
    {
        float since = World.Time.Time;
        if (GameFiles.NewItemsUnnumbered(World))
            yield return new WaitUntil(() => !GameFiles.NewItemsUnnumbered(World) || World.Time.Time - since >= Build.MostNumberingWait);
        foreach (var item in World.FindComponents<Manager_BuildSaveLoad>()) item.CaptureNow();
    }

    /// <summary>
    /// Built items, stats, timers, freed numbers, each followed by 0.1 s. Each save decides for
    /// itself what the slot being built writes; one that writes nothing still takes its step.
    /// </summary>
    internal IEnumerable<object> SaveChain()
    {
        managerStats?.SaveBuiltItems();
        yield return new WaitSeconds(0.1f);
        managerStats?.Save_Stats_Default();
        yield return new WaitSeconds(0.1f);
        managerTimers?.SaveAllTimers();
        yield return new WaitSeconds(0.1f);
        managerDelete?.Save_DeletedItems();
        yield return new WaitSeconds(0.1f);
    }
}
