using System.Collections;
using Engine;

namespace Terrarium;

/// <summary>
/// The tutorial on "MANAGER_Tutorial", in the hub and in the build scene. It has no stage number:
/// each stage hides the panel before it and shows its own, so the stage is whichever panel shows.
/// The hub's instance (<see cref="isTutMainMenu"/>) runs panels 1 to 3, the skip and the replay;
/// the build scene's (<see cref="isTutTerrarium"/>) panels 4 to 13 and the finish, and only in
/// terrarium 1, the one with a succulent tab to open. The game calls the waiting stages when the
/// player does what a panel asks (focusing slot 1, opening the succulents, planting, watering,
/// changing the view), always only while <c>tutComplete</c> is 0; the other stages are panel buttons.
/// What lasts is <c>tutComplete</c> alone.
/// </summary>
public sealed class Manager_Tutorial : Component
{
    public const string ObjectName = "MANAGER_Tutorial";
    public const string ChooseTabRoutine = nameof(Tut_Stage_4_choosetab);
    public const string LevelUpRoutine = nameof(Tut_Stage_12_lvlup);
    public const float ChooseTabSeconds = 3f;
    public const float LevelUpSeconds = 3.5f;
    public const int PanelCount = 13;

    public bool isTutMainMenu;
    public bool isTutTerrarium;
    /// <summary><c>gui_tut_1</c> .. <c>gui_tut_13</c> (index n - 1): 1 to 3 on the hub, 4 to 13 in the build scene.</summary>
    public readonly SceneObject?[] gui_tut_ = new SceneObject?[PanelCount];
    // Declared beside the panels; no stage uses them.
    public SceneObject? gui_tut_14, gui_tut_15;
    public readonly List<SceneObject> gui_btn = new();
    public Manager_Stats? managerStats;
    public Manager_Hub? managerHub;
    public Manager_GUI? managerGui;

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        if (isTutTerrarium && Incomplete) managerGui = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
    }

    protected override void Start()
    {
        if (isTutMainMenu)
        {
            managerHub = World.Find<Manager_Hub>(Manager_Hub.ObjectName);
            if (Incomplete)
            {
                StartTutorial();
                managerHub?.Options.Gui_DisableMainMenu();
            }
        }
        if (isTutTerrarium && Incomplete) Btn_Tut_Stage_4_choosetab();
    }

    bool Incomplete => managerStats is { tutComplete: 0 };

    /// <summary>
    /// The build scene's stages act only in terrarium 1: the others have no succulent tab, so a
    /// first run entering one would wait at panel 4 forever with home and the camera locked.
    /// </summary>
    bool InTerrariumOne => managerStats is { current_build_slot: 1 };

    /// <summary>Panel <paramref name="n"/> (1..13), null where this scene has none.</summary>
    public SceneObject? Panel(int n) => n is >= 1 and <= PanelCount ? gui_tut_[n - 1] : null;

    /// <summary>Whether panel <paramref name="n"/> is showing.</summary>
    public bool Showing(int n) => Panel(n) is { IsAlive: true, ActiveSelf: true };

    void Show(int n) => Panel(n)?.SetActive(true);
    void Hide(int n) => Panel(n)?.SetActive(false);

    /// <summary>One stage: its log line (when it has one), then the panel before goes and its own shows.</summary>
    void Step(string? log, int hide, int show)
    {
        if (log is not null) Log.Info(log);
        Hide(hide);
        Show(show);
    }

    // ---- the hub's half ----

    public void StartTutorial() => Show(1);

    public void Btn_Tut_Stage_2() => Step(null, 1, 2);

    public void Btn_Tut_Stage_3()
    {
        Hide(1);
        Step(null, 2, 3);
    }

    public void Btn_SkipTut()
    {
        managerHub?.Options.Gui_Enable_MainMenu();
        if (managerStats is not null)
        {
            managerStats.tutComplete = 1;
            managerStats.Save_Stats_Default();
        }
        Hide(1);
    }

    /// <summary>The options' replay: incomplete again, not saved (the next stats save keeps it), and panel 1.</summary>
    public void Btn_Option_Tuturial()
    {
        if (managerStats is not null) managerStats.tutComplete = 0;
        StartTutorial();
    }

    // ---- the build scene's half ----

    public void Btn_Tut_Stage_4_choosetab()
    {
        if (!InTerrariumOne) return;
        managerGui?.Disable_Btn_Home();
        managerGui?.Disable_Btn_Camera();
        StartRoutine(ChooseTabRoutine);
    }

    public void Btn_Tut_Stage_5_chooseplant()
    {
        if (InTerrariumOne) Step("Tutorial:Choose Plant", 4, 5);
    }

    public void Btn_Tut_Stage_6_watertheplant()
    {
        if (!InTerrariumOne) return;
        managerGui?.gui_DisableDefaultTabs();
        Step("Tutorial: Water ", 5, 6);
    }

    /// <summary>
    /// The watering calls this after every watering made with water in stock or in rain, while the
    /// tutorial is incomplete, whether or not the watering took effect on the plant.
    /// </summary>
    public void Btn_Tut_Stage_7_tellaboutfert()
    {
        if (InTerrariumOne) Step("Tutorial: Fert ", 6, 7);
    }

    public void Btn_Tut_Stage_8_tellaboutBugspray()
    {
        if (InTerrariumOne) Step("Tutorial Bug spray ", 7, 8);
    }

    public void Btn_Tut_Stage_9_tellaboutOtherItems()
    {
        if (InTerrariumOne) Step("Tutorial Other buildables ", 8, 9);
    }

    public void Btn_Tut_Stage_10_growthstages()
    {
        if (InTerrariumOne) Step("Tutorial Growth Stages ", 9, 10);
    }

    public void Btn_Tut_Stage_11_camera()
    {
        if (!InTerrariumOne) return;
        Step("Tutorial Camera ", 10, 11);
        managerGui?.Enable_Btn_Camera();
    }

    /// <summary>Every camera press while incomplete starts another one: panel 12 replaces 11 when its wait ends, whatever shows then.</summary>
    public void Btn_Tut_Stage_12_lvlup()
    {
        if (InTerrariumOne) StartRoutine(LevelUpRoutine);
    }

    public void Btn_Tut_Stage__conclusion()
    {
        if (InTerrariumOne) Step("Tutorial Conclusion ", 12, 13);
    }

    public void Btn_FinishTut()
    {
        if (!InTerrariumOne) return;
        managerGui?.Enable_Btn_Home();
        managerGui?.gui_EnableDefaultTabs();
        if (managerStats is not null) managerStats.tutComplete = 1;
        managerGui?.SaveAllData();
        Hide(13);
    }

    IEnumerator Tut_Stage_4_choosetab()
    {
        managerGui?.gui_DisableDefaultTabs();
        yield return new WaitSeconds(ChooseTabSeconds);
        Log.Info("Tutorial Choose Tab ");
        Show(4);
        managerGui?.gui_EnableDefaultTabs();
    }

    IEnumerator Tut_Stage_12_lvlup()
    {
        Log.Info("Tutorial Level up ");
        yield return new WaitSeconds(LevelUpSeconds);
        Step(null, 11, 12);
    }

    static readonly NameTable<Manager_Tutorial> Routines = new NameTable<Manager_Tutorial>()
        .Routine(ChooseTabRoutine, tutorial => tutorial.Tut_Stage_4_choosetab())
        .Routine(LevelUpRoutine, tutorial => tutorial.Tut_Stage_12_lvlup());

    protected override IEnumerator? NamedRoutine(string name) => Routines.RoutineFor(this, name);
}
