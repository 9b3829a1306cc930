using System.Collections;
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// Brings a terrarium back when the build scene starts. First the layout file of the slot being
/// entered goes into the layout record; then the respawn routines that the slot and its biome call
/// for are started by name, each at most once. A respawn routine walks every identity of its kind,
/// one per 0.01 s step, and for each one the record holds (its saved z is above or below 0) makes a
/// copy of that type's template here, unturned, and hands it its identity before it starts: the
/// copy then skips numbering and its own restore moves it onto the saved pose. Mushrooms keep no
/// pose in any file, so they come back by their built counter, all of them here.
/// <para>
/// A missing layout file is an empty terrarium. A damaged one is logged and kept aside by the save
/// service, and the visit goes on as if it were missing: nothing comes back from it, and the first
/// capture writes a sound file beside the kept copy.
/// </para>
/// </summary>
public sealed class Build_Plot_Load : Component
{
    // Entry i - 1 is the template of type i; the mushroom's one template is entry 0.
    public Template?[]? prefab_succulent;
    public Template?[]? prefab_stones;
    public Template?[]? prefab_sticks;
    public Template?[]? prefab_moss;
    public Template?[]? prefab_proppack1;
    public Template?[]? prefab_mushrooms;
    public Template?[]? prefab_firefly;

    Manager_BuildMode? managerBuildMode;
    Manager_Stats? managerStats;
    Build? managerBuildData;

    static readonly WaitSeconds RespawnStep = new(0.01f);

    /// <summary>
    /// One respawn routine per kind, started by <paramref name="Routine"/>. Those that wait first
    /// give the succulents (which start at once) a frame's head start; the mushroom goes by its
    /// counter, always copies entry 0 and gets no key, since its template's flag is its identity.
    /// </summary>
    sealed record Member(string Routine, ItemKind Kind, bool WaitsFirst, string TemplatesField, Func<Build_Plot_Load, Template?[]?> Templates)
    {
        public bool ByCount => Kind == ItemKind.Mushroom;
    }

    static readonly Member[] members =
    [
        new("Spawn_Saved_Objects_Succulents", ItemKind.Succulent, false, nameof(prefab_succulent), d => d.prefab_succulent),
        new("Spawn_Saved_Objects_Moss", ItemKind.Moss, true, nameof(prefab_moss), d => d.prefab_moss),
        new("Spawn_Saved_Objects_Sticks", ItemKind.Stick, true, nameof(prefab_sticks), d => d.prefab_sticks),
        new("Spawn_Saved_Objects_Stones", ItemKind.Stone, true, nameof(prefab_stones), d => d.prefab_stones),
        new("Spawn_Saved_Objects_Mushrooms", ItemKind.Mushroom, false, nameof(prefab_mushrooms), d => d.prefab_mushrooms),
        new("Spawn_Saved_Objects_FireFlies", ItemKind.Firefly, true, nameof(prefab_firefly), d => d.prefab_firefly),
        new("Spawn_Saved_Objects_PropPack1", ItemKind.PropPack1, true, nameof(prefab_proppack1), d => d.prefab_proppack1),
    ];

    /// <summary>The routines each condition asks for, in the order they start.</summary>
    static readonly (Func<Manager_Stats, bool> Holds, string[] Routines)[] conditions =
    [
        // Slot 1 with Default: everything a slot 1 file can hold.
        (s => s.current_build_slot == 1 && s.current_build_biome_slot[1] == 1,
            ["Spawn_Saved_Objects_Succulents", "Spawn_Saved_Objects_Moss", "Spawn_Saved_Objects_Sticks",
             "Spawn_Saved_Objects_Stones", "Spawn_Saved_Objects_FireFlies", "Spawn_Saved_Objects_PropPack1"]),
        // A forest slot. Only the slot being entered counts: a forest visited earlier in the run
        // must not bring its kinds into another terrarium (or twice into slot 1).
        (s => s.current_build_slot is >= 2 and <= 9 && s.current_build_biome_slot[s.current_build_slot] == 2, ForestKinds),
        // Slot 4 with Default, which the hub never enters; kept as it always was.
        (s => s.current_build_biome_slot[4] == 1, ForestKinds),
    ];

    static string[] ForestKinds =>
        ["Spawn_Saved_Objects_Mushrooms", "Spawn_Saved_Objects_Sticks", "Spawn_Saved_Objects_Stones", "Spawn_Saved_Objects_FireFlies"];

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        var buildMode = World.Find(Manager_BuildMode.ObjectName);
        managerBuildMode = buildMode?.GetComponent<Manager_BuildMode>();
        managerBuildData = buildMode?.GetComponent<Build>();
    }

    protected override void Start()
    {
        if (managerStats is not { } stats)
        {
            Log.Error($"{nameof(Build_Plot_Load)} found no {Manager_Stats.ObjectName}; nothing is brought back.");
            return;
        }
        if (LayoutFiles.Has(stats.current_build_slot))
        {
            if (managerBuildData is null)
            {
                Log.Error($"{nameof(Build_Plot_Load)} found no layout record on {Build.ObjectName}; nothing is brought back.");
                return;
            }
            managerBuildData.Load_Build_Position_Slot(stats.current_build_slot);
        }
        foreach (string routine in RoutinesFor(stats)) StartRoutine(routine);
    }

    /// <summary>
    /// The routines the conditions call for, each once however many conditions ask for it: a
    /// second run would make a twin of every saved item, with the same identity.
    /// </summary>
    static List<string> RoutinesFor(Manager_Stats stats)
    {
        var routines = new List<string>();
        foreach (var (holds, names) in conditions)
            if (holds(stats))
                foreach (string name in names)
                    if (!routines.Contains(name)) routines.Add(name);
        return routines;
    }

    static readonly NameTable<Build_Plot_Load> Routines = new NameTable<Build_Plot_Load>()
        .RoutineRows(members, member => member.Routine, (driver, member) => driver.Respawn(member));

    protected override IEnumerator? NamedRoutine(string name) => Routines.RoutineFor(this, name);

    /// <summary>
    /// One run over every identity of the kind: types ascending, instances 1 to 20 within each, one
    /// step per resumption and 0.01 s between steps, none after the last. A step that cannot make
    /// its item ends the run there; what it made before stays.
    /// </summary>
    IEnumerator Respawn(Member member)
    {
        if (member.WaitsFirst) yield return RespawnStep;
        var row = ItemKinds.Of(member.Kind);
        for (int type = 1; type <= row.Types; type++)
            for (int instance = 1; instance <= ItemKindRow.Cap; instance++)
            {
                if (!SpawnStep(member, type, instance)) yield break;
                if (type < row.Types || instance < ItemKindRow.Cap) yield return RespawnStep;
            }
    }

    /// <summary>
    /// Re-creates the identity if it is saved, and hands the copy its identity in the same step, so
    /// its start sees it. False when the run must end here.
    /// </summary>
    bool SpawnStep(Member member, int type, int instance)
    {
        bool saved;
        if (member.ByCount)
        {
            if (managerStats is null) return Fail(member, type, instance, $"no {Manager_Stats.ObjectName}");
            saved = managerStats.Built(member.Kind, type) >= instance;
        }
        else
        {
            if (managerBuildData is null) return Fail(member, type, instance, "no layout record");
            // An item placed since the entry may already have put its pose under this identity
            // while the walk was still on its way here: it stands, and a copy would be its twin.
            saved = Build.Holds(managerBuildData.Position(member.Kind, type, instance).Z) && !Stands(member.Kind, type, instance);
        }
        if (!saved) return true;

        int entry = member.ByCount ? 0 : type - 1;
        var templates = member.Templates(this);
        if (templates is null || entry >= templates.Length)
            return Fail(member, type, instance, $"{member.TemplatesField} has {templates?.Length ?? 0} templates");
        if (templates[entry] is not { } template)
            return Fail(member, type, instance, $"{member.TemplatesField}[{entry}] is empty");

        var copy = World.Instantiate(template, Transform.Position, Quaternion.Identity);
        if (copy.GetComponent<Manager_BuildSaveLoad>() is not { } item)
            return Fail(member, type, instance, $"{template.Name} carries no {nameof(Manager_BuildSaveLoad)}");
        item.canSetLoadPrefabs = false;
        if (!member.ByCount) item.Instance(member.Kind, type) = instance;
        return true;
    }

    bool Stands(ItemKind kind, int type, int instance)
    {
        foreach (var item in World.FindComponents<Manager_BuildSaveLoad>())
            if (item.IsType(kind, type) && item.Instance(kind, type) == instance) return true;
        return false;
    }

    bool Fail(Member member, int type, int instance, string why)
    {
        Log.Error($"{member.Routine} stopped at {member.Kind} {type}_{instance}: {why}; the rest of its kind is not brought back.");
        return false;
    }
}
